/*
 * Exercises the Observer component, which passes a value to the callbacks registered under a topic
 * name. The tests register callbacks, notify, and compare what each Listener recorded, in order.
 * They pin down three rules: callbacks are matched by owner and handler, unknown topics are
 * harmless, and the subscriber list may change while a notification is running.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Ui;
using Xunit;

public class ObserverTests
{
    private sealed class Listener
    {
        public readonly List<object?> Seen = new();

        public void OnValue(object? data) => Seen.Add(data);
    }

    /// <summary>
    /// Each test creates its HeadlessHost before calling this, because the new SceneObject is not
    /// told which world it belongs to.
    /// </summary>
    private static Observer NewObserver() => new SceneObject("Observer").AddComponent<Observer>();

    [Fact]
    public void ACallbackIsKnownByItsOwnerAndHandler()
    {
        using var host = new HeadlessHost();
        var observer = NewObserver();
        var a = new Listener();
        var b = new Listener();

        observer.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(a, a.OnValue));
        // A separate CallBackObserver with the same owner and handler counts as the one already
        // registered, so a receives 125 once and not twice.
        observer.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(a, a.OnValue));
        observer.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(b, b.OnValue));
        observer.Notify(ObserverKey.UpdateDiamond, 125);
        Assert.Equal(new object?[] { 125 }, a.Seen);
        Assert.Equal(new object?[] { 125 }, b.Seen);

        // Removal works with a newly built key too; callers need not keep the instance they
        // registered. The same method on b has another owner and stays subscribed, so 10 reaches b
        // alone.
        observer.RemoveObserver(ObserverKey.UpdateDiamond, new CallBackObserver(a, a.OnValue));
        observer.Notify(ObserverKey.UpdateDiamond, 10);
        Assert.Equal(new object?[] { 125 }, a.Seen);
        Assert.Equal(new object?[] { 125, 10 }, b.Seen);
    }

    [Fact]
    public void TopicsWithoutSubscribersAreCreatedEmptyAndNotifyWithoutEffect()
    {
        using var host = new HeadlessHost();
        var observer = NewObserver();
        // Notifying an unknown topic leaves an empty entry in dictObserver, so the indexer on the
        // next line finds the key instead of throwing.
        observer.Notify(ObserverKey.UpdateDiamondWin, 3);
        Assert.Empty(observer.dictObserver[ObserverKey.UpdateDiamondWin]);

        var a = new Listener();
        observer.RemoveObserver("never used", new CallBackObserver(a, a.OnValue));
        Assert.Empty(observer.dictObserver["never used"]);
        observer.Notify("never used");
        Assert.Empty(a.Seen);
    }

    [Fact]
    public void ACallbackThatUnsubscribesDuringANotificationDoesNotBreakIt()
    {
        using var host = new HeadlessHost();
        var observer = NewObserver();
        var a = new Listener();
        CallBackObserver? self = null;
        var calls = 0;
        // The lambda captures the variable, not its value at this point, so self is already
        // assigned by the time Notify runs the callback.
        self = new CallBackObserver(this, _ => { calls++; observer.RemoveObserver("t", self!); });
        observer.AddObserver("t", self);
        observer.AddObserver("t", new CallBackObserver(a, a.OnValue));

        // The first call reaches both callbacks, although one removes itself on the way; the
        // second reaches a alone. That gives calls = 1 and a.Seen = 1, 2.
        observer.Notify("t", 1);
        observer.Notify("t", 2);

        Assert.Equal(1, calls);
        Assert.Equal(new object?[] { 1, 2 }, a.Seen);
    }
}
