namespace Kobu.Game.Settings;

/// <summary>The player-facing texts of the gamepad's bindings, kept together.</summary>
public static class PadTexts
{
    public const string KeysCaption = "Keys and pad (arrows and Escape always work)";
    public const string PressAButton = "Press a pad button for {0} (one it has already comes off)…";
    public const string Added = "{0}: {1} added.";
    public const string Removed = "{0}: {1} taken off.";
    public const string NeedsOne = "{0} needs at least one pad button.";
    public const string Taken = "{0} is already bound to {1}.";
    public const string NoPad = "Plug in a pad to bind its buttons.";

    /// <summary>How a pad button reads on the settings panel.</summary>
    public static string Name(Kobu.Engine.Input.PadButton button) => button switch
    {
        Kobu.Engine.Input.PadButton.LeftShoulder => "LB",
        Kobu.Engine.Input.PadButton.RightShoulder => "RB",
        Kobu.Engine.Input.PadButton.LeftTrigger => "LT",
        Kobu.Engine.Input.PadButton.RightTrigger => "RT",
        Kobu.Engine.Input.PadButton.DPadUp => "D-Up",
        Kobu.Engine.Input.PadButton.DPadDown => "D-Down",
        Kobu.Engine.Input.PadButton.DPadLeft => "D-Left",
        Kobu.Engine.Input.PadButton.DPadRight => "D-Right",
        Kobu.Engine.Input.PadButton.LeftStick => "LS",
        Kobu.Engine.Input.PadButton.RightStick => "RS",
        _ => button.ToString(),
    };
}
