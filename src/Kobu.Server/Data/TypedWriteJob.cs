namespace Kobu.Server.Data;

internal sealed class TypedWriteJob<T> : WriteJob
{
    private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<WriteContext, T> work;
    private readonly CancellationTokenRegistration withdrawal;
    private T? result;
    private Exception? failure;

    public TypedWriteJob(Func<WriteContext, T> work, CancellationToken ct)
    {
        this.work = work;
        withdrawal = ct.Register(() =>
        {
            if (TryWithdraw())
            {
                completion.TrySetCanceled(ct);
            }
        });
    }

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
        withdrawal.Dispose();
        if (failure is not null)
        {
            completion.TrySetException(failure);
        }
        else
        {
            completion.TrySetResult(result!);
        }
    }

    public override void Fail(Exception failure)
    {
        withdrawal.Dispose();
        completion.TrySetException(failure);
    }
}
