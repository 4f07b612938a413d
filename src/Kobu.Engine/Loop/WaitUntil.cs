/*
 * Holds a routine until its condition, tested at each KeepWaiting call, returns true.
 */
namespace Kobu.Engine.Loop;

public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting(GameTime time) => !_condition();
}
