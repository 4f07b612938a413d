namespace Kobu.Engine.Hosting;

using Kobu.Engine.Net;
using Kobu.Engine.Scenes;

/// <summary>
/// The engine's process-wide state in one place: the registered assets, the web requests' handler and their
/// default time limit. <see cref="Reset"/> puts them back as a fresh process has them, for a host that runs
/// one launch after another in the same process (the tests).
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        Resources.Clear();
        WebRequest.UseHandler(null);
        WebRequest.ResetDefaultTimeout();
    }
}
