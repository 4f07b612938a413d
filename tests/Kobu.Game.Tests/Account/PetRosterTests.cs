/*
 * Drives a game session through sign-in and checks how the answers for the default pet and the
 * roster change the shared state in GlobalVar, the scene loads, the notice and the log. The
 * scripted tests start from SignedInServer, replace the answer under test, install the handler
 * through WebRequest.UseHandler, seed GlobalVar with recognisable old values and then call SignIn.
 * In those tests the handler and the Loaded subscription must be in place before the login scene
 * is loaded, or requests and loads would be missed. One further test uses the fixture's server, to
 * check what a newly created player gets.
 */
namespace Kobu.Game.Tests.Account;

using Kobu.Engine.Diagnostics;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The default-pet and roster answers that arrive after the login screen has opened the game scene.</summary>
public class PetRosterTests : IClassFixture<ServerFixture>
{
    private const string LoginPath = "/" + EndPoints.loginPlayer;
    private const string DefaultPetPath = "/" + EndPoints.getPetDefault;
    private const string RosterPath = "/" + EndPoints.getAllPets;
    private const string ClaimablePath = "/" + EndPoints.getDiamond;
    private readonly ServerFixture _server;

    public PetRosterTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Pairs a roster body with the entries it must leave, written as batch_id:token_id. The second
    /// row has a list under Body as well, and the expected 12:77 comes from the outer data member.
    /// In the third row the text x, the missing batch_id and the unquoted 123 each drop their
    /// entry, so four entries leave only 4:4.
    /// </summary>
    public static TheoryData<string, string[]> Rosters() => new()
    {
        { """{"data":[{"batch_id":"3","token_id":"1001"},{"batch_id":"5","token_id":"1002","name":"Rex"}]}""", ["3:1001", "5:1002"] },
        { """{"Body":{"data":[]},"data":[{"batch_id":"12","token_id":"77"}]}""", ["12:77"] },
        // Entries without a usable number are left out rather than kept without one or read as another pet.
        { """{"data":[{"batch_id":"x","token_id":"1"},{"token_id":"2"},{"batch_id":123,"token_id":"3"},{"batch_id":"4","token_id":"4"}]}""", ["4:4"] },
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void ARosterWithPetsReplacesTheRosterInOrderAndLoadsTheGameSceneAgain(string body, string[] expected)
    {
        using var session = new GameSession(_server.BaseUrl);
        // Holding the roster answer splits the sign-in into two stages. While the gate is closed
        // the login and game scenes have loaded once each; opening it lets the roster in, which
        // causes the third load. Without the hold the first game scene could be replaced before it
        // was checked.
        var rosterGate = new TaskCompletionSource();
        using var net = SignedInServer()
            .On("GET", RosterPath, 200, body)
            .Hold("GET", RosterPath, rosterGate.Task);
        WebRequest.UseHandler(net);
        var loads = new List<int>();
        session.World.Scenes.Loaded += loads.Add;
        // An old entry that none of the bodies contains, so a merge with the new roster would show
        // up as an extra 9:old.
        GlobalVar.listPetBuy = [new PetBuy { id = 9, token_id = "old" }];
        SignIn(session);

        try
        {
            Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex && session.Menu() is not null));
            Assert.Equal([LoginSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex], loads);
        }
        finally
        {
            // Opened in finally, so a failed check above does not leave the roster request
            // waiting.
            rosterGate.TrySetResult();
        }
        Assert.True(session.RunUntil(() => loads.Count == 3));
        // Extra frames after the third load give a further, unwanted load time to appear before
        // the exact list is compared.
        session.Host.RunFrames(5);

        Assert.Equal([LoginSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex], loads);
        Assert.Equal(expected, GlobalVar.listPetBuy.Select(p => p.id + ":" + p.token_id));
        var info = session.Host.Log.Messages(LogLevel.Info).ToList();
        // The log reports the entries of the body, not the pets kept: the third row logs "num pet
        // : 4" and four token_id lines although the roster ends up with one pet.
        var count = JsonCount(body);
        Assert.Single(info, m => m == "num pet : " + count);
        var tokens = info.Where(m => m.StartsWith("token_id : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(count, tokens.Count);
        Assert.False(session.NoticeShowing());
    }

    /// <summary>
    /// Three answers without pets: an empty list, no data member, and data that is an object with
    /// no members. They must end the same way, with the notice and no second load of the game
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[]}""")]
    [InlineData("""{"message":"ok"}""")]
    [InlineData("""{"data":{}}""")]
    public void AnEmptyRosterShowsTheNoticeAndKeepsThePlayerWhereTheyAre(string body)
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = SignedInServer().On("GET", RosterPath, 200, body);
        WebRequest.UseHandler(net);
        var loads = new List<int>();
        session.World.Scenes.Loaded += loads.Add;
        // Held in a local so that Assert.Same can prove the very same list object is still in
        // place; comparing contents alone would accept a copy.
        var before = new List<PetBuy> { new() { id = 9, token_id = "old" } };
        GlobalVar.listPetBuy = before;
        SignIn(session);

        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        session.Host.RunFrames(5);

        Assert.Equal("You don't have any Kobu. Please buy in the market.", session.Notice()!.Message);
        Assert.Equal([LoginSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex], loads);
        Assert.Same(before, GlobalVar.listPetBuy);
        Assert.Equal("9:old", Assert.Single(GlobalVar.listPetBuy, p => true).id + ":" + GlobalVar.listPetBuy[0].token_id);

        // The notice closes, and with it anything still loading; the menu is there to use.
        session.CloseNotice();
        Assert.False(session.NoticeShowing());
        Assert.True(session.UntilLoadingGone());
        Assert.NotNull(session.Menu());
    }

    /// <summary>
    /// Names the path that fails together with its answer. The failing request is either the
    /// default pet or the roster, while the other one still succeeds, so the two results can be
    /// checked independently.
    /// </summary>
    public static TheoryData<string, Func<RecordedRequest, Task<HttpResponseMessage>>> PetFailures() => new()
    {
        { DefaultPetPath, Answer.Json(500, Bodies.ServerError) },
        { RosterPath, Answer.Json(500, Bodies.ServerError) },
        { DefaultPetPath, Answer.Refused() },
        { RosterPath, Answer.Torn(200, """{"data":[{"batch_id":"3",""") },
        { RosterPath, Answer.Json(401, Bodies.Message("Sign in first: this call needs a valid bearer token.")) },
    };

    [Theory]
    [MemberData(nameof(PetFailures))]
    public void AFailedPetRequestWritesOneErrorLineAndNothingElse(string failing, Func<RecordedRequest, Task<HttpResponseMessage>> answer)
    {
        using var session = new GameSession(_server.BaseUrl);
        // This registration must take the place of the one SignedInServer made for the same path;
        // the remaining paths keep their good answers, so just one request fails.
        using var net = SignedInServer().On("GET", failing, answer);
        WebRequest.UseHandler(net);
        var loads = new List<int>();
        session.World.Scenes.Loaded += loads.Add;
        var roster = new List<PetBuy> { new() { id = 9, token_id = "old" } };
        // Together with the old roster this gives both results a previous value. The one belonging
        // to the failed request must survive, and the one belonging to the other request must be
        // replaced.
        var chosen = new PetInfo { id = "55", design_id = "9" };
        GlobalVar.listPetBuy = roster;
        GlobalVar.petChosen = chosen;
        SignIn(session);

        // Settled: the error is logged and every game scene's balance request has been answered.
        Assert.True(session.RunUntil(() =>
            session.Host.Log.Messages(LogLevel.Error).Any(m => m.StartsWith("Get All Pets Failed: ", StringComparison.Ordinal))
            && net.To(ClaimablePath).Count == loads.Count(i => i == GameSceneBuilder.BuildIndex)
            && session.Host.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Game Diamond: ", StringComparison.Ordinal)) == loads.Count(i => i == GameSceneBuilder.BuildIndex)));
        Assert.True(session.UntilLoadingGone());
        session.Host.RunFrames(10);

        // Both requests log under the same prefix, so a failed default pet is also found as "Get
        // All Pets Failed: ".
        var line = Assert.Single(session.Host.Log.Messages(LogLevel.Error), m => m.StartsWith("Get All Pets Failed: ", StringComparison.Ordinal));
        Assert.True(line.Length > "Get All Pets Failed: ".Length, "the line carries the request's error text");
        Assert.False(session.NoticeShowing());
        Assert.False(session.LoadingShowing());
        if (failing == RosterPath)
        {
            // The default pet still arrived and replaced the chosen pet; the roster stayed.
            Assert.Same(roster, GlobalVar.listPetBuy);
            Assert.Equal("3", GlobalVar.petChosen?.design_id);
            Assert.Equal([LoginSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex], loads);
        }
        else
        {
            // The default pet failed, so the chosen object is untouched while 3:1001 still
            // replaces 9:old. Scene loads are not compared here, since a roster with pets loads
            // the game scene again.
            Assert.Same(chosen, GlobalVar.petChosen);
            Assert.Equal(["3:1001"], GlobalVar.listPetBuy.Select(p => p.id + ":" + p.token_id));
        }
    }

    [Fact]
    public void TheRealServersRosterGivesTheStarterPetAndItsDefault()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "starter password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "starter password");
        // Subscribed after the login scene is in, so the list starts with the game scene: one load
        // for the sign-in and one for the roster make two, where the scripted roster test counts
        // three.
        var loads = new List<int>();
        session.World.Scenes.Loaded += loads.Add;

        session.Click(login.btn_Login!);

        Assert.True(session.RunUntil(() => loads.Count == 2 && GlobalVar.petChosen is not null && session.Menu() is not null));
        var pet = Assert.Single(GlobalVar.listPetBuy);
        // The roster holds the id as a number and the default pet holds design_id as text, so the
        // number is formatted with the invariant culture before the two are compared.
        Assert.Equal(pet.id.ToString(System.Globalization.CultureInfo.InvariantCulture), GlobalVar.petChosen!.design_id);
        Assert.NotEmpty(pet.token_id);
        Assert.Equal([GameSceneBuilder.BuildIndex, GameSceneBuilder.BuildIndex], loads);
    }

    /// <summary>
    /// Answers for a sign-in that goes well: a session, a default pet, a roster of one pet and a
    /// total of 0. A test calls On or Hold on the result to change a single path, and disposes the
    /// handler itself through using.
    /// </summary>
    private static ScriptedHandler SignedInServer() => new ScriptedHandler()
        .On("POST", LoginPath, 200, Bodies.SignedIn())
        .On("GET", DefaultPetPath, 200, Bodies.Pet())
        .On("GET", RosterPath, 200, """{"data":[{"batch_id":"3","token_id":"1001"}]}""")
        .On("GET", ClaimablePath, 200, """{"data":{"total":0}}""");

    /// <summary>
    /// Sets the texts directly instead of typing them, then presses the button. The name and
    /// password need no real player, because the scripted POST answer accepts them. It does not
    /// wait for the answers, so the caller has to run frames until they have arrived.
    /// </summary>
    private static void SignIn(GameSession session)
    {
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        login.userName!.Text = "ann";
        login.passWord!.Text = "some password";
        session.Click(login.btn_Login!);
    }

    /// <summary>
    /// Counts the members under data before any entry is left out, which is the number the log
    /// lines are compared with.
    /// </summary>
    private static int JsonCount(string body) =>
        Kobu.Engine.Json.JsonTree.Count(Kobu.Engine.Json.JsonTree.Member(Kobu.Engine.Json.JsonTree.Parse(body), "data"));
}
