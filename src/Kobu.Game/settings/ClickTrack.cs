namespace Kobu.Game.Settings;

using Kobu.Engine.Audio;

/// <summary>The calibration's steady click: short woodblock-like ticks on a fixed beat, made once per shape.</summary>
public static class ClickTrack
{
    private const int Rate = 44100;
    private static AudioClip? _clip;

    public static AudioClip Create(int beats, double beatSeconds, double leadIn)
    {
        var length = leadIn + (beats * beatSeconds) + 0.3;
        if (_clip is { } made && Math.Abs(made.Length - length) < 1e-3)
        {
            return made;
        }
        var frames = (int)(Rate * length);
        var samples = new float[frames * 2];
        for (var b = 0; b < beats; b++)
        {
            var start = (int)Math.Round((leadIn + (b * beatSeconds)) * Rate);
            for (var i = 0; i < Rate * 0.05 && start + i < frames; i++)
            {
                var t = i / (double)Rate;
                // Full strength from the first sample, so the click's onset is the beat.
                var v = (float)(Math.Exp(-t * 90.0) * 0.6 * Math.Sin(2 * Math.PI * 1800 * t + (Math.PI / 2)));
                samples[(start + i) * 2] = v;
                samples[((start + i) * 2) + 1] = v;
            }
        }
        _clip = AudioClip.Create("calibration click", samples, 2, Rate);
        return _clip;
    }
}
