/*
 * Checks that a fault keeps the first recorded exception and hands it out a single time, even
 * while another thread goes on recording.
 */
namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Desktop.Audio;

public sealed class CallbackFaultTests
{
    [Fact]
    public void NothingIsToldBeforeAChunkFails()
    {
        var fault = new CallbackFault();

        Assert.Null(fault.TakeUntold());
    }

    [Fact]
    public async Task OfManyFailingChunksTheFirstFailureIsToldOnceAndOnlyOnce()
    {
        var fault = new CallbackFault();
        var first = new InvalidOperationException("first chunk");
        fault.Record(first);
        // Later chunks fail too, some while the main thread takes the first.
        var later = Task.Run(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                fault.Record(new InvalidOperationException("chunk " + i));
            }
        }, TestContext.Current.CancellationToken);

        // May run while the task records; the first failure was stored before the task started, so
        // the answer does not depend on timing.
        var told = fault.TakeUntold();
        await later;

        Assert.Same(first, told);
        Assert.Null(fault.TakeUntold());
        // Taking the failure does not make room for a new one.
        fault.Record(new InvalidOperationException("after the telling"));
        Assert.Null(fault.TakeUntold());
    }
}
