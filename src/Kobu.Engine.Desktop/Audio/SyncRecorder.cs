namespace Kobu.Engine.Desktop.Audio;

using System.Globalization;

/// <summary>
/// Records, once a frame while a clock is followed, the gap between the clip's played position and
/// physics time, and sums it up at the end: percentiles of the gap and whether it grows along the song.
/// </summary>
public sealed class SyncRecorder
{
    private const int Capacity = 1 << 18;
    private readonly float[] _positions = new float[Capacity];
    private readonly float[] _errors = new float[Capacity];
    private int _count;

    public int Count => _count;

    public void Add(double clipSeconds, double errorSeconds)
    {
        if (_count < Capacity)
        {
            _positions[_count] = (float)clipSeconds;
            _errors[_count] = (float)errorSeconds;
            _count++;
        }
    }

    /// <summary>One line: frames, p50, p99 and the largest gap in ms, over the whole clip and over its last quarter after the first second.</summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return "audio-sync frames=0";
        }
        // The first second is the catch-up from the device's start latency; the rest is steady state.
        var settled = new List<float>(_count);
        var late = new List<float>(_count);
        var end = _positions[_count - 1];
        for (var i = 0; i < _count; i++)
        {
            var e = Math.Abs(_errors[i]) * 1000f;
            if (_positions[i] >= 1f)
            {
                settled.Add(e);
                if (_positions[i] >= end * 0.75f)
                {
                    late.Add(e);
                }
            }
        }
        var all = new List<float>(_count);
        for (var i = 0; i < _count; i++)
        {
            all.Add(Math.Abs(_errors[i]) * 1000f);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"audio-sync frames={_count} clip-s={end:0.0} all-max-ms={Percentile(all, 1):0.00} settled-p50-ms={Percentile(settled, 0.5):0.00} settled-p99-ms={Percentile(settled, 0.99):0.00} settled-max-ms={Percentile(settled, 1):0.00} last-quarter-p99-ms={Percentile(late, 0.99):0.00}");
    }

    private static float Percentile(List<float> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        var index = (int)Math.Ceiling(p * values.Count) - 1;
        return values[Math.Clamp(index, 0, values.Count - 1)];
    }
}
