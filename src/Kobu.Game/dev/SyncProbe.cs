namespace Kobu.Game.Dev;

using System.Globalization;
using System.Text;
using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;

/// <summary>
/// Measures, for every note of a run, the song's playback position (as the audio output counts it
/// from the samples it consumed) at the moment the note reaches the runner's rest point, against the
/// time of the note's beat in the audio.
/// </summary>
public sealed class SyncProbe : Behaviour
{
    public MapController? map;
    public GameController? game;
    public AudioSource? song;

    private readonly List<double> _beats = new();
    private readonly List<double> _errors = new();
    private double _startTime = -1;
    private long _startStep;
    private double _offset;
    private int _next;

    public IReadOnlyList<double> Errors => _errors;

    public IReadOnlyList<double> Beats => _beats;

    /// <summary>Writes the report as JSON and returns its summary lines.</summary>
    public IEnumerable<string> Report(string path)
    {
        var summary = Summary();
        var json = new StringBuilder();
        json.Append("{\"summary\":\"").Append(summary).Append("\",\"notes\":[");
        for (var i = 0; i < _errors.Count; i++)
        {
            json.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"beat\":{_beats[i]:F4},\"errorMs\":{_errors[i] * 1000:F3}}}");
        }
        json.Append("]}");
        Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
        File.WriteAllText(path, json.ToString());
        return [summary];
    }

    public string Summary()
    {
        if (_errors.Count == 0)
        {
            return "sync: no notes measured";
        }
        var abs = _errors.Select(Math.Abs).OrderBy(e => e).ToArray();
        double P(double q) => abs[Math.Min(abs.Length - 1, (int)Math.Ceiling(q * abs.Length) - 1)] * 1000;
        // Growth: the least-squares slope of the error against the song's time.
        var mx = _beats.Average();
        var my = _errors.Average();
        var sxy = 0.0;
        var sxx = 0.0;
        for (var i = 0; i < _errors.Count; i++)
        {
            sxy += (_beats[i] - mx) * (_errors[i] - my);
            sxx += (_beats[i] - mx) * (_beats[i] - mx);
        }
        var slope = sxx > 0 ? sxy / sxx * 1000 * 60 : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "sync: notes={0} p50={1:F2}ms p99={2:F2}ms max={3:F2}ms mean={4:F2}ms growth={5:F3}ms/min",
            _errors.Count, P(0.5), P(0.99), abs[^1] * 1000, my * 1000, slope);
    }

    protected override void Start()
    {
        if (game is not null)
        {
            game.PlayStarted += OnPlayStarted;
        }
    }

    protected override void OnDestroy()
    {
        if (game is not null)
        {
            game.PlayStarted -= OnPlayStarted;
        }
    }

    protected override void Update()
    {
        if (_startTime < 0 || song is null || !song.IsPlaying)
        {
            return;
        }
        // How far the audio clock stands from the game's clock since play began.
        _offset = song.Time - (World.Time.Time - _startTime);
    }

    protected override void FixedUpdate()
    {
        if (_startTime < 0 || map?.curSong is not { } info || game?.stateGame != StateGame.Playing)
        {
            return;
        }
        var step = World.Time.FixedStepCount - _startStep;
        var move = map.speedMap * 0.5f;
        var notes = map.notes;
        while (_next < notes.Count)
        {
            var note = notes[_next];
            if (note.IsDestroyed)
            {
                _next++;
                continue;
            }
            var z = note.Transform.Position.Z;
            if (z > 0f)
            {
                return;
            }
            // The note crossed depth 0 during this step: place the crossing within it.
            var before = z + move;
            var fraction = before > 0f ? before / move : 0f;
            var arrival = (step - 1 + fraction) * World.Time.FixedDeltaTime;
            var beat = GameTuning.BeatTimeOf(info.listPosSpawnNote[_next]);
            _beats.Add(beat);
            _errors.Add(arrival + _offset - beat);
            _next++;
        }
    }

    private void OnPlayStarted()
    {
        _startTime = World.Time.Time;
        _startStep = World.Time.FixedStepCount;
    }
}
