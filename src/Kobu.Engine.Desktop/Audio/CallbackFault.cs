namespace Kobu.Engine.Desktop.Audio;

/// <summary>
/// What went wrong inside the audio callback, held for the main thread: the callback runs on the
/// device's thread and may neither throw nor log, so it leaves the first failure here and the main
/// thread tells it once, however many chunks fail after it.
/// </summary>
internal sealed class CallbackFault
{
    private Exception? _first;
    private bool _told;

    /// <summary>From the audio thread: keeps the first failure; later ones add nothing to tell.</summary>
    public void Record(Exception failure) => Interlocked.CompareExchange(ref _first, failure, null);

    /// <summary>From the main thread: the first failure the first time one is there, null ever after.</summary>
    public Exception? TakeUntold()
    {
        var first = Volatile.Read(ref _first);
        if (first is null || _told)
        {
            return null;
        }
        _told = true;
        return first;
    }
}
