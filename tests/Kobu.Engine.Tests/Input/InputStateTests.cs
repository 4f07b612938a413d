/*
 * Pins down how InputState turns key and pointer reports into per-frame edges and ordered event
 * lists. PressKey, PressPointer and ReleasePointer report events, while SetKey and SetPointer
 * report a current state and yield an event only when it changes. BeginFrame clears the events and
 * edges but keeps what is held, so each test's assertions depend on where it is called.
 */
namespace Kobu.Engine.Tests.Input;

using System.Numerics;
using Kobu.Engine.Input;
using Xunit;

public class InputStateTests
{
    /// <summary>
    /// With the key already held, the reported press implies a release in between, so the up edge
    /// is expected only in that row.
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
        // Setting a key that is already held changes nothing, so it is not a new press.
        state.SetKey(Key.J, true);
        Assert.False(state.GetKeyDown(Key.J));
    }

    [Fact]
    public void KeyPressesComeInOrderEachWithTheModifiersHeldAsItWentDown()
    {
        var state = new InputState();
        state.SetKey(Key.LeftControl, true);
        state.BeginFrame();

        // Between two polls: A, then S with Ctrl held since the last one, Ctrl let go, then Shift and D.
        state.PressKey(Key.A);
        state.PressKey(Key.S);
        state.SetKey(Key.LeftControl, false);
        state.PressKey(Key.RightShift);
        state.PressKey(Key.D);

        Assert.Equal(
            [new KeyPress(Key.A, KeyModifiers.Control), new KeyPress(Key.S, KeyModifiers.Control), new KeyPress(Key.RightShift, KeyModifiers.None), new KeyPress(Key.D, KeyModifiers.Shift)],
            state.KeyPresses);
        // S still matches Control although Ctrl has since been let go: the modifiers of the press
        // count, not the current ones. D went down with Shift, yet matches None, so Shift does not
        // spoil a match.
        Assert.True(state.GetKeyDown(Key.S, KeyModifiers.Control));
        Assert.False(state.GetKeyDown(Key.D, KeyModifiers.Control));
        Assert.True(state.GetKeyDown(Key.D, KeyModifiers.None));
        Assert.False(state.GetKey(Key.LeftControl));

        state.BeginFrame();
        Assert.Empty(state.KeyPresses);
        // A key that goes down as the state changes is a press too, with what is held then.
        state.SetKey(Key.W, true);
        Assert.Equal([new KeyPress(Key.W, KeyModifiers.Shift)], state.KeyPresses);
    }

    [Fact]
    public void PressesAndReleasesAlternateAndKeepWhereEachHappened()
    {
        var state = new InputState { PointerPosition = new Vector2(5, 5) };
        state.PressPointer(new Vector2(10, 20));
        // A press while already down and a release while already up are dropped, so neither (11,
        // 21) nor (13, 23) appears. SetPointer brings no position and takes PointerPosition, still
        // (5, 5).
        state.PressPointer(new Vector2(11, 21));
        state.ReleasePointer(new Vector2(12, 22));
        state.ReleasePointer(new Vector2(13, 23));
        state.SetPointer(true);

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
