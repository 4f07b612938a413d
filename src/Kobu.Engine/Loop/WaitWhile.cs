/*
 * Asks the given delegate afresh on each check; true keeps waiting.
 */
namespace Kobu.Engine.Loop;

public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting(GameTime time) => _condition();
}
