/*
 * Drives one long session of the game's window and checks it from two sides: colour probes tell
 * which screen is showing, and log lines tell when a server has answered. Each input waits for the
 * screen it acts on, so the steps depend on their order. The score is read from the log line of
 * the update sent after the run and must come back in the ranking line behind the Classic page.
 * ScoreOf parses both lines with the same generated pattern.
 */
namespace Kobu.Desktop.Tests.EndToEnd;

using System.Text.RegularExpressions;
using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// The classic sign-in in the real window with real input: from the sign-in screen's link to the
/// older login screen (Escape leads back), a sign-in there that opens the menu signed in to both
/// services, a won run that the older service records, and the scoreboard's Classic page with it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ClassicSignInWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";
    private const string Muted = "#C9C4E3";
    private const string White = "#FFFFFF";
    private const string CardTint = "#F4F1FF";

    /// <summary>
    /// Screen bounds the wait for a single answer in the log, and Run the wait for a whole song,
    /// which the bot plays in real time. Both must stay well inside the test's own timeout of
    /// 300,000 ms.
    /// </summary>
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Run = TimeSpan.FromSeconds(150);

    private static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), Primary),
        new("the Create account button", Fill(CreateAccount), Secondary),
    ];

    /// <summary>
    /// These probes must not hold on the game's own login screen, or the wait after Escape and the
    /// one after the link could pass too early. The ranking row is probed as well, so this screen
    /// counts as shown only once its list is drawn.
    /// </summary>
    private static readonly ColourProbe[] OlderLogin =
    [
        new("the classic SIGN IN button", Fill(OlderSignIn), Secondary),
        new("the classic sign-in card", OlderCard.Part(0.03f, 0.4f, 0.06f, 0.6f), White),
        new("the classic ranking's first row", OlderRankingFirstRow.Part(0.55f, 0.2f, 0.6f, 0.8f), CardTint),
    ];

    private static readonly ColourProbe[] Menu =
    [
        new("the Scores button", Fill(Scores), Success),
        new("the first song's PLAY button", Fill(FirstSongPlay), Primary),
    ];

    /// <summary>
    /// The tab colours tell the scoreboard's pages apart: the chosen tab is Secondary and the other
    /// Muted. The Classic tab is Secondary here and Muted in SongPage, so one picture cannot
    /// satisfy both sets.
    /// </summary>
    private static readonly ColourProbe[] ClassicPage =
    [
        new("the chosen Classic tab", Fill(BoardClassicTab), Secondary),
        new("the Top scores tab", Fill(BoardTopTab), Muted),
        new("the Classic page's first row", BoardClassicFirstRow.Part(0.55f, 0.2f, 0.6f, 0.8f), CardTint),
        new("the scoreboard's CLOSE button", Fill(BoardClose), Primary),
    ];

    private static readonly ColourProbe[] SongPage =
    [
        new("the chosen This song tab", Fill(BoardSongTab), Secondary),
        new("the Classic tab", Fill(BoardClassicTab), Muted),
        new("the song board's first row", FirstRank.Part(0.3f, 0.1f, 0.6f, 0.25f), CardTint),
        new("the first rank's badge", Disc(FirstRankBadge), Secondary),
    ];

    [Fact(Timeout = 300_000)]
    public async Task APlayerSignsInOnTheClassicScreenWinsARunAndFindsItsScoreOnTheClassicPage()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "kobu_classic";
        const string password = "classic-beat-1";

        // The bot plays the run because of "--autoplay". The await using closes the session on a
        // failed assertion too.
        await using var session = await WindowSession.OpenAsync(screen, "Kobu", "classic", "--autoplay", "--control");
        var log = session.Log;
        TestContext.Current.SendDiagnosticMessage($"Classic screenshots: {session.Shots.KeptFolder}");

        // An account of both services: the game's Create account popup.
        await session.WaitForAsync("the login screen", Login);
        await session.ClickAsync(CreateAccount);
        await session.WaitForAsync("the Create account popup", [new("the CREATE button", Fill(CreateButton), Primary)]);
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        await session.WaitForAsync("the account notice", [new("the notice's OK button", Fill(NoticeOk), Primary)]);
        await session.ClickAsync(NoticeOk);
        await session.WaitForAsync("the login screen after the account was created", Login);

        // The link opens the classic screen; Escape leads back; the link again.
        await session.ClickAsync(ClassicLink);
        await session.WaitForAsync("the classic sign-in screen", OlderLogin);
        await session.KeyAsync("Escape");
        await session.WaitForAsync("the login screen after Escape", Login);
        await session.ClickAsync(ClassicLink);
        await session.WaitForAsync("the classic sign-in screen again", OlderLogin);
        // The first screen may have gone before its answer came; this one shows the list.
        await log.WaitUntilAsync("the classic ranking's answer", l => l.Any(x => x.StartsWith("[info] INFO RANKING : ", StringComparison.Ordinal)), Screen);
        await session.KeepAsync("classic-login");

        // The classic sign-in, then the game server's with the same name and password: the menu opens signed in.
        await session.TypeIntoAsync(OlderUserName, name);
        await session.TypeIntoAsync(OlderPassword, password);
        await session.ClickAsync(OlderSignIn);
        // This compares a whole log line, as the lambda's argument is the list of lines, whereas
        // the waits with StartsWith accept any text after the prefix.
        await log.WaitUntilAsync("the classic sign-in", l => l.Contains("[info] login done"), Screen);
        await log.WaitUntilAsync("the menu's balance answer", l => l.Any(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)), Screen);
        await session.WaitForAsync("the menu", Menu);

        // Song 0, played by the bot to a win; the run's score goes to the older service too.
        await session.ClickAsync(FirstSongPlay);
        ColourProbe[] ready = [new("a ready TAP TO START button", Fill(Start), Primary)];
        await session.WaitForAsync("a ready TAP TO START button", ready);
        await session.ClickAsync(Start);
        // This wait ends on any result of the run. The assertion after it demands the win, so a
        // lost run fails at once with the log's tail instead of timing out on a later step.
        await log.WaitUntilAsync("the completed game", l => l.Any(x => x.StartsWith("[info] Game Complete: ", StringComparison.Ordinal)), Run);
        Assert.True(
            log.Lines().Any(l => l.StartsWith("[info] Game Complete: ", StringComparison.Ordinal) && l.Contains("\"game_status\":\"win\"", StringComparison.Ordinal)),
            "The bot did not win song 0 (a machine too busy for the window's frame rate makes its dashes late):\n" + log.Tail(6));
        await log.WaitUntilAsync("the classic score update", l => l.Contains("[info] update done"), Screen);
        // The wait above makes sure the update has been answered before its line is looked up. The
        // last such line is taken, and its score becomes the value that the ranking must show.
        var update = log.Lines().Last(l => l.StartsWith("[info] Update Score : ", StringComparison.Ordinal));
        var score = ScoreOf(update, name);
        Assert.True(score > 0, update);

        // The scoreboard's Classic page lists the player with that score.
        await session.WaitForAsync("the win panel", [new("MENU", Fill(WinMenu), Secondary)]);
        await session.ClickAsync(WinMenu);
        await session.WaitForAsync("the menu after the win", Menu);
        // The classic sign-in screen has already logged answers with this prefix, so waiting for
        // any such line would end at once on an old one. With 2 lines counted here, the wait below
        // needs a third.
        var answersBefore = log.Count("[info] INFO RANKING : ");
        await session.ClickAsync(Scores);
        await session.WaitForAsync("the scoreboard", [new("the scoreboard's CLOSE button", Fill(BoardClose), Primary)]);
        await session.ClickAsync(BoardClassicTab);
        await log.WaitUntilAsync("the Classic page's answer", l => l.Count(x => x.StartsWith("[info] INFO RANKING : ", StringComparison.Ordinal)) > answersBefore, Screen);
        var ranking = log.Lines().Last(l => l.StartsWith("[info] INFO RANKING : ", StringComparison.Ordinal));
        // ScoreOf reads the first entry of the line, so this also requires the player to stand
        // first in the ranking.
        Assert.Equal(score, ScoreOf(ranking, name));
        var page = await session.WaitForAsync("the Classic page", ClassicPage);
        // The tint probe samples a strip at 55 to 60 % of the row's width and would pass on a row
        // without text. This area, from 2 to 40 %, must vary in brightness, which it does only if
        // something is drawn on the tint.
        var row = page.Stats(BoardClassicFirstRow.Part(0.02f, 0.1f, 0.4f, 0.9f));
        Assert.True(!row.IsFlat && row.LuminanceSpread > 15, $"the Classic page's first row shows no name: {row}");
        await session.KeepAsync("classic-page");
        // "This song": the board of the song and chart just played, with the player's own place under it.
        await session.ClickAsync(BoardSongTab);
        await session.WaitForAsync("the This song page", SongPage);
        await session.KeepAsync("this-song-page");
        await session.ClickAsync(BoardClose);
        await session.WaitForAsync("the menu after the scoreboard", Menu);

        await session.QuitAsync();
        // The log is searched after quitting, so lines written on the way out count too. The
        // password was typed on two screens and must not appear in any line.
        Assert.DoesNotContain(log.Lines(), l => l.Contains(password, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the first username and score pair in a log line and fails, quoting the line, if there
    /// is none or it belongs to another name. For example, "username":"kobu_classic","score":1200
    /// gives 1200 for kobu_classic. A score beyond the range of int makes the parse throw.
    /// </summary>
    private static int ScoreOf(string line, string name)
    {
        var match = UserScore().Match(line);
        Assert.True(match.Success && match.Groups[1].Value == name, $"no score of {name} in: {line}");
        return int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The score must follow the name directly, with no space or other field between them. Only
    /// digits match, so a negative score counts as no match.
    /// </summary>
    [GeneratedRegex("\"username\":\"([^\"]+)\",\"score\":([0-9]+)")]
    private static partial Regex UserScore();
}
