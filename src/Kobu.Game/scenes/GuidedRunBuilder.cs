/*
 * Builds the overlay of a guided run under the HUD's root: a banner, a Skip button and two hint
 * boxes split by a vertical line. Build creates the widgets first, with Side making each hint box,
 * then adds GuidedHints to the root and hands it the widgets, the game controller and the result
 * cards' watch buttons. The overlay ends up inactive; the component sits on the root rather than
 * inside it, and holds the reference needed to show it.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;

/// <summary>The guided run's overlay: its banner, a hint over each half of the screen, the line between them, and Skip.</summary>
internal static class GuidedRunBuilder
{
    public static GuidedHints Build(GameHud hud, GameController game)
    {
        var root = hud.Root.Transform;
        var overlay = UiFactory.CreateRect("PanelGuide", root);
        // Above the tap area (so Skip takes its own press) and below the run's bar, the pause panel and the cards.
        overlay.Transform.SetSiblingIndex(hud.TapArea.Transform.GetSiblingIndex() + 1);

        var bannerBack = UiFactory.CreateImage("BannerBack", overlay.Transform, UiTheme.Ink.WithAlpha(0.6f), Sprite.ForShape(SpriteShape.RoundedRect));
        bannerBack.CornerRadius = 40f;
        // Raycasts are off on the banner, the line and the hint boxes, so a press on them falls
        // through to the tap area underneath; only Skip keeps its own.
        bannerBack.RaycastTarget = false;
        bannerBack.RectTransform.AnchorTop(150f, 380f, 60f);
        var banner = UiTheme.Text("Banner", bannerBack.Transform, Texts.Get("guided.banner"), UiTheme.Heading, UiTheme.Gold, bold: true);
        banner.RaycastTarget = false;
        banner.RectTransform.AnchorTop(80f, 8f, 20f);
        var promise = UiTheme.Text("Promise", bannerBack.Transform, Texts.Get("guided.promise"), UiTheme.Small, Color.White, bold: true);
        promise.RaycastTarget = false;
        promise.RectTransform.AnchorTop(56f, 84f, 20f);

        var skip = UiTheme.Button("Skip", overlay.Transform, Texts.Get("guided.skip"), UiTheme.Muted, new Vector2(220f, 100f), 40f);
        skip.RectTransform.Place(UiAnchors.TopRight, new Vector2(-40f, 200f), new Vector2(220f, 100f));
        UiTheme.Label(skip, UiTheme.Ink);

        var hints = UiFactory.CreateRect("Hints", overlay.Transform);
        hints.StretchToParent();
        var line = UiFactory.CreateImage("Halves", hints.Transform, Color.White.WithAlpha(0.55f));
        line.RaycastTarget = false;
        // Starts at 560, level with the hint boxes and 30 below the banner, which ends at 380 +
        // 150 = 530.
        line.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 560f), new Vector2(8f, 1000f));
        // Up by the horizon, where the gems are still small: nothing near the runner is hidden.
        var (leftBack, left) = Side(hints.Transform, "Left", UiAnchors.TopLeft, 40f);
        var (rightBack, right) = Side(hints.Transform, "Right", UiAnchors.TopRight, -40f);

        var guide = hud.Root.AddComponent<GuidedHints>(g =>
        {
            g.gameController = game;
            g.overlay = overlay.SceneObject;
            g.hints = hints.SceneObject;
            g.leftHint = left;
            g.rightHint = right;
            g.leftBack = leftBack;
            g.rightBack = rightBack;
            g.openColor = UiTheme.Secondary.WithAlpha(0.8f);
            g.doneColor = UiTheme.Success.WithAlpha(0.8f);
            g.btnSkip = skip;
        });
        foreach (var card in new ResultCard[] { hud.Win, hud.Loss })
        {
            // A card without a watch button is skipped, so this adds between zero and two buttons,
            // Win's before Loss's.
            if (card.Watch is { } watch)
            {
                guide.watchButtons.Add(watch);
            }
        }
        overlay.SceneObject.SetActive(false);
        return guide;
    }

    private static (UiImage Back, UiText Text) Side(Transform parent, string name, Vector2 anchor, float x)
    {
        var back = UiFactory.CreateImage(name + "Hint", parent, Color.White, Sprite.ForShape(SpriteShape.RoundedRect));
        back.CornerRadius = 36f;
        back.RaycastTarget = false;
        // Each box sits 40 in from its own edge, hence the opposite signs of x. On a parent 1080
        // wide they cover 40 to 480 and 600 to 1040, leaving a gap of 120 around the line.
        back.RectTransform.Place(anchor, new Vector2(x, 560f), new Vector2(440f, 270f));
        var text = UiTheme.Text("Text", back.Transform, "", UiTheme.Body, Color.White, bold: true);
        text.Effect = UiTextEffect.Outline;
        text.EffectColor = UiTheme.Ink.WithAlpha(0.8f);
        text.RaycastTarget = false;
        text.RectTransform.StretchToParent(16f, 16f, 16f, 16f);
        return (back, text);
    }
}
