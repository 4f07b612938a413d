namespace Kobu;

using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Kobu.Engine.Json;
using Kobu.Engine.Loop;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Dev;
using Kobu.Game.Gameplay;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Scenes;

/// <summary>
/// One song played by itself: a fresh player signs in on the selected server, the run is set up from
/// the game scene, started once its start panel can be pressed, and reported when it ends. Whether the
/// bot plays it is the start-up record's autoplay, which the game scene's builder wires. Headless and
/// in the window alike.
/// </summary>
public sealed class AutoSession : Behaviour
{
    public int song;
    public string serverUrl = ServerAddresses.DefaultLocalUrl;
    public TextWriter output = TextWriter.Null;
    public string? syncReportPath;
    public int runs = 1;

    /// <summary>A replay to show in place of the bot's play: its song, lanes and dashes.</summary>
    public Kobu.Rules.Replay? replay;

    /// <summary>A practice to play in place of the whole song: kept off the server, its own card.</summary>
    public Kobu.Game.Gameplay.Practice.PracticePlan? practice;

    public bool Done { get; private set; }

    public int ExitCode { get; private set; }

    public string ResultLine { get; private set; } = "";

    public SyncProbe? Probe { get; private set; }

    /// <summary>Called once the session has ended (the window host quits then).</summary>
    public event Action? Finished;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var catalogue = SongData.Instance;
        if (song < 0 || song >= catalogue.songInfos.Count)
        {
            Finish(2, catalogue.songInfos.Count == 0
                ? "There are no songs in the catalogue."
                : $"Song {song} is not in the catalogue: there are {catalogue.songInfos.Count} songs (0 to {catalogue.songInfos.Count - 1}).");
            yield break;
        }

        var player = "bot_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
        var password = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
        var body = JsonRecord.Write(new LoginRequest { username = player, password = password });
        var created = Post(EndPoints.createAccount, body);
        yield return created.SendAsync();
        if (created.ResponseCode != 200)
        {
            Finish(1, $"result: error the account could not be created ({Describe(created)})");
            yield break;
        }
        var login = Post(EndPoints.loginPlayer, body);
        yield return login.SendAsync();
        if (login.ResponseCode != 200)
        {
            Finish(1, $"result: error the sign-in failed ({Describe(login)})");
            yield break;
        }
        GlobalVar.LoginInfo(MyUtilities.GetData<LoginInfo>(login.DownloadedText));
        output.WriteLine($"player: {player}");

        for (var run = 1; run < runs; run++)
        {
            // Run as a nested routine, so no local of this one keeps the finished run (its scene's
            // objects and its music) reachable while the memory left behind is measured.
            yield return PlayOnce(last: false);
            if (Done)
            {
                yield break;
            }
            // Back on the login screen, what the run left behind is all that stays reachable.
            World.Scenes.LoadScene(SceneIndex.Login);
            yield return null;
            yield return null;
            ReportMemory(run);
        }
        yield return PlayOnce(last: true);
    }

    private void ReportMemory(int run)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: run={run} working-set-mb={self.WorkingSet64 / 1048576.0:0.0} managed-mb={GC.GetTotalMemory(false) / 1048576.0:0.0} managed-committed-mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}"));
    }

    private IEnumerator PlayOnce(bool last)
    {
        World.Scenes.LoadScene(SceneIndex.Game);
        yield return null;
        yield return null;
        var game = GameController.Instance!;
        var map = game.mapController!;
        var download = game.downloadSong!;
        var start = (StartPanel)UICOntroller.Instance!.panelStart!;
        // The start panel comes up once the default pet arrived and the track is built, and can be
        // pressed once the music is in (or known to be missing).
        var pressable = new TaskCompletionSource();
        start.Pressable += () => pressable.TrySetResult();
        var ended = new TaskCompletionSource();
        game.RunEnded += _ => ended.TrySetResult();
        game.replayToPlay = replay;
        game.practice = practice;
        game.LoadData(song);
        var setUp = new TaskDeadline(pressable.Task, 300);
        yield return setUp;
        if (setUp.TimedOut || map.curSong is null)
        {
            Finish(1, "result: error the run could not be set up (no pet or no answer from the server)");
            yield break;
        }
        var info = map.curSong;
        output.WriteLine($"song: {song} \"{info.songName}\" by {info.author}, {map.Layout?.Chart.Count ?? info.listPosSpawnNote.Count} notes{(download.AudioError is null ? "" : " (no music: " + download.AudioError + ")")}");
        if (syncReportPath is not null)
        {
            Probe = map.SceneObject.AddComponent<SyncProbe>(p =>
            {
                p.map = map;
                p.game = game;
                p.song = game.audioSong;
            });
        }
        if (practice is not null)
        {
            output.WriteLine("practice: " + practice.Label);
        }
        start.Begin();
        var length = (map.Layout?.Chart.LengthSeconds ?? GameTuning.BeatTimeOf(info.listPosSpawnNote.Count > 0 ? info.listPosSpawnNote[^1] : 0f)) / game.RunSpeed;
        var run = new TaskDeadline(ended.Task, length + 120);
        yield return run;
        if (run.TimedOut)
        {
            Finish(1, "result: error the run did not end");
            yield break;
        }
        // The result goes to the server; wait for its answer before leaving.
        yield return new TaskDeadline(game.ResultSent, 30);
        if (Probe is not null && syncReportPath is not null)
        {
            foreach (var line in Probe.Report(syncReportPath))
            {
                output.WriteLine(line);
            }
            if (!last)
            {
                // The probe holds the run's song; the next run brings its own.
                Probe = null;
            }
        }
        var character = game.character!;
        var outcome = game.stateGame == StateGame.Win ? "won" : "lost";
        if (!last)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "run: {0} lives={1} score={2}", outcome, character.numLife, character.score));
            yield break;
        }
        var record = character.record;
        if (game.ReplayPath is { } kept)
        {
            output.WriteLine("replay: " + kept);
        }
        Finish(0, string.Format(
            CultureInfo.InvariantCulture,
            "result: {0} lives={1} score={2} notes={3} combo={4} early_ms={5:0} spread_ms={6:0}",
            outcome,
            character.numLife,
            character.score,
            record.Collected,
            record.BestCombo,
            record.EarlyMs,
            record.SpreadMs));
    }

    private void Finish(int code, string line)
    {
        ExitCode = code;
        ResultLine = line;
        output.WriteLine(line);
        Done = true;
        Finished?.Invoke();
    }

    private WebRequest Post(string path, string body)
    {
        var request = new WebRequest(serverUrl + "/" + path, "POST");
        request.SetUploadText(body);
        request.SetRequestHeader("Content-Type", "application/json");
        return request;
    }

    private static string Describe(WebRequest r) => r.Error ?? ("HTTP " + r.ResponseCode.ToString(CultureInfo.InvariantCulture));
}
