namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using Kobu.Game.Settings;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// A player's session in the real window with real input: create an account in its popup, sign
/// in, look at the menu and the scoreboard, play song 0 (the autoplay bot runs it once started)
/// and reach the win panel, then the scoreboard with the new score. Each screen is kept as a
/// screenshot and checked for the colours of what it must show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TypicalSessionWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";
    private const string Gold = "#FFC93C";
    private const string White = "#FFFFFF";
    private const string CardTint = "#F4F1FF";
    private const string Danger = "#FF4F6D";

    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    /// <summary>Song 0 lasts about 92 s; the bot plays it in real time, so the wait covers it with room.</summary>
    private static readonly TimeSpan Run = TimeSpan.FromSeconds(150);

    private static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), Primary),
        new("the Create account button", Fill(CreateAccount), Secondary),
        new("the sign-in card", LoginCard.Part(0.03f, 0.4f, 0.06f, 0.6f), White),
    ];

    private static readonly ColourProbe[] CreatePopup =
    [
        new("the CREATE button", Fill(CreateButton), Primary),
        new("the popup's card", CreateCard.Part(0.03f, 0.4f, 0.06f, 0.6f), White),
    ];

    private static readonly ColourProbe[] Notice =
    [
        new("the notice's badge (a tick for the created account)", Disc(NoticeBadge), Success),
        new("the notice's OK button", Fill(NoticeOk), Primary),
    ];

    // At full strength: no popup or loading dim over them.
    private static readonly ColourProbe[] Menu =
    [
        new("the Scores button", Fill(Scores), Success),
        new("the song card", SongCard.Part(0.3f, 0.015f, 0.7f, 0.05f), White, 30),
        new("the first song's row", FirstSong.Part(0.3f, 0.05f, 0.6f, 0.12f), CardTint),
        new("the first song's disc", Disc(FirstSongDisc), Secondary),
        new("the first song's PLAY button", Fill(FirstSongPlay), Primary),
    ];

    private static readonly ColourProbe[] Board =
    [
        new("the scoreboard's CLOSE button", Fill(BoardClose), Primary),
        new("the scoreboard's card", BoardCard.Part(0.03f, 0.5f, 0.06f, 0.6f), White),
    ];

    private static readonly ColourProbe[] Ranked =
    [
        .. Board,
        new("the first rank's row", FirstRank.Part(0.3f, 0.1f, 0.6f, 0.25f), CardTint),
        new("the first rank's badge", Disc(FirstRankBadge), Secondary),
    ];

    private static readonly ColourProbe[] Win =
    [
        .. Enumerable.Range(0, 3).Select(i => new ColourProbe($"star {i + 1}", WinStar(i).Middle(40f), Gold)),
        new("the win card", WinCard.Part(0.03f, 0.4f, 0.06f, 0.6f), White),
        new("the diamond reward", WinReward.Part(0.6f, 0.1f, 0.9f, 0.3f), CardTint),
        new("PLAY AGAIN", Fill(WinReplay), Primary),
        new("MENU", Fill(WinMenu), Secondary),
    ];

    [Fact(Timeout = 300_000)]
    public async Task ANewPlayerSignsUpSignsInPlaysSong0ToTheWinPanelAndFindsTheScoreWithRealInput()
    {
        var screen = WindowSession.RequireInput(display);
        // The data folder, and so the embedded server's database, is new: any name is free.
        const string name = "kobu_runner";
        const string password = "dash-to-the-beat";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu Run", "session", "--autoplay", "--control");
        var log = session.Log;
        TestContext.Current.SendDiagnosticMessage($"Session screenshots: {session.Shots.KeptFolder}");

        async Task<PngImage> Keep(string shot, ColourProbe[] probes)
        {
            var image = await session.KeepAsync(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            AssertDrawn(image, shot);
            Assert.True(ColourProbe.AllHold(image, probes), $"{shot}.png:\n{ColourProbe.DescribeAll(image, probes)}");
            return image;
        }

        // The login screen, the user name field focused.
        await session.WaitForAsync("the login screen", Login);
        await Keep("login", [.. Login, new("the focused user name field", LoginUserName.Part(0.6f, 0.2f, 0.95f, 0.8f), "#EBEBEB", 16)]);

        // A new account through the Create account popup.
        await session.ClickAsync(CreateAccount);
        await session.WaitForAsync("the Create account popup", CreatePopup);
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        await session.WaitForAsync("the account notice", Notice);
        await session.ClickAsync(NoticeOk);
        // Only a success closes the Create account popup along with its notice, leaving the login screen undimmed.
        await session.WaitForAsync("the login screen after the account was created", Login);

        // Sign in, remembered, with real typing and a click.
        await session.TypeIntoAsync(LoginUserName, name);
        await session.TypeIntoAsync(LoginPassword, password);
        await session.ClickAsync(RememberBox);
        await session.WaitUntilAsync("the ticked Remember me box", i => !i.Stats(RememberBox.Middle(30f)).IsNear(White, 40));
        await session.ClickAsync(SignIn);

        // The menu, once the second load of the game scene has asked for the balance and nothing is loading.
        await log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, Screen);
        await session.WaitForAsync("the menu", Menu);
        // The typed name reached the server: the sign-in answer names the new player.
        Assert.Contains(log.Lines(), l => l.StartsWith("[info] Login Res -- Code: 200", StringComparison.Ordinal) && l.Contains($"\"username\":\"{name}\"", StringComparison.Ordinal));
        await Keep("menu", Menu);

        // The level discs: one press takes the second song to Hard, two take the third to Easy; each song keeps its own.
        await session.ClickAsync(SongDisc(1));
        await session.ClickAsync(SongDisc(2));
        await session.WaitForAsync("the second song on Hard", [.. Menu, new("the second song's Hard disc", Disc(SongDisc(1)), Danger)]);
        await session.ClickAsync(SongDisc(2));
        ColourProbe[] levels = [.. Menu, new("the second song's Hard disc", Disc(SongDisc(1)), Danger), new("the third song's Easy disc", Disc(SongDisc(2)), Success)];
        await session.WaitForAsync("the menu with a song at each level", levels);
        await Keep("menu-levels", levels);
        await SettingsFile.WaitUntilAsync(() => SettingsFile.GetString(session.Game.DataDir, PlayerSettings.DifficultyPrefix + "2", "") == "easy");
        Assert.Equal("hard", SettingsFile.GetString(session.Game.DataDir, PlayerSettings.DifficultyPrefix + "1", ""));
        Assert.Equal("easy", SettingsFile.GetString(session.Game.DataDir, PlayerSettings.DifficultyPrefix + "2", ""));

        // The scoreboard, opened and closed by clicks, empty for now.
        await session.ClickAsync(Scores);
        await session.WaitForAsync("the scoreboard", Board);
        var empty = await Keep("scores-empty", [.. Board, new("the empty list", BoardCard.Part(0.3f, 0.35f, 0.7f, 0.5f), White)]);
        AssertHasText(empty, BoardEmptyNote, "the empty scoreboard's note");
        await session.ClickAsync(BoardClose);
        await session.WaitForAsync("the menu after the scoreboard closed", Menu);

        // Song 0: PLAY, then TAP TO START once the music is ready; the bot takes over the run.
        await session.ClickAsync(FirstSongPlay);
        ColourProbe[] ready = [new("a ready TAP TO START button", Fill(Start), Primary)];
        await session.WaitForAsync("a ready TAP TO START button", ready);
        await Keep("start", ready);
        await session.ClickAsync(Start);
        await log.WaitUntilAsync("the completed game", l => l.Any(x => x.StartsWith("[info] Game Complete: ", StringComparison.Ordinal)), Run);
        Assert.True(
            log.Lines().Any(l => l.StartsWith("[info] Game Complete: ", StringComparison.Ordinal) && l.Contains("\"game_status\":\"win\"", StringComparison.Ordinal)),
            "The bot did not win song 0 (a machine too busy for the window's frame rate makes its dashes late):\n" + log.Tail(6));
        // The bot dashes about 40 ms before each note, every time: the card offers to move the audio offset by that.
        ColourProbe[] offered = [.. Win, new("the offset offer's YES", Fill(WinOfferYes), Success), new("the offset offer", WinOffer.Part(0.01f, 0.35f, 0.03f, 0.65f), CardTint)];
        await session.WaitForAsync("the win panel with the offset offer", offered);
        var win = await Keep("win", offered);
        AssertHasText(win, WinScore, "the score on the win card");
        AssertHasText(win, WinOffer.Part(0.05f, 0.1f, 0.7f, 0.9f), "the offer's question");
        await session.ClickAsync(WinOfferYes);
        await session.WaitUntilAsync("the offer taken", i => !i.Stats(Fill(WinOfferYes)).IsNear(Success, 40));
        await SettingsFile.WaitUntilAsync(() => SettingsFile.GetInt(session.Game.DataDir, PlayerSettings.AudioOffsetKey, 0) != 0);
        Assert.InRange(SettingsFile.GetInt(session.Game.DataDir, PlayerSettings.AudioOffsetKey, 0), -50, -30);

        // Back to the menu with the reward; the scoreboard now ranks the player first.
        await session.ClickAsync(WinMenu);
        await log.WaitUntilAsync("the balance after the win", l => l.Any(x => x.StartsWith("[info] Game Diamond: {\"data\":{\"total\":10000}}", StringComparison.Ordinal)), Screen);
        await session.WaitForAsync("the menu after the win", Menu);
        // The menu is the run's scene built anew: leaving the run gave its memory (the decoded song) back.
        Assert.Contains(log.Lines(), l => l.StartsWith("[info] Scene 1 left: memory given back in ", StringComparison.Ordinal));
        await session.ClickAsync(Scores);
        await session.WaitForAsync("the scoreboard with the player's row", Ranked);
        await Keep("scores", Ranked);
        await session.ClickAsync(BoardClose);
        await session.WaitForAsync("the menu after the second scoreboard", Menu);

        await session.QuitAsync();
        Assert.DoesNotContain(log.Lines(), l => l.Contains(password, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>Something is written there: dark strokes on the white card, not the card alone.</summary>
    private static void AssertHasText(PngImage image, UiRect rect, string what)
    {
        var stats = image.Stats(rect);
        Assert.True(!stats.IsFlat && stats.LuminanceSpread > 15, $"{what} is missing at {rect}: {stats}");
    }

    /// <summary>Not blank: every third of the window holds more than one flat colour.</summary>
    private static void AssertDrawn(PngImage image, string shot)
    {
        for (var band = 0; band < 3; band++)
        {
            var stats = RegionStats.Of(image, 0, band * image.Height / 3, image.Width, image.Height / 3);
            Assert.False(stats.IsFlat, $"a third of {shot}.png is one flat colour: {stats}");
            Assert.True(stats.DistinctColors > 20, $"{shot}.png holds too few colours: {stats}");
        }
    }
}
