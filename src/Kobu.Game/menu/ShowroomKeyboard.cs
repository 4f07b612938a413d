namespace Kobu.Game.Menu;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>
/// Keyboard and pad habits of the showroom: the arrows (and the pad's shoulders) page, 1 to 6 play
/// the animations, Enter selects, Escape (or B) goes back. The pad's D-pad and stick move the focus.
/// </summary>
public sealed class ShowroomKeyboard : Behaviour
{
    private static readonly Key[] AnimKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    public Controller? controller;

    protected override void Update()
    {
        var c = controller;
        // A popup on top (a notice) takes the keys: its Enter must not choose the pet again behind it.
        if (c is null || PopUp.Instance?.TopmostClosable() is not null)
        {
            return;
        }
        // A press does what a click would, so a hidden or disabled button ignores its key too.
        if (Input.GetKeyDown(Key.Left) || Input.GetButtonDown(PadButton.LeftShoulder))
        {
            c.btnBack?.Press();
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetButtonDown(PadButton.RightShoulder))
        {
            c.btnNext?.Press();
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            c.btnSelect?.Press();
        }
        else if (UiSystem.Current.BackPressed)
        {
            c.btnBackSc?.Press();
        }
        for (var i = 0; i < AnimKeys.Length; i++)
        {
            if (Input.GetKeyDown(AnimKeys[i]))
            {
                AnimButton(c, i)?.Press();
            }
        }
    }

    /// <summary>The animation buttons in the order of their keys, as they stand on screen.</summary>
    private static UiButton? AnimButton(Controller c, int index) => index switch
    {
        0 => c.btnAtk,
        1 => c.btnRun,
        2 => c.btnDrunk,
        3 => c.btnSit,
        4 => c.btnExcited,
        _ => c.btnIdle,
    };
}
