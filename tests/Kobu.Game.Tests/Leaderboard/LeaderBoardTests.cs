/*
 * Drives the scoreboard popup in a headless game session whose web requests are answered from a
 * script, so a test decides what each fetch gets back. A test builds a Board with its answers in
 * the order of the openings, opens the popup with Show, reads the rows through Shown or the
 * controller's rankItems, and closes it before the next opening. The rows outlive a closing, which
 * is how one showing is compared with the one before. The web request handler and default timeout
 * are static: Board installs its handler before anything is fetched, and the test that shortens
 * the timeout puts it back.
 */
namespace Kobu.Game.Tests.Leaderboard;

using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Game.Leaderboard;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The scoreboard popup's pooled rows over a scripted server's lists.</summary>
public class LeaderBoardTests
{
    /// <summary>
    /// Recorded paths begin with a slash, which the EndPoints constant lacks.
    /// </summary>
    private const string ScoreboardPath = "/" + EndPoints.getScoreboard;

    /// <summary>
    /// Each array is one run of openings, with the nth number the length of the nth list sent. For
    /// 2, 6, 4, 6 the rows in existence must number 2, 6, 6, 6: the fourth opening finds enough of
    /// them already made.
    /// </summary>
    public static TheoryData<int[]> ListSizes() => new()
    {
        new[] { 0 },
        new[] { 5, 3 },
        new[] { 5, 7 },
        new[] { 5, 0 },
        new[] { 2, 6, 4, 6 },
    };

    /// <summary>
    /// Keeps a running maximum of the sizes and holds the row count to it. With 5 then 3, the
    /// second showing still has five rows, of which indexes 0 to 2 are active and 3 and 4 are
    /// hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListSizes))]
    public void RowsAreMadeOnlyForTheLongestListYetAndTheRestAreHidden(int[] sizes)
    {
        using var board = new Board(sizes.Select(n => Answer.Json(200, List(n))).ToArray());
        var made = new List<RankItem>();
        var longest = 0;

        foreach (var size in sizes)
        {
            board.Show();
            var rows = board.Controller.rankItems;
            longest = Math.Max(longest, size);
            Assert.Equal(longest, rows.Count);
            // Rows once made stay the same objects; new ones only follow them.
            Assert.Equal(made, rows.Take(made.Count));
            // A copy, so the next pass compares with the rows as they stand now even if the
            // controller goes on adding to the same list.
            made = [.. rows];
            for (var j = 0; j < rows.Count; j++)
            {
                Assert.Equal(j < size, rows[j].SceneObject.ActiveSelf);
                Assert.Same(board.Controller.contentTrans, rows[j].Transform.Parent);
                if (j < size)
                {
                    Assert.Equal((j + 1).ToString(CultureInfo.InvariantCulture), rows[j].rankOrder!.Text);
                    // The list's size is part of each name, so text left over from an earlier,
                    // longer list fails here: player5_0 is not player3_0.
                    Assert.Equal($"player{size}_{j}", rows[j].playerName!.Text);
                    Assert.Equal((1000 - j).ToString(CultureInfo.InvariantCulture), rows[j].score!.Text);
                }
            }
            // An empty board says so rather than showing a blank card.
            board.Session.Host.RunFrames(1);
            Assert.Equal(size == 0, board.Controller.Transform.Find("Card")!.Find("Empty")!.SceneObject.ActiveSelf);
            board.Close();
        }
        Assert.False(board.Controller.itemTemplate!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The number shown is the position in the reply plus one. The entry "top" carries a rank of 1
    /// but is sent second and shows 2. A missing username gives empty text, a missing max_score
    /// gives 0, and 1234567 gets no group separators.
    /// </summary>
    [Fact]
    public void EntriesAreShownInTheOrderSentWithTheirValuesAsPlainText()
    {
        using var board = new Board(Answer.Json(200, """
            {"data":[{"username":"mid","max_score":50},{"username":"top","max_score":80,"rank":1},{"max_score":20},{"username":"zero","max_score":0},{"username":"big","max_score":1234567},{"username":"none"}]}
            """));

        board.Show();

        Assert.Equal(["1", "2", "3", "4", "5", "6"], board.Shown().Select(r => r.rankOrder!.Text));
        Assert.Equal(["mid", "top", "", "zero", "big", "none"], board.Shown().Select(r => r.playerName!.Text));
        Assert.Equal(["50", "80", "20", "0", "1234567", "0"], board.Shown().Select(r => r.score!.Text));
    }

    /// <summary>
    /// The same two entries arrive in three shapes: a data list inside Body, a data list at the top
    /// level, and a bare array.
    /// </summary>
    [Theory]
    [InlineData("""{"Body":{"data":[{"username":"a","max_score":3},{"username":"b","max_score":2}]}}""")]
    [InlineData("""{"data":[{"username":"a","max_score":3},{"username":"b","max_score":2}]}""")]
    [InlineData("""[{"username":"a","max_score":3},{"username":"b","max_score":2}]""")]
    public void TheListIsFoundWhereverTheEnvelopePutsIt(string body)
    {
        using var board = new Board(Answer.Json(200, body));

        board.Show();

        Assert.Equal(["a:3", "b:2"], board.Shown().Select(r => r.playerName!.Text + ":" + r.score!.Text));
    }

    /// <summary>
    /// The first four fail by status or in transport. The last three come back whole with status
    /// 200, but hold nothing that can be read as a list of entries.
    /// </summary>
    public static TheoryData<string, Func<RecordedRequest, Task<HttpResponseMessage>>, bool> Failures() => new()
    {
        // name, answer, whether the error line is written
        { "500", Answer.Json(500, Bodies.ServerError), true },
        { "401", Answer.Json(401, Bodies.Message("Sign in first: this call needs a valid bearer token.")), true },
        { "refused", Answer.Refused(), true },
        { "torn body", Answer.Torn(200, """{"data":[{"username":"x","max_sc"""), true },
        { "not JSON", Answer.Json(200, "<html>gateway</html>"), false },
        { "no list", Answer.Json(200, """{"data":{"username":"x"}}"""), false },
        { "entry of the wrong kind", Answer.Json(200, """{"data":[{"username":"x","max_score":"lots"}]}"""), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFetchLeavesTheRowsOfThePreviousShowingAndNothingOnTop(string name, Func<RecordedRequest, Task<HttpResponseMessage>> failure, bool logged)
    {
        // The first answer fills three rows and the second is the failure, so the rows checked
        // below can only come from the first showing.
        using var board = new Board(Answer.Json(200, List(3)), failure);
        board.Show();
        board.Close();

        board.Show();

        Assert.Equal(3, board.Controller.rankItems.Count);
        Assert.Equal(["player3_0", "player3_1", "player3_2"], board.Shown().Select(r => r.playerName!.Text));
        var errors = board.Session.Host.Log.Messages(LogLevel.Error).ToList();
        // The line is required only where the case says so; for the other cases the log is not
        // examined.
        if (logged)
        {
            var line = Assert.Single(errors, m => m.StartsWith("GetScoreBoard Failed: ", StringComparison.Ordinal));
            Assert.True(line.Length > "GetScoreBoard Failed: ".Length, $"{name}: the line carries the request's error text");
        }
        Assert.False(board.Session.LoadingShowing());
        Assert.True(board.Session.PopupShowing(PopUpName.Leaderboard));
        // Closing by the popup's own button, not by Close, shows that the player can still get out
        // after the failure.
        board.Session.Click(board.Controller.btnClose!);
        Assert.False(board.Session.PopupShowing(PopUpName.Leaderboard));
    }

    [Fact]
    public void ThePopupShowsTheLastListUntilTheNewOneArrives()
    {
        var gate = new TaskCompletionSource();
        using var board = new Board(Answer.Json(200, List(2)), Answer.After(gate.Task, Answer.Json(200, List(4))));
        board.Show();
        board.Close();

        // Opened directly, because Show waits for the fetch to be handled and that cannot happen
        // while the gate is shut.
        board.Session.ShowScoreboard();
        board.Session.Host.RunFrames(3);
        Assert.Equal(["player2_0", "player2_1"], board.Shown().Select(r => r.playerName!.Text));

        // A reply that lands after the popup was closed still redraws the hidden rows.
        board.Close();
        gate.SetResult();
        // The row count going from 2 to 4 is the sign that the late reply was handled.
        Assert.True(board.Session.RunUntil(() => board.Controller.rankItems.Count == 4));
        Assert.Equal(4, board.Shown(includeHidden: true).Count);
        Assert.False(board.Session.PopupShowing(PopUpName.Leaderboard));
    }

    [Fact]
    public void AFetchWithNoAnswerInTimeEndsInANoticeThatTakesTheLoadingPopupAway()
    {
        var never = new TaskCompletionSource();
        using var board = new Board(Answer.Json(200, List(2)));
        board.Show();
        board.Close();
        // Held only after the first showing has gone through, so the second fetch alone gets no
        // answer.
        board.Net.Hold("GET", ScoreboardPath, never.Task);
        var timeout = WebRequest.DefaultTimeout;
        // Shortened so that the timeout falls within the test's wait. The value is static and
        // would reach later tests, hence the restore in the finally block.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
        try
        {
            board.Session.ShowScoreboard();

            Assert.True(board.Session.RunUntil(() => board.Session.NoticeShowing()));
            Assert.Equal(RequestBase.NotResponding, board.Session.Notice()!.Message);
            board.Session.CloseNotice();
            Assert.False(board.Session.LoadingShowing());
            Assert.Equal(["player2_0", "player2_1"], board.Shown().Select(r => r.playerName!.Text));
            board.Session.Click(board.Controller.btnClose!);
            Assert.False(board.Session.PopupShowing(PopUpName.Leaderboard));
        }
        finally
        {
            WebRequest.DefaultTimeout = timeout;
            // Lets the held request finish, even when an assertion above has failed.
            never.TrySetResult();
        }
    }

    /// <summary>
    /// Scores fall by one from 1000, so List(2) holds player2_0 with 1000 and player2_1 with 999.
    /// List(0) gives an empty data array.
    /// </summary>
    private static string List(int n) =>
        "{\"data\":[" + string.Join(",", Enumerable.Range(0, n).Select(j => $"{{\"username\":\"player{n}_{j}\",\"max_score\":{1000 - j}}}")) + "]}";

    /// <summary>The scoreboard popup over a login screen, with scripted answers to its fetches.</summary>
    private sealed class Board : IDisposable
    {
        public Board(params Func<RecordedRequest, Task<HttpResponseMessage>>[] answers)
        {
            Session = new GameSession("http://127.0.0.1:9");
            // Nothing is forwarded to a server, so the address given to the session need not
            // answer.
            Net = new ScriptedHandler(forwardToServer: false).On("GET", ScoreboardPath, answers);
            WebRequest.UseHandler(Net);
            // Sign-in details are set by hand, which spares the tests a login exchange.
            GlobalVar.LoginInfo(new LoginInfo { token_type = "Bearer", access_token = "t" });
            Session.LoadScene(LoginSceneBuilder.BuildIndex);
        }

        public GameSession Session { get; }

        public ScriptedHandler Net { get; }

        /// <summary>
        /// Looked up at each use and taken as non-null, so use it only once the popup exists.
        /// </summary>
        public LeaderBoardController Controller => Session.Scoreboard()!;

        /// <summary>Opens the popup and waits for its fetch to be handled.</summary>
        public void Show()
        {
            // Counted before opening, so the wait is for this opening's own request: with 2 sent
            // before, it needs a third. The count alone would be met before the reply is handled,
            // and the loading check alone could pass before the request goes out.
            var before = Net.To(ScoreboardPath).Count;
            Session.ShowScoreboard();
            Assert.True(Session.RunUntil(() => Net.To(ScoreboardPath).Count == before + 1 && !Session.LoadingShowing()));
        }

        public void Close() => PopUp.Instance!.ClosePopUp(Controller);

        /// <summary>
        /// Goes by each row's own active flag, not by whether the popup around it is open.
        /// </summary>
        public List<RankItem> Shown(bool includeHidden = false) =>
            Controller.rankItems.Where(r => includeHidden || r.SceneObject.ActiveSelf).ToList();

        public void Dispose()
        {
            // The session goes first, while the handler its requests use still exists.
            Session.Dispose();
            Net.Dispose();
        }
    }
}
