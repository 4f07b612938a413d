namespace Kobu.Engine.Input;

/// <summary>A gamepad's buttons, named by where they sit on a common pad (A at the bottom of the face buttons).</summary>
public enum PadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Start,
    Back,
    LeftStick,
    RightStick,
}
