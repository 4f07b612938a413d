namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.EndToEnd;
using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Storage;
using Kobu.Game.Net;
using Kobu.Testing;

/// <summary>Letters the main sans-serif face lacks come from an installed font that has them.</summary>
[Collection(WindowCollection.Name)]
public sealed class FallbackFontTests(DisplayFixture display)
{
    [Fact]
    public async Task ARememberedChineseNameIsDrawnInItsOwnLettersNotQuestionMarks()
    {
        var screen = display.RequireDisplay();
        if (!HasFallbackFont())
        {
            Assert.Skip("No TrueType font with Chinese and Japanese letters is installed (.ci/run installs fonts-droid-fallback): skipped");
        }
        // Wide letters against what the main font would draw in their place: four question marks,
        // each about half as wide.
        var letters = await NameInkWidthAsync(screen, "中文名字");
        var marks = await NameInkWidthAsync(screen, "????");

        Assert.True(letters > marks * 1.3f, $"the name's ink spans {letters} px, four question marks {marks} px");
    }

    /// <summary>Whether fontconfig knows a single-font file with 中 and あ, as the game looks for one.</summary>
    private static bool HasFallbackFont()
    {
        if (Tools.FindOnPath("fc-list") is null)
        {
            return false;
        }
        var info = new System.Diagnostics.ProcessStartInfo("fc-list") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(":charset=4e2d 3042");
        info.ArgumentList.Add("file");
        using var list = System.Diagnostics.Process.Start(info)!;
        var text = list.StandardOutput.ReadToEnd();
        list.WaitForExit();
        return text.Split('\n').Any(l => l.TrimEnd().TrimEnd(':').EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || l.TrimEnd().TrimEnd(':').EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>How wide the ink of a remembered name is in the login screen's name field.</summary>
    private static async Task<int> NameInkWidthAsync(string screen, string name)
    {
        using var folder = new TempFolder("kobu-font");
        {
            var shot = folder.File("login.png");
            await using var game = GameProcess.Prepared(screen, dir =>
            {
                var settings = new SettingsStore(dir);
                // Remembered with no password: the screen shows the name and waits for the password.
                settings.SetInt(LoginKeys.SaveLogin, 1);
                settings.SetString(LoginKeys.UserName, name);
            }, "--screenshot", shot, "--after", "2");
            Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromSeconds(90)));
            var image = PngImage.Read(shot);
            var rect = SessionLayout.LoginUserName;
            var (x0, y0) = ReferenceLayout.ToWindow(rect.Position, 540);
            var (x1, y1) = ReferenceLayout.ToWindow(new System.Numerics.Vector2(rect.Right, rect.Bottom), 540);
            var (left, right) = InkSpan(image, x0 + 6, y0 + 6, x1 - x0 - 12, y1 - y0 - 12);
            return right - left;
        }
    }

    /// <summary>The leftmost and rightmost columns with dark (text) pixels in a region.</summary>
    private static (int Left, int Right) InkSpan(PngImage image, int x, int y, int width, int height)
    {
        var left = int.MaxValue;
        var right = int.MinValue;
        for (var px = x; px < x + width; px++)
        {
            for (var py = y; py < y + height; py++)
            {
                var (r, g, b, _) = image[px, py];
                if (r + g + b < 200)
                {
                    left = Math.Min(left, px);
                    right = Math.Max(right, px);
                }
            }
        }
        Assert.True(left <= right, "no text in the user name field");
        return (left, right);
    }
}
