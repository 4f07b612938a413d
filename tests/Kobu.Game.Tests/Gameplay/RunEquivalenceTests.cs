/*
 * Plays runs in the real game scene and checks that the rules library, given only the replay,
 * reaches the same lanes, note outcomes, lives, score and combo. Corpus lists the runs, Play
 * carries one out frame by frame and returns a Played record, and ReplayJudge then judges the
 * replay in it. Both sides are turned into strings with one character per note, C for collected, M
 * for missed and - for not resolved, so that they can be compared by index. A second test shows
 * one recorded run again at other frame rates, and a third checks that the two random generators
 * stay in step, which equal lanes depend on.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Game.Gameplay;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Rules;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// The real game scene against the rules library: a corpus of runs (the bot on every shipped song,
/// a player's keys with misses, random presses, early losses, pauses with and without the countdown,
/// audio offsets, frames of 4 to 66 ms with jitter), each judged again from its replay alone.
/// </summary>
public class RunEquivalenceTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public RunEquivalenceTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Who presses the keys. Bot is done by the session's AutoPlay setting, Keys and Random by the
    /// loop in Play; Nobody presses nothing and also serves for showing a replay.
    /// </summary>
    public enum Player
    {
        Bot,
        Keys,
        Random,
        Nobody,
    }

    /// <summary>One run of the corpus: what plays it, on which song and seed, at which frame times.</summary>
    public sealed record Case(string Name, int Song, int Seed, Player Player, double FrameMs, double JitterMs,
        int OffsetMs = 0, int? Notes = null, double[]? PauseAt = null, bool Countdown = false, int[]? LetPass = null)
    {
        /// <summary>
        /// Shows the case by its name where it is printed, instead of the record's long list of
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Corpus()
    {
        var data = new TheoryData<Case>();
        // Pairs of frame time and jitter in milliseconds. The jitter is smaller than its frame
        // time in each pair, so the varied frame stays above zero.
        var frames = new[] { (4.0, 1.0), (8.0, 3.0), (16.7, 4.0), (25.0, 10.0), (40.0, 12.0), (55.0, 5.0) };
        var songs = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos.Count;
        for (var song = 0; song < songs; song++)
        {
            // The pairs are dealt out in turn and start again after the sixth, so song 7 gets the
            // second pair, 8 ms with 3 ms of jitter.
            var (ms, jitter) = frames[song % frames.Length];
            data.Add(new Case($"bot on song {song} at {ms} ms", song, 100 + song, Player.Bot, ms, jitter));
        }
        data.Add(new Case("keys letting three notes pass, late audio", 2, 7, Player.Keys, 33, 15, OffsetMs: 90, Notes: 40, LetPass: [4, 12]));
        data.Add(new Case("keys with early audio at 240 fps", 3, 8, Player.Keys, 4.2, 0.5, OffsetMs: -60, Notes: 30, LetPass: [20]));
        data.Add(new Case("random presses", 1, 9, Player.Random, 12, 8, Notes: 45));
        data.Add(new Case("nobody plays: an early loss", 4, 10, Player.Nobody, 60, 6, Notes: 30));
        data.Add(new Case("pauses, resumed at once", 0, 11, Player.Keys, 20, 12, Notes: 35, PauseAt: [3.3, 7.01, 9.5]));
        data.Add(new Case("pauses, resumed after the countdown", 5, 12, Player.Keys, 45, 20, OffsetMs: 40, Notes: 35, PauseAt: [4.2, 8.7], Countdown: true, LetPass: [2]));
        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void TheGameAndTheRulesGiveEveryNoteTheSameOutcome(Case run)
    {
        var played = Play(run);
        var replay = played.Replay;
        var chart = ReplayJudge.ChartOf(replay, Kobu.Game.Content.ShippedCharts.Of(replay.SongId));
        var judge = ReplayJudge.Judge(replay, chart);

        var where = $"{run.Name}: song {run.Song}, seed {run.Seed}";
        // Lanes are compared before outcomes, because a different track would make the notes
        // differ too and hide the real cause.
        Assert.True(played.Lanes == Lanes(judge.Layout), $"{where}: the game laid the lanes {played.Lanes}, the rules {Lanes(judge.Layout)}");
        var rules = Outcomes(judge);
        // Finds the first note on which the two disagree, or -1 if there is none. With "CCM" by
        // the rules and "CMM" in the game it gives 1, which the message then names.
        var first = Enumerable.Range(0, rules.Length).FirstOrDefault(i => rules[i] != played.Outcomes[i], -1);
        Assert.True(first < 0, first < 0 ? "" : $"{where}: note {first} was {Word(played.Outcomes[first])} in the game and {Word(rules[first])} by the rules");
        Assert.True(played.Lives == judge.Lives && played.Score == judge.Score,
            $"{where}: the game ended with {played.Lives} lives and {played.Score} points, the rules with {judge.Lives} and {judge.Score}");
        Assert.Equal(played.Won ? RunOutcome.Won : RunOutcome.Lost, judge.Outcome);
        Assert.Equal(played.BestCombo, judge.BestCombo);
        if (run.Player == Player.Bot)
        {
            Assert.True(played.Won && played.Lives == 3, $"{where}: the bot lost a life");
        }
        if (run.Player == Player.Keys)
        {
            // The keys meet every note they dash for, and only the notes let pass are missed.
            Assert.Equal(string.Concat(rules.Select((o, i) => run.LetPass?.Contains(i) == true ? 'M' : 'C')), rules);
        }
        if (run.Player == Player.Nobody)
        {
            // The third miss ends the run, so the remaining notes stay unresolved; with those
            // dashes trimmed off, exactly three misses are left.
            Assert.Equal("MMM", rules.TrimEnd('-'));
        }
    }

    [Fact]
    public void TheSameDashesGiveTheSameNotesFrom15To240FramesASecondAndTheBotWinsAtEach()
    {
        const int song = 2;
        var recorded = Play(new Case("keys at 50 fps", song, 21, Player.Keys, 20, 0, Notes: 45, LetPass: [9]));
        // Only index 9 is let pass, so the 45 notes read as nine collected, one missed and 35
        // collected.
        Assert.Equal(new string('C', 9) + "M" + new string('C', 35), recorded.Outcomes);
        foreach (var (ms, jitter) in new[] { (4.17, 1.0), (16.7, 3.0), (33.3, 10.0), (50.0, 15.0), (66.7, 8.0) })
        {
            // The seed differs from the recorded run's, and nobody presses a key, so both the
            // track and the dashes must come from the replay.
            var shown = Play(new Case($"replay at {ms} ms", song, 22, Player.Nobody, ms, jitter, Notes: 45), recorded.Replay);
            Assert.True(recorded.Outcomes == shown.Outcomes, $"at {ms} ms a frame the same dashes gave {shown.Outcomes}, at 20 ms {recorded.Outcomes}");
            Assert.Equal((recorded.Lives, recorded.Score), (shown.Lives, shown.Score));
            // Result also holds the rounded timing figures, so the dashes must be measured alike
            // as well as meet the same notes.
            Assert.Equal(recorded.Result, shown.Result);

            var bot = Play(new Case($"bot at {ms} ms", song, 23, Player.Bot, ms, jitter, Notes: 45));
            Assert.True(bot.Won && bot.Lives == 3, $"at {ms} ms a frame the bot ended {bot.Outcomes}");
        }
    }

    [Fact]
    public void TheSharedGeneratorAndTheRulesDrawAlike()
    {
        // Zero and a negative seed are included because they too must be turned into the same
        // starting state on both sides.
        foreach (var seed in new[] { 0, 1, -5, 123456 })
        {
            Rng.Seed(seed);
            var rules = new SharedRandom(SharedRandom.StateOfSeed(seed));
            Assert.Equal(Rng.State, rules.State);
            for (var i = 0; i < 500; i++)
            {
                // The upper bound runs from 2 to 18 as i changes. Whole and fractional draws
                // alternate, so a draw that used up the state differently would upset those after
                // it.
                Assert.Equal(Rng.Range(0, 2 + i % 17), rules.Range(0, 2 + i % 17));
                Assert.Equal(Rng.Range(-1f, 3f), rules.Range(-1f, 3f));
            }
            // Equal values could still hide a different state, which would only show in later
            // draws.
            Assert.Equal(Rng.State, rules.State);
        }
    }

    /// <summary>What the game made of a run: each note's outcome, the lanes, the end and the replay it kept.</summary>
    public sealed record Played(string Outcomes, string Lanes, int Lives, int Score, int BestCombo, bool Won, string Result, Replay Replay);

    /// <summary>Plays a case in the real game scene, frame by frame at its frame times; shows <paramref name="replay"/> instead when given.</summary>
    private Played Play(Case run, Replay? replay = null)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl, s => s with { Seed = run.Seed, AutoPlay = run.Player == Player.Bot });
        session.NewSignedInPlayer();
        if (run.Notes is { } notes)
        {
            // Trimmed before the scene is loaded, so that the track is laid from the short chart.
            GameScene.TrimSong(run.Song, notes);
        }
        PlayerSettings.AudioOffsetMs = run.OffsetMs;
        PlayerSettings.ResumeCountdown = run.Countdown;
        var scene = GameScene.Load(session);
        var game = scene.Game;
        game.replayToPlay = replay;
        // A placeholder until the number of notes is known. The handlers below capture the
        // variable and not the array, so they write to the full one assigned once the song is
        // ready.
        var outcomes = new char[0];
        scene.Runner.Collected += note => outcomes[scene.Map.notes.IndexOf(note)] = 'C';
        // This event hands over the scene object and not the note, so the index is found by
        // comparing references.
        scene.MissDetector.Missed += note => outcomes[scene.Map.notes.FindIndex(n => ReferenceEquals(n.SceneObject, note))] = 'M';
        // Picked as the menu's row would (a row beyond the menu's first screen is out of a click's reach).
        session.Settle();
        game.LoadData(replay?.SongId ?? run.Song);
        scene.WaitUntilReady();
        outcomes = Enumerable.Repeat('-', scene.Map.notes.Count).ToArray();
        scene.PressStart();

        // Frame times and random presses draw from separate generators, so the presses do not
        // disturb the sequence of frame times.
        var frames = new Random(run.Seed);
        var input = session.Host.Input;
        var random = new Random(run.Seed * 31);
        var next = 0;
        var pauses = new Queue<double>(run.PauseAt ?? []);
        var pausedAt = -1.0;
        var letPass = new HashSet<int>(run.LetPass ?? []);
        // A player sees the notes once a frame: with long frames one dashes a little sooner, or a note jumps past.
        var dashAhead = GameScene.DashAhead + (float)(RunConstants.UnitsPerSecond * run.FrameMs / 2000);
        // The frame limit turns a run that never ends into a failed assertion below instead of a
        // test that hangs.
        for (var f = 0; f < 200_000 && game.stateGame == StateGame.Playing; f++)
        {
            // The random factor lies between -1 and 1, so 20 ms with 12 ms of jitter gives frames
            // of 8 to 32 ms. The floor of 1 ms keeps time moving forward.
            session.Host.Frame(Math.Max(0.001, (run.FrameMs + (frames.NextDouble() * 2 - 1) * run.JitterMs) / 1000));
            var paused = session.World.Time.TimeScale == 0f;
            // A pausedAt of zero or more means that this loop is holding a pause, and -1 means
            // that it is not. No note is played while it is held.
            if (pausedAt >= 0)
            {
                // Held for a while in real time, then continued (the countdown, if asked for, runs on its own).
                if (paused && session.Host.Now - pausedAt > 0.8 && !scene.Pause.CountingDown)
                {
                    input.TapKey(Key.P);
                    pausedAt = -1;
                }
                continue;
            }
            // Reached after P has been tapped to resume while time still stands, as during the
            // countdown; keys must wait until the run moves again.
            if (paused)
            {
                continue;
            }
            // Pause times are on the run's own clock, while the length of the hold is measured on
            // the host's clock, which goes on during a pause.
            if (pauses.Count > 0 && game.RunClock >= pauses.Peek())
            {
                pauses.Dequeue();
                input.TapKey(Key.P);
                pausedAt = session.Host.Now;
                continue;
            }
            var map = scene.Map.notes;
            switch (run.Player)
            {
                case Player.Keys:
                    // Notes are taken in track order, at most one per frame, once the next has
                    // come within dashing distance.
                    if (next < map.Count && map[next].Transform.Position.Z <= dashAhead)
                    {
                        if (!letPass.Contains(next))
                        {
                            input.TapKey(map[next].Transform.Position.X < 0f ? Key.A : Key.Right);
                        }
                        // Moves on for a note let pass as well; otherwise the player would wait at
                        // it and miss those behind it.
                        next++;
                    }
                    break;
                case Player.Random:
                    if (random.NextDouble() < 0.08)
                    {
                        // Uses the left arrow and D, where the Keys player uses A and the right
                        // arrow, so both keys for each side are exercised.
                        input.TapKey(random.Next(2) == 0 ? Key.Left : Key.D);
                    }
                    break;
            }
        }
        Assert.True(game.stateGame is StateGame.Win or StateGame.Loss, $"{run.Name}: the run did not end");
        // A pause that was never reached would leave the case passing without having tested it.
        Assert.True(pauses.Count == 0, $"{run.Name}: the run ended before its pauses");
        var runner = scene.Runner;
        var result = string.Format(CultureInfo.InvariantCulture, "{0} lives={1} score={2} combo={3} early_ms={4:0} spread_ms={5:0}",
            game.stateGame, runner.numLife, runner.score, runner.record.BestCombo, runner.record.EarlyMs, runner.record.SpreadMs);
        // A shown replay is returned as it was given; a fresh run must have kept one of its own.
        var kept = replay ?? game.LastReplay ?? throw new Xunit.Sdk.XunitException($"{run.Name}: the run kept no replay");
        if (replay is null)
        {
            Assert.True(game.ReplayPath is not null && File.Exists(game.ReplayPath), $"{run.Name}: the replay was not written to the data folder");
            // The file must hold the same bytes as encoding the kept replay again, so what is
            // judged here is also what was saved.
            Assert.Equal(ReplayCodec.Write(kept), File.ReadAllBytes(game.ReplayPath!));
        }
        return new Played(new string(outcomes), string.Concat(scene.Map.notes.Select(n => n.Transform.Position.X < 0f ? 'L' : 'R')),
            runner.numLife, runner.score, runner.record.BestCombo, game.stateGame == StateGame.Win, result, kept);
    }

    /// <summary>
    /// Uses the same letters as Play, which reads them from the sign of each note's X position, so
    /// the two strings can be compared directly.
    /// </summary>
    private static string Lanes(TrackLayout layout) => string.Concat(layout.Notes.Select(n => n.Right ? 'R' : 'L'));

    /// <summary>
    /// Goes through the whole chart, not only the resolved notes, so the string is as long as the
    /// one Play fills in.
    /// </summary>
    private static string Outcomes(RunJudge judge) => string.Concat(Enumerable.Range(0, judge.Layout.Chart.Count).Select(i => judge.OutcomeOf(i) switch
    {
        NoteOutcome.Collected => 'C',
        NoteOutcome.Missed => 'M',
        _ => '-',
    }));

    private static string Word(char outcome) => outcome switch
    {
        'C' => "collected",
        'M' => "missed",
        _ => "not resolved",
    };
}
