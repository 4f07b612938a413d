/*
 * Plays through the account-creation popup in simulated game sessions: open it from the login
 * screen, type, click the button, run until a notice shows and the loading display is gone, then
 * check the outcome. Where the traffic matters, a ScriptedHandler is installed before the popup
 * opens; it records requests, answers the routes it has scripts for and lets others reach the
 * server. The tests share one server through the class fixture, so accounts that get created need
 * unique names.
 */
namespace Kobu.Game.Tests.Account;

using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The account-creation popup opened from the login screen, against the real server and scripted failures.</summary>
public class CreateAccountTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Used both to script answers and to look up recorded requests, so it has to match the path as
    /// sent, leading slash included.
    /// </summary>
    private const string CreatePath = "/" + EndPoints.createAccount;
    private readonly ServerFixture _server;

    public CreateAccountTests(ServerFixture server) => _server = server;

    [Fact]
    public void ACreatedAccountSaysSoAndClosingTheNoticeClosesThePopupWhichReopensWithTheSameTexts()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        // Eight hex digits make the name unique on the shared server and keep it at 12 characters,
        // inside the permitted 3 to 24.
        var name = "new_" + Guid.NewGuid().ToString("N")[..8];
        var popup = Open(session);

        session.TypeInto(popup.userName!, name);
        session.TypeInto(popup.passWord!, "a good password");
        session.Click(popup.btn_CreateAccount!);

        // The request runs across frames, so the test waits for both conditions. Asserting the
        // result makes a wait that never succeeds fail here.
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal("Create Account Success!", session.Notice()!.Message);
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the name. Assert.Single also proves that one click sent one request.
        Assert.Equal($$"""{"username":"{{name}}","password":"a good password"}""", Assert.Single(net.To(CreatePath)).Body);
        // Signing in shows that the server really stored the account, beyond what the notice
        // claims.
        session.SignIn(name, "a good password");

        session.CloseNotice();
        Assert.False(session.NoticeShowing());
        Assert.False(session.PopupShowing(Kobu.Game.Ui.PopUpName.CreateAccount));

        var again = Open(session);
        // The popup is the same object when reopened, which is why the typed texts are still
        // there.
        Assert.Same(popup, again);
        Assert.Equal(name, again.userName!.Text);
        Assert.Equal("a good password", again.passWord!.Text);
    }

    [Fact]
    public void ACreatedAccountPutsAwayTheSignInErrorOfAnEarlierTry()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        // A random name that no test registers, so the sign-in is sure to be refused.
        session.TypeInto(login.userName!, "nobody_" + Guid.NewGuid().ToString("N")[..6]);
        session.TypeInto(login.passWord!, "a wrong password");
        session.Click(login.btn_Login!);
        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        Assert.Equal("Wrong user name or password.", login.InlineNotice());

        var name = "new_" + Guid.NewGuid().ToString("N")[..8];
        // The login screen is already loaded, so Open does not reload it. The login reference
        // stays valid and the error is still there to be cleared.
        var popup = Open(session);
        session.TypeInto(popup.userName!, name);
        session.TypeInto(popup.passWord!, "a good password");
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        session.CloseNotice();

        Assert.Null(login.InlineNotice());
        // And the screen signs the new player in.
        login.userName!.Text = name;
        // Setting Text replaces the earlier wrong entries, whereas TypeInto would add to them.
        login.passWord!.Text = "a good password";
        session.Click(login.btn_Login!);
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
    }

    [Fact]
    public void ARefusalShowsTheServersMessageAndThePopupStaysForAnotherTry()
    {
        using var session = new GameSession(_server.BaseUrl);
        var popup = Open(session);
        // The name is valid at 15 characters, so the five-character password is the only reason
        // for refusal.
        session.TypeInto(popup.userName!, "short_pw_" + Guid.NewGuid().ToString("N")[..6]);
        session.TypeInto(popup.passWord!, "short");
        var typedName = popup.userName!.Text;

        session.Click(popup.btn_CreateAccount!);

        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal("A password has at least 8 characters.", session.Notice()!.Message);
        session.CloseNotice();
        Assert.True(session.PopupShowing(Kobu.Game.Ui.PopUpName.CreateAccount));
        Assert.Equal(typedName, popup.userName!.Text);
        Assert.Equal("short", popup.passWord!.Text);

        // The next try reaches the button: nothing is left on top of it.
        session.TypeInto(popup.passWord!, " and longer");
        // Typing continued after the kept text, so the password is now "short and longer", 16
        // characters and long enough.
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && session.Notice()!.Message == "Create Account Success!"));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "404" is served by the default
    /// arm, so a new name without its own arm would silently repeat that case.
    /// </summary>
    public static TheoryData<string> Failures() => new() { "500", "refused", "torn body", "404" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnyOtherFailureStillTellsThePlayerAndKeepsThePopupOpen(string failure)
    {
        using var session = new GameSession(_server.BaseUrl);
        // The cases cover an error status, a refused connection, and a 200 whose JSON breaks off
        // midway, so a success status alone must not count as a created account.
        using var net = new ScriptedHandler().On("POST", CreatePath, failure switch
        {
            "500" => Answer.Json(500, Bodies.ServerError),
            "refused" => Answer.Refused(),
            "torn body" => Answer.Torn(200, """{"data":{"user"""),
            _ => Answer.Json(404, Bodies.Message("There is nothing at this address.")),
        });
        WebRequest.UseHandler(net);
        var popup = Open(session);
        session.TypeInto(popup.userName!, "some_name");
        session.TypeInto(popup.passWord!, "a good password");

        session.Click(popup.btn_CreateAccount!);

        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        var message = session.Notice()!.Message;
        // The wording is left open: any message will do if it is not blank and not the success
        // text.
        Assert.NotEqual(CreateAccountController.Success, message);
        Assert.False(string.IsNullOrWhiteSpace(message));
        session.CloseNotice();
        Assert.True(session.PopupShowing(Kobu.Game.Ui.PopUpName.CreateAccount));
        Assert.Equal("some_name", popup.userName!.Text);

        session.Click(popup.btn_CreateAccount!);
        // A second recorded request proves that the button works again after a failure.
        Assert.True(session.RunUntil(() => net.To(CreatePath).Count == 2 && session.NoticeShowing() && !session.LoadingShowing()));
    }

    [Fact]
    public void TheRequestCarriesTheBearerTokenOnlyOnceSomeoneHasSignedIn()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        var popup = Open(session);
        session.TypeInto(popup.userName!, "first_" + Guid.NewGuid().ToString("N")[..8]);
        session.TypeInto(popup.passWord!, "a good password");

        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        session.CloseNotice();

        // Checked before anyone signs in, while this is still the only request to the path.
        var before = Assert.Single(net.To(CreatePath));
        Assert.Null(before.Header("Authorization"));
        Assert.StartsWith("application/json", before.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Equal("POST", before.Method);

        session.SignIn(popup.userName!.Text, "a good password");
        var token = GlobalVar.loginInfo!.access_token;
        // Signing in may have left the login screen, so the popup is opened afresh instead of
        // reusing the old reference.
        popup = Open(session);
        // The "2" is added to the name kept from the first try, giving an unused one, and the kept
        // password is sent again. If the popup had lost its texts, the server would refuse the
        // one-character name.
        session.TypeInto(popup.userName!, "2");
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => net.To(CreatePath).Count == 2 && session.NoticeShowing() && !session.LoadingShowing()));

        // Requests are listed in the order sent, so index 1 is the one made after signing in.
        Assert.Equal("Bearer " + token, net.To(CreatePath)[1].Header("Authorization"));
        Assert.Equal("Create Account Success!", session.Notice()!.Message);
    }

    [Fact]
    public void EmptyInputsAreSentAsEmptyStrings()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        var popup = Open(session);

        // Nothing has been typed, and the popup still sends the request: the rule is enforced by
        // the server, whose answer about the user name is the one shown.
        session.Click(popup.btn_CreateAccount!);

        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal("""{"username":"","password":""}""", Assert.Single(net.To(CreatePath)).Body);
        Assert.Equal("A user name has 3 to 24 characters, each a letter, a digit or an underscore.", session.Notice()!.Message);
    }

    /// <summary>Opens the popup with the login screen's own button.</summary>
    internal static CreateAccountController Open(GameSession session)
    {
        // Loads the login scene only when it is not the current screen, so a test that has already
        // used that screen keeps its state.
        if (session.Login() is null)
        {
            session.LoadScene(LoginSceneBuilder.BuildIndex);
        }
        session.Click(Widgets.Find<UiButton>(session.World, "Login/Card/CreateAccount"));
        // The assertions stop the calling test here if the click did not bring up the popup, so
        // callers can use the result without a null check.
        var popup = session.CreateAccountPopup();
        Assert.NotNull(popup);
        Assert.True(session.PopupShowing(Kobu.Game.Ui.PopUpName.CreateAccount));
        return popup;
    }
}
