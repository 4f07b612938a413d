namespace Kobu.Engine.Loop;

/// <summary>Waits for seconds of real time, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    private double _left;
    private bool _begun;

    public WaitForSecondsRealtime(float seconds) => _left = seconds;

    public bool KeepWaiting(GameTime time)
    {
        if (!_begun)
        {
            _begun = true;
            return _left > 0;
        }
        _left -= time.UnscaledDeltaTime;
        return _left > 1e-9;
    }
}
