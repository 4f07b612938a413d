/*
 * Runs two launches one after the other on a single temporary data folder, so that the second
 * signs in with what the first stored. Each step clicks or types into a widget and then calls
 * Wait, which advances the host until the screen, a count of scene loads or a log line shows that
 * the step is done. The account, the data folder and the shipped song list are set up once, while
 * the scene-load lists belong to one launch each. The folder is removed at the end, whether the
 * test passes or fails.
 */
namespace Kobu.Game.Tests.EndToEnd;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// A player's whole session on the headless host against the real server, driven through the
/// screens only: create an account, sign in remembered, play and win, see the reward and the
/// scoreboard, start the game again, sign out.
/// </summary>
public class TypicalSessionTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Limits one wait in real seconds, so that a server that stops answering fails the test
    /// instead of hanging it.
    /// </summary>
    private const double RealSecondsPerWait = 120;
    private readonly ServerFixture _server;

    public TypicalSessionTests(ServerFixture server) => _server = server;

    [Fact]
    public void ANewPlayerCreatesAnAccountPlaysWinsIsRememberedAndSignsOut()
    {
        // A new GUID gives an unused folder, so the first launch finds no remembered sign-in.
        var dataDir = Path.Combine(Path.GetTempPath(), "kobu-e2e-" + Guid.NewGuid().ToString("N"));
        // Ten hex digits make the name unique, 14 characters in all, so that creating the account
        // cannot clash with an existing one and the scoreboard row can be found by name.
        var name = "e2e_" + Guid.NewGuid().ToString("N")[..10];
        const string password = "run, kobu, run!";
        var shipped = SongCatalogue.LoadPackaged().songInfos;
        try
        {
            int wonScore;
            using (var session = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir }))
            {
                var loads = new List<int>();
                // Subscribed before the first LoadScene, so that the counts below include each
                // load from the login scene on.
                session.World.Scenes.Loaded += loads.Add;
                session.LoadScene(LoginSceneBuilder.BuildIndex);

                // Create the account through the popup of the login screen.
                session.Click(Widgets.Find<UiButton>(session.World, "Login/Card/CreateAccount"));
                var create = session.CreateAccountPopup()!;
                session.TypeInto(create.userName!, name);
                session.TypeInto(create.passWord!, password);
                session.Click(create.btn_CreateAccount!);
                // The notice alone is not enough: the loading popup must be gone too before the
                // next click.
                Assert.True(Wait(session, () => session.NoticeShowing() && !session.LoadingShowing()));
                Assert.Equal("Create Account Success!", session.Notice()!.Message);
                session.CloseNotice();
                // Nothing here closes the account popup itself; it has to be gone once the success
                // notice is closed.
                Assert.False(session.PopupShowing(PopUpName.CreateAccount));

                // Sign in with remembering on.
                var login = session.Login()!;
                session.TypeInto(login.userName!, name);
                session.TypeInto(login.passWord!, password);
                session.Click(login.keepLogin!);
                session.Click(login.btn_Login!);
                // Signing in loads the game scene twice and each load asks for the balance.
                // Waiting for two loads and two answers makes sure the menu read below is the one
                // that stays.
                Assert.True(Wait(session, () => loads.Count(i => i == GameSceneBuilder.BuildIndex) == 2 && DiamondAnswers(session) >= 2 && !session.LoadingShowing()));
                // The name goes to the settings and the password to the credential store, and both
                // are what the second launch needs.
                Assert.Equal(name, Platform.Settings.GetString(LoginKeys.UserName));
                Assert.Equal(password, Platform.Credentials.Get(LoginKeys.PassWord));
                Assert.Single(GlobalVar.listPetBuy);

                // The menu: balance 0 and every song.
                var menu = session.Menu()!;
                Assert.Equal("0", menu.txtDiamond!.Text);
                // Comparing whole sequences checks the number and order of the rows as well as
                // their texts.
                Assert.Equal(shipped.Select(s => s.songName), menu.songItems.Select(r => r.txtName!.Text));
                Assert.Equal(shipped.Select(s => s.author), menu.songItems.Select(r => r.txtAuthor!.Text));
                Assert.All(menu.songItems, r => Assert.True(r.SceneObject.ActiveInHierarchy));

                // Song 0, played by the autoplay bot after the player presses start.
                session.Click(menu.songItems[0].btnPlay!);
                var game = GameController.Instance!;
                var map = game.mapController!;
                var download = game.downloadSong!;
                // Either the audio or an error ends the wait, so a failed download shows up in the
                // next assertion and not as a timeout.
                Assert.True(Wait(session, () => map.curSong is not null && (download._audio is not null || download.AudioError is not null)));
                Assert.Null(download.AudioError);
                map.SceneObject.AddComponent<AutoPlayer>(a =>
                {
                    a.mapController = map;
                    a.character = game.character;
                    a.gameController = game;
                });
                var start = (StartPanel)UICOntroller.Instance!.panelStart!;
                // The start button counts as usable only when the panel is ready, the button is
                // interactive and no loading popup is left.
                Assert.True(Wait(session, () => start.Ready && start.btnStart!.IsInteractive && !session.LoadingShowing()));
                session.Click(start.btnStart!);
                // The last note's beat time is the least the run needs; the wait below adds 120
                // virtual seconds to it.
                var length = GameTuning.BeatTimeOf(shipped[0].listPosSpawnNote[^1]);
                // A loss ends the wait as well, so a failed run is reported at once by the state
                // check that follows.
                Assert.True(session.Host.RunUntil(() => game.stateGame is StateGame.Win or StateGame.Loss, length + 120, maxRealSeconds: 300));
                Assert.Equal(StateGame.Win, game.stateGame);
                // All the hearts must be left, because only such a clear is posted to the
                // scoreboard that is read later.
                Assert.Equal(GameController.FullLives, game.character!.numLife);
                wonScore = UICOntroller.Instance!.GetScore();
                Assert.True(wonScore > 0);
                // Home is clicked only after the completion line is logged, since the balance and
                // the scoreboard row checked next both come from the finished run.
                Assert.True(Wait(session, () => session.Host.Log.Messages(LogLevel.Info).Any(m => m.StartsWith("Game Complete: ", StringComparison.Ordinal))));

                // Back to the menu from the win panel: the reward is in the balance.
                session.Click(Widgets.Find<UiButton>(session.World, "PanelWin/Card/Home"));
                // The old menu may still be found just after the click, so the wait asks for a
                // different menu object that already shows the reward.
                Assert.True(Wait(session, () => session.Menu() is { } m && !ReferenceEquals(m, menu) && m.txtDiamond!.Text == "10000"));
                menu = session.Menu()!;
                Assert.True(Wait(session, () => !session.LoadingShowing()));

                // The scoreboard lists the player with the score.
                session.Click(menu.btnLeaderBoard!);
                Assert.True(Wait(session, () => session.Scoreboard() is { } b && b.rankItems.Any(r => r.SceneObject.ActiveSelf) && !session.LoadingShowing()));
                // Rows without an entry are inactive and may hold any text, so they are filtered
                // out before the name is compared.
                var row = Assert.Single(session.Scoreboard()!.rankItems, r => r.SceneObject.ActiveSelf && r.playerName!.Text == name);
                Assert.Equal(wonScore.ToString(System.Globalization.CultureInfo.InvariantCulture), row.score!.Text);
                Assert.Equal("1", row.rankOrder!.Text);
                session.Click(session.Scoreboard()!.btnClose!);
                Assert.False(session.PopupShowing(PopUpName.Leaderboard));
            }

            // A new launch on the same data folder signs in by itself and reaches the menu.
            using (var session = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir }))
            {
                // The sign-in data is static, so this shows that nothing is carried over in memory
                // and the sign-in below has to come from the data folder.
                Assert.Null(GlobalVar.authorizationInfo);
                var loads = new List<int>();
                session.World.Scenes.Loaded += loads.Add;
                session.LoadScene(LoginSceneBuilder.BuildIndex);
                Assert.True(session.Login()!.keepLogin!.IsOn);
                // As at the first sign-in, the game scene loads twice; only the second menu's balance answer is final.
                Assert.True(Wait(session, () => loads.Count(i => i == GameSceneBuilder.BuildIndex) == 2 && DiamondAnswers(session) >= 2 && !session.LoadingShowing()));
                Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
                Assert.Equal("10000", session.Menu()!.txtDiamond!.Text);

                // Sign-out forgets the remembered sign-in and shows the login screen, which stays.
                Assert.True(Wait(session, () => GlobalVar.listPetBuy.Count == 1 && !session.LoadingShowing()));
                // The click waits until the pet list has arrived and loading is over, so that
                // sign-out does not overlap a request still under way.
                session.Click(session.Menu()!.btnLogOut!);
                Assert.True(Wait(session, () => session.Login() is not null));
                // Thirty more frames give a leftover automatic sign-in the chance to leave the
                // login screen, which the next line would catch.
                session.Host.RunFrames(30);
                Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
                // The fallback 99 differs from the expected 0, so a missing key would fail here:
                // sign-out must store the cleared value, not just delete the key.
                Assert.Equal(0, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
                Assert.Equal("", Platform.Settings.GetString(LoginKeys.UserName, "<none>"));
                Assert.Equal("", Platform.Credentials.Get(LoginKeys.PassWord, "<none>"));
                Assert.False(session.Login()!.keepLogin!.IsOn);
                Assert.Empty(session.Host.Log.Messages(LogLevel.Error));
            }
        }
        finally
        {
            try
            {
                // The folder may not exist if the test failed early; that exception is swallowed
                // so that it does not hide the real failure.
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    /// <summary>
    /// Counts over the whole log of this session's host, so the number only grows and callers
    /// compare it with &gt;=.
    /// </summary>
    private static int DiamondAnswers(GameSession session) =>
        session.Host.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Game Diamond: ", StringComparison.Ordinal));

    /// <summary>
    /// Returns false when either the virtual or the real time limit runs out, which is why callers
    /// wrap it in Assert.True.
    /// </summary>
    private static bool Wait(GameSession session, Func<bool> condition) =>
        session.Host.RunUntil(condition, maxVirtualSeconds: 120, maxRealSeconds: RealSecondsPerWait);
}
