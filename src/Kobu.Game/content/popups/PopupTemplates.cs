/*
 * Builds the loading, notice and confirm popups as scene-object templates, and supplies the root,
 * card and close button that the practice and settings popups are assembled from. Register stores
 * factory lambdas, so a popup is built when its lambda runs, not at registration. A builder makes
 * the root first, then the card under it, then the widgets in the card, and finally attaches a
 * controller component whose fields receive those widgets. Place counts y downwards, so an offset
 * from a bottom anchor is negative.
 */
namespace Kobu.Game.Content.Popups;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The popup templates, registered under "PopUp/" followed by each popup's name.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Texts are looked up inside the lambdas too, so a popup takes the strings in force when it is
    /// built. The name in the key is the same constant the builders here give their root.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PopUp.TemplatePrefix + PopUpName.PopUpLoading, () => Loading());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Notice, () => Notice());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Confirm, () => Confirm());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Keyboard, () => KeyboardPopup.Build());
    }

    /// <summary>A modal root that fills the popup layer, with a dimmed backdrop.</summary>
    public static SceneObject Root(string name, Color dim)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        root.AddComponent<UiModal>();
        // Created before the card, so it comes first among the root's children. Loading finds it
        // again by the name "Backdrop", so the two must change together.
        var backdrop = UiFactory.CreateImage("Backdrop", root.Transform, dim);
        backdrop.RaycastTarget = true;
        return root;
    }

    /// <summary>A popup's white card in the middle of its root, with the heading across its top.</summary>
    public static (UiImage Card, UiText Heading) Card(SceneObject root, Vector2 size, string heading, float headingTop)
    {
        var card = UiTheme.CardPanel("Card", root.Transform, size);
        var title = UiTheme.Text("Heading", card.Transform, heading, UiTheme.Title, UiTheme.Secondary, bold: true);
        // The heading is 110 high: with headingTop 36 it ends at 146, and callers start their own
        // rows at 150 or lower.
        title.RectTransform.AnchorTop(110f, headingTop);
        // A heading is one word or two: smaller rather than broken when a language makes it long.
        title.Overflow = UiTextOverflow.Shrink;
        return (card, title);
    }

    /// <summary>
    /// The button along the card's foot that closes the popup: in the main colour where closing is the
    /// popup's end, muted and smaller where the popup has a main action of its own.
    /// </summary>
    public static UiButton CloseButton(Transform card, string label, bool muted = false)
    {
        // The size goes both to the button and to its placement. With the 50 offset, the button
        // covers 50 to 170 above the card's foot, or 50 to 160 when muted; content above must stay
        // clear of that.
        var size = muted ? new Vector2(360f, 110f) : new Vector2(400f, 120f);
        var close = UiTheme.Button("Close", card, label, muted ? UiTheme.Muted : UiTheme.Primary, size, muted ? 40f : 44f);
        close.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -50f), size);
        if (muted)
        {
            UiTheme.Label(close, UiTheme.Ink);
        }
        return close;
    }

    /// <summary>
    /// Has no button or heading, so the player gets no control here for closing it. The dim is
    /// lighter than a hand-picked opaque cover, at 0.35 alpha.
    /// </summary>
    private static SceneObject Loading()
    {
        var root = Root(PopUpName.PopUpLoading, new Color(0.08f, 0.06f, 0.2f, 0.35f));
        var card = UiTheme.CardPanel("Card", root.Transform, new Vector2(360f, 300f));
        var spinner = new SceneObject("Spinner", card.Transform);
        spinner.AddComponent<RectTransform>(static rt => rt.Center(new Vector2(140f, 140f), new Vector2(0f, -30f)));
        var dots = new List<UiImage>();
        for (var i = 0; i < LoadingSpinner.DotCount; i++)
        {
            // Spreads the dots evenly clockwise from the top: i = 0 gives angle 0 and offset (0,
            // -56), and a quarter turn gives (56, 0). A dot reaches 56 + 13 = 69 from the centre,
            // just inside the spinner's half width of 70.
            var angle = i * MathF.Tau / LoadingSpinner.DotCount;
            var dot = UiFactory.CreateImage("Dot" + i, spinner.Transform, UiTheme.Secondary, Sprite.ForShape(SpriteShape.Circle));
            dot.RaycastTarget = false;
            dot.RectTransform.Center(new Vector2(26f, 26f), new Vector2(MathF.Sin(angle) * 56f, -MathF.Cos(angle) * 56f));
            dots.Add(dot);
        }
        var caption = UiTheme.Text("Caption", card.Transform, Texts.Get("common.pleaseWait"), UiTheme.Small, UiTheme.InkSoft, bold: true);
        caption.RectTransform.AnchorBottom(70f, 24f);
        root.AddComponent<LoadingSpinner>().dots = dots;
        // Root returns the scene object alone, so the backdrop image is fetched by name; if no
        // child had that name, this would throw.
        var backdrop = root.Transform.Find("Backdrop")!.SceneObject.GetComponent<UiImage>();
        root.AddComponent<PopUpLoading>(l =>
        {
            l.modal = root.GetComponent<UiModal>();
            l.backdrop = backdrop;
            l.card = card;
        });
        return root;
    }

    /// <summary>
    /// The question starts empty and is handed to PopupConfirm along with both buttons, so one
    /// template serves different questions.
    /// </summary>
    private static SceneObject Confirm()
    {
        var root = Root(PopUpName.Confirm, UiTheme.Dim);
        var card = UiTheme.CardPanel("Card", root.Transform, new Vector2(900f, 640f));
        var question = UiTheme.Text("Question", card.Transform, "", UiTheme.Body, UiTheme.Ink, bold: true);
        // The bottom margin of 250 clears what stands below: the buttons cover 60 to 180 above the
        // foot and the key hint 200 to 244. That leaves 640 - 60 - 250 = 330 for the question.
        question.RectTransform.StretchToParent(60f, 60f, 60f, 250f);
        var hint = UiTheme.Text("Keys", card.Transform, Texts.Get("confirm.keys"), UiTheme.Small * 0.8f, UiTheme.InkSoft);
        hint.RectTransform.AnchorBottom(44f, 200f, 40f);
        var confirm = UiTheme.Button("Confirm", card.Transform, Texts.Get("common.ok"), UiTheme.Danger, new Vector2(360f, 120f), 42f);
        // Offsets of 200 either side of the middle with a width of 360 leave a gap of 40 between
        // the two buttons.
        confirm.RectTransform.Place(UiAnchors.Bottom, new Vector2(-200f, -60f), new Vector2(360f, 120f));
        var cancel = UiTheme.Button("Cancel", card.Transform, Texts.Get("confirm.keep"), UiTheme.Muted, new Vector2(360f, 120f), 42f);
        cancel.RectTransform.Place(UiAnchors.Bottom, new Vector2(200f, -60f), new Vector2(360f, 120f));
        UiTheme.Label(cancel, UiTheme.Ink);
        root.AddComponent<PopupConfirm>(c =>
        {
            c.questionTxt = question;
            c.confirmBtn = confirm;
            c.cancelBtn = cancel;
        });
        return root;
    }

    private static SceneObject Notice()
    {
        var root = Root(PopUpName.Notice, UiTheme.Dim);
        var card = UiTheme.CardPanel("Card", root.Transform, new Vector2(860f, 620f));
        var badge = UiFactory.CreateImage("Badge", card.Transform, UiTheme.Primary, Sprite.ForShape(SpriteShape.Circle));
        badge.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 40f), new Vector2(110f, 110f));
        var bang = UiTheme.Text("Mark", badge.Transform, "!", 80f, Color.White, bold: true);
        bang.RaycastTarget = false;
        var message = UiTheme.Text("Message", card.Transform, "", UiTheme.Body, UiTheme.Ink);
        // The badge ends at 40 + 110 = 150 from the top and the button at 160 from the foot, so
        // margins of 170 keep the message clear of both.
        message.RectTransform.StretchToParent(60f, 170f, 60f, 170f);
        var close = UiTheme.Button("Close", card.Transform, Texts.Get("common.ok"), UiTheme.Primary, new Vector2(360f, 110f));
        close.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -50f), new Vector2(360f, 110f));
        root.AddComponent<PopupNotice>(n =>
        {
            n.messageTxt = message;
            n.closeBtn = close;
            n.badge = badge;
            n.mark = bang;
            // Matches the colour the badge was built with, so the template starts out in its
            // warning look.
            n.warningColor = UiTheme.Primary;
            n.successColor = UiTheme.Success;
        });
        return root;
    }
}
