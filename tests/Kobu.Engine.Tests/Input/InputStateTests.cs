/*
 * Checks how InputState combines events reported as they happen with states polled once a frame.
 * BeginFrame starts a new frame: it clears the presses and releases, while what is held carries
 * over.
 */
namespace Kobu.Engine.Tests.Input;

using System.Numerics;
using Kobu.Engine.Input;
using Xunit;

public class InputStateTests
{
    /// <summary>
    /// If the key was already held, the new press implies a release in between, so key up is
    /// reported too. A later poll that finds it held is not another press.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AReportedKeyPressIsANewPressAlsoWhenTheKeyWasHeldAtTheLastPoll(bool heldBefore, bool upToo)
    {
        var state = new InputState();
        state.SetKey(Key.J, heldBefore);
        state.BeginFrame();

        state.PressKey(Key.J);

        Assert.Equal((true, upToo, true), (state.GetKeyDown(Key.J), state.GetKeyUp(Key.J), state.GetKey(Key.J)));
        state.BeginFrame();
        state.SetKey(Key.J, true);
        Assert.False(state.GetKeyDown(Key.J));
    }

    [Fact]
    public void PressesAndReleasesAlternateAndKeepWhereEachHappened()
    {
        var state = new InputState { PointerPosition = new Vector2(5, 5) };
        state.PressPointer(new Vector2(10, 20));
        state.PressPointer(new Vector2(11, 21));
        state.ReleasePointer(new Vector2(12, 22));
        state.ReleasePointer(new Vector2(13, 23));
        state.SetPointer(true);

        // The repeated press and release are dropped. SetPointer carries no position, so its press
        // takes PointerPosition, still (5, 5).
        Assert.Equal(
            [new PointerEvent(true, new Vector2(10, 20)), new PointerEvent(false, new Vector2(12, 22)), new PointerEvent(true, new Vector2(5, 5))],
            state.PointerEvents);
        Assert.True(state.PointerPressed && state.PointerReleased && state.PointerHeld);

        state.BeginFrame();
        Assert.Empty(state.PointerEvents);
        Assert.False(state.PointerPressed || state.PointerReleased);
        Assert.True(state.PointerHeld);
    }
}
