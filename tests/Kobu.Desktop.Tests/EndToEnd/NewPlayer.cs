namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>A new player in the real window: an account made in its popup, signed in, and the menu ready to use.</summary>
internal static class NewPlayer
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";

    public static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), Primary),
        new("the Create account button", Fill(CreateAccount), Secondary),
    ];

    public static readonly ColourProbe[] Menu =
    [
        new("the Scores button", Fill(Scores), Success),
        new("the first song's PLAY button", Fill(FirstSongPlay), Primary),
    ];

    /// <summary>
    /// Makes the account and signs in with it; <paramref name="rememberMe"/> ticks Remember me and presses SIGN IN
    /// right after, as a quick hand does (the release on the box and the press on the button often reach the
    /// window between two of its frames).
    /// </summary>
    public static async Task SignUpToTheMenuAsync(WindowSession session, string name, string password, bool rememberMe = false)
    {
        await session.WaitForAsync("the login screen", Login);
        await session.ClickAsync(CreateAccount);
        await session.WaitUntilAsync("the Create account popup", i => i.Stats(Fill(CreateButton)).IsNear(Primary, 30));
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        // The notice's green tick: its OK button sits where the popup's CREATE button was.
        await session.WaitUntilAsync("the account notice", i => i.Stats(Disc(NoticeBadge)).IsNear(Success, 30));
        await session.ClickAsync(NoticeOk);
        await session.WaitForAsync("the login screen again", Login);
        await session.TypeIntoAsync(LoginUserName, name);
        await session.TypeIntoAsync(LoginPassword, password);
        if (rememberMe)
        {
            await session.ClickAsync(RememberBox);
        }
        await session.ClickAsync(SignIn);
        // The sign-in loads the game scene twice; the menu is ready once the second has its balance.
        try
        {
            await session.Log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, WindowSession.Screen);
        }
        catch (TimeoutException)
        {
            await session.KeepAsync("timeout-sign-in");
            throw;
        }
        await session.WaitForAsync("the menu", Menu);
    }
}
