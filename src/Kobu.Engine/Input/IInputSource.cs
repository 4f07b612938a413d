namespace Kobu.Engine.Input;

/// <summary>Fills the input state at the start of every frame (the window, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
