/*
 * Presses the sign-in button, or lets the screen sign in by itself, and checks what is sent,
 * remembered, shown and logged. A test builds a GameSession, installs a ScriptedHandler if it
 * needs chosen answers, loads the login scene, starts the sign-in and runs frames until the
 * outcome shows; without a handler the request goes to the session's address. A refused or failed
 * request ends in the inline notice of the login screen, while a timeout ends in the notice popup.
 * Platform, GlobalVar and WebRequest hold static state, which is why a changed DefaultTimeout is
 * put back.
 */
namespace Kobu.Game.Tests.Account;

using System.Net;
using System.Net.Sockets;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The sign-in press and its answer: what is stored, what the player reads, what is logged.</summary>
public class SignInTests : IClassFixture<ServerFixture>
{
    private const string LoginPath = "/" + EndPoints.loginPlayer;
    private const string DefaultPetPath = "/" + EndPoints.getPetDefault;
    private const string RosterPath = "/" + EndPoints.getAllPets;
    private readonly ServerFixture _server;

    public SignInTests(ServerFixture server) => _server = server;

    [Fact]
    public void ASignInWithRememberingOnStoresTheTextsAsTypedBeforeThePetRequestsGoOut()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler()
            .On("POST", LoginPath, 200, Bodies.SignedIn())
            .On("GET", DefaultPetPath, 200, Bodies.Pet())
            .On("GET", RosterPath, 200, """{"data":[{"batch_id":"3","token_id":"1001"}]}""");
        // Filled as each pet request arrives, with the values stored at that moment. Looking only
        // after the sign-in could not tell whether the texts were saved before or after those
        // requests went out.
        var seenByPetRequests = new List<(string Path, string Name, string Password)>();
        net.Received = r =>
        {
            if (r.Path is DefaultPetPath or RosterPath)
            {
                // A List does not support concurrent adds, so the lock guards against the two pet
                // requests being reported at once.
                lock (seenByPetRequests)
                {
                    // A value that is not stored yet is recorded as the fallback text, which then
                    // fails the comparison with the typed one.
                    seenByPetRequests.Add((r.Path, Platform.Settings.GetString(LoginKeys.UserName, "<none>"), Platform.Credentials.Get(LoginKeys.PassWord, "<none>")));
                }
            }
        };
        WebRequest.UseHandler(net);
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;

        // Leading, trailing and doubled spaces would reveal any trimming, both in the request body
        // and in the stored values.
        session.TypeInto(login.userName!, "  Ann Lee ");
        session.TypeInto(login.passWord!, " pa ss  word ");
        // Remembering has to be on before the press, because that is what makes a successful
        // sign-in store the texts.
        session.Click(login.keepLogin!);
        session.Click(login.btn_Login!);

        Assert.True(session.RunUntil(() => net.To(RosterPath).Count == 1 && net.To(DefaultPetPath).Count == 1));
        var sent = Assert.Single(net.To(LoginPath));
        Assert.Equal("""{"username":"  Ann Lee ","password":" pa ss  word "}""", sent.Body);
        // The sign-in itself goes out without a token, as none exists yet; the pet requests that
        // follow must carry the one from its answer.
        Assert.Null(sent.Header("Authorization"));
        Assert.Equal(2, seenByPetRequests.Count);
        Assert.All(seenByPetRequests, seen =>
        {
            Assert.Equal("  Ann Lee ", seen.Name);
            Assert.Equal(" pa ss  word ", seen.Password);
        });
        Assert.Equal(1, Platform.Settings.GetInt(LoginKeys.SaveLogin));
        Assert.All(net.To(RosterPath).Concat(net.To(DefaultPetPath)), r => Assert.Equal("Bearer " + Bodies.AccessToken, r.Header("Authorization")));
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
    }

    /// <summary>
    /// Runs against the fixture's server, so the message shown is the one it sends. The remembered
    /// name and password belong to another account, which shows that a refused sign-in does not
    /// overwrite them even with the toggle on.
    /// </summary>
    [Fact]
    public void AWrongPasswordShowsTheServersMessageWithoutQuotesAndChangesNothing()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "right password");
        Platform.Settings.SetString(LoginKeys.UserName, "someone_else");
        Platform.Credentials.Set(LoginKeys.PassWord, "their password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "wrong password");
        session.Click(login.keepLogin!);

        session.Click(login.btn_Login!);

        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        Assert.Equal("Wrong user name or password.", login.InlineNotice());
        Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
        Assert.Equal(name, login.userName!.Text);
        Assert.Equal("wrong password", login.passWord!.Text);
        Assert.True(login.keepLogin!.IsOn);
        Assert.Equal("someone_else", Platform.Settings.GetString(LoginKeys.UserName));
        Assert.Equal("their password", Platform.Credentials.Get(LoginKeys.PassWord));
        Assert.Null(GlobalVar.authorizationInfo);

        // The player can put the notice away; the next failure brings it back.
        session.Click(Widgets.Find<Kobu.Engine.Ui.UiButton>(session.World, "NoticePanel/Dismiss"));
        Assert.Null(login.InlineNotice());
        // The fields still hold the same texts, so pressing again repeats the refusal. The notice
        // was null just before, so the one found now comes from the second answer.
        session.Click(login.btn_Login!);
        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        Assert.Equal("Wrong user name or password.", login.InlineNotice());
    }

    // A server that is down, failing or answering nonsense is not a wrong password; only a refusal of the sign-in says so.
    public static TheoryData<string, string> Failures() => new()
    {
        { "500", RequestBase.NotResponding },
        { "503", RequestBase.NotResponding },
        { "torn body", RequestBase.NotResponding },
        { "refused", RequestBase.NotResponding },
        { "cut JSON with 200", RequestBase.NotResponding },
        { "200 without a session", RequestBase.NotResponding },
        { "401", UILoginController.LoginFailed },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnyOtherFailureShowsItsNoticeAndTheScreenStaysUsable(string failure, string notice)
    {
        using var session = new GameSession(_server.BaseUrl);
        // Turns the name of a failure into an answer. The torn body and the cut JSON share the
        // same first 40 characters of a good answer, once sent through Answer.Torn and once as an
        // ordinary 200. The last arm serves "200 without a session", and an unlisted name would
        // end there too, so a new row in Failures needs its own arm.
        using var net = new ScriptedHandler().On("POST", LoginPath, failure switch
        {
            "500" => Answer.Json(500, Bodies.ServerError),
            "503" => Answer.Json(503, Bodies.ServerError),
            "401" => Answer.Json(401, """{"message":"Unauthenticated."}"""),
            "torn body" => Answer.Torn(200, Bodies.SignedIn()[..40]),
            "refused" => Answer.Refused(),
            "cut JSON with 200" => Answer.Json(200, Bodies.SignedIn()[..40]),
            _ => Answer.Json(200, """{"data":{}}"""),
        });
        WebRequest.UseHandler(net);
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, "ann");
        session.TypeInto(login.passWord!, "some password");

        session.Click(login.btn_Login!);

        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        // For the 401 row the body carries a message of its own, yet LoginFailed is expected; in
        // the wrong password test the server's message is what the player reads.
        Assert.Equal(notice, login.InlineNotice());
        Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
        Assert.Null(GlobalVar.authorizationInfo);
        // No roster request means that the failed answer was not taken for a sign-in.
        Assert.Empty(net.To(RosterPath));
        Assert.Equal("ann", login.userName!.Text);

        // Nothing is left covering the screen: the next press reaches the button and sends again.
        session.Click(login.btn_Login!);
        // Two recorded sign-ins prove that the click was not caught by a popup left on top. The
        // second gets the same failure, so the loading popup must go away once more.
        Assert.True(session.RunUntil(() => net.To(LoginPath).Count == 2 && !session.LoadingShowing()));
    }

    /// <summary>
    /// Typing in either field must clear the error, so the test runs once for each of them.
    /// </summary>
    [Theory]
    [InlineData("name")]
    [InlineData("password")]
    public void TheRedSignInErrorGoesAwayOnceThePlayerTypesAgain(string field)
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "right password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "wrong password");
        session.Click(login.btn_Login!);
        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));

        // A click into the field alone changes nothing; the first typed letter clears the error.
        var target = field == "name" ? login.userName! : login.passWord!;
        session.Click(target);
        Assert.NotNull(login.InlineNotice());
        // TypeText names no field: the letter goes to the one that got the focus from the click
        // above, so that click is a needed step and not only a check.
        session.Host.TypeText("x");

        Assert.Null(login.InlineNotice());
    }

    /// <summary>
    /// Plays a sign-in whose answer does not come and then one that fails at once, to show that the
    /// screen recovers from a timeout.
    /// </summary>
    [Fact]
    public void ASignInThatGetsNoAnswerInTimeEndsInANoticeThatTakesTheLoadingPopupAway()
    {
        using var session = new GameSession(_server.BaseUrl);
        // Left incomplete until the finally block, so the first request can end only through its
        // timeout.
        var never = new TaskCompletionSource();
        using var net = new ScriptedHandler().Hold("POST", LoginPath, never.Task);
        WebRequest.UseHandler(net);
        // DefaultTimeout is static, so the old value is kept for the finally block; otherwise
        // later tests would run with 200 milliseconds.
        var timeout = WebRequest.DefaultTimeout;
        // Set before the press, so that the sign-in request falls under the short limit and the
        // test need not wait out the usual one.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
        try
        {
            session.LoadScene(LoginSceneBuilder.BuildIndex);
            var login = session.Login()!;
            session.TypeInto(login.userName!, "ann");
            session.TypeInto(login.passWord!, "some password");

            session.Click(login.btn_Login!);

            Assert.True(session.RunUntil(() => session.NoticeShowing()));
            Assert.Equal(RequestBase.NotResponding, session.Notice()!.Message);
            // The loading popup is still up together with the notice, and closing the notice has
            // to take both away. InlineNotice stays null because a timeout is told in the popup
            // and not on the login screen itself.
            Assert.True(session.LoadingShowing());
            session.CloseNotice();
            Assert.False(session.NoticeShowing());
            Assert.False(session.LoadingShowing());
            Assert.Null(login.InlineNotice());
            Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);

            // The completed task stops holding the path, so the second press gets its 500 without
            // delay. That failure shows in the inline notice, which proves that the press got
            // through after the popup was closed.
            net.Hold("POST", LoginPath, Task.CompletedTask).On("POST", LoginPath, 500, Bodies.ServerError);
            session.Click(login.btn_Login!);
            Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        }
        finally
        {
            // Both steps run even when a check above fails: the shared timeout is restored and the
            // held request is let go.
            WebRequest.DefaultTimeout = timeout;
            never.TrySetResult();
        }
    }

    /// <summary>
    /// The flag, name and password are seeded so that the screen signs in by itself, without a
    /// press. A server that cannot be reached says nothing about the password, so the flag and the
    /// values must stay, unlike a start with a value missing, which turns the flag off.
    /// </summary>
    [Fact]
    public void AStoppedServerSaysItIsNotRespondingAndKeepsWhatWasRemembered()
    {
        using var session = new GameSession(DeadServerUrl());
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 1);
        Platform.Settings.SetString(LoginKeys.UserName, "ann");
        Platform.Credentials.Set(LoginKeys.PassWord, "some password");

        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;

        // The automatic sign-in at start fails the same way and keeps what was remembered.
        Assert.True(session.RunUntil(() => login.InlineNotice() is not null && !session.LoadingShowing()));
        Assert.Equal(RequestBase.NotResponding, login.InlineNotice());
        Assert.Equal(1, Platform.Settings.GetInt(LoginKeys.SaveLogin));
        Assert.Equal("ann", Platform.Settings.GetString(LoginKeys.UserName));
        Assert.Equal("some password", Platform.Credentials.Get(LoginKeys.PassWord));
        Assert.True(login.keepLogin!.IsOn);
    }

    [Fact]
    public void TheLoginLogLineAndEveryOtherLineKeepTheTokensAndThePasswordOut()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "secret password 1");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "secret password 1");

        session.Click(login.btn_Login!);
        // Waiting for the roster and the menu lets the log fill with the lines of the whole
        // sign-in, pet requests included, before the entries are searched.
        Assert.True(session.RunUntil(() => GlobalVar.listPetBuy.Count > 0 && session.Menu() is not null));
        Assert.True(session.UntilLoadingGone());

        var info = GlobalVar.loginInfo!;
        // An empty token would be found in any message, so the searches below make sense only once
        // both tokens are known to have text.
        Assert.NotEmpty(info.access_token);
        Assert.NotEmpty(info.refresh_token);
        // The answer is logged exactly once. The user name and the key access_token must still be
        // readable in that line, while the search below demands that the token values are absent
        // from it.
        var line = Assert.Single(session.Host.Log.Messages(LogLevel.Info), m => m.StartsWith("Login Res -- Code: 200  -- Data: ", StringComparison.Ordinal));
        Assert.Contains(name, line, StringComparison.Ordinal);
        Assert.Contains("access_token", line, StringComparison.Ordinal);
        // Goes through the entries of every level, since a warning or an error could carry the
        // same texts as the info line.
        Assert.All(session.Host.Log.Entries, e =>
        {
            Assert.DoesNotContain(info.access_token, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(info.refresh_token, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("secret password 1", e.Message, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Covers both ways into a sign-in: false presses the button, true lets the remembered values
    /// start it. Both must stop before a request is sent and leave no loading popup behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutANetworkTheScreenSaysSoAndSendsNothing(bool automatic)
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        // Replaced before the scene loads, because in the automatic case the sign-in begins with
        // the start of the screen.
        Platform.IsNetworkReachable = static () => false;
        if (automatic)
        {
            Platform.Settings.SetInt(LoginKeys.SaveLogin, 1);
            Platform.Settings.SetString(LoginKeys.UserName, "ann");
            Platform.Credentials.Set(LoginKeys.PassWord, "some password");
        }
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        if (!automatic)
        {
            session.TypeInto(login.userName!, "ann");
            session.TypeInto(login.passWord!, "some password");
            session.Click(login.btn_Login!);
        }
        // There is no answer to wait for, so a few frames give an unwanted request or popup the
        // chance to appear.
        session.Host.RunFrames(5);

        Assert.Equal("No Internet. Check your connection.", login.InlineNotice());
        Assert.Empty(net.Requests);
        Assert.False(session.LoadingShowing());
        Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
    }

    /// <summary>An address where nothing listens any more.</summary>
    private static string DeadServerUrl()
    {
        // Port 0 lets the system choose a free port. Starting and then stopping the listener
        // leaves a number that was free a moment ago, so a connection to it fails without relying
        // on a fixed port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read between Start and Stop: the chosen number takes the place of the 0 only once the
        // listener is bound, and Stop closes the socket.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }
}
