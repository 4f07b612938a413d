/*
 * Supplies the menu parts that deal with the player's own songs, plus the Practice button of each
 * row. MenuBuilder calls these methods while it builds the song card, the row and the panel, and
 * passes the returned widgets to its own components. The row's mark and remove button, and the
 * whole import panel, start inactive. ImportPanel wires its inner widgets itself but leaves the
 * panel's menu reference to the caller, which has to set it once the controller exists.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Menu;

/// <summary>The menu's parts for the player's own songs: the "Add a song" button and panel, and each row's mark and remove control.</summary>
internal static class MenuSongsBuilder
{
    /// <summary>The button at the song card's top right; the card's heading moves left to make room.</summary>
    public static UiButton AddSongButton(Transform card, UiText heading)
    {
        heading.HorizontalAlign = UiHorizontalAlign.Left;
        // Left of the button, so a narrow card keeps them apart.
        MenuBuilder.Column(heading.RectTransform, 0f, 1f, 24f, 100f, 44f, 376f);
        heading.Overflow = UiTextOverflow.Shrink;
        var add = UiTheme.Button("AddSong", card, Texts.Get("menu.addSong"), UiTheme.Secondary, new Vector2(330f, 90f), 36f);
        add.RectTransform.Place(UiAnchors.TopRight, new Vector2(-30f, 28f), new Vector2(330f, 90f));
        return add;
    }

    /// <summary>The mark and the remove button of a row (the row keeps its lines clear of the button).</summary>
    public static (UiText Mark, UiButton Remove) RowParts(Transform row)
    {
        var mark = UiTheme.Text("Local", row, Texts.Get("menu.yourSong"), 24f, UiTheme.Gold, bold: true);
        mark.Effect = UiTextEffect.Outline;
        mark.EffectColor = UiTheme.Ink;
        mark.RaycastTarget = false;
        // Spans 18 to 168 across, so it ends before the text lines at 180. In the 190-high row it
        // covers 144 to 180 and overlaps the foot of the level disc, which is why it carries an
        // outline.
        mark.RectTransform.Place(UiAnchors.BottomLeft, new Vector2(18f, -10f), new Vector2(150f, 36f));
        var remove = UiTheme.Button("Remove", row, "×", UiTheme.Danger, new Vector2(84f, 84f), 56f);
        // PLAY and Practice reach 30 + 240 = 270 in from the right edge, so 290 leaves 20 between
        // them and this button.
        remove.RectTransform.Place(UiAnchors.Right, new Vector2(-290f, 0f), new Vector2(84f, 84f));
        mark.SceneObject.SetActive(false);
        remove.SceneObject.SetActive(false);
        return (mark, remove);
    }

    /// <summary>The row's Practice button, under PLAY.</summary>
    public static UiButton PracticeButton(Transform row)
    {
        var practice = UiTheme.Button("Practice", row, Gameplay.Practice.PracticeTexts.RowButton, UiTheme.CardTint, new Vector2(240f, 58f), 30f);
        practice.RectTransform.Place(UiAnchors.Right, new Vector2(-30f, 52f), new Vector2(240f, 58f));
        UiTheme.Label(practice, UiTheme.Secondary);
        // The fill is the same CardTint as the row's normal background, so the outline is what
        // sets the button apart. It is left out if the button has no image of its own.
        if (practice.GetComponent<UiImage>() is { } image)
        {
            image.OutlineColor = UiTheme.Secondary;
            image.OutlineWidth = 3f;
        }
        return practice;
    }

    /// <summary>The panel over the menu where the player names a file and watches it being analysed.</summary>
    public static ImportSongPanel ImportPanel(Transform menu)
    {
        var panel = UiFactory.CreateRect("PanelAddSong", menu);
        panel.SceneObject.AddComponent<UiModal>();
        var dim = UiFactory.CreateImage("Dim", panel.Transform, UiTheme.Dim);
        // Stops presses beside the card from reaching the menu underneath.
        dim.RaycastTarget = true;
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(940f, 1020f));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("import.heading"), UiTheme.Title, UiTheme.Secondary, bold: true);
        heading.RectTransform.AnchorTop(110f, 40f);
        var help = UiTheme.Text("Help", card.Transform,
            Texts.Get("import.help"),
            UiTheme.Small, UiTheme.InkSoft);
        help.RectTransform.AnchorTop(150f, 160f, 60f);
        var path = UiFactory.CreateInputField("Path", card.Transform, Texts.Get("import.pathPlaceholder"), fontSize: 34f);
        // Offsets run down a card 1020 high: help ends at 310, this field covers 340 to 450,
        // progress 490 to 640, Add 680 to 820 and Cancel 870 to 980.
        path.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 340f), new Vector2(820f, 110f));
        path.CharacterLimit = 4096;

        var progress = UiFactory.CreateRect("Progress", card.Transform);
        progress.AnchorTop(150f, 490f, 60f);
        var stage = UiTheme.Text("Stage", progress.Transform, "", UiTheme.Small, UiTheme.Ink, bold: true);
        stage.RectTransform.AnchorTop(60f, 0f);
        var track = UiFactory.CreateImage("Track", progress.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.RoundedRect));
        track.CornerRadius = 22f;
        track.RaycastTarget = false;
        track.RectTransform.AnchorTop(44f, 80f);
        var bar = UiFactory.CreateImage("Bar", track.Transform, UiTheme.Primary, Sprite.ForShape(SpriteShape.RoundedRect));
        bar.CornerRadius = 22f;
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        // Hidden until needed, but its strip stays reserved because the parts below have fixed
        // offsets, so nothing jumps when it appears.
        progress.SceneObject.SetActive(false);

        var add = UiTheme.Button("Add", card.Transform, Texts.Get("import.add"), UiTheme.Primary, new Vector2(520f, 140f), 50f);
        add.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 680f), new Vector2(520f, 140f));
        var cancel = UiTheme.Button("Cancel", card.Transform, Texts.Get("common.cancel"), UiTheme.Muted, new Vector2(360f, 110f), 40f);
        cancel.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -40f), new Vector2(360f, 110f));
        UiTheme.Label(cancel, UiTheme.Ink);

        var import = panel.SceneObject.AddComponent<ImportSongPanel>(p =>
        {
            p.inputPath = path;
            p.btnAdd = add;
            p.btnCancel = cancel;
            // The bar starts with a fill of 0, and its group is passed separately so that bar,
            // track and stage text can be shown or hidden together.
            p.imgProgress = bar;
            p.txtStage = stage;
            p.progressGroup = progress.SceneObject;
        });
        // The component lives on the object being hidden, so whoever opens the panel has to
        // activate it through the returned reference.
        panel.SceneObject.SetActive(false);
        return import;
    }
}
