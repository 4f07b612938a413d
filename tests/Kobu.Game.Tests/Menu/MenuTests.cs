/*
 * Exercises the main menu as it stands in the loaded game scene: song rows, diamond balance,
 * scoreboard button, sign-out and list layout. A typical test opens a session on the shared
 * server, installs a scripted handler, signs in a new player, loads the scene and waits for the
 * loading popup to go before clicking. Requests without a script go on to the real server, so a
 * test replaces just the call it wants to fail or delay. The handler, GlobalVar, Observer and the
 * platform's settings are reached statically, so the handler has to be in place before the request
 * it should catch.
 */
namespace Kobu.Game.Tests.Menu;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Leaderboard;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The main menu in the game scene of a signed-in player.</summary>
public class MenuTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// These carry the leading slash that recorded paths have and the EndPoints constants lack.
    /// </summary>
    private const string ClaimablePath = "/" + EndPoints.getDiamond;
    private const string DefaultPetPath = "/" + EndPoints.getPetDefault;
    private const string ScoreboardPath = "/" + EndPoints.getScoreboard;
    /// <summary>
    /// Shared by the tests of this class, which is why each one signs in a player of its own.
    /// </summary>
    private readonly ServerFixture _server;

    public MenuTests(ServerFixture server) => _server = server;

    /// <summary>
    /// The second row has index 1 but song id 10, so the stored choice of 1 shows which of the two
    /// is used. The pet request is held back to look at the moment between the press and the start
    /// of the song.
    /// </summary>
    [Fact]
    public void ThreeSongsGiveThreeRowsInCatalogueOrderAndTheSecondRowStartsSongOne()
    {
        using var session = new GameSession(_server.BaseUrl);
        // The shipped songs lend their note positions, so the made-up songs have notes to play
        // when one is started.
        var shipped = SongCatalogue.LoadPackaged().songInfos;
        var catalogue = new SongData();
        // Ids out of order: a row starts the song at its own index, never the song's id.
        catalogue.songInfos.Add(new SongInfo { id = 30, songName = "Alpha Run", author = "Ada", listPosSpawnNote = shipped[0].listPosSpawnNote });
        catalogue.songInfos.Add(new SongInfo { id = 10, songName = "Beta Dash", author = "Bo", listPosSpawnNote = shipped[1].listPosSpawnNote });
        catalogue.songInfos.Add(new SongInfo { id = 20, songName = "Gamma Hop", author = "Cy", listPosSpawnNote = shipped[2].listPosSpawnNote });
        // Registered before the reset and the scene load, so the menu built afterwards finds these
        // three songs.
        Resources.Register(SongData.AssetName, () => catalogue);
        SongData.Reset();
        var petGate = new TaskCompletionSource();
        // With the song address answering 404, the rows come from the registered catalogue and not
        // from the server's list.
        using var net = new ScriptedHandler()
            .On("GET", "/api/songs", 404, Bodies.Message("There is nothing at this address."))
            .Hold("GET", DefaultPetPath, petGate.Task);
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        // Set to 0 beforehand, so the 1 seen later must come from the press.
        Platform.Settings.SetInt(DataCache.song, 0);

        try
        {
            session.LoadScene(GameSceneBuilder.BuildIndex);
            var menu = session.Menu()!;
            var template = menu.songTemp!;

            Assert.Equal(3, menu.songItems.Count);
            Assert.Equal(["Alpha Run", "Beta Dash", "Gamma Hop"], menu.songItems.Select(r => r.txtName!.Text));
            Assert.Equal(["Ada", "Bo", "Cy"], menu.songItems.Select(r => r.txtAuthor!.Text));
            Assert.All(menu.songItems, r =>
            {
                Assert.True(r.SceneObject.ActiveSelf);
                Assert.Same(template.Transform.Parent, r.Transform.Parent);
                Assert.NotSame(template, r);
            });
            // The template comes first under the parent, followed by the rows in catalogue order,
            // with nothing else among them.
            var siblings = template.Transform.Parent!.Children.Select(c => c.SceneObject).ToList();
            Assert.Equal(
                [template.SceneObject, .. menu.songItems.Select(r => r.SceneObject)],
                siblings);
            Assert.False(template.SceneObject.ActiveSelf);

            Assert.True(session.UntilLoadingGone());
            session.Click(menu.songItems[1].btnPlay!);
            Assert.True(session.RunUntil(() => net.To(DefaultPetPath).Count == 1));
            // The pet request is out but unanswered, and the choice is not yet stored: it is
            // written only once the reply has arrived.
            Assert.Equal(0, Platform.Settings.GetInt(DataCache.song));
        }
        finally
        {
            // Opens the gate for the checks that follow, and also when an assertion above fails,
            // so the held request is not left waiting.
            petGate.TrySetResult();
        }

        Assert.True(session.RunUntil(() => Platform.Settings.GetInt(DataCache.song) == 1));
        var game = GameController.Instance!;
        Assert.Equal(1, game.id);
        // Compared by reference: the song being played is the catalogue's own entry at index 1.
        Assert.Same(catalogue.songInfos[1], game.mapController!.curSong);
    }

    /// <summary>
    /// The first balance comes from the server's reply and later ones from notifications on the
    /// UpdateDiamond topic. No frame is run between a notification and its check, so the text has
    /// to change within the Notify call itself.
    /// </summary>
    [Fact]
    public void TheBalanceShowsTheServersTotalAndThenEveryLaterPublication()
    {
        using var session = new GameSession(_server.BaseUrl);
        var gate = new TaskCompletionSource();
        // Held until the text has been overwritten with a question mark. The "0" awaited below is
        // then sure to have been written by the reply, not left from the scene's construction.
        using var net = new ScriptedHandler().Hold("GET", ClaimablePath, gate.Task);
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        var menu = session.Menu()!;
        menu.txtDiamond!.Text = "?";
        gate.SetResult();

        Assert.True(session.RunUntil(() => menu.txtDiamond.Text == "0"));
        Assert.True(session.UntilLoadingGone());

        Observer.Instance!.Notify(ObserverKey.UpdateDiamond, 10);
        Assert.Equal("10", menu.txtDiamond.Text);
        Observer.Instance!.Notify(ObserverKey.UpdateDiamond, 25);
        Assert.Equal("25", menu.txtDiamond.Text);
        Observer.Instance!.Notify(ObserverKey.UpdateDiamond, 1234567);
        Assert.Equal("1234567", menu.txtDiamond.Text);
    }

    /// <summary>
    /// The names pick the scripted answer in the test's switch; "no total" falls to its default
    /// arm, a complete 200 reply whose data object is empty.
    /// </summary>
    public static TheoryData<string> BalanceFailures() => new() { "500", "refused", "torn body", "no total" };

    [Theory]
    [MemberData(nameof(BalanceFailures))]
    public void AFailedBalanceKeepsTheTextAndLeavesNothingOnTheScreen(string failure)
    {
        using var session = new GameSession(_server.BaseUrl);
        var gate = new TaskCompletionSource();
        // The same path gets both an answer and a hold: the answer says what comes back, the gate
        // says when. That leaves time to put a marker in the balance text first.
        using var net = new ScriptedHandler()
            .On("GET", ClaimablePath, failure switch
            {
                "500" => Answer.Json(500, Bodies.ServerError),
                "refused" => Answer.Refused(),
                "torn body" => Answer.Torn(200, """{"data":{"to"""),
                _ => Answer.Json(200, """{"data":{}}"""),
            })
            .Hold("GET", ClaimablePath, gate.Task);
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        var menu = session.Menu()!;
        menu.txtDiamond!.Text = "?";
        gate.SetResult();

        // Waits for the request to be sent, the loading popup to go and an error to be logged. The
        // last applies to "no total" as well, although its wording is not checked below.
        Assert.True(session.RunUntil(() => net.To(ClaimablePath).Count == 1 && !session.LoadingShowing()
            && session.Host.Log.Messages(LogLevel.Error).Any()));
        // A few more frames give a late write to the balance text the chance to show itself.
        session.Host.RunFrames(5);

        Assert.Equal("?", menu.txtDiamond.Text);
        Assert.False(session.LoadingShowing());
        // For these three, the message must start with the prefix and have error text after it.
        if (failure is "500" or "refused" or "torn body")
        {
            Assert.Contains(session.Host.Log.Messages(LogLevel.Error), m => m.StartsWith("Game Diamond Failed: ", StringComparison.Ordinal) && m.Length > "Game Diamond Failed: ".Length);
        }
        // The menu still answers: the scoreboard opens.
        session.Click(menu.btnLeaderBoard!);
        Assert.True(session.PopupShowing(PopUpName.Leaderboard));
    }

    /// <summary>
    /// As with the balance, the names select a scripted answer, and "no pet" is the default arm: a
    /// 200 reply with an empty data object.
    /// </summary>
    public static TheoryData<string> PetFailures() => new() { "500", "refused", "torn body", "no pet" };

    [Theory]
    [MemberData(nameof(PetFailures))]
    public void ASongPressWhosePetRequestFailsLeavesTheMenuUsable(string failure)
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler().On("GET", DefaultPetPath, failure switch
        {
            "500" => Answer.Json(500, Bodies.ServerError),
            "refused" => Answer.Refused(),
            "torn body" => Answer.Torn(200, """{"data":{"id":"""),
            _ => Answer.Json(200, """{"data":{}}"""),
        });
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        Assert.True(session.UntilLoadingGone());
        var menu = session.Menu()!;

        session.Click(menu.songItems[0].btnPlay!);
        Assert.True(session.RunUntil(() => net.To(DefaultPetPath).Count == 1 && !session.LoadingShowing()));
        // A notice is allowed but not required. If there is one it must be the no-pet notice, and
        // it is closed before the menu is tried again.
        if (session.NoticeShowing())
        {
            Assert.Equal(GameController.NoPetNotice, session.Notice()!.Message);
            session.CloseNotice();
        }

        Assert.False(session.LoadingShowing());
        Assert.True(menu.SceneObject.ActiveInHierarchy);
        // No current song means that the failed press did not start the game.
        Assert.Null(GameController.Instance!.mapController!.curSong);
        // A second request going out shows that the first failure did not leave the button
        // blocked.
        session.Click(menu.songItems[0].btnPlay!);
        Assert.True(session.RunUntil(() => net.To(DefaultPetPath).Count == 2 && !session.LoadingShowing()));
    }

    /// <summary>
    /// Follows one sign-out through the places it must reach: the scene, the stored settings and
    /// credentials, the request sent to the server, and the token in memory.
    /// </summary>
    [Fact]
    public void SigningOutEndsTheSessionOnTheServerForgetsTheRememberedSignInAndShowsTheLoginScreen()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        var name = session.NewSignedInPlayer();
        // Kept aside because signing out sets the static to null. It is needed later for the
        // expected header, and to try the old token once more.
        var authorization = GlobalVar.authorizationInfo;
        // Sets up what a remembered sign-in leaves behind, so there is something to forget and
        // something an automatic sign-in could use.
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 1);
        Platform.Settings.SetString(LoginKeys.UserName, name);
        Platform.Credentials.Set(LoginKeys.PassWord, "correct horse");
        session.LoadScene(GameSceneBuilder.BuildIndex);
        Assert.True(session.UntilLoadingGone());
        // Marks where the sign-out's own requests begin; those of signing in and loading the scene
        // are skipped below.
        var sentBefore = net.Requests.Count;

        session.Click(session.Menu()!.btnLogOut!);

        Assert.True(session.RunUntil(() => session.Login() is not null));
        // Extra frames on the login screen, in which an automatic sign-in would have time to send
        // its request.
        session.Host.RunFrames(10);
        Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
        Assert.Null(session.Menu());
        Assert.Equal(0, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
        Assert.Equal("", Platform.Settings.GetString(LoginKeys.UserName, "<none>"));
        Assert.Equal("", Platform.Credentials.Get(LoginKeys.PassWord, "<none>"));
        // Reads the settings file itself, since the password must not be found in plain text on
        // disk either.
        Assert.DoesNotContain("correct horse", File.ReadAllText(Platform.Settings.FilePath), StringComparison.Ordinal);
        // One call, the sign-out, with the session's own token, which the server then refuses; no automatic sign-in.
        Assert.True(session.RunUntil(() => net.To("/api/game/account/logout").Count == 1 && Kobu.Engine.Hosting.HeadlessHost.PendingExternalWork == 0));
        var signOut = Assert.Single(net.Requests.Skip(sentBefore));
        Assert.Equal(("POST", "/api/game/account/logout"), (signOut.Method, signOut.Path));
        Assert.Equal(authorization!.tokenType + " " + authorization.accessToken, signOut.Header("Authorization"));
        // The game forgot the token; the server refuses it too when it is sent again.
        Assert.Null(GlobalVar.authorizationInfo);
        GlobalVar.authorizationInfo = authorization;
        Assert.Equal(401, session.Call(EndPoints.claimable).responseCode);
        Assert.False(session.LoadingShowing());
        var login = session.Login()!;
        Assert.False(login.keepLogin!.IsOn);
        Assert.Equal("", login.userName!.Text);
    }

    [Fact]
    public void SigningOutEndsTheSessionSoTheNextPlayerSendsNoTokenAndSeesNoneOfTheRoster()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        // Pets are placed straight into the static roster, which would otherwise carry over to
        // whoever signs in next in the same process.
        GlobalVar.listPetBuy = [new PetBuy { id = 2, token_id = "1000900" }, new PetBuy { id = 4, token_id = "1000901" }];
        GlobalVar.petChosen = new PetInfo { id = "7", design_id = "2" };
        session.LoadScene(1);
        Assert.True(session.UntilLoadingGone());

        session.Click(session.Menu()!.btnLogOut!);
        Assert.True(session.RunUntil(() => session.Login() is not null));

        Assert.Null(GlobalVar.authorizationInfo);
        Assert.Null(GlobalVar.loginInfo);
        Assert.Empty(GlobalVar.listPetBuy);
        Assert.Null(GlobalVar.petChosen);

        // The next player creates an account: the request carries no one's token.
        session.Click(Widgets.Find<UiButton>(session.World, "Login/Card/CreateAccount"));
        var create = session.CreateAccountPopup()!;
        // A random suffix keeps the name from clashing with accounts already made on the shared
        // server.
        session.TypeInto(create.userName!, "next_" + Guid.NewGuid().ToString("N")[..8]);
        session.TypeInto(create.passWord!, "another horse");
        session.Click(create.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => net.To("/" + EndPoints.createAccount).Count == 1 && !session.LoadingShowing()));
        // Signing out cleared the token, so the request has no Authorization header at all.
        Assert.Null(net.To("/" + EndPoints.createAccount)[0].Header("Authorization"));

        // And the showroom has no pets of the last player to page through or select.
        session.LoadScene(2);
        var showroom = session.World.FindObjectOfType<Controller>()!;
        // An empty roster has to show in three ways: no entries to page through, the empty notice
        // visible, and the select button hidden.
        Assert.Empty(showroom.listDogBuy);
        Assert.True(showroom.objEmpty!.ActiveInHierarchy);
        Assert.False(showroom.btnSelect!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The popup is opened, closed and opened again. Requests go from one to two while the
    /// controller stays the same object, and the search includes inactive objects so that a hidden
    /// duplicate would be found.
    /// </summary>
    [Fact]
    public void TheScoreboardIsOnePopupThatFetchesAtEveryOpening()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        Assert.True(session.UntilLoadingGone());
        var menu = session.Menu()!;

        session.Click(menu.btnLeaderBoard!);
        var first = session.Scoreboard()!;
        Assert.True(session.PopupShowing(PopUpName.Leaderboard));
        Assert.True(session.UntilLoadingGone());
        var request = Assert.Single(net.To(ScoreboardPath));
        Assert.Equal("GET", request.Method);
        // The fetch carries the signed-in player's token, and as a GET it has no body.
        Assert.Equal("Bearer " + GlobalVar.authorizationInfo!.accessToken, request.Header("Authorization"));
        Assert.Null(request.Body);

        session.Click(first.btnClose!);
        Assert.False(session.PopupShowing(PopUpName.Leaderboard));
        session.Click(menu.btnLeaderBoard!);
        Assert.True(session.UntilLoadingGone());

        Assert.Same(first, session.Scoreboard());
        Assert.True(session.PopupShowing(PopUpName.Leaderboard));
        Assert.Equal(2, net.To(ScoreboardPath).Count);
        Assert.Single(session.World.FindObjectsOfType<LeaderBoardController>(includeInactive: true));
    }

    /// <summary>
    /// Objects may be torn down in either order, so the menu's own teardown has to cope with
    /// Observer.Instance being null.
    /// </summary>
    [Fact]
    public void DestroyingTheMenuAfterTheObserverHasGoneRaisesNoError()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        Assert.True(session.UntilLoadingGone());
        var menu = session.Menu()!;

        session.World.DestroyImmediate(Observer.Instance!.SceneObject);
        Assert.Null(Observer.Instance);
        // An error could be thrown at once or merely logged, now or some frames later, so both the
        // exception and the log are checked.
        var error = Record.Exception(() => session.World.DestroyImmediate(menu.SceneObject));
        session.Host.RunFrames(3);

        Assert.Null(error);
        Assert.True(menu.IsDestroyed);
        Assert.Empty(session.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AReloadedGameSceneLeavesOnlyTheNewMenuListening()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        var old = session.Menu()!;
        Assert.True(session.UntilLoadingGone());

        // Replay loads the game scene again, which replaces the menu object.
        UICOntroller.Instance!.Replay();
        // Waits for a menu that is not the old one and for the second balance request, one for
        // each menu.
        Assert.True(session.RunUntil(() => session.Menu() is { } m && !ReferenceEquals(m, old) && net.To(ClaimablePath).Count == 2));
        // Lets the new menu's balance reply land first; arriving later, it could overwrite the 42
        // published below.
        Assert.True(session.UntilLoadingGone());
        var menu = session.Menu()!;

        // A destroyed menu that stayed subscribed would appear here as a second MenuController
        // owner.
        var listeners = Observer.Instance!.CreateListObserverForTopic(ObserverKey.UpdateDiamond);
        Assert.Single(listeners, c => c.Owner is MenuController);
        Assert.Same(menu, listeners.Single(c => c.Owner is MenuController).Owner);
        Observer.Instance.Notify(ObserverKey.UpdateDiamond, 42);
        Assert.Equal("42", menu.txtDiamond!.Text);
        Assert.Empty(session.Host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Covers a portrait screen, two of 16:9 and one very wide, 2560 by 720, since the rows' width
    /// and the number that fit depend on the screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    public void TheSongListsScrollBarNeverCoversAPlayButton(int width, int height)
    {
        using var session = new GameSession(_server.BaseUrl, new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        var menu = session.Menu()!;
        // The scroll list is the component on the rows' common parent.
        var list = menu.songItems[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<UiScrollList>()!;
        // Layout is updated by hand so that the rectangles read below are current without running
        // a frame.
        session.World.GetSystem<UiSystem>()!.UpdateLayout();

        if (!list.TryGetScrollbarRect(out var bar))
        {
            // Every row fits: no bar is drawn, and so none can cover a button.
            Assert.True(list.MaxScroll <= 0f);
            return;
        }
        // The bar's left edge must be at or beyond each button's right edge; touching counts as
        // clear.
        Assert.All(menu.songItems, row =>
        {
            var play = row.btnPlay!.ScreenRect;
            Assert.True(bar.X >= play.Right, $"at {width}x{height} the bar at x {bar.X}..{bar.Right} covers PLAY at {play.X}..{play.Right}");
        });
    }
}
