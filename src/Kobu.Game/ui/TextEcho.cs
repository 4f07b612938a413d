namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>Shows what another label shows, while shown itself: the result card repeats the run's score.</summary>
public sealed class TextEcho : Behaviour
{
    public UiText? source;
    public UiText? target;

    protected override void OnEnable() => Copy();

    protected override void LateUpdate() => Copy();

    private void Copy()
    {
        if (source is not null && target is not null && !ReferenceEquals(target.Text, source.Text))
        {
            target.Text = source.Text;
        }
    }
}
