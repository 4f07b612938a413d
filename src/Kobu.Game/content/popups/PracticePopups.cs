/*
 * Builds the practice set-up popup from the shared root, card and close button, with a stepper
 * borrowed from the settings popups. Practice lays the card out from top to bottom, then hands its
 * widgets to a PracticePanel; captions and bars start empty. The loop's caption and bar sit in a
 * group of their own, so they can be shown or hidden together.
 */
namespace Kobu.Game.Content.Popups;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay.Practice;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The practice set-up popup: where to start, a loop's second mark, the speed, and START.</summary>
public static class PracticePopups
{
    /// <summary>
    /// Tied to the card's width of 960: 70 + 820 + 70. Captions are placed from the left edge and
    /// bars from the middle, so they line up only while these numbers agree.
    /// </summary>
    private const float RowLeft = 70f;
    private const float BarWidth = 820f;

    public static void Register() => Resources.Register(PopUp.TemplatePrefix + PopUpName.Practice, () => Practice());

    private static SceneObject Practice()
    {
        var root = PopupTemplates.Root(PopUpName.Practice, UiTheme.Dim);
        var (card, _) = PopupTemplates.Card(root, new Vector2(960f, 1500f), PracticeTexts.Heading, 36f);
        var song = UiTheme.Text("Song", card.Transform, "", UiTheme.Heading, UiTheme.Ink, bold: true);
        // A long song title stays on one line, since the strip is just 80 high.
        song.Wrap = false;
        song.RectTransform.AnchorTop(80f, 150f, 60f);

        var from = Caption(card.Transform, "FromCaption", 250f);
        var (fromBar, fromFill) = Bar(card.Transform, "FromBar", 320f);
        var lost = UiTheme.Button("FromLoss", card.Transform, PracticeTexts.NoLoss, UiTheme.CardTint, new Vector2(BarWidth, 90f), 36f);
        lost.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 420f), new Vector2(BarWidth, 90f));
        Outlined(lost);

        // Stepper uses the settings popups' own margins of 70, which fit because this card is also
        // 960 wide. Its row covers 550 to 650, between the buttons ending at 510 and starting at
        // 700.
        var (slower, speed, faster) = SettingsPopups.Stepper(card.Transform, "Speed", PracticeTexts.SpeedCaption, 550f);

        var loop = UiTheme.Button("Loop", card.Transform, PracticeTexts.LoopToggle(false), UiTheme.CardTint, new Vector2(BarWidth, 90f), 36f);
        loop.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 700f), new Vector2(BarWidth, 90f));
        Outlined(loop);
        var loopGroup = UiFactory.CreateRect("LoopMark", card.Transform);
        // Spans 820 to 1040 on the card (1500 - 460). Tops inside it count from the group, so the
        // caption at 0 and the bar at 70 land at 820 and 890.
        loopGroup.StretchToParent(0f, 820f, 0f, 460f);
        var loopTo = Caption(loopGroup.Transform, "LoopCaption", 0f);
        var (loopBar, loopFill) = Bar(loopGroup.Transform, "LoopBar", 70f);
        // Hidden to agree with the loop button, whose label is built for the off state.
        loopGroup.SceneObject.SetActive(false);

        var help = UiTheme.Text("Help", card.Transform, PracticeTexts.Help, UiTheme.Small * 0.85f, UiTheme.InkSoft);
        help.RectTransform.AnchorBottom(150f, 330f, 60f);
        var start = UiTheme.Button("Start", card.Transform, PracticeTexts.Start, UiTheme.Primary, new Vector2(520f, 130f), 48f);
        start.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -180f), new Vector2(520f, 130f));
        var cancel = PopupTemplates.CloseButton(card.Transform, PracticeTexts.Cancel, muted: true);

        root.AddComponent<PracticePanel>(p =>
        {
            p.txtSong = song;
            p.txtFrom = from;
            p.barFrom = fromBar;
            p.fillFrom = fromFill;
            p.btnFromLoss = lost;
            p.txtSpeed = speed;
            p.btnSlower = slower;
            p.btnFaster = faster;
            p.btnLoop = loop;
            p.loopGroup = loopGroup.SceneObject;
            p.txtLoop = loopTo;
            p.barLoop = loopBar;
            p.fillLoop = loopFill;
            p.btnStart = start;
            p.btnCancel = cancel;
        });
        return root;
    }

    private static UiText Caption(Transform parent, string name, float top)
    {
        var line = UiTheme.Text(name, parent, "", UiTheme.Body, UiTheme.Ink, bold: true);
        line.HorizontalAlign = UiHorizontalAlign.Left;
        line.RectTransform.Place(UiAnchors.TopLeft, new Vector2(RowLeft, top), new Vector2(BarWidth, 70f));
        return line;
    }

    /// <summary>A pressable track with its fill: the moment it stands for is where along it the pointer is.</summary>
    private static (UiButton Bar, UiImage Fill) Bar(Transform parent, string name, float top)
    {
        var bar = UiTheme.Button(name, parent, "", UiTheme.Muted, new Vector2(BarWidth, 70f), 30f);
        bar.RectTransform.Place(UiAnchors.Top, new Vector2(0f, top), new Vector2(BarWidth, 70f));
        bar.TintTarget = false;
        var fill = UiFactory.CreateImage("Fill", bar.Transform, UiTheme.Secondary, Sprite.ForShape(SpriteShape.RoundedRect));
        // Half the bar's height of 70, which makes the fill's ends round.
        fill.CornerRadius = 35f;
        // Presses must land on the bar beneath, not on the fill drawn over it.
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        return (bar, fill);
    }

    /// <summary>
    /// Gives the same look as ChoiceLook in the settings popups; change both to keep them alike.
    /// The outline is skipped when the button's own object has no image.
    /// </summary>
    private static void Outlined(UiButton button)
    {
        UiTheme.Label(button, UiTheme.Secondary);
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.OutlineColor = UiTheme.Muted;
            image.OutlineWidth = 4f;
        }
    }
}
