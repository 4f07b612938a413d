namespace Kobu.Engine.Loop;

/// <summary>Waits for seconds of game time; stands still while the game-speed factor is 0.</summary>
public sealed class WaitForSeconds : IWait
{
    private double _left;
    private long _frame = -1;

    public WaitForSeconds(float seconds) => _left = seconds;

    public bool KeepWaiting(GameTime time)
    {
        // The frame that yielded does not count: waiting starts with the next frame.
        if (_frame < 0)
        {
            _frame = time.FrameCount;
            return _left > 0;
        }
        _left -= time.DeltaTime;
        return _left > 1e-9;
    }
}
