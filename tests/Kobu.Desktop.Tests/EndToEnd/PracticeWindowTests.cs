namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// Practice in the real window with real input: a new player opens the first song's practice set-up,
/// picks a late moment on the bar and 75 %, starts it, and the bot plays the stretch to the win card,
/// which says it was a practice; no game was opened or closed on the server.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PracticeWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string White = "#FFFFFF";

    private static readonly ColourProbe[] SetUp =
    [
        new("the practice card", PracticeCard.Part(0.02f, 0.3f, 0.05f, 0.6f), White),
        new("the START button", Fill(PracticeStart), Primary),
        new("the speed's minus button", PracticeSlower.Part(0.1f, 0.1f, 0.3f, 0.3f), Secondary, 40),
    ];

    [Fact(Timeout = 300_000)]
    public async Task APracticeAt75PercentFromALateMomentIsPlayedToItsOwnCardWithoutTheServersGames()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "practice_runner";
        const string password = "slow-it-down";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu Run", "practice", "--autoplay", "--control");
        var log = session.Log;
        TestContext.Current.SendDiagnosticMessage($"Practice screenshots: {session.Shots.KeptFolder}");

        await NewPlayer.SignUpToTheMenuAsync(session, name, password);
        await session.KeepAsync("practice-menu");

        await session.ClickAsync(FirstSongPractice);
        await session.WaitForAsync("the practice set-up", SetUp);
        // Five steps down from 100 %, and a moment near the song's end, so the stretch played is short.
        for (var i = 0; i < 5; i++)
        {
            await session.ClickAsync(PracticeSlower);
        }
        await session.ClickAsync(PracticeFromBar.Part(0.84f, 0.4f, 0.86f, 0.6f));
        await SettingsFile.WaitUntilAsync(() => SettingsFile.GetInt(session.Game.DataDir, "practice.speed_pct", 100) == 75);
        await session.WaitUntilAsync("the bar's fill past the moment picked", i => i.Stats(PracticeFromBar.Part(0.7f, 0.4f, 0.78f, 0.6f)).IsNear(Secondary, 40));
        await session.KeepAsync("practice-setup");
        // The loop's second mark comes with its own bar, a few seconds past the start, and goes again.
        await session.ClickAsync(PracticeLoop);
        await session.WaitUntilAsync("the loop's bar", i => i.Stats(PracticeLoopBar.Part(0.05f, 0.4f, 0.1f, 0.6f)).IsNear(Secondary, 40));
        await session.KeepAsync("practice-loop");
        await session.ClickAsync(PracticeLoop);
        await session.WaitUntilAsync("the loop's bar gone", i => i.Stats(PracticeLoopBar.Part(0.05f, 0.4f, 0.1f, 0.6f)).IsNear(White, 20));

        await session.ClickAsync(PracticeStart);
        ColourProbe[] ready = [new("a ready TAP TO START button", Fill(Start), Primary)];
        await session.WaitForAsync("a ready TAP TO START button after the music was stretched", ready);
        await session.ClickAsync(Start);
        // The gold PRACTICE · 75 % caption under the score while the run plays.
        await session.WaitUntilAsync("the practice caption over the run", i => GoldCaptionPixels(i) >= 40);
        await session.KeepAsync("practice-run");

        // About 25 s of song at 75 %, played by the bot in real time.
        await session.Shots.WaitUntilAsync("the win card", i => ColourProbe.AllHold(i, [new("the win card", WinCard.Part(0.03f, 0.4f, 0.06f, 0.6f), White), new("PLAY AGAIN", Fill(WinReplay), Primary)]), TimeSpan.FromSeconds(150));
        await session.KeepAsync("practice-win");
        await session.QuitAsync();
        Assert.DoesNotContain(log.Lines(), l => l.StartsWith("[info] Game Complete: ", StringComparison.Ordinal) || l.Contains("Create Game", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>Pixels of the caption's gold in the band under the score where "PRACTICE" is written.</summary>
    private static int GoldCaptionPixels(PngImage image)
    {
        var count = 0;
        for (var y = 200; y < 240 && y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (Math.Abs(r - 0xFF) < 40 && Math.Abs(g - 0xC9) < 40 && Math.Abs(b - 0x3C) < 50)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
