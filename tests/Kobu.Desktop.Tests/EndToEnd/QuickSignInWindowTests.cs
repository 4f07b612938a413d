/*
 * Signs up a player through the Create account popup one awaited step at a time, then fills in and
 * submits the login card in a single burst of input. The game is started with --fps 2, so a frame
 * lasts about half a second and many clicks and letters fall into one. The outcome is read in turn
 * from the log, the menu's colours and the settings file. The sign-up has to come first, because
 * the burst signs in with the account it makes.
 */
namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// The sign-in card filled in by a hand quicker than the window's frames: a click on a field, the
/// typing, the next field, Remember me and SIGN IN, all sent at once, so clicks and letters share
/// frames. Nothing may be lost or land in the wrong field.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickSignInWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";

    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    private static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), Primary),
        new("the Create account button", Fill(CreateAccount), Secondary),
    ];

    private static readonly ColourProbe[] Menu =
    [
        new("the Scores button", Fill(Scores), Success),
        new("the first song's PLAY button", Fill(FirstSongPlay), Primary),
    ];

    /// <summary>
    /// Milliseconds: three minutes for the whole test against 30 seconds for the log wait, so a
    /// sign-in that fails normally ends in that wait, which keeps a picture.
    /// </summary>
    [Fact(Timeout = 180_000)]
    public async Task TypingAndClicksSentAtOnceSignInWithEveryLetterAndRememberMe()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "quick_hands";
        const string password = "fast-fingers-42";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu", "quick-sign-in", "--control", "--fps", "2");
        await session.WaitForAsync("the login screen", Login);
        await session.ClickAsync(CreateAccount);
        await session.WaitUntilAsync("the Create account popup", i => i.Stats(Fill(CreateButton)).IsNear(Primary, 30));
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        await session.WaitUntilAsync("the account notice", i => i.Stats(Disc(NoticeBadge)).IsNear(Success, 30));
        await session.ClickAsync(NoticeOk);
        // The notice must be gone before the burst, or its first click could land on the popup
        // instead of the user name field.
        await session.WaitForAsync("the login screen again", Login);

        // Entries with text type into the field clicked just before them; clicks carry null text.
        // Remember me comes before SIGN IN, which submits the card as it stands.
        await session.Xdo.ClickAndTypeAtOnceAsync(
            session.Window,
            Click(LoginUserName), (0, 0, name),
            Click(LoginPassword), (0, 0, password),
            Click(RememberBox),
            Click(SignIn));

        try
        {
            await session.Log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, Screen);
        }
        catch (TimeoutException)
        {
            // The picture is taken before the rethrow, while the window is still open to show
            // where the sign-in stopped.
            await session.KeepAsync("timeout-quick-sign-in");
            throw;
        }
        await session.WaitForAsync("the menu", Menu);
        // The menu can show before the file is written, so the value is polled; a missing key
        // reads as 0, not remembered.
        await SettingsFile.WaitUntilAsync(() => SettingsFile.GetInt(session.Game.DataDir, LoginKeys.SaveLogin, 0) == 1);
        Assert.True(SettingsFile.GetInt(session.Game.DataDir, LoginKeys.SaveLogin, 0) == 1, "The click on Remember me was lost.");
        Assert.Equal(name, SettingsFile.GetString(session.Game.DataDir, LoginKeys.UserName, ""));
        await session.QuitAsync();
    }

    private static (int X, int Y, string? Text) Click(UiRect widget)
    {
        // Layout rects are in reference units, while the burst needs window coordinates.
        var (x, y) = ReferenceLayout.ToWindow(widget.Center, WindowSession.Width);
        return (x, y, null);
    }
}
