namespace Kobu.Server.Data;

internal sealed class TypedWriteJob<T>(Func<WriteContext, T> work, CancellationToken ct) : WriteJob(ct)
{
    private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationToken ct = ct;
    private T? result;
    private Exception? failure;

    public Task<T> Task => completion.Task;

    public override void Run(WriteContext context)
    {
        try
        {
            result = work(context);
        }
        catch (Exception thrown)
        {
            failure = thrown;
            throw;
        }
    }

    public override void Publish()
    {
        if (failure is not null)
        {
            completion.TrySetException(failure);
        }
        else
        {
            completion.TrySetResult(result!);
        }
    }

    public override void Fail(Exception failure) => completion.TrySetException(failure);

    public override void Cancel() => completion.TrySetCanceled(ct);
}
