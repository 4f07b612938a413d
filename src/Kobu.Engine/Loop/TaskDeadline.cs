namespace Kobu.Engine.Loop;

/// <summary>A routine's wait for a task that gives up after some seconds of the loop's real time.</summary>
public sealed class TaskDeadline : IWait
{
    private readonly Task _task;
    private readonly double _seconds;
    private double _deadline = double.NaN;

    public TaskDeadline(Task task, double seconds)
    {
        _task = task;
        _seconds = seconds;
    }

    public bool TimedOut { get; private set; }

    public bool KeepWaiting(GameTime time)
    {
        if (double.IsNaN(_deadline))
        {
            _deadline = time.UnscaledTime + _seconds;
        }
        if (_task.IsCompleted)
        {
            return false;
        }
        TimedOut = time.UnscaledTime > _deadline;
        return !TimedOut;
    }
}
