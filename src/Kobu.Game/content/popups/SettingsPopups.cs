/*
 * Builds the settings, calibration, accessibility and quit-confirmation popups and registers a
 * factory for each. The builders start from the shared root, and small row helpers (label,
 * stepper, choice, key binding) keep the columns aligned on the 960 wide cards. Widgets are
 * created and placed first, then assigned to the fields of a panel component on the root. Values
 * that depend on current settings are left as empty text here, so a row's look and its content are
 * kept apart.
 */
namespace Kobu.Game.Content.Popups;

using System.Numerics;
using Kobu.Engine.Audio;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Ui;

/// <summary>The settings, calibration and quit-confirmation popup templates.</summary>
public static class SettingsPopups
{
    /// <summary>
    /// The left margin of rows, mirrored by the -70 offsets from the right edge. On a 960 wide card
    /// it leaves 820 for content, the width the full-width rows use.
    /// </summary>
    private const float RowLeft = 70f;

    public static void Register()
    {
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Settings, () => Settings());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Calibration, () => Calibration());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Accessibility, () => Accessibility());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.QuitConfirm, () => QuitConfirm());
    }

    /// <summary>
    /// Row tops are fixed numbers counted from the card's top, so a new row means moving those
    /// below it and raising the card's height. The last row ends at 1690 and the close button
    /// begins at 1880 - 50 - 120 = 1710, which leaves 20 to spare.
    /// </summary>
    private static SceneObject Settings()
    {
        var root = PopupTemplates.Root(PopUpName.Settings, UiTheme.Dim);
        var (card, _) = PopupTemplates.Card(root, new Vector2(960f, 1880f), Texts.Get("settings.title"), 36f);

        Section(card.Transform, "SoundCaption", Texts.Get("settings.sound"), 160f);
        var (musicDown, music, musicUp) = Stepper(card.Transform, "Music", Texts.Get("settings.music"), 220f);
        var (effectsDown, effects, effectsUp) = Stepper(card.Transform, "Effects", Texts.Get("settings.effects"), 340f);
        var (offsetDown, offset, offsetUp) = Stepper(card.Transform, "Offset", Texts.Get("settings.offset"), 460f);
        var calibrate = UiTheme.Button("Calibrate", card.Transform, Texts.Get("settings.calibrate"), UiTheme.Sky, new Vector2(380f, 90f), 38f);
        // The button's left edge is at 960 - 70 - 380 = 510, exactly where the hint's box ends (70
        // + 440). Widening either makes them overlap.
        calibrate.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, 575f), new Vector2(380f, 90f));
        UiTheme.Label(calibrate, UiTheme.Ink);
        RowText(card.Transform, "OffsetHint", Texts.Get("settings.offsetHint"), UiTheme.Small, UiTheme.InkSoft, bold: false, 575f, new Vector2(440f, 90f));

        Section(card.Transform, "KeysCaption", PadTexts.KeysCaption, 700f);
        // Key rows are 90 high and 110 apart, so the last ends at 1070, ahead of the note at 1085
        // and the next section at 1160.
        var (left, padLeft) = KeyRow(card.Transform, "KeyLeft", Texts.Get("settings.dashLeft"), 760f);
        var (right, padRight) = KeyRow(card.Transform, "KeyRight", Texts.Get("settings.dashRight"), 870f);
        var (pause, padPause) = KeyRow(card.Transform, "KeyPause", Texts.Get("settings.action.pause"), 980f);
        // Starts empty; the panel receives it together with a normal and a refused colour.
        var note = UiTheme.Text("KeyNote", card.Transform, "", UiTheme.Small, UiTheme.Secondary, bold: true);
        note.RectTransform.AnchorTop(60f, 1085f, 60f);

        Section(card.Transform, "WindowCaption", Texts.Get("settings.play"), 1160f);
        var fullscreen = UiFactory.CreateToggle("Fullscreen", card.Transform, Texts.Get("settings.fullscreen"));
        fullscreen.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, 1220f), new Vector2(420f, 80f));
        var accessibility = UiTheme.Button("Accessibility", card.Transform, Texts.Get("access.open"), UiTheme.Sky, new Vector2(380f, 90f), 38f);
        // Placed 5 higher than the toggle beside it because it is 10 taller: both are centred on
        // 1260. The toggle ends at 490 and this begins at 510.
        accessibility.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, 1215f), new Vector2(380f, 90f));
        UiTheme.Label(accessibility, UiTheme.Ink);
        var countdown = UiFactory.CreateToggle("Countdown", card.Transform, Texts.Get("settings.countdown"));
        countdown.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, 1310f), new Vector2(820f, 80f));
        // The button has no text yet; the current choice is not known to the template, so the
        // panel gets the button instead.
        var quality = ChoiceRow(card.Transform, "Quality", Texts.Get("settings.quality"), 1400f);
        var language = ChoiceRow(card.Transform, "Language", Texts.Get("settings.language"), 1500f);

        RowText(card.Transform, "GuidedLabel", Texts.Get("settings.guidedRun"), UiTheme.Body, UiTheme.Ink, bold: true, 1600f, new Vector2(400f, 90f));
        var guided = UiTheme.Button("GuidedRun", card.Transform, Texts.Get("settings.guidedRunAgain"), UiTheme.Sky, new Vector2(400f, 90f), 38f);
        guided.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, 1600f), new Vector2(400f, 90f));
        UiTheme.Label(guided, UiTheme.Ink);

        var close = PopupTemplates.CloseButton(card.Transform, Texts.Get("common.done"));
        // The order of the assignments does not matter, but the widgets must exist before this
        // point, since the callback captures them.
        root.AddComponent<SettingsPanel>(p =>
        {
            p.musicDown = musicDown;
            p.musicValue = music;
            p.musicUp = musicUp;
            p.effectsDown = effectsDown;
            p.effectsValue = effects;
            p.effectsUp = effectsUp;
            p.offsetDown = offsetDown;
            p.offsetValue = offset;
            p.offsetUp = offsetUp;
            p.calibrate = calibrate;
            p.accessibility = accessibility;
            p.bindLeft = left;
            p.bindRight = right;
            p.bindPause = pause;
            p.padLeft = padLeft;
            p.padRight = padRight;
            p.padPause = padPause;
            p.keyNote = note;
            p.noteColor = UiTheme.Secondary;
            p.refusedNoteColor = UiTheme.Danger;
            p.fullscreen = fullscreen;
            p.countdown = countdown;
            p.quality = quality;
            p.language = language;
            p.guidedRun = guided;
            p.close = close;
        });
        return root;
    }

    /// <summary>Left-aligned text at the rows' left edge: a section's caption, a row's label or a hint.</summary>
    private static void RowText(Transform card, string name, string text, float size, Color color, bool bold, float top, Vector2 box)
    {
        // The box's width is what keeps a label off the controls at its right, so callers pick it
        // to fit their row. Nothing is returned: these texts are not handed to a panel.
        var line = UiTheme.Text(name, card, text, size, color, bold);
        line.HorizontalAlign = UiHorizontalAlign.Left;
        line.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, top), box);
    }

    /// <summary>A label on the left and, on the right, an outlined button that steps through its choices.</summary>
    private static UiButton ChoiceRow(Transform card, string name, string label, float top)
    {
        RowText(card, name + "Label", label, UiTheme.Body, UiTheme.Ink, bold: true, top, new Vector2(400f, 90f));
        var button = UiTheme.Button(name, card, "", UiTheme.CardTint, new Vector2(400f, 90f), 40f);
        // The button covers 490 to 890 on a 960 wide card, 20 to the right of the label's box,
        // which ends at 470.
        button.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, top), new Vector2(400f, 90f));
        ChoiceLook(button);
        return button;
    }

    /// <summary>
    /// Uses the full content width of 820, as a caption shares its line with no control.
    /// </summary>
    private static void Section(Transform card, string name, string text, float top) =>
        RowText(card, name, text, UiTheme.Small, UiTheme.InkSoft, bold: true, top, new Vector2(820f, 50f));

    /// <summary>The light, outlined look of a button that shows a choice and steps or sets it when pressed.</summary>
    private static void ChoiceLook(UiButton button)
    {
        UiTheme.Label(button, UiTheme.Secondary);
        // The outline belongs to the image on the button's own object; without one, just the label
        // colour changes.
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.OutlineColor = UiTheme.Muted;
            image.OutlineWidth = 4f;
        }
    }

    /// <summary>A label on the left, then "−", the value and "+" on the right (the practice set-up's speed has one too).</summary>
    internal static (UiButton Down, UiText Value, UiButton Up) Stepper(Transform card, string name, string label, float top)
    {
        // The parts are named from the given name: "Music" gives MusicLabel, MusicDown, MusicValue
        // and MusicUp. Two steppers on one card therefore need different names.
        RowText(card, name + "Label", label, UiTheme.Body, UiTheme.Ink, bold: true, top, new Vector2(360f, 100f));
        var down = UiTheme.Button(name + "Down", card, "-", UiTheme.Secondary, new Vector2(100f, 100f), 56f);
        // Offsets count from the card's right edge to the part's right edge. On a 960 wide card
        // the label ends at 430, "-" covers 510 to 610, the value 610 to 780 and "+" 790 to 890.
        down.RectTransform.Place(UiAnchors.TopRight, new Vector2(-350f, top), new Vector2(100f, 100f));
        var value = UiTheme.Text(name + "Value", card, "", UiTheme.Body, UiTheme.Ink, bold: true);
        value.RectTransform.Place(UiAnchors.TopRight, new Vector2(-180f, top), new Vector2(170f, 100f));
        var up = UiTheme.Button(name + "Up", card, "+", UiTheme.Secondary, new Vector2(100f, 100f), 56f);
        up.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, top), new Vector2(100f, 100f));
        return (down, value, up);
    }

    /// <summary>
    /// A label, a button that shows the bound key and, pressed, waits for a new one, and one that shows
    /// the pad's buttons and, pressed, adds or takes off the next one pressed.
    /// </summary>
    private static (UiButton Key, UiButton Pad) KeyRow(Transform card, string name, string label, float top)
    {
        RowText(card, name + "Label", label, UiTheme.Body, UiTheme.Ink, bold: true, top, new Vector2(280f, 90f));
        // The label ends at 350, the key button covers 360 to 510 and the pad button 530 to 890.
        // The pad's is wider with smaller text, as it may have to list several buttons.
        var key = BindingButton(card, name, new Vector2(-450f, top), new Vector2(150f, 90f), 44f);
        // Drops the first three letters, so "KeyLeft" becomes "PadLeft". The name must start with
        // "Key" for this to read right, and a name shorter than three letters would throw.
        var pad = BindingButton(card, "Pad" + name[3..], new Vector2(-70f, top), new Vector2(360f, 90f), 32f);
        return (key, pad);
    }

    /// <summary>
    /// The size serves both the button and its placement, so the two cannot differ. The text stays
    /// empty, because a template holds no bindings.
    /// </summary>
    private static UiButton BindingButton(Transform card, string name, Vector2 at, Vector2 size, float fontSize)
    {
        var button = UiTheme.Button(name, card, "", UiTheme.CardTint, size, fontSize);
        button.RectTransform.Place(UiAnchors.TopRight, at, size);
        ChoiceLook(button);
        return button;
    }

    /// <summary>
    /// The rows end at 660 + 90 = 750 and the close button begins at 980 - 170 = 810, so there is
    /// no room for another row of 90 without a taller card.
    /// </summary>
    private static SceneObject Accessibility()
    {
        var root = PopupTemplates.Root(PopUpName.Accessibility, UiTheme.Dim);
        var (card, _) = PopupTemplates.Card(root, new Vector2(960f, 980f), Texts.Get("access.heading"), 36f);
        var shapes = UiFactory.CreateToggle("LaneShapes", card.Transform, Texts.Get("access.laneShapes"));
        shapes.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, 170f), new Vector2(820f, 90f));
        // Laid out like ChoiceRow but with its own widths: the label's box ends at 450 and the
        // button, 420 wide instead of 400, begins at 470.
        RowText(card.Transform, "PaletteLabel", Texts.Get("access.gemColours"), UiTheme.Body, UiTheme.Ink, bold: true, 290f, new Vector2(380f, 90f));
        var palette = UiTheme.Button("Palette", card.Transform, "", UiTheme.CardTint, new Vector2(420f, 90f), 38f);
        palette.RectTransform.Place(UiAnchors.TopRight, new Vector2(-70f, 290f), new Vector2(420f, 90f));
        ChoiceLook(palette);
        var motion = UiFactory.CreateToggle("ReducedMotion", card.Transform, Texts.Get("access.reducedMotion"));
        motion.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, 410f), new Vector2(820f, 90f));
        var (down, scale, up) = Stepper(card.Transform, "UiScale", Texts.Get("access.uiScale"), 530f);
        var contrast = UiFactory.CreateToggle("HighContrast", card.Transform, Texts.Get("access.highContrast"));
        contrast.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, 660f), new Vector2(820f, 90f));
        var close = PopupTemplates.CloseButton(card.Transform, Texts.Get("access.done"));
        root.AddComponent<AccessibilityPanel>(a =>
        {
            a.laneShapes = shapes;
            a.palette = palette;
            a.reducedMotion = motion;
            a.scaleDown = down;
            a.scaleValue = scale;
            a.scaleUp = up;
            a.highContrast = contrast;
            a.close = close;
        });
        return root;
    }

    /// <summary>
    /// This card is 940 wide, and its controls are placed from the middle or stretched across, so
    /// the margins of the 960 wide cards do not apply.
    /// </summary>
    private static SceneObject Calibration()
    {
        var root = PopupTemplates.Root(PopUpName.Calibration, UiTheme.Dim);
        var (card, _) = PopupTemplates.Card(root, new Vector2(940f, 1400f), Texts.Get("calibration.title"), 40f);
        // The audio step and the visual one, side by side under the title.
        var audioTab = UiTheme.Button("AudioStep", card.Transform, CalibrationTexts.AudioTab, UiTheme.Secondary, new Vector2(260f, 68f), 32f);
        // Offsets of 145 with a width of 260 leave 30 between the tabs. Their colours match tabOn
        // and tabOff below, so the popup opens looking as if the audio step is chosen.
        audioTab.RectTransform.Place(UiAnchors.Top, new Vector2(-145f, 150f), new Vector2(260f, 68f));
        var visualTab = UiTheme.Button("VisualStep", card.Transform, CalibrationTexts.VisualTab, UiTheme.Muted, new Vector2(260f, 68f), 32f);
        visualTab.RectTransform.Place(UiAnchors.Top, new Vector2(145f, 150f), new Vector2(260f, 68f));
        var status = UiTheme.Text("Status", card.Transform, "", UiTheme.Small, UiTheme.Ink);
        status.RectTransform.AnchorTop(88f, 228f, 60f);
        var pad = UiTheme.Button("TapPad", card.Transform, Texts.Get("calibration.tap"), UiTheme.Primary, new Vector2(460f, 460f), 90f);
        pad.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 320f), new Vector2(460f, 460f));
        var hint = UiTheme.Text("Hint", card.Transform, CalibrationTexts.HintClicks, UiTheme.Small, UiTheme.InkSoft);
        hint.RectTransform.AnchorTop(50f, 800f, 60f);
        var result = UiTheme.Text("Result", card.Transform, "", UiTheme.Body, UiTheme.Ink, bold: true);
        result.RectTransform.AnchorTop(110f, 870f, 60f);
        var start = UiTheme.Button("Start", card.Transform, Texts.Get("calibration.start"), UiTheme.Secondary, new Vector2(380f, 120f), 44f);
        // Offsets of 205 with a width of 380 leave the same gap of 30. The row ends at 1140, and
        // the muted close button begins at 1400 - 160 = 1240.
        start.RectTransform.Place(UiAnchors.Top, new Vector2(-205f, 1020f), new Vector2(380f, 120f));
        var apply = UiTheme.Button("Apply", card.Transform, Texts.Get("calibration.apply"), UiTheme.Success, new Vector2(380f, 120f), 44f);
        apply.RectTransform.Place(UiAnchors.Top, new Vector2(205f, 1020f), new Vector2(380f, 120f));
        var close = PopupTemplates.CloseButton(card.Transform, Texts.Get("common.back"), muted: true);
        // Sits on the root beside the panel, which receives it as the source for its clicks; no
        // sound is assigned here.
        var click = root.AddComponent<AudioSource>();
        root.AddComponent<CalibrationPanel>(c =>
        {
            c.clickSource = click;
            c.startButton = start;
            c.tapPad = pad;
            c.applyButton = apply;
            c.closeButton = close;
            c.status = status;
            c.result = result;
            c.audioTab = audioTab;
            c.visualTab = visualTab;
            // The image is passed apart from the button so that its colour can be changed
            // directly. padColour repeats the colour the pad was built with, which is what it has
            // to return to after a pulse.
            c.padImage = pad.GetComponent<UiImage>();
            c.hint = hint;
            c.padColour = UiTheme.Primary;
            c.pulseColour = UiTheme.Gold;
            c.tabOn = UiTheme.Secondary;
            c.tabOff = UiTheme.Muted;
            c.labelOff = UiTheme.Ink;
        });
        return root;
    }

    /// <summary>
    /// The question takes the heading's place, so the card is made directly instead of through the
    /// shared helper. Offsets of 190 with a width of 340 leave 40 between the buttons, which lowers
    /// the chance of hitting the wrong one.
    /// </summary>
    private static SceneObject QuitConfirm()
    {
        var root = PopupTemplates.Root(PopUpName.QuitConfirm, UiTheme.Dim);
        var card = UiTheme.CardPanel("Card", root.Transform, new Vector2(860f, 520f));
        var question = UiTheme.Text("Question", card.Transform, Texts.Get("quit.question"), UiTheme.Title, UiTheme.Ink, bold: true);
        question.RectTransform.AnchorTop(120f, 70f, 40f);
        var quit = UiTheme.Button("Quit", card.Transform, Texts.Get("quit.quit"), UiTheme.Danger, new Vector2(340f, 120f), 44f);
        quit.RectTransform.Place(UiAnchors.Bottom, new Vector2(-190f, -70f), new Vector2(340f, 120f));
        var stay = UiTheme.Button("Stay", card.Transform, Texts.Get("quit.stay"), UiTheme.Primary, new Vector2(340f, 120f), 38f);
        stay.RectTransform.Place(UiAnchors.Bottom, new Vector2(190f, -70f), new Vector2(340f, 120f));
        // The focus opens on staying: a stray Enter or A never closes the game.
        root.AddComponent<UiNavigation>(n => n.First = stay);
        root.AddComponent<QuitConfirm>(q =>
        {
            q.quit = quit;
            q.stay = stay;
        });
        return root;
    }
}
