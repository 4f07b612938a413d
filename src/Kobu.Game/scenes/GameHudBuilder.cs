/*
 * Builds the game's HUD as one canvas tree and returns a GameHud with the handles that the scene's
 * wiring needs later. Build calls one helper per panel; the in-game bar comes before the result
 * cards because both cards echo its score text. Texts that depend on a run start empty or at zero,
 * and the run's panels are switched off before they are returned. No controller is known here:
 * GameSceneBuilder sets those references and adds the button listeners, so the HUD is not usable
 * until that has run.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content.Models;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>The HUD of the game scene: score, hearts, progress, and the start, loading, result and pause panels; the menu is <see cref="MenuBuilder"/>'s.</summary>
internal static class GameHudBuilder
{
    /// <summary>
    /// The order of the calls is partly forced: WinPanel and LossPanel take ingame.Score, so Ingame
    /// has to run before them. The other panels need only the root.
    /// </summary>
    public static GameHud Build()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.Transform;

        // The tap area fills the canvas with a fully transparent image. Unlike the decorative
        // images further down, it does not turn RaycastTarget off, since taps are what it is for.
        var tap = new SceneObject("TapArea", root);
        tap.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        tap.AddComponent<UiImage>(static i => i.Color = Color.Clear);
        // The whole play area takes taps; the keyboard and pad dash by their own keys, so it takes no focus.
        var tapArea = tap.AddComponent<UiButton>(static b =>
        {
            // With tinting on, a press would colour this image, which covers the whole screen.
            b.TintTarget = false;
            b.Navigable = false;
        });

        var labels = new HitLabels(
            Label(root, "Perfect", Texts.Get("hit.perfect"), UiTheme.Gold),
            Label(root, "Good", Texts.Get("hit.good"), UiTheme.Success),
            Label(root, "Miss", Texts.Get("hit.miss"), UiTheme.Danger));
        var ingame = Ingame(root);
        var menu = MenuBuilder.Build(root);
        var start = StartPanelOf(root);
        var loading = LoadingPanel(root);
        var win = WinPanel(root, ingame.Score);
        var loss = LossPanel(root, ingame.Score);
        var pause = PausePanel(root);
        return new GameHud(canvas.SceneObject, tapArea, labels, ingame, menu, start, loading, win, loss, pause);
    }

    /// <summary>
    /// Makes one word of hit feedback and returns its Animator rather than its text, because
    /// CharacterController is given the three animators (anim_Perfect, anim_Good, anim_Miss). The
    /// same animator goes to the HitLabel on the object.
    /// </summary>
    private static Animator Label(Transform parent, string name, string text, Color color)
    {
        var label = UiTheme.Text(name, parent, text, 110f, color, bold: true);
        label.Effect = UiTextEffect.Outline;
        label.EffectColor = UiTheme.Ink;
        // Over the track at a third of the height: in a low window it stays below the score and combo.
        label.RectTransform.Center(new Vector2(900f, 160f));
        // Both anchors meet in one point, so the label keeps its 900 by 160 size and only its
        // place follows the window: in a parent 1000 high the anchor lies at 365. It comes after
        // Center so that these anchors are the ones that stay.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0.365f);
        // The words come from Texts.Get and can vary in length; a long one shrinks to fit the box
        // instead of running over its edge.
        label.Overflow = UiTextOverflow.Shrink;
        var obj = label.SceneObject;
        var anim = HitLabelAnimation.AddTo(obj);
        obj.AddComponent<HitLabel>(h => h.anim = anim);
        obj.SetActive(false);
        return anim;
    }

    /// <summary>
    /// Builds the bar shown during a run: hearts, progress, pause button, score and combo under one
    /// panel, so switching that panel switches them together. PanelIngame gets the hearts and the
    /// progress fill; score and combo go back in the IngameBar and reach UICOntroller from there.
    /// </summary>
    private static IngameBar Ingame(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelIngame", parent);
        var hearts = new List<SceneObject>();
        for (var i = 0; i < GameTuning.Lives; i++)
        {
            var back = UiFactory.CreateImage("HeartSlot" + i, panel.Transform, new Color(1f, 1f, 1f, 0.35f), Sprite.ForShape(SpriteShape.Heart));
            back.RaycastTarget = false;
            // A step of 104 is the heart's width of 88 plus a gap of 16, so the slots start at x
            // 44, 148, 252 and so on.
            back.RectTransform.Place(UiAnchors.TopLeft, new Vector2(44f + i * 104f, 56f), new Vector2(88f, 80f));
            // The red heart is a child of its pale slot, and only the heart goes into the list.
            // Switching off a lost heart therefore leaves the slot in view. The list runs from
            // left to right.
            var heart = UiFactory.CreateImage("Heart" + i, back.Transform, UiTheme.Danger, Sprite.ForShape(SpriteShape.Heart));
            heart.RaycastTarget = false;
            heart.OutlineColor = Color.White;
            heart.OutlineWidth = 4f;
            hearts.Add(heart.SceneObject);
        }
        var track = UiFactory.CreateImage("ProgressTrack", panel.Transform, UiTheme.BarBack, Sprite.ForShape(SpriteShape.RoundedRect));
        track.CornerRadius = 18f;
        track.RaycastTarget = false;
        // The arguments are height, top and side inset. With three lives the hearts end at 44 + 2
        // * 104 + 88 = 340, so an inset of 380 leaves 40 between them and the track. More lives or
        // wider hearts need a larger inset.
        track.RectTransform.AnchorTop(36f, 96f, 380f);
        // The fill is a child of the track and gets no rectangle here; PanelIngame receives it as
        // imgProgress.
        var fill = UiFactory.CreateImage("Progress", track.Transform, UiTheme.Gold, Sprite.ForShape(SpriteShape.RoundedRect));
        fill.CornerRadius = 18f;
        fill.RaycastTarget = false;
        var pause = UiTheme.Button("Pause", panel.Transform, "", UiTheme.Secondary, new Vector2(120f, 120f));
        pause.RectTransform.Place(UiAnchors.TopRight, new Vector2(-40f, 40f), new Vector2(120f, 120f));
        // Escape, P and the pad's Start pause; a focus on it would only take the run's arrows.
        pause.Navigable = false;
        var icon = UiFactory.CreateImage("Icon", pause.Transform, Color.White, Sprite.ForShape(SpriteShape.Pause));
        // The icon lies over its own button, so it must not catch the taps meant for it. The same
        // goes for the other decorations with RaycastTarget off.
        icon.RaycastTarget = false;
        icon.RectTransform.StretchToParent(36f, 36f, 36f, 36f);
        var ingame = panel.SceneObject.AddComponent<PanelIngame>(p =>
        {
            p.imgHeart = hearts;
            p.imgProgress = fill;
        });
        panel.SceneObject.SetActive(false);
        // With the hearts, so the menu does not show a stray score behind its title.
        var score = UiTheme.Text("Score", panel.Transform, "0", 96f, Color.White, bold: true);
        score.Effect = UiTextEffect.Outline;
        score.EffectColor = UiTheme.Ink.WithAlpha(0.8f);
        // Score and combo stack without a gap: the score covers 150 to 280 from the top and the
        // combo 280 to 360. The progress track above ends at 132. GameSceneBuilder places its
        // practice caption at 400 with these numbers in mind.
        score.RectTransform.AnchorTop(130f, 150f);
        var combo = UiTheme.Text("Combo", panel.Transform, "", 60f, UiTheme.Gold, bold: true);
        combo.Effect = UiTextEffect.Outline;
        combo.EffectColor = UiTheme.Ink.WithAlpha(0.8f);
        combo.RectTransform.AnchorTop(80f, 280f);
        // The combo has its own switch besides the panel's, so showing the bar does not bring up
        // an empty combo.
        combo.SceneObject.SetActive(false);
        return new IngameBar(ingame, score, combo, pause);
    }

    /// <summary>
    /// Builds the panel that waits for the player's first tap. The returned StartPanel is only half
    /// set: its loadingPanel, gameController and music are assigned by GameSceneBuilder once those
    /// objects exist.
    /// </summary>
    private static StartPanel StartPanelOf(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelStart", parent);
        var button = UiTheme.Button("Start", panel.Transform, Texts.Get("run.tapToStart"), UiTheme.Primary, new Vector2(640f, 170f), 64f);
        // Below the pet, which stands on the track in the lower third.
        button.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -170f), new Vector2(640f, 170f));
        // A dark band keeps the white hint readable over the white track.
        var hintBack = UiFactory.CreateImage("HintBack", panel.Transform, UiTheme.Ink.WithAlpha(0.45f), Sprite.ForShape(SpriteShape.RoundedRect));
        hintBack.CornerRadius = 40f;
        hintBack.RaycastTarget = false;
        // The band reaches from 70 to 150 above the bottom edge, which leaves 20 below the button
        // at 170. The hint uses the same height and offset but a side inset of 60 instead of 50,
        // so its text stays 10 inside the band at both ends. Move the two together.
        hintBack.RectTransform.AnchorBottom(80f, 70f, 50f);
        var hint = UiTheme.Text("Hint", panel.Transform, "", UiTheme.Small, Color.White, bold: true);
        hint.Effect = UiTextEffect.Outline;
        hint.EffectColor = UiTheme.Ink.WithAlpha(0.85f);
        hint.RectTransform.AnchorBottom(80f, 70f, 60f);
        // Enter, Space or the pad's A starts at once: the button is the panel's one answer.
        panel.SceneObject.AddComponent<UiNavigation>(n =>
        {
            n.First = button;
            n.EnterPressesFirst = true;
        });
        var start = panel.SceneObject.AddComponent<StartPanel>(s =>
        {
            s.btnStart = button;
            s.txtHint = hint;
        });
        panel.SceneObject.SetActive(false);
        return start;
    }

    /// <summary>
    /// Builds the loading card. PanelLoading holds the caption and the bar and changes them while
    /// loading goes on; GameSceneBuilder also hands the panel's object to DownloadSong and to the
    /// start panel.
    /// </summary>
    private static PanelLoading LoadingPanel(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelLoading", parent);
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(760f, 260f), new Vector2(0f, 120f));
        var caption = UiTheme.Text("Caption", card.Transform, PanelLoading.Caption, UiTheme.Heading, UiTheme.Ink, bold: true);
        caption.HorizontalAlign = UiHorizontalAlign.Left;
        // The insets are left, top, right and bottom. The bottom one of 130 keeps the caption off
        // the track, which takes 60 to 108 from the card's foot.
        caption.RectTransform.StretchToParent(70f, 40f, 40f, 130f);
        var track = UiFactory.CreateImage("Track", card.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.RoundedRect));
        track.CornerRadius = 24f;
        track.RectTransform.AnchorBottom(48f, 60f, 70f);
        var bar = UiFactory.CreateImage("Bar", track.Transform, UiTheme.Primary, Sprite.ForShape(SpriteShape.RoundedRect));
        bar.CornerRadius = 24f;
        var loading = panel.SceneObject.AddComponent<PanelLoading>(l =>
        {
            l.txtLoad = caption;
            l.imgLoad = bar;
        });
        panel.SceneObject.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Builds the card for a cleared run. It is laid out by fixed distances from the card's top,
    /// with the buttons measured from its foot, so a change in one row's height or in the card's
    /// 1760 means checking the rows below.
    /// </summary>
    private static WinCard WinPanel(Transform parent, UiText hudScore)
    {
        var panel = Overlay(parent, "PanelWin");
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(900f, 1760f));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("result.cleared"), UiTheme.Title, UiTheme.Primary, bold: true);
        heading.RectTransform.AnchorTop(110f, 50f);
        var stars = new List<SceneObject>();
        for (var i = 0; i < GameTuning.Lives; i++)
        {
            // The indexes 0, 1 and 2 give x -190, 0 and 190, and the middle star stands 30 higher
            // than its neighbours. Both formulas count on three stars, so a change of
            // GameTuning.Lives has to be followed here.
            var x = (i - 1) * 190f;
            var y = i == 1 ? 175f : 205f;
            var slot = UiFactory.CreateImage("StarSlot" + i, card.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.Star));
            slot.RectTransform.Place(UiAnchors.Top, new Vector2(x, y), new Vector2(170f, 170f));
            var star = UiFactory.CreateImage("Star" + i, slot.Transform, UiTheme.Gold, Sprite.ForShape(SpriteShape.Star));
            star.OutlineColor = Color.FromHex("#E79C1B");
            star.OutlineWidth = 5f;
            // Only the gold star is switched off; its muted slot stays, so a star that was not
            // earned still shows as an empty place.
            star.SceneObject.SetActive(false);
            stars.Add(star.SceneObject);
        }
        // The rows from here on, as top to bottom: song 400 to 480, author 478 to 538, score 560
        // to 704, best mark 716 to 780, stats and timing 796 to 914, breakdown 918 to 1014, reward
        // 1030 to 1140, note 1160 to 1256, offer 1270 to 1410. The watch button then starts at
        // 1760 - 210 - 100 = 1450.
        var (title, author) = SongLines(card.Transform, 400f, 478f);
        ScoreLine(card.Transform, hudScore, 560f);
        var newBest = NewBestMark(card.Transform, 716f);
        var (stats, timing) = StatLines(card.Transform, 796f);
        var breakdown = BreakdownLines(card.Transform, 918f);
        // Gem and amount are children of the pill, so the reward comes and goes as one through the
        // pill's object, which is passed on in the WinCard.
        var pill = UiFactory.CreateImage("Reward", card.Transform, UiTheme.CardTint, Sprite.ForShape(SpriteShape.RoundedRect));
        pill.CornerRadius = 50f;
        pill.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 1030f), new Vector2(520f, 110f));
        var gem = UiFactory.CreateImage("Gem", pill.Transform, UiTheme.Sky, Sprite.ForShape(SpriteShape.Gem));
        gem.RectTransform.Place(UiAnchors.Left, new Vector2(36f, 0f), new Vector2(70f, 70f));
        var diamonds = UiTheme.Text("Diamonds", pill.Transform, "0", 60f, UiTheme.Ink, bold: true);
        // The gem ends at 36 + 70 = 106, so a left inset of 120 keeps the amount clear of it.
        diamonds.RectTransform.StretchToParent(120f, 0f, 30f, 0f);
        var note = NoteLine(card.Transform, 1160f);
        var offer = OfferRow(card.Transform, 1270f);
        var (replay, home) = CardButtons(card.Transform, Texts.Get("result.playAgain"));
        var watch = WatchButton(card.Transform);
        CardKeys(panel, replay, home, watch);
        // Hidden runs as an argument of this call, when the card's content is complete. Watch,
        // Breakdown and Offer are set by name, outside the constructor.
        var result = new ResultCard(Hidden(panel), title, author, replay, home, stats, timing, note) { Watch = watch, Breakdown = breakdown, Offer = offer };
        return new WinCard(result, stars, diamonds, pill.SceneObject, newBest);
    }

    /// <summary>
    /// Builds the card for a failed run from the same row helpers as WinPanel, without stars,
    /// reward or best mark. It returns a plain ResultCard, so GameSceneBuilder can bind the buttons
    /// of both cards in one loop.
    /// </summary>
    private static ResultCard LossPanel(Transform parent, UiText hudScore)
    {
        var panel = Overlay(parent, "PanelLoss");
        // Room above the buttons for WATCH REPLAY under the note.
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(900f, 1520f));
        var broken = UiFactory.CreateImage("Heart", card.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.Heart));
        broken.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 60f), new Vector2(170f, 150f));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("result.outOfLives"), UiTheme.Title, UiTheme.Danger, bold: true);
        heading.RectTransform.AnchorTop(110f, 230f);
        var (title, author) = SongLines(card.Transform, 370f, 455f);
        ScoreLine(card.Transform, hudScore, 540f);
        var (stats, timing) = StatLines(card.Transform, 710f);
        var breakdown = BreakdownLines(card.Transform, 832f);
        var note = NoteLine(card.Transform, 944f);
        // The offer ends at 1054 + 140 = 1194 and the watch button starts at 1520 - 210 - 100 =
        // 1210, so only 16 is left: a taller row here needs a taller card.
        var offer = OfferRow(card.Transform, 1054f);
        var (replay, home) = CardButtons(card.Transform, Texts.Get("result.tryAgain"));
        var watch = WatchButton(card.Transform);
        CardKeys(panel, replay, home, watch);
        return new ResultCard(Hidden(panel), title, author, replay, home, stats, timing, note) { Watch = watch, Breakdown = breakdown, Offer = offer };
    }

    /// <summary>What became of the run on the scoreboard, said where a player wonders whether it got there.</summary>
    private static UiText NoteLine(Transform card, float top)
    {
        // Stays empty until there is something to say; RunResults holds it as winNote or lossNote.
        var note = UiTheme.Text("Posting", card, "", UiTheme.Small, UiTheme.InkSoft);
        note.RectTransform.AnchorTop(96f, top, 60f);
        return note;
    }

    /// <summary>The played song's name over its author, filled in when the run ends.</summary>
    private static (UiText Title, UiText Author) SongLines(Transform card, float titleTop, float authorTop)
    {
        // Both texts start empty; GameController receives the win card's pair and the loss card's
        // pair in separate fields and so can fill either.
        var title = UiTheme.Text("Song", card, "", UiTheme.Heading, UiTheme.Ink, bold: true);
        title.RectTransform.AnchorTop(80f, titleTop, 40f);
        var author = UiTheme.Text("Author", card, "", UiTheme.Body, UiTheme.InkSoft);
        author.RectTransform.AnchorTop(60f, authorTop, 40f);
        return (title, author);
    }

    /// <summary>The notes collected and missed with the best combo, over the dashes' timing.</summary>
    private static (UiText Stats, UiText Timing) StatLines(Transform card, float top)
    {
        var stats = UiTheme.Text("Stats", card, "", UiTheme.Body, UiTheme.Ink, bold: true);
        stats.RectTransform.AnchorTop(60f, top, 40f);
        var timing = UiTheme.Text("Timing", card, "", UiTheme.Small, UiTheme.InkSoft);
        // The stats line is 60 high, so an offset of 64 leaves 4 between the lines. The pair takes
        // 118 in all, which the callers' next row has to allow for.
        timing.RectTransform.AnchorTop(54f, top + 64f, 40f);
        return (stats, timing);
    }

    /// <summary>Two lines under the timing: the dashes within 35 ms, 80 ms and beyond, then how many were early and late.</summary>
    private static UiText BreakdownLines(Transform card, float top)
    {
        // One text carries both lines, so its height of 96 must hold two lines at size 30.
        var lines = UiTheme.Text("Breakdown", card, "", 30f, UiTheme.InkSoft);
        lines.RectTransform.AnchorTop(96f, top, 40f);
        return lines;
    }

    /// <summary>The audio offset offer: its question on a tinted strip with YES at its right; hidden until a run leans one way.</summary>
    private static OffsetOffer OfferRow(Transform card, float top)
    {
        var strip = UiFactory.CreateImage("OffsetOffer", card, UiTheme.CardTint, Sprite.ForShape(SpriteShape.RoundedRect));
        // The component added below sits on the very strip it has as its group. RunResults gets it
        // by reference, as winOffer or lossOffer, and can reach it while the strip is off.
        strip.CornerRadius = 30f;
        strip.RectTransform.AnchorTop(140f, top, 40f);
        var text = UiTheme.Text("Question", strip.Transform, "", 30f, UiTheme.Ink, bold: true);
        text.HorizontalAlign = UiHorizontalAlign.Left;
        text.RaycastTarget = false;
        // The button takes 170 plus its margin of 24 at the right, 194 together; an inset of 220
        // leaves 26 between question and button.
        text.RectTransform.StretchToParent(30f, 8f, 220f, 8f);
        var yes = UiTheme.Button("Yes", strip.Transform, TimingTexts.Yes, UiTheme.Success, new Vector2(170f, 96f), 38f);
        yes.RectTransform.Place(UiAnchors.Right, new Vector2(-24f, 0f), new Vector2(170f, 96f));
        var offer = strip.SceneObject.AddComponent<OffsetOffer>(o =>
        {
            o.group = strip.SceneObject;
            o.txtOffer = text;
            o.btnYes = yes;
        });
        strip.SceneObject.SetActive(false);
        return offer;
    }

    /// <summary>A gold "NEW BEST!" pill, shown when the run beat this machine's best for the song.</summary>
    private static SceneObject NewBestMark(Transform card, float top)
    {
        // Returned switched off, as a bare object: its text is fixed, so RunResults has only to
        // switch it on or off.
        var pill = UiFactory.CreateImage("NewBest", card, UiTheme.Gold, Sprite.ForShape(SpriteShape.RoundedRect));
        pill.CornerRadius = 32f;
        pill.RaycastTarget = false;
        pill.RectTransform.Place(UiAnchors.Top, new Vector2(0f, top), new Vector2(320f, 64f));
        var text = UiTheme.Text("Text", pill.Transform, Texts.Get("result.newBest"), UiTheme.Small, UiTheme.Ink, bold: true);
        text.RaycastTarget = false;
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    /// <summary>"WATCH REPLAY" above the card's foot: the run shown again from its replay.</summary>
    private static UiButton WatchButton(Transform card)
    {
        var watch = UiTheme.Button("Watch", card, Texts.Get("result.watchReplay"), UiTheme.Secondary, new Vector2(790f, 100f), 38f);
        // The width of 790 matches the pair of buttons below from edge to edge, and the lift of
        // 210 clears their top at 60 + 130 = 190 by 20.
        watch.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -210f), new Vector2(790f, 100f));
        return watch;
    }

    /// <summary>Play again on the left, back to the menu on the right, along the card's foot.</summary>
    private static (UiButton Replay, UiButton Home) CardButtons(Transform card, string replayLabel)
    {
        var replay = UiTheme.Button("Replay", card, replayLabel, UiTheme.Primary, new Vector2(380f, 130f), 44f);
        // Centres at -205 and 205 with a width of 380 put the buttons at -395 to -15 and 15 to
        // 395, a gap of 30 around the card's middle. WatchButton's width depends on these numbers.
        replay.RectTransform.Place(UiAnchors.Bottom, new Vector2(-205f, -60f), new Vector2(380f, 130f));
        var home = UiTheme.Button("Home", card, Texts.Get("common.menu"), UiTheme.Secondary, new Vector2(380f, 130f), 44f);
        home.RectTransform.Place(UiAnchors.Bottom, new Vector2(205f, -60f), new Vector2(380f, 130f));
        return (replay, home);
    }

    /// <summary>Enter or the pad's A plays again at once; Escape or B goes to the menu (each from half a second after the card shows).</summary>
    private static void CardKeys(RectTransform panel, UiButton replay, UiButton home, UiButton watch)
    {
        panel.SceneObject.AddComponent<UiNavigation>(n =>
        {
            n.First = replay;
            n.EnterPressesFirst = true;
            // The watch button comes last in the focus order although it stands above the other
            // two, so the first step from replay leads to home.
            n.SetOrder(replay, home, watch);
        });
        panel.SceneObject.AddComponent<BackButton>(b =>
        {
            b.button = home;
            // An Escape pressed as the run ends falls within this half second and does not leave
            // the card unread.
            b.armSeconds = 0.5f;
        });
    }

    /// <summary>
    /// Switches the panel off first and then adds its FrameBase, which the ResultCard carries as
    /// the means to show the card. Called last, when the panel's content is in place.
    /// </summary>
    private static FrameBase Hidden(RectTransform panel)
    {
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent<FrameBase>();
    }

    /// <summary>"SCORE" over the run's score: the HUD's score sits under the dim, so the result cards repeat it.</summary>
    private static void ScoreLine(Transform card, UiText hudScore, float top)
    {
        var caption = UiTheme.Text("ScoreCaption", card, Texts.Get("result.score"), UiTheme.Small, UiTheme.InkSoft, bold: true);
        caption.RectTransform.AnchorTop(44f, top, 40f);
        var value = UiTheme.Text("Score", card, "0", 88f, UiTheme.Ink, bold: true);
        value.RectTransform.AnchorTop(100f, top + 44f, 40f);
        // The echo ties the card's number to the HUD's text, so nothing else has to write it:
        // whoever sets the HUD's score sets both cards. The "0" is only the starting text.
        value.SceneObject.AddComponent<TextEcho>(e =>
        {
            e.source = hudScore;
            e.target = value;
        });
    }

    /// <summary>
    /// Builds the pause card and the resume countdown. The returned PauseCard carries the buttons
    /// without listeners; GameSceneBuilder binds them to PanelPause and also sets its panelStart.
    /// </summary>
    private static PauseCard PausePanel(Transform parent)
    {
        var panel = Overlay(parent, "PanelPause");
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(760f, 1120f));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("pause.heading"), UiTheme.Title, UiTheme.Secondary, bold: true);
        heading.RectTransform.AnchorTop(120f, 60f);
        var cont = UiTheme.Button("Continue", card.Transform, Texts.Get("pause.continue"), UiTheme.Primary, new Vector2(520f, 140f), 50f);
        cont.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 220f), new Vector2(520f, 140f));
        var restart = UiTheme.Button("Restart", card.Transform, Texts.Get("pause.restart"), UiTheme.Success, new Vector2(520f, 130f), 46f);
        // From here the buttons are 130 high at steps of 170, so 40 lies between them: 400, 570,
        // 740. Home hangs from the foot instead and starts at 1120 - 70 - 130 = 920. A further
        // button needs a taller card.
        restart.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 400f), new Vector2(520f, 130f));
        var settings = UiTheme.Button("Settings", card.Transform, Texts.Get("pause.settings"), UiTheme.Sky, new Vector2(520f, 130f), 46f);
        settings.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 570f), new Vector2(520f, 130f));
        // The sky and gold buttons take dark ink for their labels; the other three keep the colour
        // that UiTheme.Button gives.
        UiTheme.Label(settings, UiTheme.Ink);
        var practice = UiTheme.Button("Practice", card.Transform, Gameplay.Practice.PracticeTexts.PauseButton, UiTheme.Gold, new Vector2(520f, 130f), 46f);
        practice.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 740f), new Vector2(520f, 130f));
        UiTheme.Label(practice, UiTheme.Ink);
        var home = UiTheme.Button("Home", card.Transform, Texts.Get("common.menu"), UiTheme.Secondary, new Vector2(520f, 130f), 46f);
        home.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -70f), new Vector2(520f, 130f));
        panel.SceneObject.SetActive(false);
        // Over the track once the panel has gone, while a resume counts down.
        var count = UiTheme.Text("ResumeCountdown", parent, "", 300f, Color.White, bold: true);
        count.Effect = UiTextEffect.Outline;
        count.EffectColor = UiTheme.Secondary;
        count.RectTransform.Center(new Vector2(600f, 400f), new Vector2(0f, -200f));
        // The countdown covers 600 by 400 of the play area and would otherwise take the taps that
        // fall there.
        count.RaycastTarget = false;
        count.SceneObject.SetActive(false);
        var pause = panel.SceneObject.AddComponent<PanelPause>(p => p.countdownText = count);
        return new PauseCard(pause, cont, restart, settings, home) { Practice = practice };
    }

    /// <summary>
    /// The base of the win, loss and pause panels: a modal panel with a dim behind whatever the
    /// caller adds next. The start and loading panels use a plain rectangle instead.
    /// </summary>
    private static RectTransform Overlay(Transform parent, string name)
    {
        var panel = UiFactory.CreateRect(name, parent);
        panel.SceneObject.AddComponent<UiModal>();
        var dim = UiFactory.CreateImage("Dim", panel.Transform, UiTheme.Dim);
        // The dim catches taps beside the card, so they do not reach the tap area or the pause
        // button underneath.
        dim.RaycastTarget = true;
        return panel;
    }
}
