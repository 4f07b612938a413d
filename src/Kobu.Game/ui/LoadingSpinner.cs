namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>A ring of dots whose brightness chases round on real time, so it spins while the game is paused too.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public const int DotCount = 8;
    public const float TurnSeconds = 0.9f;

    public List<UiImage> dots = new();

    private double _clock;

    protected override void Update()
    {
        _clock += World.Time.UnscaledDeltaTime;
        var head = (float)(_clock / TurnSeconds % 1.0) * dots.Count;
        for (var i = 0; i < dots.Count; i++)
        {
            var behind = (head - i + dots.Count) % dots.Count;
            var alpha = 1f - behind / dots.Count * 0.85f;
            var c = dots[i].Color;
            dots[i].Color = c.WithAlpha(alpha);
        }
    }
}
