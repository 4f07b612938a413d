namespace Kobu.Game.Net;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>A first-in-first-out queue of jobs run on the main thread once per frame.</summary>
public sealed class MainThreadQueue : Behaviour
{
    public static MainThreadQueue? wkr;

    public readonly Queue<Action> jobs = new();

    public void AddJob(Action newJob) => jobs.Enqueue(newJob);

    protected override void Awake() => wkr = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(wkr, this))
        {
            wkr = null;
        }
    }

    protected override void Update()
    {
        while (jobs.Count > 0)
        {
            var job = jobs.Dequeue();
            try
            {
                job();
            }
            catch (Exception)
            {
                // The jobs still queued run on a later frame.
                Debug.LogError("Lost connection!");
                return;
            }
        }
    }
}
