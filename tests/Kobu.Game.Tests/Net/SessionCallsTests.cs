/*
 * Drives the game's sign-in and network calls against a running server and checks the request
 * sent, the state left behind, the log and the values announced to observers. A test opens a
 * GameSession, usually with the game scene loaded, signs a player in, chooses a pet and then
 * passes each call to RunCall, which waits for its end. The calls keep their results in static
 * state: GlobalVar holds the sign-in and the pet, GamePlayManager.Instance the id of the open
 * game. That makes the order matter: sign in, choose a pet, CreateGame, CompleteGame. A tap on the
 * session records outgoing requests and can answer in the server's place.
 */
namespace Kobu.Game.Tests.Net;

using System.Net;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>Sign-in, the session state and the four calls of a game's life, against the real server.</summary>
public class SessionCallsTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Used to create players, to sign in and to search the log for leaks. It is also pasted
    /// unescaped into an expected JSON body, so it must not contain a quote or a backslash.
    /// </summary>
    private const string Password = "correct horse";

    /// <summary>
    /// xUnit shares one fixture among the tests of this class, so accounts made by one test are
    /// still there in the next; tests need names of their own.
    /// </summary>
    private readonly ServerFixture _server;

    public SessionCallsTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Loads the scene and lets it settle before handing the session over. The caller owns the
    /// session and must dispose it.
    /// </summary>
    private GameSession StartGameScene()
    {
        var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        return session;
    }

    /// <summary>Fetches the default pet as a run's set-up does and makes it the chosen pet.</summary>
    private static PetInfo ChooseDefaultPet(GameSession session)
    {
        var answer = session.Call(EndPoints.getPetDefault);
        Assert.Equal(200, answer.responseCode);
        // Needs a signed-in player. The record is stored in the static GlobalVar, and the same
        // instance is returned, so a test sees later changes to the chosen pet through its own
        // variable.
        GlobalVar.petChosen = MyUtilities.GetData<PetInfo>(answer.response);
        return Assert.IsType<PetInfo>(GlobalVar.petChosen);
    }

    /// <summary>Runs a session call to its end: its answer has come and the loading popup is down.</summary>
    private static void RunCall(GameSession session, Action call)
    {
        // The count is taken before the call, so the action must not clear the log itself; tests
        // clear it beforehand.
        var before = session.Log.Entries.Count;
        call();
        // Both conditions are needed: no request outstanding, and the popup taken down again.
        Assert.True(session.RunUntil(() =>
            Kobu.Engine.Hosting.HeadlessHost.PendingExternalWork == 0 && !session.PopupShowing(PopUpName.PopUpLoading)));
        // A call that did nothing would meet the wait at once, with no work pending and no popup.
        // Requiring a new log entry rules that out.
        Assert.True(session.Log.Entries.Count > before, "The call logged nothing.");
    }

    private static List<(string Topic, object? Value)> ListenToDiamonds()
    {
        // Both topics write to one list, so it keeps the order between them as well as the values.
        var heard = new List<(string, object?)>();
        var owner = new object();
        foreach (var topic in new[] { ObserverKey.UpdateDiamond, ObserverKey.UpdateDiamondWin })
        {
            Observer.Instance!.AddObserver(topic, new CallBackObserver(owner, v => heard.Add((topic, v))));
        }
        return heard;
    }

    [Fact]
    public void SigningInThroughTheDispatcherFillsTheSessionAndAuthorizesLaterCalls()
    {
        using var session = StartGameScene();
        var name = session.CreatePlayer(password: Password);
        // Creating the player only makes the account on the server; the game itself is still
        // signed out, which gives the later checks a known start.
        Assert.False(GlobalVar.CheckAccountExistence());
        Assert.Null(GlobalVar.authorizationInfo);
        var tap = session.Tap();

        // The callback is what signs the session in: it reads the record from the answer and hands
        // it to GlobalVar.LoginInfo. Nothing else in this call sets the sign-in state.
        var login = session.Call(
            EndPoints.loginPlayer,
            JsonRecord.Write(new LoginRequest { username = name, password = Password }),
            RequestType.POST,
            r => GlobalVar.LoginInfo(MyUtilities.GetData<LoginInfo>(r.response)));

        Assert.Equal(200, login.responseCode);
        var sent = tap.LastTo("/api/public/game/login_player");
        Assert.False(sent.HasHeader("Authorization"));
        Assert.Equal($"{{\"username\":\"{name}\",\"password\":\"{Password}\"}}", sent.BodyText);

        var info = Assert.IsType<LoginInfo>(GlobalVar.loginInfo);
        Assert.Equal("Bearer", info.token_type);
        Assert.NotEmpty(info.access_token);
        Assert.NotEmpty(info.refresh_token);
        Assert.Equal(name, info.user!.username);
        Assert.NotEmpty(info.user.player_id);
        Assert.True(GlobalVar.CheckAccountExistence());
        var auth = Assert.IsType<AuthorizationInfo>(GlobalVar.authorizationInfo);
        // The two parts are kept apart here and joined with a space in the header that the next
        // request carries.
        Assert.Equal(("Bearer", info.access_token), (auth.tokenType, auth.accessToken));

        RunCall(session, NetworkUtils.GetDiamond);
        Assert.Equal("Bearer " + info.access_token, tap.LastTo("/api/game/claimable").Header("Authorization"));
        Assert.True(session.Log.Contains(LogLevel.Info, "Game Diamond: "));

        // The sign-in answer went through the envelope reader's log line, masked.
        Assert.True(session.Log.Contains(LogLevel.Info, "\"access_token\":\"***\""));
        // Searches entries of every level for both tokens and the password. The check above shows
        // that the answer was logged in masked form, so this does not pass merely for want of a
        // log line.
        Assert.DoesNotContain(session.Log.Entries, e =>
            e.Message.Contains(info.access_token, StringComparison.Ordinal)
            || e.Message.Contains(info.refresh_token, StringComparison.Ordinal)
            || e.Message.Contains(Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// An existing name with a wrong password and a name nobody has must both end in 422 with a
    /// message, and neither may leave an authorization behind.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWrongSignInIsRefusedWithAMessageAndLeavesTheSessionSignedOut(bool nameExists)
    {
        using var session = StartGameScene();
        // Eight random hex digits keep the unknown name from matching an account made by another
        // test on the shared server.
        var name = nameExists ? session.CreatePlayer(password: Password) : "nobody_" + Guid.NewGuid().ToString("N")[..8];

        var login = session.Call(EndPoints.loginPlayer, JsonRecord.Write(new LoginRequest { username = name, password = "wrong password" }));

        Assert.Equal(422, login.responseCode);
        var message = MyUtilities.GetMessageError(login.response);
        Assert.NotEmpty(message);
        Assert.DoesNotContain('"', message);
        Assert.Null(GlobalVar.authorizationInfo);
        Assert.False(GlobalVar.CheckAccountExistence());
    }

    [Fact]
    public void TheSessionStateFollowsTheSignInRecordItIsGiven()
    {
        using var session = new GameSession(_server.BaseUrl);

        // Having a token and having an account are separate questions: an empty user name still
        // sets the authorization, but CheckAccountExistence stays false.
        GlobalVar.LoginInfo(new LoginInfo { token_type = "Bearer", access_token = "t1", user = new UserInfo { username = "" } });
        Assert.Equal(("Bearer", "t1"), (GlobalVar.authorizationInfo!.tokenType, GlobalVar.authorizationInfo.accessToken));
        Assert.False(GlobalVar.CheckAccountExistence());

        // A record with no user at all must behave like one with an empty name, not throw. The new
        // token replaces t1.
        GlobalVar.LoginInfo(new LoginInfo { token_type = "Bearer", access_token = "t2" });
        Assert.Equal("t2", GlobalVar.authorizationInfo!.accessToken);
        Assert.False(GlobalVar.CheckAccountExistence());

        GlobalVar.LoginInfo(new LoginInfo { token_type = "Bearer", access_token = "t3", user = new UserInfo { username = "kobu" } });
        Assert.True(GlobalVar.CheckAccountExistence());

        // The record's string form is what a careless log line would show.
        Assert.DoesNotContain("t3", GlobalVar.authorizationInfo!.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("t3", GlobalVar.loginInfo!.ToString(), StringComparison.Ordinal);

        // Passing null, which GetData returns for an answer without a record, clears the earlier
        // authorization and logs a warning.
        GlobalVar.LoginInfo(null);
        Assert.Null(GlobalVar.authorizationInfo);
        Assert.False(GlobalVar.CheckAccountExistence());
        Assert.True(session.Log.Contains(LogLevel.Warning, "no session record"));
    }

    [Fact]
    public void CreateGameOpensAGameForTheChosenPetAndRemembersTheLatestId()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        var pet = ChooseDefaultPet(session);
        var tap = session.Tap();

        RunCall(session, NetworkUtils.CreateGame);
        var first = GamePlayManager.Instance!.IdGamePlaying;
        var sent = tap.LastTo("/api/game/create_game");
        Assert.Equal("POST", sent.Method);
        // The request carries the id of the chosen pet and nothing else, which is why a pet must
        // be chosen first.
        Assert.Equal($"{{\"id\":\"{pet.id}\"}}", sent.BodyText);
        Assert.Matches("^[0-9]+$", first);

        // The first game is still open. The server allows a second one, and its id replaces the
        // first in GamePlayManager.
        RunCall(session, NetworkUtils.CreateGame);
        var second = GamePlayManager.Instance.IdGamePlaying;
        Assert.Matches("^[0-9]+$", second);
        Assert.NotEqual(first, second);
        Assert.Empty(session.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A lost run is sent with score 0 whatever was scored: 120 with isComplete false goes out as
    /// "loose" and 0. The diamonds depend on the win alone, so a win with 0 points yields 10000
    /// just as one with 120 does.
    /// </summary>
    [Theory]
    [InlineData(120, true, "win", 120, 10000)]
    [InlineData(120, false, "loose", 0, 0)]
    [InlineData(0, true, "win", 0, 10000)]
    [InlineData(0, false, "loose", 0, 0)]
    public void CompleteGameSendsTheResultAndTheServerRecordsIt(int score, bool isComplete, string status, int sentScore, long diamonds)
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        var pet = ChooseDefaultPet(session);
        RunCall(session, NetworkUtils.CreateGame);
        var gameId = GamePlayManager.Instance!.IdGamePlaying;
        var tap = session.Tap();
        // Drops the lines of the set-up, so the checks below see only what CompleteGame logs.
        session.Log.Clear();

        RunCall(session, () => NetworkUtils.CompleteGame(score, isComplete));

        var sent = tap.LastTo("/api/game/complete_game");
        Assert.Equal("PUT", sent.Method);
        Assert.Equal($"{{\"game_id\":\"{gameId}\",\"id\":\"{pet.id}\",\"score\":{sentScore},\"game_status\":\"{status}\",\"replay\":\"\"}}", sent.BodyText);
        var line = Assert.Single(session.Log.Messages(LogLevel.Info), m => m.StartsWith("Game Complete: ", StringComparison.Ordinal));
        // The log line is a fixed prefix followed by the server's answer; cutting off the prefix
        // leaves JSON that can be parsed, which shows what the server recorded and not only what
        // was sent.
        var data = JsonTree.Member(JsonTree.Parse(line["Game Complete: ".Length..]), "data");
        Assert.Equal(status, JsonTree.Value(JsonTree.Member(data, "game_status")));
        Assert.Equal(sentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), JsonTree.Text(JsonTree.Member(data, "score")));
        Assert.Empty(session.Log.Messages(LogLevel.Error));

        // Listening starts after the game is closed, so the list holds just the two announcements
        // of this GetDiamond.
        var heard = ListenToDiamonds();
        RunCall(session, NetworkUtils.GetDiamond);
        // The values are compared as objects, so their type counts too: an int 10000 would not
        // equal the long expected here.
        Assert.Equal(new (string, object?)[] { (ObserverKey.UpdateDiamond, diamonds), (ObserverKey.UpdateDiamondWin, diamonds) }, heard);
    }

    [Fact]
    public void ClosingAGameTwiceLogsTheServersRefusal()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        ChooseDefaultPet(session);
        RunCall(session, NetworkUtils.CreateGame);
        RunCall(session, () => NetworkUtils.CompleteGame(50));
        session.Log.Clear();

        // The closed game's id is still remembered and is sent again, so the server answers 409.
        // An id it does not know gets 404 instead, as the next test shows.
        RunCall(session, () => NetworkUtils.CompleteGame(60));

        Assert.Equal(new[] { "Game Complete Failed: HTTP/1.1 409 Conflict" }, session.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(session.Log.Messages(LogLevel.Info), m => m.StartsWith("Game Complete: ", StringComparison.Ordinal));
    }

    [Fact]
    public void CompleteGameAfterAFailedOpenSendsThePreviousGameOrNoneAtAll()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        var pet = ChooseDefaultPet(session);
        var tap = session.Tap();

        // No game was ever opened: the id goes out as the empty string and the server knows no such game.
        RunCall(session, () => NetworkUtils.CompleteGame(5));
        // CompleteGame still sends its request without an open game. It also shows the default of
        // the second argument: a call with only a score counts as a win.
        Assert.Equal($"{{\"game_id\":\"\",\"id\":\"{pet.id}\",\"score\":5,\"game_status\":\"win\",\"replay\":\"\"}}", tap.LastTo("/api/game/complete_game").BodyText);
        Assert.Equal(new[] { "Game Complete Failed: HTTP/1.1 404 Not Found" }, session.Log.Messages(LogLevel.Error));

        RunCall(session, NetworkUtils.CreateGame);
        var opened = GamePlayManager.Instance!.IdGamePlaying;
        // An Answer that returns null lets the request go on to the server; a task replaces the
        // server's reply. Only create_game is made to fail here.
        tap.Answer = static (request, _) => request.RequestUri!.AbsolutePath == "/api/game/create_game"
            ? Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError))
            : null;
        session.Log.Clear();
        RunCall(session, NetworkUtils.CreateGame);
        Assert.Equal(new[] { "Create Game Failed: HTTP/1.1 500 Internal Server Error" }, session.Log.Messages(LogLevel.Error));
        // A failed open leaves the earlier id in place, so the next CompleteGame closes the
        // earlier game.
        Assert.Equal(opened, GamePlayManager.Instance.IdGamePlaying);

        tap.Answer = null;
        session.Log.Clear();
        RunCall(session, () => NetworkUtils.CompleteGame(7));
        Assert.Contains($"\"game_id\":\"{opened}\"", tap.LastTo("/api/game/complete_game").BodyText, StringComparison.Ordinal);
        Assert.Empty(session.Log.Messages(LogLevel.Error));
        Assert.Contains(session.Log.Messages(LogLevel.Info), m => m.StartsWith("Game Complete: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAccessTokenThatExpiresDuringPlayIsRenewedAndTheResultStillRecorded()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        ChooseDefaultPet(session);
        RunCall(session, NetworkUtils.CreateGame);
        var before = GlobalVar.loginInfo!;
        // The texts are copied out now because the renewal changes the sign-in state, and the old
        // values are needed for comparison.
        var (oldAccess, oldRefresh) = (before.access_token, before.refresh_token);
        var tap = session.Tap();
        // The first close meets an expired token, as after a long session; the rest reach the real server.
        var expired = 0;
        // The counter rises only for complete_game, since the path is tested first. The first
        // close gets 401; the second makes the count 2 and passes through. Interlocked keeps the
        // count right if requests arrive on different threads.
        tap.Answer = (request, _) => request.RequestUri!.AbsolutePath == "/api/game/complete_game" && Interlocked.Increment(ref expired) == 1
            ? Task.FromResult(new HttpResponseMessage(HttpStatusCode.Unauthorized))
            : null;
        session.Log.Clear();

        RunCall(session, () => NetworkUtils.CompleteGame(40));
        // One result takes several requests here: the refused close, the renewal and the repeated
        // close. Waiting for the success line makes sure the last of them has been answered before
        // the checks.
        Assert.True(session.RunUntil(() => session.Log.Messages(LogLevel.Info).Any(m => m.StartsWith("Game Complete: ", StringComparison.Ordinal))));

        var closes = tap.Sent.Where(sent => sent.Uri.AbsolutePath == "/api/game/complete_game").ToList();
        // Exactly two closes: the refused one and one repeat, with no further retries.
        Assert.Equal(2, closes.Count);
        // The renewal is asked for with the old refresh token, and the answer replaces both
        // tokens, as the next checks show.
        Assert.Contains(tap.Sent, sent => sent.Uri.AbsolutePath == "/api/public/game/refresh_token" && sent.BodyText!.Contains(oldRefresh, StringComparison.Ordinal));
        Assert.NotEqual(oldAccess, GlobalVar.loginInfo!.access_token);
        Assert.NotEqual(oldRefresh, GlobalVar.loginInfo.refresh_token);
        // The repeat must be built with the renewed token; sending the first request again
        // unchanged would carry the expired one.
        Assert.Equal("Bearer " + GlobalVar.loginInfo.access_token, closes[1].Header("Authorization"));
        Assert.Empty(session.Log.Messages(LogLevel.Error));

        var heard = ListenToDiamonds();
        RunCall(session, NetworkUtils.GetDiamond);
        // The total is 10000, the amount for one win, so the repeated close was counted once.
        Assert.Equal(new (string, object?)[] { (ObserverKey.UpdateDiamond, 10000L), (ObserverKey.UpdateDiamondWin, 10000L) }, heard);
    }

    /// <summary>
    /// Rows name the method as text, and the test turns the name into a call. SetPetDefault logs
    /// the bare status line, while the other three put their own prefix before it.
    /// </summary>
    public static TheoryData<string, string> CallsBeforeSignIn() => new()
    {
        { nameof(NetworkUtils.GetDiamond), "Game Diamond Failed: HTTP/1.1 401 Unauthorized" },
        { nameof(NetworkUtils.CreateGame), "Create Game Failed: HTTP/1.1 401 Unauthorized" },
        { nameof(NetworkUtils.CompleteGame), "Game Complete Failed: HTTP/1.1 401 Unauthorized" },
        { nameof(NetworkUtils.SetPetDefault), "HTTP/1.1 401 Unauthorized" },
    };

    [Theory]
    [MemberData(nameof(CallsBeforeSignIn))]
    public void CallsBeforeSignInGoWithoutAuthorizationAndLogTheRefusal(string call, string errorLine)
    {
        using var session = StartGameScene();
        // The pet is set by hand because fetching the default needs a sign-in, and its id goes
        // into the bodies of the game calls.
        GlobalVar.petChosen = new PetInfo { id = "1", design_id = "3" };
        var heard = ListenToDiamonds();
        var tap = session.Tap();
        // Names without an arm of their own fall through to SetPetDefault, so a new row for
        // another call needs a new arm here.
        Action run = call switch
        {
            nameof(NetworkUtils.GetDiamond) => NetworkUtils.GetDiamond,
            nameof(NetworkUtils.CreateGame) => NetworkUtils.CreateGame,
            nameof(NetworkUtils.CompleteGame) => () => NetworkUtils.CompleteGame(10),
            _ => () => NetworkUtils.SetPetDefault("1000001", 9),
        };

        RunCall(session, run);

        // Exactly one request: with nobody signed in, a 401 leads to no renewal and no repeat.
        var sent = Assert.Single(tap.Sent);
        Assert.False(sent.HasHeader("Authorization"));
        Assert.Equal(new[] { errorLine }, session.Log.Messages(LogLevel.Error));
        Assert.Empty(heard);
        // Checks that a refused call changes no state: no game id appears, and the design stays
        // "3" although SetPetDefault was given 9.
        Assert.Null(GamePlayManager.Instance!.IdGamePlaying);
        Assert.Equal("3", GlobalVar.petChosen.design_id);
        Assert.False(session.PopupShowing(PopUpName.Notice));
    }

    [Fact]
    public void GetDiamondAnnouncesTheServersTotalOnBothTopicsInOrderAndTheMenuShowsIt()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        ChooseDefaultPet(session);
        RunCall(session, NetworkUtils.CreateGame);
        RunCall(session, () => NetworkUtils.CompleteGame(300));
        var heard = ListenToDiamonds();
        var tap = session.Tap();
        session.Log.Clear();

        RunCall(session, NetworkUtils.GetDiamond);

        Assert.Equal("GET", tap.Last.Method);
        Assert.Null(tap.Last.Body);
        // The order is fixed: UpdateDiamond first, then UpdateDiamondWin, each once and with the
        // same total.
        Assert.Equal(new (string, object?)[] { (ObserverKey.UpdateDiamond, 10000L), (ObserverKey.UpdateDiamondWin, 10000L) }, heard);
        var line = Assert.Single(session.Log.Messages(LogLevel.Info), m => m.StartsWith("Game Diamond: ", StringComparison.Ordinal));
        Assert.Equal("10000", JsonTree.Text(JsonTree.Member(JsonTree.Member(JsonTree.Parse(line["Game Diamond: ".Length..]), "data"), "total")));
        // The menu gets its text by way of the announcement and shows plain digits, without a
        // thousands separator.
        Assert.Equal("10000", session.World.FindObjectOfType<MenuController>()!.txtDiamond!.Text);
    }

    /// <summary>
    /// The total may come as a number or as a text of digits, and may be negative. 90000000000 is
    /// beyond the int limit of 2147483647, so the value must stay a long all the way to the
    /// observers.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"total\":\"12\"}}", 12)]
    [InlineData("{\"data\":{\"total\":12}}", 12)]
    [InlineData("{\"data\":{\"total\":\"-4\"},\"extra\":[1]}", -4)]
    [InlineData("{\"data\":{\"total\":2140010000}}", 2_140_010_000)]
    [InlineData("{\"data\":{\"total\":90000000000}}", 90_000_000_000)]
    public void GetDiamondReadsATotalSentAsNumberOrDigits(string body, long total)
    {
        using var session = StartGameScene();
        var heard = ListenToDiamonds();
        var tap = session.Tap();
        // Every request in this session gets the body of the row, so no sign-in is needed and the
        // server is not asked.
        tap.Answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) });

        RunCall(session, NetworkUtils.GetDiamond);

        Assert.Equal(new (string, object?)[] { (ObserverKey.UpdateDiamond, total), (ObserverKey.UpdateDiamondWin, total) }, heard);
        Assert.Equal(new[] { "Game Diamond: " + body }, session.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A missing total, a fraction and a word are all refused, not rounded or read as 0. The last
    /// row shows that GetDiamond looks only at the top-level data and, unlike GetData, does not
    /// look inside Body.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"data\":{\"total\":\"12.5\"}}")]
    [InlineData("{\"data\":{\"total\":\"lots\"}}")]
    [InlineData("{\"Body\":{\"data\":{\"total\":3}}}")]
    public void AClaimableAnswerWithoutAWholeTotalAnnouncesNothingAndTheLoadingPopupCloses(string body)
    {
        using var session = StartGameScene();
        var heard = ListenToDiamonds();
        var tap = session.Tap();
        tap.Answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) });

        RunCall(session, NetworkUtils.GetDiamond);

        Assert.Empty(heard);
        // The exception is caught around the callback and becomes one error line naming the
        // method, the path and the exception type, so it does not stop the game loop.
        var error = Assert.Single(session.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Request callback failed (GET /api/game/claimable): FormatException", error, StringComparison.Ordinal);
        // The popup must come down even though the callback failed, or the player would be left
        // behind it.
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
    }

    [Fact]
    public void SetPetDefaultMakesTheServerChangeTheDefaultAndKeepsThePetsOtherMembers()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        var pet = ChooseDefaultPet(session);
        var roster = session.Call(EndPoints.getAllPets);
        // Takes the token of the first pet in the player's own roster, since the server accepts
        // only a pet that the player owns.
        var token = JsonTree.Value(JsonTree.Member(JsonTree.Element(JsonTree.Member(JsonTree.Parse(roster.response), "data"), 0), "token_id"));
        // Copied before the call because the pet is changed in place; reading them afterwards
        // would compare the object with itself.
        var (id, name) = (pet.id, pet.name);
        var tap = session.Tap();
        session.Log.Clear();

        RunCall(session, () => NetworkUtils.SetPetDefault(token, 7));

        var sent = tap.LastTo("/api/game/pet/default");
        Assert.Equal("PUT", sent.Method);
        Assert.Equal($"{{\"token_id\":\"{token}\"}}", sent.BodyText);
        // The token is logged alone first, and the longer line follows only when the server has
        // accepted the change.
        Assert.Equal(new[] { token, "set pet default : " + token }, session.Log.Messages(LogLevel.Info));
        Assert.Empty(session.Log.Messages(LogLevel.Error));
        // The chosen pet stays the same object and only design_id is rewritten, the number 7
        // becoming the text "7". Code holding a reference to the pet sees the new design.
        Assert.Same(pet, GlobalVar.petChosen);
        Assert.Equal(("7", id, name), (pet.design_id, pet.id, pet.name));
    }

    [Fact]
    public void SetPetDefaultWithAnotherPlayersPetLogsTheRefusalAndChangesNothing()
    {
        using var session = StartGameScene();
        session.NewSignedInPlayer();
        var othersToken = JsonTree.Value(JsonTree.Member(JsonTree.Element(JsonTree.Member(JsonTree.Parse(session.Call(EndPoints.getAllPets).response), "data"), 0), "token_id"));
        // The second sign-in replaces the first, so the token read above now belongs to somebody
        // else.
        session.NewSignedInPlayer();
        var pet = ChooseDefaultPet(session);
        var design = pet.design_id;
        session.Log.Clear();

        RunCall(session, () => NetworkUtils.SetPetDefault(othersToken, 9));

        // Only the first of the two lines is there: the confirmation is missing because the server
        // refused.
        Assert.Equal(new[] { othersToken }, session.Log.Messages(LogLevel.Info));
        Assert.Equal(new[] { "HTTP/1.1 404 Not Found" }, session.Log.Messages(LogLevel.Error));
        Assert.Equal(design, pet.design_id);
        // Fetches the default again, so the check covers the server's state as well as the local
        // record.
        Assert.Equal(pet.id, ChooseDefaultPet(session).id);
    }

    /// <summary>
    /// "taken" and "fresh" are keys that the test swaps for real names; the other two go to the
    /// server as written. In the "fresh" row the name is free, so the refusal comes from the
    /// password alone.
    /// </summary>
    public static TheoryData<string, string> RefusedAccounts() => new()
    {
        // name ("taken" for one that exists), password
        { "taken", Password },
        { "x'); DROP TABLE players;--", Password },
        { "ab", Password },
        { "fresh", "short" },
    };

    [Theory]
    [MemberData(nameof(RefusedAccounts))]
    public void AnAccountTheServerRefusesShowsItsMessageInTheNotice(string name, string password)
    {
        using var session = StartGameScene();
        name = name switch
        {
            "taken" => session.CreatePlayer(password: Password),
            "fresh" => "fresh_" + Guid.NewGuid().ToString("N")[..8],
            _ => name,
        };
        // Posts the same account directly first, to learn the server's own message. As it is
        // refused, no account is made, and the popup's attempt below meets the same refusal.
        var (status, body) = session.PostToServer("/" + EndPoints.createAccount, new { username = name, password });
        Assert.Equal(422, status);
        var popup = PopUp.Instance!.ShowPopUp<Kobu.Game.Account.CreateAccountController>(PopUpName.CreateAccount, false);
        // One frame lets the popup start up before its fields are filled.
        session.Host.RunFrames(1);
        popup.userName!.SetTextWithoutNotify(name);
        popup.passWord!.SetTextWithoutNotify(password);

        popup.CreateAccount();
        // Waits for the notice and for the end of the loading popup, because the answer arrives
        // some frames after the call.
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice) && !session.PopupShowing(PopUpName.PopUpLoading)));

        Assert.Equal(MyUtilities.GetMessageError(body), session.NoticeText());
        // GetMessageError gives "" when there is no message, so two empty texts would pass the
        // comparison above.
        Assert.NotEmpty(session.NoticeText());
    }
}
