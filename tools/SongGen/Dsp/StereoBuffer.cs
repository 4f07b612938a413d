/*
 * Holds two equally long sample arrays that are mixed into by adding. Add drops positions outside
 * the buffer, and AddPanned relies on it for that. Left and Right are also open to direct access,
 * where an index out of range throws as on any array.
 */
namespace Kobu.Tools.SongGen.Dsp;

/// <summary>Two channels of float samples; writes outside the buffer are dropped so voices may ring past the end.</summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int length)
    {
        Length = length;
        Left = new float[length];
        Right = new float[length];
    }

    public int Length { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    public void Add(int index, double left, double right)
    {
        // As uint, a negative index becomes huge (-1 is 4294967295), so one comparison covers both
        // ends.
        if ((uint)index >= (uint)Length)
        {
            return;
        }

        Left[index] += (float)left;
        Right[index] += (float)right;
    }

    /// <summary>Adds a mono sample with a constant-power pan (-1 left .. +1 right).</summary>
    public void AddPanned(int index, double value, double pan)
    {
        // Maps pan to 0 to 90 degrees. The centre is 45, giving each side about 0.707, and the
        // squared gains sum to 1 at every position.
        var angle = (pan + 1.0) * Math.PI / 4.0;
        Add(index, value * Math.Cos(angle), value * Math.Sin(angle));
    }

    public void MixIn(StereoBuffer other, double gain)
    {
        // Stops at the shorter buffer, so a longer one loses its tail and a shorter one leaves the
        // rest untouched.
        for (var i = 0; i < Length && i < other.Length; i++)
        {
            Left[i] += (float)(other.Left[i] * gain);
            Right[i] += (float)(other.Right[i] * gain);
        }
    }

    public void Scale(double gain)
    {
        for (var i = 0; i < Length; i++)
        {
            Left[i] = (float)(Left[i] * gain);
            Right[i] = (float)(Right[i] * gain);
        }
    }

    public double Peak()
    {
        double peak = 0;
        for (var i = 0; i < Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        }

        return peak;
    }
}
