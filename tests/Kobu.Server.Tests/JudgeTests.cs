/*
 * Closes games with real, altered and missing replays and checks the answer, the reward and the
 * boards. A test gets a server and a manual clock from StartAsync, builds a replay and its score
 * with Honest, opens a game, advances the clock past the run's length and sends the replay through
 * CloseAsync. That order matters, because the server compares the run's length with the time the
 * game has been open. The tests sit in an abstract class that takes a Store, and the two sealed
 * classes at the end run them on SQLite and on PostgreSQL.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Text;
using Kobu.Rules;
using Kobu.Server.Games;
using Kobu.Server.Tests.Support;

/// <summary>
/// The server judges a close from its replay with the run's rules: an honest run is taken with its
/// judged score onto its chart's board; a tampered one is refused with its reason; a close without
/// a replay is answered but stays off every board.
/// </summary>
public abstract class JudgeTests(Store store)
{
    /// <summary>
    /// Servers here start at this fixed instant and time passes when a test advances the clock, so
    /// how long a game has been open is known exactly.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 7, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The caller owns the server and must dispose it. A deconstruction cannot carry await using,
    /// so the tests add a separate line that does it.
    /// </summary>
    private async Task<(TestServer Server, ManualClock Clock)> StartAsync(Dictionary<string, string?>? settings = null)
    {
        var clock = new ManualClock(Start);
        // The server's own defaults: replays required, two seconds of tolerance on a run's length.
        var all = new Dictionary<string, string?> { ["Games:RequireReplay"] = null, ["Games:ReplayToleranceSeconds"] = null };
        // Entries of the caller are copied in last, so they win over the two defaults above.
        foreach (var (key, value) in settings ?? [])
        {
            all[key] = value;
        }

        return (await TestServer.StartAsync(all, clock, store: store), clock);
    }

    /// <summary>A replay that dashes to every note 50 ms before it arrives (but <paramref name="nudge"/>), and what it scores.</summary>
    private static (Replay Replay, int Score) Honest(int song = 0, Chart? carried = null, Func<int, double>? nudge = null, ulong seed = 77)
    {
        // A carried chart goes into the replay as its positions. Without one, the shipped chart of
        // the song is used and the replay's Chart stays null, which leaves the server to find the
        // notes by itself.
        var chart = carried ?? ShippedCharts.Of(song)!;
        // The layout is drawn from the same seed that the replay carries. With another seed the
        // sides chosen below would belong to a different track than the one being judged.
        var layout = TrackLayout.Draw(chart, new SharedRandom(seed));
        // There is one input per note, in note order, so input i belongs to note i;
        // MovedByAMillisecond relies on this. A note due at 10.00 s gets its dash at 9.95 s, plus
        // whatever nudge returns for its index.
        var inputs = Enumerable.Range(0, chart.Count)
            .Select(i => new RunInput(RunConstants.BeatTimeOf(chart.Positions[i]) - 0.05 + (nudge?.Invoke(i) ?? 0), !layout.Notes[i].Right))
            .ToArray();
        var replay = new Replay
        {
            GameVersion = "test", SongId = song, ChartIdentity = chart.Identity, Chart = carried?.Positions, Seed = seed, Inputs = inputs,
        };
        // The expected score comes from the judge itself, so no test holds a literal that breaks
        // when the scoring changes. Asserting the win here makes a badly built run fail at once,
        // not later as a puzzling refusal by the server.
        var judged = ReplayJudge.Judge(replay, chart);
        Assert.Equal(RunOutcome.Won, judged.Outcome);
        return (replay, judged.Score);
    }

    private static string Base64(Replay replay) => Convert.ToBase64String(ReplayCodec.Write(replay));

    /// <summary>
    /// The score is passed apart from the replay, so a test can claim a result that the replay does
    /// not bear out.
    /// </summary>
    private static Task<ApiResponse> CloseAsync(TestServer server, Player player, string game, int score, string replay, string status = "win") =>
        server.SendAsync(HttpMethod.Put, "api/game/complete_game",
            new { game_id = game, id = player.PetId, score, game_status = status, replay }, player.AccessToken);

    private static async Task<ApiResponse> ChartBoardAsync(TestServer server, Player player, string chart)
    {
        var board = await server.SendAsync(HttpMethod.Get, "api/game/scoreboard/chart/" + chart, token: player.AccessToken);
        // The whole answer is the assertion's message, so a failure shows the server's reason
        // along with the status.
        Assert.True(board.Status == HttpStatusCode.OK, board.ToString());
        return board;
    }

    private static async Task<List<string>> TopBoardAsync(TestServer server, Player player) =>
        (await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: player.AccessToken)).Data.EnumerateArray()
            .Select(e => e.GetProperty("username").GetString()!).ToList();

    [Fact]
    public async Task AnHonestReplayIsTakenWithItsJudgedScoreOntoTheShippedChartsBoard()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("honest");
        var (replay, score) = Honest();
        var game = await server.OpenGameAsync(player);
        // The game must have been open at least as long as the run lasts, so the clock moves by
        // the chart's length and one second more.
        clock.Advance(TimeSpan.FromSeconds(ShippedCharts.Of(0)!.LengthSeconds + 1));

        var closed = await CloseAsync(server, player, game, score, Base64(replay));
        Assert.True(closed.Status == HttpStatusCode.OK, closed.ToString());
        Assert.True(closed.Data.GetProperty("verified").GetBoolean());
        // A shipped chart's win reports "top" and shows both on the general scoreboard and on its
        // chart's board. Compare the recorded chart's test, where the answer is "chart".
        Assert.Equal("top", closed.Data.GetProperty("board").GetString());
        Assert.Equal(score, closed.Data.GetProperty("score").GetInt32());
        Assert.Equal(10000, await server.ClaimableAsync(player));
        Assert.Contains(player.Username, await TopBoardAsync(server, player));
        var board = await ChartBoardAsync(server, player, replay.ChartIdentity);
        Assert.Equal(player.Username, board.Data.GetProperty("entries")[0].GetProperty("username").GetString());
        // Ranks count from 1, and this player is the first entry on the board.
        Assert.Equal(1, board.Data.GetProperty("me").GetProperty("rank").GetInt64());
    }

    [Fact]
    public async Task EachLevelOfAShippedSongIsJudgedOnItsOwnChartAndGoesToItsOwnBoard()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var levels = ShippedCharts.LevelsOf(2);
        // Distinct identities are the ground for the rest of the test: two levels with the same
        // one would share a board.
        Assert.Equal(3, levels.Select(c => c.Identity).Distinct().Count());
        var players = new List<Player>();
        foreach (var chart in levels)
        {
            var player = await server.NewPlayerAsync("level");
            players.Add(player);
            // The game names a shipped chart by its identity and carries none of its notes.
            var (replay, score) = Honest(song: 2, carried: chart);
            var game = await server.OpenGameAsync(player);
            clock.Advance(TimeSpan.FromSeconds(chart.LengthSeconds + 1));

            // Honest needed the chart to build and judge the run locally; here its notes are taken
            // out again. All the levels share song 2, so the identity left in the replay is what
            // tells them apart.
            var closed = await CloseAsync(server, player, game, score, Base64(replay with { Chart = null }));
            Assert.True(closed.Status == HttpStatusCode.OK, closed.ToString());
            Assert.Equal("top", closed.Data.GetProperty("board").GetString());
            Assert.Equal(chart.Identity, closed.Data.GetProperty("chart").GetString());
            Assert.Equal(score, closed.Data.GetProperty("score").GetInt32());
        }

        // The boards are read after all levels have been closed, so a run filed under the wrong
        // level would show. Each board must hold exactly one name, that of the player who cleared
        // it.
        for (var i = 0; i < levels.Count; i++)
        {
            var entries = (await ChartBoardAsync(server, players[i], levels[i].Identity)).Data.GetProperty("entries");
            Assert.Equal([players[i].Username], entries.EnumerateArray().Select(e => e.GetProperty("username").GetString()));
        }
    }

    /// <summary>
    /// The first text picks the change made in the switch of the test below, the second is a piece
    /// of the refusal it must cause. A new row needs a matching case there, or the honest replay
    /// goes out unchanged.
    /// </summary>
    public static TheoryData<string, string> Tampered() => new()
    {
        { "score", "not the win scoring" },
        { "moved dash", "not the win scoring" },
        { "another chart", "another chart" },
        { "newer version", "newer version of the game" },
        { "truncated", "cut short" },
        { "not base64", "in base64" },
        { "another game's", "of another game" },
        { "longer than the game", "lasts longer than that game has been open" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task ATamperedReplayIsRefusedWithItsReasonAndTheGameStaysOpen(string tampering, string reason)
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("tamper");
        var (replay, score) = Honest();
        var game = await server.OpenGameAsync(player);
        // "longer than the game" has no case in the switch: its replay is honest, and the 30
        // seconds on the clock are what make it too long. The others get 100 seconds, so their
        // refusal cannot come from the time.
        clock.Advance(TimeSpan.FromSeconds(tampering == "longer than the game" ? 30 : 100));
        var body = Base64(replay);
        var claimed = score;
        switch (tampering)
        {
            case "score":
                // The replay stays honest and the claim is 10 points above what it is judged to be
                // worth.
                claimed = score + 10;
                break;
            case "moved dash":
                // The reverse of the case above: the claim stays at the honest score while the
                // replay no longer earns it.
                body = Base64(MovedByAMillisecond(replay));
                break;
            case "another chart":
                // The song stays 0 but the identity is that of song 1's chart, so the two
                // disagree.
                body = Base64(replay with { ChartIdentity = ShippedCharts.Of(1)!.Identity });
                break;
            case "newer version":
                // This relies on the codec writing readable text with "format":1 in it. If that
                // text changed, Replace would find nothing, the honest replay would be accepted
                // and this case would fail.
                body = Convert.ToBase64String(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(ReplayCodec.Write(replay)).Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal)));
                break;
            case "truncated":
                var bytes = ReplayCodec.Write(replay);
                // The cut is made on the bytes before encoding: of 900 bytes the first 600 stay.
                // The base64 is therefore valid, and the refusal has to come from reading the
                // replay.
                body = Convert.ToBase64String(bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "not base64":
                // The asterisk is outside the base64 alphabet, so decoding fails before there is a
                // replay to read.
                body = "not*base64";
                break;
            case "another game's":
                // Honest leaves GameId unset and such a replay is accepted; one that names a game
                // must name the one being closed.
                body = Base64(replay with { GameId = game + "1" });
                break;
        }

        var refused = await CloseAsync(server, player, game, claimed, body);
        Assert.True(refused.Status == HttpStatusCode.UnprocessableEntity, refused.ToString());
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        // A refused win pays nothing, and the message checked above must fit on one line.
        Assert.Equal(0, await server.ClaimableAsync(player));

        // The game is still open: the honest close, in time, goes through.
        clock.Advance(TimeSpan.FromSeconds(100));
        // This also shows that a refusal does not use up the replay, since the "score" and "longer
        // than the game" cases have already sent this very body once.
        Assert.Equal(HttpStatusCode.OK, (await CloseAsync(server, player, game, score, Base64(replay))).Status);
    }

    [Fact]
    public async Task OneReplayClosesOneGameOnly()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("again");
        var (replay, score) = Honest();
        var first = await server.OpenGameAsync(player);
        // Both games are opened before the clock moves, so the second has been open long enough
        // too and its refusal can only be about the replay.
        var second = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(100));
        Assert.Equal(HttpStatusCode.OK, (await CloseAsync(server, player, first, score, Base64(replay))).Status);

        // The same run, spelled with its chart carried, is the same replay.
        var again = await CloseAsync(server, player, second, score, Base64(replay with { Chart = ShippedCharts.Of(0)!.Positions }));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, again.Status);
        Assert.Contains("closed a game already", again.Message, StringComparison.Ordinal);
        // One reward of 10000, not two: the refused close adds nothing.
        Assert.Equal(10000, await server.ClaimableAsync(player));
    }

    [Fact]
    public async Task OneReplaySentToCloseManyGamesAtOnceClosesOneOfThem()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("racer");
        var (replay, score) = Honest();
        var games = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            games.Add(await server.OpenGameAsync(player));
        }

        clock.Advance(TimeSpan.FromSeconds(100));
        // Every request closes a different game, so the replay is the one thing they compete for.
        // A check that looked for earlier use and recorded it in separate, unguarded steps could
        // let two of them through.
        var answers = await Task.WhenAll(games.Select(game => CloseAsync(server, player, game, score, Base64(replay))));

        // Which request wins is left open; the test counts one success and wants the reuse message
        // from all the others.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Contains("closed a game already", a.Message, StringComparison.Ordinal));
        Assert.Equal(10000, await server.ClaimableAsync(player));
    }

    [Fact]
    public async Task AClearOfARecordedChartGoesToThatChartsOwnBoardOnly()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("recorder");
        // Twenty positions from -20 down to -162.5 in steps of 7.5. The values differ from the
        // shipped chart's, so the chart gets an identity of its own.
        var own = new Chart(Enumerable.Range(0, 20).Select(i => (float)(-20 - i * 7.5)));
        var (replay, score) = Honest(song: 0, carried: own);
        var game = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(own.LengthSeconds + 1));

        var closed = await CloseAsync(server, player, game, score, Base64(replay));
        Assert.True(closed.Status == HttpStatusCode.OK, closed.ToString());
        Assert.Equal("chart", closed.Data.GetProperty("board").GetString());
        Assert.Equal(own.Identity, closed.Data.GetProperty("chart").GetString());
        var board = await ChartBoardAsync(server, player, own.Identity);
        Assert.Equal(score, board.Data.GetProperty("entries")[0].GetProperty("max_score").GetInt32());
        Assert.DoesNotContain(player.Username, await TopBoardAsync(server, player));
        // The replay still says song 0, so this makes sure the run was not credited to that song's
        // shipped chart. The reward is paid all the same.
        Assert.Equal(0, (await ChartBoardAsync(server, player, ShippedCharts.Of(0)!.Identity)).Data.GetProperty("entries").GetArrayLength());
        Assert.Equal(10000, await server.ClaimableAsync(player));
    }

    [Fact]
    public async Task ACloseWithoutAReplayIsAnsweredButStaysOffTheBoardsAndEarnsNothing()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("unverified");
        var game = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(100));

        // This helper sends no replay, unlike CloseAsync above.
        var closed = await server.CloseGameAsync(player, game, 1500);
        Assert.True(closed.Status == HttpStatusCode.OK, closed.ToString());
        Assert.False(closed.Data.GetProperty("verified").GetBoolean());
        // GetProperty throws when a property is missing, so board must be present in the answer
        // with the value null.
        Assert.Equal(JsonValueKindNull, closed.Data.GetProperty("board").ValueKind);
        Assert.Equal(0, await server.ClaimableAsync(player));
        Assert.DoesNotContain(player.Username, await TopBoardAsync(server, player));
    }

    [Fact]
    public async Task WithoutReplaysRequiredAWinIsRefusedWhenThereIsNoSongDataToCheckItAgainst()
    {
        using var empty = new Kobu.Testing.TempFolder();
        var clock = new ManualClock(Start);
        // The empty folder stands in for the song data. The server is started directly because
        // StartAsync above has no parameter for that folder.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Games:RequireReplay"] = "false" }, clock, empty.Path, store: store);
        var player = await server.NewPlayerAsync("nosongs");
        var game = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(100));

        var refused = await server.CloseGameAsync(player, game, 10_000_000);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Contains("no song data", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, await server.ClaimableAsync(player));
        // A loss needs no song data.
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, game, 0, "loose")).Status);
    }

    [Fact]
    public async Task TheOlderServicesScoreIsCappedAtTheBestVerifiedGameScore()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("capped");
        var token = (await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json",
            System.Text.Json.JsonSerializer.Serialize(new { grant_type = "password", username = player.Username, password = player.Password })))
            .Body.GetProperty("access_token").GetString();
        // The older service wants both its API key and the bearer token it issued, which is why
        // the request is built by hand.
        async Task<HttpStatusCode> WriteAsync(int score)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, "older/api/users/" + player.Username)
            {
                Content = new StringContent($"{{\"score\":{score}}}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("x-api-key", server.Server.OlderServiceApiKey);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            return (await server.SendAsync(request)).Status;
        }

        // Before any verified game there is no score to lean on, so even 1 is too much.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await WriteAsync(1));
        var (replay, score) = Honest();
        var game = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(100));
        Assert.Equal(HttpStatusCode.OK, (await CloseAsync(server, player, game, score, Base64(replay))).Status);

        // The cap includes the best score itself: one point more is refused, the exact score is
        // taken.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await WriteAsync(score + 1));
        Assert.Equal(HttpStatusCode.OK, await WriteAsync(score));
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;

    /// <summary>The replay with one dash 1 ms later, at the last moment that still met its note: now it does not.</summary>
    private static Replay MovedByAMillisecond(Replay replay)
    {
        // The chart is looked up by song, so this works for replays of a shipped chart as Honest
        // builds them by default.
        var chart = ShippedCharts.Of(replay.SongId)!;
        var inputs = replay.Inputs.ToArray();
        var arrival = RunConstants.BeatTimeOf(chart.Positions[5]);
        // Each call writes its time into the shared inputs array and leaves it there, so the last
        // call decides what the returned replay contains.
        bool Collects(double time)
        {
            inputs[5] = inputs[5] with { Time = time };
            return ReplayJudge.Judge(replay with { Inputs = inputs }, chart).OutcomeOf(5) == NoteOutcome.Collected;
        }

        // Tries the dash from 50 ms before the arrival in steps of 1 ms; step 50 is the arrival
        // itself and step 399 is 349 ms after it. TakeWhile stops at the first miss, so Last is
        // the latest time that still collects. It throws if even the first step misses.
        var latest = Enumerable.Range(0, 400).Select(ms => arrival - 0.05 + ms / 1000.0).TakeWhile(Collects).Last();
        Assert.True(Collects(latest));
        // This must stay the last call: it leaves the late dash in the array that is returned.
        // Swapping it with the line above would return a replay that still meets its note.
        Assert.False(Collects(latest + 0.001));
        return replay with { Inputs = inputs };
    }
}

/// <summary>
/// xUnit does not run an abstract class, so the inherited tests run through this class and the
/// next.
/// </summary>
public sealed class JudgeTestsOnSqlite() : JudgeTests(Store.Sqlite);

/// <summary>
/// A test added to the base class runs here as well, so it must hold on PostgreSQL too.
/// </summary>
public sealed class JudgeTestsOnPostgres() : JudgeTests(Store.Postgres);
