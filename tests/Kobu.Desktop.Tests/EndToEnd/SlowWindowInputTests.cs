namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Game.Net;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// The window held to two frames a second, so that the clicks and letters of a sign-up at a
/// player's pace, and of a sign-in sent at once, pile up several to a frame, as they do when a busy
/// machine stalls the game: every one of them still counts, in the order it came.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SlowWindowInputTests(DisplayFixture display)
{
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(60);

    private static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), "#FF7A3D"),
        new("the Create account button", Fill(CreateAccount), "#7A5CFF"),
    ];

    [Fact(Timeout = 240_000)]
    public async Task EveryClickAndLetterOfASignUpAndASignInCountsWhenTheyShareFrames()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "slow_frames";
        const string password = "every-letter-counts";
        await using var session = await WindowSession.OpenAsync(screen, "Kobu Run", "slow-input", "--control", "--fps", "2");

        await session.WaitForAsync("the login screen", Login, Slow);
        await session.ClickAsync(CreateAccount);
        await session.Shots.WaitUntilAsync("the Create account popup", i => i.Stats(Fill(CreateButton)).IsNear("#FF7A3D", 30), Slow);
        // Each field is clicked right after the last letter of the one before, and CREATE right after the password.
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        await session.Shots.WaitUntilAsync("the account notice", i => i.Stats(Disc(NoticeBadge)).IsNear("#2FC47E", 30), Slow);
        await session.ClickAsync(NoticeOk);
        await session.WaitForAsync("the login screen after the account was created", Login, Slow);

        // The sign-in by a quicker hand still: clicks and letters sent at once, so a click on a
        // field, its letters and the click on the next field share a frame.
        await session.Xdo.ClickAndTypeAtOnceAsync(
            session.Window,
            Click(LoginUserName), (0, 0, name),
            Click(LoginPassword), (0, 0, password),
            Click(RememberBox),
            Click(SignIn));

        await session.Log.WaitUntilAsync("the sign-in answer", l => l.Any(x => x.StartsWith("[info] Login Res", StringComparison.Ordinal)), Slow);
        Assert.Contains(session.Log.Lines(), l => l.StartsWith("[info] Login Res -- Code: 200", StringComparison.Ordinal) && l.Contains($"\"username\":\"{name}\"", StringComparison.Ordinal));
        // Remember me was pressed too: the game keeps the name once the sign-in is through.
        await SettingsFile.WaitUntilAsync(() => SettingsFile.GetString(session.Game.DataDir, LoginKeys.UserName, "") == name);
        Assert.Equal(1, SettingsFile.GetInt(session.Game.DataDir, LoginKeys.SaveLogin, 0));
        Assert.Equal(name, SettingsFile.GetString(session.Game.DataDir, LoginKeys.UserName, ""));
        await session.QuitAsync();
    }

    private static (int X, int Y, string? Text) Click(Kobu.Engine.Ui.UiRect widget)
    {
        var (x, y) = ReferenceLayout.ToWindow(widget.Center, WindowSession.Width);
        return (x, y, null);
    }
}
