/*
 * Exercises pad input at two levels: through a HeadlessHost, where the simulated pad is changed
 * before the Frame whose result is read from World.Input, and directly on an InputState, where
 * BeginFrame opens a new frame. Together the tests separate what lasts one frame (presses,
 * releases, connection changes) from what persists (held buttons, the connection).
 */
namespace Kobu.Engine.Tests.Input;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Xunit;

/// <summary>The pad through the engine's input: presses as events, plugging in and out, a simulated pad.</summary>
public class GamepadInputTests
{
    [Fact]
    public void APadButtonTappedWithinOneFrameIsAPressForThatFrameAndUpTheNext()
    {
        using var host = new HeadlessHost();
        var state = host.World.Input;
        host.Input.ConnectPad();

        // Both taps are over before the frame runs, so comparing held states alone would miss
        // them; the list also keeps their order.
        host.Input.TapButton(PadButton.X);
        host.Input.TapButton(PadButton.RightShoulder);
        host.Frame();
        Assert.Equal([PadButton.X, PadButton.RightShoulder], state.PadPresses);
        Assert.True(state.GetButtonDown(PadButton.X));

        host.Frame();
        Assert.Empty(state.PadPresses);
        Assert.True(state.GetButtonUp(PadButton.X));
        Assert.False(state.GetButton(PadButton.X));
    }

    [Fact]
    public void AButtonReleasedAndPressedAgainBetweenPollsIsASecondPress()
    {
        var state = new InputState();
        state.SetPadConnected(true);
        state.SetButton(PadButton.A, true);
        state.BeginFrame();

        // A is still held from before BeginFrame, so a new press implies an unseen release: down,
        // up and held are all true at once.
        state.PressButton(PadButton.A);

        Assert.Equal((true, true, true), (state.GetButtonDown(PadButton.A), state.GetButtonUp(PadButton.A), state.GetButton(PadButton.A)));
    }

    [Fact]
    public void PluggingAPadInOrOutIsReportedForOneFrameAndPullingItOutLetsGoOfItsButtons()
    {
        using var host = new HeadlessHost();
        var state = host.World.Input;
        host.Frame();
        Assert.False(state.PadConnected);

        host.Input.ConnectPad();
        host.Input.HoldButton(PadButton.LeftTrigger);
        host.Frame();
        Assert.True(state.PadConnectionChanged);
        Assert.True(state.GetButton(PadButton.LeftTrigger));
        host.Frame();
        Assert.False(state.PadConnectionChanged);

        // The trigger is never released explicitly; its release comes from the disconnection
        // alone.
        host.Input.ConnectPad(false);
        host.Frame();
        Assert.Equal((false, true, false, true), (state.PadConnected, state.PadConnectionChanged, state.GetButton(PadButton.LeftTrigger), state.GetButtonUp(PadButton.LeftTrigger)));
    }

    [Fact]
    public void AConsumedPressIsGoneForWhatReadsTheFrameLater()
    {
        var state = new InputState();
        state.BeginFrame();
        state.PressKey(Key.Enter);
        state.PressKey(Key.A);
        state.SetPadConnected(true);
        state.PressButton(PadButton.B);

        // Consuming removes the down edge and the list entry, but Enter still reads as held
        // afterwards.
        state.Consume(Key.Enter);
        state.Consume(PadButton.B);

        Assert.Equal((false, true, false), (state.GetKeyDown(Key.Enter), state.GetKey(Key.Enter), state.GetButtonDown(PadButton.B)));
        Assert.Equal([new KeyPress(Key.A, KeyModifiers.None)], state.KeyPresses);
        Assert.Empty(state.PadPresses);
    }
}
