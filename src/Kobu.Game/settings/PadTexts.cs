/*
 * Looks each text up in Texts on every read and caches nothing, so a language switch shows at the
 * next read. PlayerSettings.TryTogglePad hands back the added, removed, needs-one and taken
 * messages as its note, and Name supplies the button's short form both there and in
 * PlayerSettings.PadNames.
 */
namespace Kobu.Game.Settings;

using Kobu.Engine.Input;
using Kobu.Game.Content;

/// <summary>The player-facing texts of the gamepad's bindings, from the language tables.</summary>
public static class PadTexts
{
    public static string KeysCaption => Texts.Get("settings.pad.caption");

    public static string PressAButton(KeyAction action) => Texts.Format("settings.pad.press", ("action", action));

    /// <summary>
    /// Y is in no default set, so toggling it for Left gives this note.
    /// </summary>
    public static string Added(KeyAction action, PadButton button) => Texts.Format("settings.pad.added", ("action", action), ("button", Name(button)));

    /// <summary>
    /// Built once the button has left the working list and at least one other remains.
    /// </summary>
    public static string Removed(KeyAction action, PadButton button) => Texts.Format("settings.pad.removed", ("action", action), ("button", Name(button)));

    /// <summary>
    /// Goes with a refusal: taking off the action's last button stores nothing, so the binding
    /// stays.
    /// </summary>
    public static string NeedsOne(KeyAction action) => Texts.Format("settings.pad.needsOne", ("action", action));

    /// <summary>
    /// The action named is the one that holds the button: with the defaults, pressing LeftShoulder
    /// while binding Right names Left.
    /// </summary>
    public static string Taken(PadButton button, KeyAction other) => Texts.Format("settings.pad.taken", ("button", Name(button)), ("action", other));

    public static string NoPad => Texts.Get("settings.pad.noPad");

    /// <summary>How a pad button reads on the settings panel: "LB", "D-Left".</summary>
    public static string Name(PadButton button) => button switch
    {
        PadButton.A => Texts.Get("pad.button.A"),
        PadButton.B => Texts.Get("pad.button.B"),
        PadButton.X => Texts.Get("pad.button.X"),
        PadButton.Y => Texts.Get("pad.button.Y"),
        PadButton.LeftShoulder => Texts.Get("pad.button.LeftShoulder"),
        PadButton.RightShoulder => Texts.Get("pad.button.RightShoulder"),
        PadButton.LeftTrigger => Texts.Get("pad.button.LeftTrigger"),
        PadButton.RightTrigger => Texts.Get("pad.button.RightTrigger"),
        PadButton.DPadUp => Texts.Get("pad.button.DPadUp"),
        PadButton.DPadDown => Texts.Get("pad.button.DPadDown"),
        PadButton.DPadLeft => Texts.Get("pad.button.DPadLeft"),
        PadButton.DPadRight => Texts.Get("pad.button.DPadRight"),
        PadButton.Start => Texts.Get("pad.button.Start"),
        PadButton.Back => Texts.Get("pad.button.Back"),
        PadButton.LeftStick => Texts.Get("pad.button.LeftStick"),
        PadButton.RightStick => Texts.Get("pad.button.RightStick"),
        _ => button.ToString(),
    };
}
