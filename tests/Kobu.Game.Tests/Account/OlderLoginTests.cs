/*
 * Tests the older login screen, from field checks and notices through the two-step sign-in to the
 * delayed score update and the Classic scoreboard page. Open builds a session wired to the older
 * service and returns a Screen holding the session, the controller and both input fields;
 * disposing it ends the session. Most checks of traffic set a tap on the session after Open, and
 * it both records requests and can answer in the server's place. SignIn prepares a player and goes
 * through the screen, while ScoreOnServer reads the result back from the server by a separate
 * client.
 */
namespace Kobu.Game.Tests.Account;

using System.Net.Http.Json;
using System.Text.Json;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Songs;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The older login screen against the real server's older service: the mended sign-in, its notices, the score update.</summary>
public sealed class OlderLoginTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Used both to create players and to sign them in, and searched for in the log to prove that
    /// it is not written there.
    /// </summary>
    private const string Password = "correct horse";

    [Fact]
    public void AnEmptyNameIsRefusedOnTheScreenWithoutARequest()
    {
        using var screen = Open();
        var tap = screen.Session.Tap();
        // With the password filled in, the empty name is the only reason left for a refusal.
        screen.Password.Text = "anything at all";

        screen.Session.Click(screen.Controller.btnLogin!);
        // The notice alone would not prove that nothing was sent, so a few frames run before the
        // tap is read.
        screen.Session.Host.RunFrames(5);

        Assert.True(screen.Controller.noti!.SceneObject.ActiveSelf);
        Assert.Equal(LoginController.UsernameRequired, screen.Controller.noti.txtNoti!.Text);
        Assert.Empty(tap.Sent);
        Assert.Equal(OlderLoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);
        // The message is compared whole, so nothing may follow the colon and the space.
        Assert.Contains(screen.Session.Log.Entries, e => e.Message == "user : ");
    }

    [Fact]
    public void AGoodSignInSignsInToBothServicesAndOpensTheGameScene()
    {
        using var screen = Open();
        var name = screen.Session.CreatePlayer(password: Password);
        // The older service takes no score above the player's best verified game.
        ServerRecords.WinVerified(screen.Session.ServerUrl, name, Password);
        screen.Name.Text = name;
        screen.Password.Text = Password;
        // Set after the player has been prepared, so the counts below cover the sign-in alone.
        var tap = screen.Session.Tap();

        // A second press while the first sign-in is on its way changes nothing.
        screen.Session.Click(screen.Controller.btnLogin!);
        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));

        // Single fails on none and on two. Two clicks must therefore give one token request to the
        // older service and one sign-in at the game server.
        Assert.Single(tap.Sent, r => r.Uri.AbsolutePath == "/older/api/auth/token.json");
        Assert.Single(tap.Sent, r => r.Uri.AbsolutePath == "/" + EndPoints.loginPlayer);
        var controller = LoginController.instance!;
        Assert.Same(screen.Controller, controller);
        // A reference can still point to an object that the engine has destroyed, so being the
        // same instance is not enough; Exists asks whether it is still alive after the scene
        // change.
        Assert.True(Objects.Exists(controller), "the controller outlives its scene");
        Assert.Equal(name, controller.username);
        Assert.NotEmpty(controller.AccessToken);
        Assert.Equal("Bearer", controller.tokenReponseSuccess!.token_type);
        Assert.True(controller.tokenReponseSuccess.expires_in > 0);
        // Signed in to the game server as well: the session state names the player.
        Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
        var log = screen.Session.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("login done", log);
        // The answer is logged with its access token replaced by asterisks. The next check makes
        // sure that neither token nor the password turns up in any line.
        Assert.Contains(log, l => l.StartsWith("user: ", StringComparison.Ordinal) && l.Contains("\"access_token\":\"***\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(controller.AccessToken, StringComparison.Ordinal)
            || l.Contains(controller.tokenReponseSuccess.refresh_token, StringComparison.Ordinal) || l.Contains(Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty password is sent as well when the button is clicked, and the service refuses it
    /// with the same message. Enter behaves differently: it stops an empty password on the screen,
    /// as EnterAfterARefusalPutsTheNoticeAwayAndNeverSendsAnEmptyPassword shows.
    /// </summary>
    [Theory]
    [InlineData("wrong password", "Wrong user name or password.")]
    [InlineData("", "Wrong user name or password.")]
    public void ARefusedSignInShowsTheServicesMessageOffTheFieldsAndEmptiesOnlyThePassword(string password, string message)
    {
        using var screen = Open();
        var name = screen.Session.CreatePlayer(password: Password);
        // The older service takes no score above the player's best verified game.
        ServerRecords.WinVerified(screen.Session.ServerUrl, name, Password);
        screen.Name.Text = name;
        screen.Password.Text = password;

        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Controller.noti!.SceneObject.ActiveSelf));
        // The texts, the focus and the banner's place are read a few frames after the notice
        // appears, so that they are the settled ones.
        screen.Session.Host.RunFrames(5);

        Assert.Equal(message, screen.Controller.noti!.txtNoti!.Text);
        Assert.Equal(name, screen.Name.Text);
        Assert.Equal("", screen.Password.Text);
        // The banner leaves both fields and the button in sight, and the password is ready to be typed again.
        var banner = screen.Controller.noti.GetComponent<Kobu.Engine.Ui.UiImage>()!.ScreenRect;
        // Overlap is tested on screen rectangles, so moving or enlarging the banner in the scene
        // can break this without any change to the controller.
        foreach (var widget in new Kobu.Engine.Ui.UiWidget[] { screen.Name, screen.Password, screen.Controller.btnLogin! })
        {
            Assert.False(banner.Overlaps(widget.ScreenRect), $"the banner covers {widget.Name}");
        }
        Assert.True(screen.Password.IsFocused);
        // The parsed answer holds the same text as the notice, so the message shown is the
        // service's own.
        Assert.Equal(message, screen.Controller.tokenReponse!.message);
        Assert.Equal(OlderLoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);
        // A refusal must leave no trace of the attempted player: the controller keeps its default
        // name and the game has no session state.
        Assert.Equal(LoginController.DefaultUsername, screen.Controller.username);
        Assert.Null(GlobalVar.loginInfo);
        Assert.Contains(screen.Session.Log.Entries, e => e.Message == "login fail");
    }

    /// <summary>
    /// Follows Enter through its different meanings: move on from the name, send, close a notice,
    /// and ask for a missing password. The refusal empties the password field, which is why the
    /// next Enter finds nothing to send.
    /// </summary>
    [Fact]
    public void EnterAfterARefusalPutsTheNoticeAwayAndNeverSendsAnEmptyPassword()
    {
        using var screen = Open();
        var name = screen.Session.CreatePlayer(password: Password);
        var tap = screen.Session.Tap();
        screen.Session.TypeInto(screen.Name, name);
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        screen.Session.Host.TypeText("wrong password");
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        // Waits for the notice and for exactly one request, the baseline for the later check that
        // the count has not grown.
        Assert.True(screen.Session.RunUntil(() => screen.Controller.noti!.SceneObject.ActiveSelf && tap.Sent.Count == 1));
        screen.Session.Host.RunFrames(5);

        // The first Enter answers the notice, the next one asks for the password instead of sending.
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        Assert.False(screen.Controller.noti!.SceneObject.ActiveSelf);
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        screen.Session.Host.RunFrames(5);
        Assert.Equal(LoginController.PasswordRequired, screen.Controller.noti.txtNoti!.Text);
        // Still the one request from the wrong password, so neither of the last two presses sent
        // anything.
        Assert.Single(tap.Sent);

        // Typing the right one and Enter signs in.
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        screen.Session.Host.TypeText(Password);
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Enter);
        Assert.True(screen.Session.RunUntil(() => screen.Session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
    }

    [Fact]
    public void TabGoesRoundTheClassicCardAndThePadsBGoesBackToTheSignInScreen()
    {
        using var screen = Open();
        var ui = Kobu.Engine.Ui.UiSystem.Current;
        var host = screen.Session.Host;

        Assert.Same(screen.Name, ui.Focused);
        Assert.Equal(["UserName", "PassWord", "SignIn", "Back"], ui.FocusOrder.Select(s => s.Name));
        var seen = new List<string>();
        // Four presses for four stops: the round starts at UserName and has to end there.
        for (var i = 0; i < 4; i++)
        {
            host.TapKey(Kobu.Engine.Input.Key.Tab);
            seen.Add(ui.Selected!.Name);
        }
        Assert.Equal(["PassWord", "SignIn", "Back", "UserName"], seen);

        // The pad has to be connected before its button counts. TapButton only feeds the input, so
        // a frame is run for the screen to read it.
        host.Input.ConnectPad();
        host.Input.TapButton(Kobu.Engine.Input.PadButton.B);
        host.Frame();
        Assert.True(screen.Session.RunUntil(() => screen.Session.World.Scenes.ActiveSceneIndex == LoginSceneBuilder.BuildIndex));
    }

    /// <summary>
    /// The token request succeeds and only the game server's sign-in hangs. After the timeout the
    /// screen must accept another click, so the guard against double presses may not stay set when
    /// the second step fails.
    /// </summary>
    [Fact]
    public void AGameSignInThatGetsNoAnswerInTimeLeavesSignInWorkingForTheNextTry()
    {
        using var screen = Open();
        var name = screen.Session.CreatePlayer(password: Password);
        var tap = screen.Session.Tap();
        var silent = true;
        // Returning null lets a request go on to the real server. The lambda reads the variable at
        // each request, so clearing silent later is enough to bring the game server back.
        tap.Answer = (request, token) => silent && request.RequestUri!.AbsolutePath == "/" + EndPoints.loginPlayer ? NeverAnswers(token) : null;
        // Shortened so that the silent request gives up quickly. The setting is static, so it
        // reaches beyond this session and is raised again before the second try.
        Kobu.Engine.Net.WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
        screen.Name.Text = name;
        screen.Password.Text = Password;

        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Session.NoticeText() == RequestBase.NotResponding));
        // This is the game's general notice and not the panel of the older screen, which shows the
        // older service's refusals.
        screen.Session.CloseNotice();
        Assert.Equal(OlderLoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);

        silent = false;
        Kobu.Engine.Net.WebRequest.DefaultTimeout = TimeSpan.FromSeconds(30);
        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
        // One token request for each try: the second click starts from the beginning and does not
        // reuse the token from the first.
        Assert.Equal(2, tap.Sent.Count(r => r.Uri.AbsolutePath == "/older/api/auth/token.json"));
    }

    /// <summary>
    /// Stands for a server that stays silent. The endless delay ends only when the token is
    /// cancelled, and then the await throws. The last line is there for the case that the delay
    /// should ever complete.
    /// </summary>
    private static async Task<HttpResponseMessage> NeverAnswers(CancellationToken token)
    {
        await Task.Delay(Timeout.Infinite, token);
        throw new InvalidOperationException("A request that is never answered was answered.");
    }

    /// <summary>
    /// Covers two failures without a usable answer. When the connection is refused there is no
    /// body, so the error is logged and the notice is Unreachable. A 502 with an HTML page does
    /// have a body, which is logged like any answer but cannot be read as a token, so the notice is
    /// Unreadable.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableOrMissingTokenAnswerIsLoggedAndSaidSoKeepingTheInputs(bool refused)
    {
        using var screen = Open();
        var tap = screen.Session.Tap();
        // Answers whatever is asked, so a sign-in sent on to the game server would be caught here
        // and counted below.
        tap.Answer = (_, _) => refused
            ? Task.FromException<HttpResponseMessage>(new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused"))
            : Task.FromResult(Answer.Make(502, "<html>Bad gateway</html>"));
        screen.Name.Text = "someone";
        screen.Password.Text = Password;

        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Controller.noti!.SceneObject.ActiveSelf));
        screen.Session.Host.RunFrames(5);

        Assert.Equal(refused ? LoginController.Unreachable : LoginController.Unreadable, screen.Controller.noti!.txtNoti!.Text);
        Assert.Contains(screen.Session.Log.Entries, e => e.Message.StartsWith(refused ? "_uwr.error: " : "user: ", StringComparison.Ordinal));
        // Unlike a refused password, a failed connection says nothing about the inputs, so the
        // name stays for another try.
        Assert.Equal("someone", screen.Name.Text);
        Assert.Equal(OlderLoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);
        // One request only: there is no automatic retry, and without a token the game server is
        // not asked.
        Assert.Single(tap.Sent);
        Assert.Null(GlobalVar.loginInfo);
    }

    [Fact]
    public void TheTokenRequestCarriesItsBodyAndFiveHeadersInOrderAndNoKey()
    {
        using var screen = Open();
        // The request is built but not sent. The first argument comes out as the grant type, and
        // the four empty ones do not appear in the body.
        var request = screen.Controller.BuildTokenRequest(new InfoAccount("password", "", "", "", "") { username = "ann", password = "p&ss" });

        Assert.Equal(server.BaseUrl + "/older/api/auth/token.json", request.Url);
        Assert.Equal("POST", request.Method);
        // The body is compared character by character, so the order of the fields counts, and the
        // ampersand must stay as it is. The default encoder of System.Text.Json would write it as
        // an escape sequence.
        Assert.Equal("""{"grant_type":"password","username":"ann","password":"p&ss"}""", System.Text.Encoding.UTF8.GetString(request.UploadBody!));
        // Comparing the whole list fixes the order and also proves that no key header is among
        // them.
        Assert.Equal(
            ["Content-Type", "Access-Control-Allow-Credentials", "Access-Control-Allow-Headers", "Access-Control-Allow-Methods", "Access-Control-Allow-Origin"],
            request.RequestHeaders.Select(h => h.Key));
        Assert.Equal("application/json", request.RequestHeaders[0].Value);
    }

    [Fact]
    public void UpdateScoreSendsOnePutHalfASecondOfGameTimeLaterWithTheSixHeadersInOrder()
    {
        using var screen = Open();
        // The test goes on in the game scene. The controller from the login scene lives on there,
        // so screen.Controller can still be used.
        var name = SignIn(screen);
        // Set only after the sign-in, so its requests are not counted with the score update.
        var tap = screen.Session.Tap();
        var controller = screen.Controller;
        var ended = new List<Kobu.Engine.Net.WebRequest>();
        // The event hands over the finished request, which gives the test both the moment it ended
        // and its response code.
        controller.ScoreUpdateEnded += ended.Add;

        var start = screen.Session.World.Time.Time;
        controller.UpdateScore(42);
        // Stops just short of the half second. Together with the elapsed time checked below, this
        // holds the delay from both sides.
        screen.Session.Host.RunFor(0.45);
        Assert.Empty(tap.Sent);
        Assert.True(screen.Session.RunUntil(() => ended.Count == 1, virtualSeconds: 5));
        // One more second, twice the delay, lets a second request appear before Single is asked.
        screen.Session.Host.RunFor(1);

        var put = Assert.Single(tap.Sent);
        Assert.Equal("PUT", put.Method);
        Assert.Equal("/older/api/users/" + name, put.Uri.AbsolutePath);
        Assert.Equal("""{"score":42}""", put.BodyText);
        Assert.Equal(server.Server.Running.OlderServiceApiKey, put.Header("x-api-key"));
        Assert.Equal("Bearer " + controller.AccessToken, put.Header("Authorization"));
        Assert.Equal(200, ended[0].ResponseCode);
        Assert.True(screen.Session.World.Time.Time - start >= LoginController.ScoreDelay);

        var built = controller.BuildScoreRequest("http://127.0.0.1:1/older/api/users/" + name, new Score { score = 42 });
        // Seven names here because the player is signed in: Authorization comes last, after the
        // other six, and is left out when there is no token.
        Assert.Equal(
            ["x-api-key", "content-type", "Access-Control-Allow-Credentials", "Access-Control-Allow-Headers", "Access-Control-Allow-Methods", "Access-Control-Allow-Origin", "Authorization"],
            built.RequestHeaders.Select(h => h.Key));
        Assert.Equal("application/json; charset=UTF-8", built.RequestHeaders[1].Value);

        // Reads the stored value back, so the update must have taken effect and not merely been
        // answered. The verified win recorded in SignIn is what lets the service accept the score.
        Assert.Equal(42, ScoreOnServer(name));
        var log = screen.Session.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("""{"score":42}""", log);
        Assert.Contains(log, l => l.StartsWith("Update Score : ", StringComparison.Ordinal) && l.Contains("\"score\":42", StringComparison.Ordinal));
        Assert.Contains("update done", log);
        Assert.DoesNotContain(log, l => l.Contains(server.Server.Running.OlderServiceApiKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The delay runs on game time. With the time scale at zero, three seconds of frames bring it
    /// no nearer to its end; once the scale is 1 again it runs out and the score is sent once.
    /// </summary>
    [Fact]
    public void AStartedScoreUpdateWaitsWhileTheGameSpeedIsZero()
    {
        using var screen = Open();
        var name = SignIn(screen);
        var tap = screen.Session.Tap();
        var world = screen.Session.World;

        screen.Controller.UpdateScore(7);
        // Set after UpdateScore, so it is a wait already under way that gets held up.
        world.Time.TimeScale = 0f;
        screen.Session.Host.RunFor(3);
        Assert.Empty(tap.Sent);

        world.Time.TimeScale = 1f;
        Assert.True(screen.Session.RunUntil(() => screen.Session.Log.Entries.Any(e => e.Message == "update done"), virtualSeconds: 5));
        Assert.Single(tap.Sent);
        Assert.Equal(7, ScoreOnServer(name));
    }

    [Fact]
    public void AScoreUpdateBeforeAnySignInAddressesTheDefaultNameAndIsRefusedWithoutAToken()
    {
        using var screen = Open();
        var tap = screen.Session.Tap();

        screen.Controller.UpdateScore(5);
        // The line "update done" marks the end of the request and not its success: it is logged
        // for this refused update too.
        Assert.True(screen.Session.RunUntil(() => screen.Session.Log.Entries.Any(e => e.Message == "update done"), virtualSeconds: 5));

        var put = Assert.Single(tap.Sent);
        Assert.Equal("/older/api/users/" + LoginController.DefaultUsername, put.Uri.AbsolutePath);
        // The header is missing altogether, not sent with an empty token.
        Assert.False(put.HasHeader("Authorization"));
        // An HTTP error takes the answer's path: its body is logged, nothing is shown.
        Assert.Contains(screen.Session.Log.Entries, e => e.Message.StartsWith("Update Score : ", StringComparison.Ordinal) && e.Message.Contains("invalid_token", StringComparison.Ordinal));
        Assert.False(screen.Controller.noti!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Plays a won run twice over: once as a player signed in through the older screen, whose score
    /// must reach the older service, and once as a player known only to the game server, whose
    /// score must not. Both cases then look at the Classic page, where the second player stands
    /// with 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonRunOfAClassicPlayerGoesToTheOlderServiceAndShowsOnTheClassicPage(bool classicSignIn)
    {
        using var screen = Open();
        // Shortens song 0, the one picked below, before the game scene is loaded.
        GameScene.TrimSong(0, 12);
        FakeSongHost.ServeShortMusic();
        string name;
        if (classicSignIn)
        {
            name = SignIn(screen);
        }
        else
        {
            // A classic sign-in as someone else, then the game's own sign-in as this player: the run
            // is not written to the other player's classic record, nor to this one's without a token.
            var other = SignIn(screen);
            name = screen.Session.CreatePlayer(password: Password);
            screen.Session.SignIn(name, Password);
            screen.Session.LoadScene(GameSceneBuilder.BuildIndex);
            screen.Session.Settle();
            // The game's own sign-in leaves the classic controller alone, so it still holds the
            // other player's name. That mismatch is what must keep the score from being written.
            Assert.Equal(other, LoginController.instance!.username);
        }
        var scene = GameScene.Current(screen.Session);

        scene.PickSong(0);
        scene.WaitUntilReady();
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal(Kobu.Game.Gameplay.StateGame.Win, scene.Game.stateGame);
        if (classicSignIn)
        {
            Assert.True(screen.Session.RunUntil(() => screen.Session.Log.Entries.Any(e => e.Message == "update done"), virtualSeconds: 10));
        }
        else
        {
            // An update would leave after half a second of game time, so two seconds are ample for
            // a wrong one to show itself in the log.
            screen.Session.Host.RunFor(2);
            Assert.DoesNotContain(screen.Session.Log.Entries, e => e.Message.StartsWith("Update Score : ", StringComparison.Ordinal));
            // The other player's record must be untouched as well. It is 0 although SignIn
            // recorded a verified win, as that win does not itself set the classic score.
            Assert.Equal(0, ScoreOnServer(LoginController.instance!.username));
        }
        Assert.Equal(classicSignIn ? scene.Runner.score : 0, ScoreOnServer(name));

        // The scoreboard's Classic page: a fresh block, fetched as the list stands now.
        var popup = Kobu.Game.Ui.PopUp.Instance!.ShowPopUp<Kobu.Game.Leaderboard.LeaderBoardController>(Kobu.Game.Ui.PopUpName.Leaderboard, false);
        screen.Session.Settle();
        var pages = popup.SceneObject.GetComponent<Kobu.Game.Leaderboard.ScoreboardPages>()!;
        // The Classic block does not exist until its button is clicked, so it has to be read from
        // pages again afterwards.
        Assert.Null(pages.Classic);
        screen.Session.Click(pages.btnClassic!);
        var classic = pages.Classic!;
        Assert.True(screen.Session.RunUntil(() => classic.Fetched));
        // Lets the rows take over the fetched list before their texts are read.
        screen.Session.Host.RunFrames(2);
        // Entries and row objects share their index. FindIndex gives -1 for a missing player, and
        // the upper bound guards against an entry that has no row.
        var row = classic.listRank.FindIndex(r => r.name == name);
        Assert.True(row >= 0 && row < classic.listObjRank.Count, "the player is on the Classic page");
        Assert.Equal(classicSignIn ? scene.Runner.score.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0", classic.listObjRank[row].txtPoint!.Text);

        screen.Session.Click(pages.btnTop!);
        // Leaving the page drops the block and destroys its object, so the next visit starts with
        // a new one and fetches again.
        Assert.Null(pages.Classic);
        Assert.False(Objects.Exists(classic));
    }

    [Fact]
    public void TheNoticePanelShowsHidesAndReplacesItsText()
    {
        using var screen = Open();
        var noti = screen.Controller.noti!;
        Assert.False(noti.SceneObject.ActiveSelf);

        noti.ShowNoti("first");
        Assert.True(noti.SceneObject.ActiveSelf);
        Assert.Equal("first", noti.txtNoti!.Text);
        screen.Session.Host.RunFrames(2);
        // Shown again without closing the first: the panel stays up and the new text takes the old
        // one's place.
        noti.ShowNoti("second");
        Assert.True(noti.SceneObject.ActiveSelf);
        Assert.Equal("second", noti.txtNoti.Text);

        screen.Session.Click(noti.btnOK!);
        Assert.False(noti.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscapeLeadsBackToTheSignInScreen()
    {
        using var screen = Open();
        // Gives the first Escape something to close. It must take only the notice; the second one
        // leaves the screen.
        screen.Controller.noti!.ShowNoti("a notice");
        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Escape);
        screen.Session.Host.RunFrames(2);
        Assert.False(screen.Controller.noti.SceneObject.ActiveSelf);
        Assert.Equal(OlderLoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);

        screen.Session.Host.TapKey(Kobu.Engine.Input.Key.Escape);
        screen.Session.Host.RunFrames(2);
        Assert.Equal(LoginSceneBuilder.BuildIndex, screen.Session.World.Scenes.ActiveSceneIndex);

        // Back again: a new screen, whose ranking fetches the list again, and one controller only.
        screen.Session.Log.Clear();
        screen.Session.World.Scenes.LoadScene(OlderLoginSceneBuilder.BuildIndex);
        Assert.True(screen.Session.RunUntil(() => screen.Session.Log.Entries.Any(e => e.Message.StartsWith("INFO RANKING : ", StringComparison.Ordinal))));
        // The new screen's controller takes over as the instance and the earlier one is destroyed,
        // so code must not keep a controller across a return to this screen.
        Assert.NotSame(screen.Controller, LoginController.instance);
        Assert.False(Objects.Exists(screen.Controller));
    }

    /// <summary>
    /// Starts a session whose settings point the older service at the test server with the key that
    /// server is running with, then loads the screen and lets it settle. The caller owns the
    /// returned Screen and must dispose it, which ends the session.
    /// </summary>
    private Screen Open()
    {
        var session = new GameSession(server.BaseUrl, startup: s => s with { Older = OlderServiceSettings.At(server.BaseUrl, server.Server.Running.OlderServiceApiKey) });
        session.LoadScene(OlderLoginSceneBuilder.BuildIndex);
        session.Settle();
        var controller = session.World.FindObjectOfType<LoginController>()!;
        return new Screen(session, controller, controller.inpUser!, controller.inpPass!);
    }

    /// <summary>A new player signed in through the screen; the test goes on in the game scene.</summary>
    private static string SignIn(Screen screen)
    {
        var name = screen.Session.CreatePlayer(password: Password);
        // The older service takes no score above the player's best verified game.
        ServerRecords.WinVerified(screen.Session.ServerUrl, name, Password);
        // Sets the texts directly, since the keyboard has tests of its own; the sign-in itself
        // goes through the real button.
        screen.Name.Text = name;
        screen.Password.Text = Password;
        screen.Session.Click(screen.Controller.btnLogin!);
        Assert.True(screen.Session.RunUntil(() => screen.Session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
        screen.Session.Settle();
        return name;
    }

    /// <summary>
    /// Fetches the older service's whole user list and picks the player by exact name. For an entry
    /// with username "ann" and score 42 under "data", asking for "ann" gives 42. Single throws when
    /// the name is missing or appears twice, so an unknown player fails the test and is not taken
    /// for 0.
    /// </summary>
    private int ScoreOnServer(string name)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/older/api/users");
        request.Headers.Add("x-api-key", server.Server.Running.OlderServiceApiKey);
        using var answer = http.Send(request, TestContext.Current.CancellationToken);
        var users = answer.Content.ReadFromJsonAsync<JsonElement>(TestContext.Current.CancellationToken).GetAwaiter().GetResult().GetProperty("data");
        return users.EnumerateArray().Single(u => u.GetProperty("username").GetString() == name).GetProperty("score").GetInt32();
    }

    /// <summary>
    /// Bundles what the tests need from an opened screen. Name and Password are the controller's
    /// own input fields, so setting their text is what the sign-in reads. They belong to the login
    /// scene, while Session and Controller remain useful after a sign-in.
    /// </summary>
    private sealed record Screen(GameSession Session, LoginController Controller, Kobu.Engine.Ui.UiInputField Name, Kobu.Engine.Ui.UiInputField Password) : IDisposable
    {
        public void Dispose() => Session.Dispose();
    }
}
