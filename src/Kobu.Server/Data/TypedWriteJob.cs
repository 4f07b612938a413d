/*
 * Run keeps the result or exception of one write without completing Task, and Publish hands it
 * over later. Fail and Cancel complete Task without using it, and the first completion wins.
 */
namespace Kobu.Server.Data;

internal sealed class TypedWriteJob<T>(Func<WriteContext, T> work, CancellationToken ct) : WriteJob(ct)
{
    /// <summary>
    /// Continuations run asynchronously, so an awaiting caller's code never runs inside Publish.
    /// </summary>
    private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationToken _ct = ct;
    private T? _result;
    private Exception? _failure;

    public Task<T> Task => _completion.Task;

    public override void Run(WriteContext context)
    {
        try
        {
            _result = work(context);
        }
        catch (Exception thrown)
        {
            _failure = thrown;
            // Rethrown so the code calling Run sees the failure too.
            throw;
        }
    }

    public override void Publish()
    {
        if (_failure is not null)
        {
            _completion.TrySetException(_failure);
        }
        else
        {
            _completion.TrySetResult(_result!);
        }
    }

    public override void Fail(Exception failure) => _completion.TrySetException(failure);

    public override void Cancel() => _completion.TrySetCanceled(_ct);
}
