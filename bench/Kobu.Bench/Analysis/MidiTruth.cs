/*
 * Reads a Standard MIDI File into the onsets, beats and sounding stretches that an analysis can be
 * scored against. Read first walks the tracks and collects tempos, meters and notes in ticks, and
 * only then builds a TickClock, since any track may hold a tempo that applies to the others. From
 * there it works in seconds for onsets and stretches, and in ticks for laying out beats, which are
 * converted one by one. The small readers at the end share one position, passed by reference, and
 * each moves it past what it read.
 */
namespace Kobu.Bench.Analysis;

/// <summary>
/// The ground truth of a rendered piece, read from its Standard MIDI File: every note's start (notes starting
/// within 30 ms of each other are one onset, as onset annotations count a chord), the beats from the meter
/// (the denominator's note, or the dotted quarter in 6/8, 9/8 and 12/8, whose beat divides in three rather than
/// two), and when any note sounds.
/// </summary>
public sealed class MidiTruth
{
    private const double ChordSeconds = 0.03;

    public required IReadOnlyList<double> Onsets { get; init; }

    /// <summary>
    /// Seconds, laid out from the time signatures up to the last note's end, not taken from the
    /// notes themselves.
    /// </summary>
    public required IReadOnlyList<double> Beats { get; init; }

    /// <summary>Sounding stretches (start, end), merged, in order.</summary>
    public required IReadOnlyList<(double Start, double End)> Sounding { get; init; }

    /// <summary>
    /// The distinct signatures joined by commas, such as 4/4,3/4.
    /// </summary>
    public required string Meter { get; init; }

    public required bool HasDrums { get; init; }

    /// <summary>The parts a beat divides into: three in a compound meter, two otherwise.</summary>
    public required int PartsOfBeat { get; init; }

    /// <summary>Beats a minute: the median beat interval.</summary>
    public double Bpm
    {
        // Sorts the intervals on every access. The median keeps a short tempo change from shifting
        // the result: intervals of 0.5, 0.5 and 0.6 give 120. Fewer than two beats give 0, which
        // callers must check before dividing.
        get
        {
            var gaps = Beats.Zip(Beats.Skip(1), (a, b) => b - a).Order().ToList();
            return gaps.Count == 0 ? 0 : 60.0 / gaps[gaps.Count / 2];
        }
    }

    public double MusicStart => Sounding.Count == 0 ? 0 : Sounding[0].Start;

    /// <summary>Reads a file, keeping what happens in its first <paramref name="seconds"/>.</summary>
    public static MidiTruth Read(string path, double seconds)
    {
        var data = File.ReadAllBytes(path);
        var pos = 0;
        if (Tag(data, ref pos) != "MThd")
        {
            throw new FormatException($"{path} is not a MIDI file");
        }
        var headerLength = (int)U32(data, ref pos);
        var start = pos;
        // Skips the format word; tracks are read the same way whatever it says.
        pos += 2;
        var tracks = U16(data, ref pos);
        var division = U16(data, ref pos);
        // A set top bit means frame-based time. Otherwise the value is ticks per quarter note, on
        // which all the tick arithmetic below rests.
        if ((division & 0x8000) != 0)
        {
            throw new FormatException($"{path} counts time in SMPTE frames");
        }
        // Jumps by the declared length, so a header longer than the three words read here is still
        // passed correctly.
        pos = start + headerLength;

        var tempos = new List<(long Tick, int MicrosPerQuarter)>();
        var meters = new List<(long Tick, int Numerator, int Denominator)>();
        var notes = new List<(long On, long Off, int Channel)>();
        for (var t = 0; t < tracks && pos < data.Length; t++)
        {
            if (Tag(data, ref pos) != "MTrk")
            {
                break;
            }
            var trackLength = (int)U32(data, ref pos);
            var end = Math.Min(data.Length, pos + trackLength);
            var tick = 0L;
            var status = 0;
            // Start ticks of notes still held, by channel and key. A stack, because a key can be
            // struck again before its release; a release then closes the latest strike.
            var open = new Dictionary<(int, int), Stack<long>>();
            while (pos < end)
            {
                tick += VarLen(data, ref pos);
                int b = data[pos];
                // A byte below 0x80 is already data: the event reuses the previous status and the
                // position stays put. This running status lets a file write several notes after
                // one status byte.
                if (b >= 0x80)
                {
                    status = b;
                    pos++;
                }
                if (status == 0xFF)
                {
                    var type = data[pos++];
                    var length = (int)VarLen(data, ref pos);
                    if (type == 0x51 && length == 3)
                    {
                        // Three bytes, highest first, in microseconds per quarter: 07 A1 20 is
                        // 500000, or 120 beats a minute.
                        tempos.Add((tick, data[pos] << 16 | data[pos + 1] << 8 | data[pos + 2]));
                    }
                    else if (type == 0x58 && length >= 2)
                    {
                        // The file stores the denominator as a power of two, so 3 means 8.
                        meters.Add((tick, data[pos], 1 << data[pos + 1]));
                    }
                    // Moves past the content by its declared length, whether or not the type was
                    // used above.
                    pos += length;
                    status = 0;
                    continue;
                }
                if (status is 0xF0 or 0xF7)
                {
                    pos += (int)VarLen(data, ref pos);
                    status = 0;
                    continue;
                }
                var kind = status & 0xF0;
                var channel = status & 0x0F;
                // Program change and channel pressure carry one data byte, the other channel
                // messages two. A wrong size here would put every later event of the track out of
                // step.
                var size = kind is 0xC0 or 0xD0 ? 1 : 2;
                var key = data[pos];
                var velocity = size == 2 ? data[pos + 1] : 0;
                pos += size;
                if (kind == 0x90 && velocity > 0)
                {
                    if (!open.TryGetValue((channel, key), out var stack))
                    {
                        open[(channel, key)] = stack = new Stack<long>();
                    }
                    // A note-on with velocity 0 counts as a release and goes to the branch below.
                    stack.Push(tick);
                }
                else if (kind == 0x80 || kind == 0x90)
                {
                    if (open.TryGetValue((channel, key), out var stack) && stack.Count > 0)
                    {
                        notes.Add((stack.Pop(), tick, channel));
                    }
                }
            }
            // Notes never released get a length of one quarter, so their onsets still count.
            foreach (var ((channel, _), stack) in open)
            {
                foreach (var on in stack)
                {
                    notes.Add((on, on + division, channel));
                }
            }
            pos = end;
        }

        // Built only after all tracks are read, as it needs the complete tempo list.
        var clock = new TickClock(tempos, division);
        var onsets = new List<double>();
        foreach (var at in notes.Select(n => clock.Seconds(n.On)).Where(s => s < seconds).Order())
        {
            // Measured from the onset kept, not from the previous note: starts at 0, 20 and 40 ms
            // give onsets at 0 and 40 ms.
            if (onsets.Count == 0 || at - onsets[^1] > ChordSeconds)
            {
                onsets.Add(at);
            }
        }
        var sounding = new List<(double Start, double End)>();
        foreach (var (on, off) in notes.Select(n => (clock.Seconds(n.On), Math.Min(seconds, clock.Seconds(n.Off)))).Where(n => n.Item1 < seconds).OrderBy(n => n.Item1))
        {
            // Starts ascend, so only the last stretch can overlap. Touching notes merge as well.
            if (sounding.Count > 0 && on <= sounding[^1].End)
            {
                // Max keeps a long note's end when a shorter one lies inside it: 0 to 4 followed
                // by 1 to 2 stays 0 to 4.
                sounding[^1] = (sounding[^1].Start, Math.Max(sounding[^1].End, off));
            }
            else
            {
                sounding.Add((on, Math.Max(on, off)));
            }
        }

        meters.Sort((a, b) => a.Tick.CompareTo(b.Tick));
        // MIDI assumes 4/4 until a signature appears, and this also ensures that meters[0] exists
        // below.
        if (meters.Count == 0 || meters[0].Tick > 0)
        {
            meters.Insert(0, (0, 4, 4));
        }
        // Some files play every note a few ticks after the notated grid; the beat is where most notes start.
        var shift = 0L;
        var firstBeatTicks = division * 4L / meters[0].Denominator;
        if (notes.Count > 0 && firstBeatTicks > 1)
        {
            var near = Math.Max(1, firstBeatTicks / 32);
            var phases = notes.Select(n => n.On % firstBeatTicks).ToList();
            // Distance around the beat's circle: at 480 ticks a beat, phase 475 is 10 ticks from
            // offset 5, not 470.
            long Around(long o) => phases.Count(p => Math.Min((p - o + firstBeatTicks) % firstBeatTicks, (o - p + firstBeatTicks) % firstBeatTicks) <= near);
            // Tries offsets only in the first quarter of a beat, 0 to 119 at 480 ticks, so a
            // common off-beat cannot be taken for the beat. Ties go to the smallest offset.
            var best = Enumerable.Range(0, (int)Math.Min(firstBeatTicks / 4, int.MaxValue)).Select(o => (long)o).MaxBy(Around);
            // Shifting needs clear evidence: with 40 notes around the notated beat, more than 60
            // must lie around the other offset.
            if (Around(best) > 1.5 * Around(0))
            {
                shift = best;
            }
        }
        var beats = new List<double>();
        var compound = false;
        var lastTick = notes.Count == 0 ? 0 : notes.Max(n => n.Off);
        for (var m = 0; m < meters.Count; m++)
        {
            var (from, num, den) = meters[m];
            // A meter runs until the next one starts. Two signatures on the same tick give the
            // first an empty span, so no beat is doubled.
            var to = m + 1 < meters.Count ? meters[m + 1].Tick : lastTick;
            var beatTicks = division * 4L / den;
            // 3/8 is left out by num > 3 and keeps the eighth as its beat.
            if (den == 8 && num % 3 == 0 && num > 3)
            {
                compound = true;
                // A compound meter's beat is three of its eighths, and files write that eighth three ways: as the
                // notated eighth, as a third of a quarter (triplets), or as a whole quarter (a generator's 6/8 that
                // counts six quarters a bar, its time signature notwithstanding).
                beatTicks = 3 * (OnMultiples(notes.Select(n => n.On), division) ? division
                    : TripletQuarters(notes.Select(n => n.On), division) ? division / 3 : division / 2);
            }
            for (var tick = from; tick < to; tick += beatTicks)
            {
                // The shift moves the beat's time only; the span of the meter stays in notated
                // ticks.
                var s = clock.Seconds(tick + shift);
                if (s >= seconds)
                {
                    break;
                }
                beats.Add(s);
            }
        }
        var meter = string.Join(",", meters.Select(m => $"{m.Numerator}/{m.Denominator}").Distinct());
        return new MidiTruth
        {
            Onsets = onsets,
            Beats = beats,
            Sounding = sounding,
            Meter = meter,
            HasDrums = notes.Any(n => n.Channel == 9 && clock.Seconds(n.On) < seconds),
            PartsOfBeat = compound ? 3 : 2,
        };
    }

    /// <summary>Whether nearly every note starts on a whole quarter (give or take a humanised tick or two).</summary>
    private static bool OnMultiples(IEnumerable<long> onTicks, int division)
    {
        var all = 0;
        var on = 0;
        foreach (var t in onTicks)
        {
            all++;
            var inBeat = t % division;
            // Takes the nearer of the two quarters around the note: at 480 ticks, 470 is 10 away
            // and within the 20 allowed.
            if (Math.Min(inBeat, division - inBeat) <= division / 24)
            {
                on++;
            }
        }
        return all > 0 && on >= 0.95 * all;
    }

    /// <summary>
    /// Votes on how the quarter is divided. At 480 ticks, a start 220 to 260 into it speaks for
    /// eighths, and one within 20 of 160 or 320 for triplets; other starts have no vote. A tie
    /// returns false, which leaves the notated eighth.
    /// </summary>
    private static bool TripletQuarters(IEnumerable<long> onTicks, int division)
    {
        var eighths = 0;
        var triplets = 0;
        foreach (var t in onTicks)
        {
            var inBeat = t % division;
            if (inBeat == 0)
            {
                continue;
            }
            if (Math.Abs(inBeat - division / 2) <= division / 24)
            {
                eighths++;
            }
            else if (Math.Abs(inBeat - division / 3) <= division / 24 || Math.Abs(inBeat - 2 * division / 3) <= division / 24)
            {
                triplets++;
            }
        }
        return triplets > eighths;
    }

    private static string Tag(byte[] data, ref int pos)
    {
        var tag = System.Text.Encoding.ASCII.GetString(data, pos, 4);
        pos += 4;
        return tag;
    }

    /// <summary>
    /// MIDI stores its numbers with the highest byte first.
    /// </summary>
    private static uint U32(byte[] d, ref int pos)
    {
        var v = (uint)(d[pos] << 24 | d[pos + 1] << 16 | d[pos + 2] << 8 | d[pos + 3]);
        pos += 4;
        return v;
    }

    private static int U16(byte[] d, ref int pos)
    {
        var v = d[pos] << 8 | d[pos + 1];
        pos += 2;
        return v;
    }

    /// <summary>
    /// Seven bits a byte, highest first, with the top bit set while more follow: 81 48 gives 1 *
    /// 128 + 72 = 200.
    /// </summary>
    private static long VarLen(byte[] d, ref int pos)
    {
        long v = 0;
        byte b;
        do
        {
            b = d[pos++];
            v = v << 7 | (uint)(b & 0x7F);
        }
        while ((b & 0x80) != 0);
        return v;
    }

    /// <summary>Ticks to seconds through the tempo map (120 beats a minute until the first tempo).</summary>
    private sealed class TickClock
    {
        /// <summary>
        /// Ordered by tick and starting at tick 0, so a tick from zero up has a segment that covers
        /// it.
        /// </summary>
        private readonly List<(long Tick, double Seconds, double SecondsPerTick)> _segments = [];

        public TickClock(List<(long Tick, int MicrosPerQuarter)> tempos, int division)
        {
            var sorted = tempos.OrderBy(t => t.Tick).ToList();
            var tick = 0L;
            var seconds = 0.0;
            var perTick = 0.5 / division;
            _segments.Add((0, 0, perTick));
            foreach (var (at, micros) in sorted)
            {
                // Adds the span since the last change at the old rate, so it must run before
                // perTick is replaced. With 480 ticks a quarter and a change to 250000 at tick
                // 960, that segment starts at 1.0 s and tick 1440 falls at 1.25 s.
                seconds += (at - tick) * perTick;
                tick = at;
                perTick = micros / 1e6 / division;
                _segments.Add((tick, seconds, perTick));
            }
        }

        /// <summary>
        /// Finds the last segment starting at or before the tick, so a tempo set at tick 0 takes
        /// precedence over the default one.
        /// </summary>
        public double Seconds(long tick)
        {
            var lo = 0;
            var hi = _segments.Count - 1;
            while (lo < hi)
            {
                // Rounds up so that lo = mid always advances; rounding down would loop forever on
                // two neighbouring segments.
                var mid = (lo + hi + 1) / 2;
                if (_segments[mid].Tick <= tick)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            var s = _segments[lo];
            return s.Seconds + (tick - s.Tick) * s.SecondsPerTick;
        }
    }
}
