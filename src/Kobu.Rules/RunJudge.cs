namespace Kobu.Rules;

/// <summary>
/// Decides a run step by step: the track moves a fixed distance per step, dashes take effect from
/// the moment on the run's clock at which they were asked for, and after each step every note that
/// the runner's volume newly meets during a dash is collected (one per dash) and every note that
/// reaches the miss detector costs a life. Frame times play no part: the same inputs give the same
/// notes, lives and score however the steps were grouped into frames.
/// </summary>
public sealed class RunJudge
{
    // Beyond these depths a note can meet neither the runner nor the miss detector.
    private const double NearestReach = 1.1;
    private const double MissTop = RunConstants.MissDepth + RunConstants.MissHalfDepth + RunConstants.NoteRadius;

    private readonly TrackLayout _layout;
    private readonly double[] _buildDepth;
    private readonly int[] _order;
    private readonly NoteOutcome[] _outcomes;
    private readonly bool[] _touching;
    private readonly List<RunInput> _inputs = new(512);
    private readonly List<RunEvent> _stepEvents = new(8);
    private readonly List<double> _dashErrors = new(256);
    private readonly double _offsetUnits;
    private int _nextInput;
    private int _lo;
    private int _hi;
    private Dash _dash;

    // Whether the latest dash has collected a note, and whether its end has been judged already.
    private bool _dashCollected;
    private bool _dashSettled = true;

    public RunJudge(TrackLayout layout, int audioOffsetMs = 0)
    {
        ArgumentNullException.ThrowIfNull(layout);
        _layout = layout;
        AudioOffsetMs = audioOffsetMs;
        // The player's audio offset moves the whole track back by that much time.
        _offsetUnits = (float)(audioOffsetMs / 1000.0 * RunConstants.UnitsPerSecond);
        var positions = layout.Chart.Positions;
        _buildDepth = new double[positions.Count];
        for (var i = 0; i < positions.Count; i++)
        {
            _buildDepth[i] = RunConstants.BuildDepth(positions[i]) + _offsetUnits;
        }
        _order = Enumerable.Range(0, positions.Count).OrderBy(i => _buildDepth[i]).ThenBy(i => i).ToArray();
        _outcomes = new NoteOutcome[positions.Count];
        _touching = new bool[positions.Count];
        Lives = RunConstants.Lives;
    }

    public TrackLayout Layout => _layout;

    public int AudioOffsetMs { get; }

    /// <summary>A run that cannot be lost (a newcomer's guided run): a miss breaks the combo but costs no life.</summary>
    public bool KeepsLives { get; init; }

    /// <summary>Steps judged so far; step k is judged at k steps after play began.</summary>
    public int Steps { get; private set; }

    /// <summary>The run's clock at the last judged step.</summary>
    public double Time => TimeOfStep(Steps);

    public RunOutcome Outcome { get; private set; }

    public int Lives { get; private set; }

    public int Score { get; private set; }

    public int Combo { get; private set; }

    public int BestCombo { get; private set; }

    public int Collected { get; private set; }

    public int Missed { get; private set; }

    public int Resolved => Collected + Missed;

    /// <summary>Dashes that met no note: each broke the combo (lives and score are not touched).</summary>
    public int EmptyDashes { get; private set; }

    /// <summary>Set by every dash, cleared by every collection: a dash collects one note.</summary>
    public bool CanAttack { get; private set; }

    /// <summary>The dashes asked for so far, in order; what a replay keeps.</summary>
    public IReadOnlyList<RunInput> Inputs => _inputs;

    /// <summary>The notes resolved by the last step, in the order they were decided.</summary>
    public IReadOnlyList<RunEvent> StepEvents => _stepEvents;

    /// <summary>Each collecting dash's time minus its note's arrival at the runner, in seconds.</summary>
    public IReadOnlyList<double> DashErrors => _dashErrors;

    public double EarlyMs => TimingStats.EarlyMs(_dashErrors);

    public double SpreadMs => TimingStats.SpreadMs(_dashErrors);

    public NoteOutcome OutcomeOf(int note) => _outcomes[note];

    public static double TimeOfStep(int step) => step * RunConstants.StepSeconds;

    /// <summary>The depth of a note at a step: where the track has carried it (ahead of the runner is positive).</summary>
    public double DepthAt(int note, int step) => _buildDepth[note] - RunConstants.StepUnits * (step + 1);

    /// <summary>Where the runner stands at a moment, as the dashes asked for until then place it.</summary>
    public RunnerPose PoseAt(double time)
    {
        if (_nextInput >= _inputs.Count || _inputs[_nextInput].Time >= time)
        {
            return _dash.PoseAt(time);
        }
        var dash = _dash;
        for (var i = _nextInput; i < _inputs.Count && _inputs[i].Time < time; i++)
        {
            dash.Begin(_inputs[i].Time, _inputs[i].Left);
        }
        return dash.PoseAt(time);
    }

    /// <summary>
    /// A dash asked for at a time on the run's clock; it counts from the first step after that time.
    /// A time before the last judged step (or before the last dash) is taken as that moment.
    /// </summary>
    public void Press(double time, bool left)
    {
        if (double.IsNaN(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), "A dash needs a time.");
        }
        var floor = Math.Max(Time, _inputs.Count > 0 ? _inputs[^1].Time : 0);
        _inputs.Add(new RunInput(Math.Max(time, floor), left));
    }

    /// <summary>Judges the next step; what it resolved is in <see cref="StepEvents"/>.</summary>
    public void Step()
    {
        _stepEvents.Clear();
        var step = ++Steps;
        var now = TimeOfStep(step);
        while (_nextInput < _inputs.Count && _inputs[_nextInput].Time < now)
        {
            var input = _inputs[_nextInput++];
            // A dash cut short by the next one without meeting a note was an empty one.
            SettleDash();
            _dash.Begin(input.Time, input.Left);
            _dashCollected = false;
            _dashSettled = Outcome != RunOutcome.Playing;
            CanAttack = true;
        }
        if (Outcome != RunOutcome.Playing)
        {
            return;
        }
        var pose = _dash.PoseAt(now);
        var carried = -RunConstants.StepUnits * (step + 1);
        while (_hi < _order.Length && _buildDepth[_order[_hi]] + carried <= NearestReach)
        {
            _hi++;
        }
        while (_lo < _hi && _outcomes[_order[_lo]] != NoteOutcome.Pending)
        {
            _lo++;
        }
        var notes = _layout.Notes;
        for (var j = _lo; j < _hi && Outcome == RunOutcome.Playing; j++)
        {
            var i = _order[j];
            if (_outcomes[i] != NoteOutcome.Pending)
            {
                continue;
            }
            var depth = _buildDepth[i] + carried;
            var touching = Touches(pose, notes[i].LaneX, depth);
            var entered = touching && !_touching[i];
            _touching[i] = touching;
            if (entered && CanAttack)
            {
                Collect(i, step, now, depth);
            }
            else if (depth <= MissTop)
            {
                Miss(i, step);
            }
        }
        // Back at the rest point without a note: mashing does not pay in combo.
        if (!_dashSettled && now >= _dash.StartTime + 2 * (double)RunConstants.TimeControl)
        {
            SettleDash();
        }
    }

    private void SettleDash()
    {
        if (_dashSettled || Outcome != RunOutcome.Playing)
        {
            return;
        }
        _dashSettled = true;
        if (!_dashCollected)
        {
            EmptyDashes++;
            Combo = 0;
        }
    }

    /// <summary>Judges steps until the run is decided or the step limit is reached; whether it was decided.</summary>
    public bool RunToEnd(int maxSteps)
    {
        for (var i = 0; i < maxSteps && Outcome == RunOutcome.Playing; i++)
        {
            Step();
        }
        return Outcome != RunOutcome.Playing;
    }

    private void Collect(int note, int step, double now, double depth)
    {
        _outcomes[note] = NoteOutcome.Collected;
        CanAttack = false;
        _dashCollected = true;
        Collected++;
        Combo++;
        BestCombo = Math.Max(BestCombo, Combo);
        Score += _layout.Notes[note].Points;
        // The note still stands this far ahead of the rest point; it arrives when the track covers that.
        _dashErrors.Add(_dash.StartTime - (now + depth / RunConstants.UnitsPerSecond));
        _stepEvents.Add(new RunEvent(note, NoteOutcome.Collected, step));
        if (Resolved >= _outcomes.Length)
        {
            Outcome = RunOutcome.Won;
        }
    }

    private void Miss(int note, int step)
    {
        _outcomes[note] = NoteOutcome.Missed;
        Missed++;
        Combo = 0;
        if (!KeepsLives)
        {
            Lives--;
        }
        _stepEvents.Add(new RunEvent(note, NoteOutcome.Missed, step));
        if (Lives <= 0)
        {
            Outcome = RunOutcome.Lost;
        }
        else if (Resolved >= _outcomes.Length)
        {
            Outcome = RunOutcome.Won;
        }
    }

    /// <summary>Whether the runner's volume (a box turned with the runner) meets a note's sphere on the ground plane.</summary>
    private static bool Touches(RunnerPose pose, double noteX, double depth)
    {
        var dx = noteX - pose.X;
        var (sin, cos) = Math.SinCos(pose.Yaw);
        var lx = dx * cos - depth * sin;
        var lz = dx * sin + depth * cos;
        var cx = lx - Math.Clamp(lx, -RunConstants.RunnerHalfWidth, RunConstants.RunnerHalfWidth);
        var cz = lz - Math.Clamp(lz, -RunConstants.RunnerHalfDepth, RunConstants.RunnerHalfDepth);
        return cx * cx + cz * cz <= (double)RunConstants.NoteRadius * RunConstants.NoteRadius;
    }
}
