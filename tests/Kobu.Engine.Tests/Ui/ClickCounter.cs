namespace Kobu.Engine.Tests.Ui;

using Kobu.Engine.Scenes;

/// <summary>A behaviour whose method serves as a press handler, to see which copy a handler is bound to.</summary>
public class ClickCounter : Behaviour
{
    public int Count;

    public void Hit() => Count++;
}
