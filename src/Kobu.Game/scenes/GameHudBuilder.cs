namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>The HUD of the game scene: score, hearts, progress, and the menu, start, loading, result and pause panels.</summary>
internal static class GameHudBuilder
{
    public static GameHud Build()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.Transform;

        var tap = new SceneObject("TapArea", root);
        tap.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        tap.AddComponent<UiImage>(static i => i.Color = Color.Clear);
        var tapArea = tap.AddComponent<UiButton>(static b => b.TintTarget = false);

        var perfect = Label(root, "Perfect", "PERFECT!", UiTheme.Gold);
        var good = Label(root, "Good", "GOOD", UiTheme.Success);
        var miss = Label(root, "Miss", "MISS", UiTheme.Danger);

        var (ingame, pauseButton) = Ingame(root);
        // With the hearts, so the menu does not show a stray score behind its title.
        var score = UiTheme.Text("Score", ingame.Transform, "0", 96f, Color.White, bold: true);
        score.Effect = UiTextEffect.Outline;
        score.EffectColor = UiTheme.Ink.WithAlpha(0.8f);
        score.RectTransform.AnchorTop(130f, 150f);

        var menu = MenuPanel(root, out var menuController, out var showroom);
        var start = StartPanelOf(root);
        var loading = LoadingPanel(root);
        var win = WinPanel(root, score, out var stars, out var winTitle, out var winAuthor, out var diamonds, out var badge, out var winReplay, out var winHome);
        var loss = LossPanel(root, out var lossTitle, out var lossAuthor, out var lossReplay, out var lossHome);
        var pause = PausePanel(root, out var cont, out var home);

        return new GameHud
        {
            Root = canvas.SceneObject,
            TapArea = tapArea,
            Score = score,
            Ingame = ingame,
            PauseButton = pauseButton,
            Loading = loading,
            Menu = menu,
            MenuController = menuController,
            ShowroomButton = showroom,
            Start = start,
            Win = win,
            Stars = stars,
            WinTitle = winTitle,
            WinAuthor = winAuthor,
            WinDiamonds = diamonds,
            WinBadge = badge,
            WinReplay = winReplay,
            WinHome = winHome,
            Loss = loss,
            LossTitle = lossTitle,
            LossAuthor = lossAuthor,
            LossReplay = lossReplay,
            LossHome = lossHome,
            Pause = pause,
            PauseContinue = cont,
            PauseHome = home,
            Perfect = perfect,
            Good = good,
            Miss = miss,
        };
    }

    private static Animator Label(Transform parent, string name, string text, Color color)
    {
        var label = UiTheme.Text(name, parent, text, 110f, color, bold: true);
        label.Effect = UiTextEffect.Outline;
        label.EffectColor = UiTheme.Ink;
        label.RectTransform.Center(new Vector2(900f, 160f), new Vector2(0f, -260f));
        var obj = label.SceneObject;
        var anim = HitLabelAnimation.AddTo(obj);
        obj.AddComponent<HitLabel>(h => h.anim = anim);
        obj.SetActive(false);
        return anim;
    }

    private static (PanelIngame Panel, UiButton Pause) Ingame(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelIngame", parent);
        var hearts = new List<SceneObject>();
        for (var i = 0; i < GameTuning.Lives; i++)
        {
            var back = UiFactory.CreateImage("HeartSlot" + i, panel.Transform, new Color(1f, 1f, 1f, 0.35f), Sprite.ForShape(SpriteShape.Heart));
            back.RaycastTarget = false;
            back.RectTransform.Place(UiAnchors.TopLeft, new Vector2(44f + i * 104f, 56f), new Vector2(88f, 80f));
            var heart = UiFactory.CreateImage("Heart" + i, back.Transform, UiTheme.Danger, Sprite.ForShape(SpriteShape.Heart));
            heart.RaycastTarget = false;
            heart.OutlineColor = Color.White;
            heart.OutlineWidth = 4f;
            hearts.Add(heart.SceneObject);
        }
        var track = UiFactory.CreateImage("ProgressTrack", panel.Transform, UiTheme.BarBack, Sprite.ForShape(SpriteShape.RoundedRect));
        track.CornerRadius = 18f;
        track.RaycastTarget = false;
        track.RectTransform.AnchorTop(36f, 96f, 380f);
        var fill = UiFactory.CreateImage("Progress", track.Transform, UiTheme.Gold, Sprite.ForShape(SpriteShape.RoundedRect));
        fill.CornerRadius = 18f;
        fill.RaycastTarget = false;
        var pause = UiTheme.Button("Pause", panel.Transform, "", UiTheme.Secondary, new Vector2(120f, 120f));
        pause.RectTransform.Place(UiAnchors.TopRight, new Vector2(-40f, 40f), new Vector2(120f, 120f));
        var icon = UiFactory.CreateImage("Icon", pause.Transform, Color.White, Sprite.ForShape(SpriteShape.Pause));
        icon.RaycastTarget = false;
        icon.RectTransform.StretchToParent(36f, 36f, 36f, 36f);
        var ingame = panel.SceneObject.AddComponent<PanelIngame>(p =>
        {
            p.imgHeart = hearts;
            p.imgProgress = fill;
        });
        panel.SceneObject.SetActive(false);
        return (ingame, pause);
    }

    private static FrameBase MenuPanel(Transform parent, out MenuController controller, out UiButton showroom)
    {
        var panel = UiFactory.CreateRect("PanelMenu", parent);
        var back = UiFactory.CreateImage("Shade", panel.Transform, new Color(0.16f, 0.1f, 0.38f, 0.35f));
        back.RaycastTarget = true;

        var title = UiTheme.Text("Title", panel.Transform, "KOBU RUN", 120f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(150f, 70f);

        var balance = UiFactory.CreateImage("Balance", panel.Transform, UiTheme.Ink.WithAlpha(0.55f), Sprite.ForShape(SpriteShape.RoundedRect));
        balance.CornerRadius = 45f;
        balance.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 250f), new Vector2(420f, 90f));
        var gem = UiFactory.CreateImage("Gem", balance.Transform, UiTheme.Sky, Sprite.ForShape(SpriteShape.Gem));
        gem.RaycastTarget = false;
        gem.RectTransform.Place(UiAnchors.Left, new Vector2(24f, 0f), new Vector2(60f, 60f));
        var diamond = UiTheme.Text("Diamonds", balance.Transform, "0", 52f, Color.White, bold: true);
        diamond.RectTransform.StretchToParent(90f, 0f, 24f, 0f);

        showroom = UiTheme.Button("Showroom", panel.Transform, "My Kobus", UiTheme.Secondary, new Vector2(300f, 100f), 40f);
        showroom.RectTransform.Place(UiAnchors.TopLeft, new Vector2(40f, 380f), new Vector2(300f, 100f));
        var board = UiTheme.Button("LeaderBoard", panel.Transform, "Scores", UiTheme.Success, new Vector2(300f, 100f), 40f);
        board.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 380f), new Vector2(300f, 100f));
        var logout = UiTheme.Button("LogOut", panel.Transform, "Sign out", UiTheme.Danger, new Vector2(300f, 100f), 40f);
        logout.RectTransform.Place(UiAnchors.TopRight, new Vector2(-40f, 380f), new Vector2(300f, 100f));

        var card = UiFactory.CreateImage("SongCard", panel.Transform, UiTheme.Card.WithAlpha(0.92f), Sprite.ForShape(SpriteShape.RoundedRect));
        card.CornerRadius = 56f;
        card.RectTransform.StretchToParent(40f, 530f, 40f, 80f);
        var heading = UiTheme.Text("Heading", card.Transform, "Pick a song", UiTheme.Heading, UiTheme.Ink, bold: true);
        heading.RectTransform.AnchorTop(100f, 24f);
        var list = UiFactory.CreateScrollList("Songs", card.Transform, spacing: 22f, padding: 24f);
        list.RectTransform.StretchToParent(0f, 130f, 0f, 20f);
        list.ScrollbarColor = UiTheme.Muted;
        var row = SongRow(list.Transform);
        var addSong = MenuSongsBuilder.AddSongButton(card.Transform);
        var import = MenuSongsBuilder.ImportPanel(panel.Transform);

        controller = panel.SceneObject.AddComponent<MenuController>(m =>
        {
            m.songTemp = row;
            m.txtDiamond = diamond;
            m.btnLeaderBoard = board;
            m.btnLogOut = logout;
            m.btnAddSong = addSong;
            m.importPanel = import;
        });
        import.menu = controller;
        return panel.SceneObject.AddComponent<FrameBase>();
    }

    private static SongItem SongRow(Transform list)
    {
        var row = new SceneObject("SongRow", list);
        row.AddComponent<RectTransform>(static rt => rt.SizeDelta = new Vector2(0f, 190f));
        var bg = row.AddComponent<UiImage>(static i =>
        {
            i.Color = UiTheme.CardTint;
            i.CornerRadius = 40f;
            i.Sprite = Sprite.ForShape(SpriteShape.RoundedRect);
        });
        bg.RaycastTarget = false;
        var disc = UiFactory.CreateImage("Disc", row.Transform, UiTheme.Secondary, Sprite.ForShape(SpriteShape.Circle));
        disc.RaycastTarget = false;
        disc.RectTransform.Place(UiAnchors.Left, new Vector2(30f, 0f), new Vector2(120f, 120f));
        var note = UiTheme.Text("Note", disc.Transform, "♪", 70f, Color.White, bold: true);
        note.RaycastTarget = false;
        var name = UiTheme.Text("Name", row.Transform, "Song", 48f, UiTheme.Ink, bold: true);
        name.HorizontalAlign = UiHorizontalAlign.Left;
        name.Wrap = false;
        name.RectTransform.StretchToParent(180f, 28f, 300f, 90f);
        var author = UiTheme.Text("Author", row.Transform, "Artist", UiTheme.Small, UiTheme.InkSoft);
        author.HorizontalAlign = UiHorizontalAlign.Left;
        author.Wrap = false;
        author.RectTransform.StretchToParent(180f, 100f, 300f, 24f);
        var play = UiTheme.Button("Play", row.Transform, "PLAY", UiTheme.Primary, new Vector2(240f, 110f), 44f);
        play.RectTransform.Place(UiAnchors.Right, new Vector2(-30f, 0f), new Vector2(240f, 110f));
        var (mark, remove) = MenuSongsBuilder.RowParts(row.Transform, name, author);
        var item = row.AddComponent<SongItem>(s =>
        {
            s.txtName = name;
            s.txtAuthor = author;
            s.btnPlay = play;
            s.txtLocal = mark;
            s.btnRemove = remove;
        });
        row.SetActive(false);
        return item;
    }

    private static StartPanel StartPanelOf(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelStart", parent);
        var button = UiTheme.Button("Start", panel.Transform, "TAP TO START", UiTheme.Primary, new Vector2(640f, 170f), 64f);
        // Below the pet, which stands on the track in the lower third.
        button.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -170f), new Vector2(640f, 170f));
        // A dark band keeps the white hint readable over the white track.
        var hintBack = UiFactory.CreateImage("HintBack", panel.Transform, UiTheme.Ink.WithAlpha(0.45f), Sprite.ForShape(SpriteShape.RoundedRect));
        hintBack.CornerRadius = 40f;
        hintBack.RaycastTarget = false;
        hintBack.RectTransform.AnchorBottom(80f, 70f, 50f);
        var hint = UiTheme.Text("Hint", panel.Transform, "", UiTheme.Small, Color.White, bold: true);
        hint.Effect = UiTextEffect.Outline;
        hint.EffectColor = UiTheme.Ink.WithAlpha(0.85f);
        hint.RectTransform.AnchorBottom(80f, 70f, 60f);
        var start = panel.SceneObject.AddComponent<StartPanel>(s =>
        {
            s.btnStart = button;
            s.txtHint = hint;
        });
        panel.SceneObject.SetActive(false);
        return start;
    }

    private static PanelLoading LoadingPanel(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelLoading", parent);
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(760f, 260f), new Vector2(0f, 120f));
        var caption = UiTheme.Text("Caption", card.Transform, PanelLoading.Caption, UiTheme.Heading, UiTheme.Ink, bold: true);
        caption.HorizontalAlign = UiHorizontalAlign.Left;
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

    private static FrameBase WinPanel(Transform parent, UiText hudScore, out List<SceneObject> stars, out UiText title, out UiText author, out UiText diamonds, out SceneObject badge, out UiButton replay, out UiButton home)
    {
        var panel = Overlay(parent, "PanelWin");
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(900f, 1140f));
        var heading = UiTheme.Text("Heading", card.Transform, "SONG CLEAR!", UiTheme.Title, UiTheme.Primary, bold: true);
        heading.RectTransform.AnchorTop(110f, 50f);
        stars = new List<SceneObject>();
        for (var i = 0; i < GameTuning.Lives; i++)
        {
            var x = (i - 1) * 190f;
            var y = i == 1 ? 175f : 205f;
            var slot = UiFactory.CreateImage("StarSlot" + i, card.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.Star));
            slot.RectTransform.Place(UiAnchors.Top, new Vector2(x, y), new Vector2(170f, 170f));
            var star = UiFactory.CreateImage("Star" + i, slot.Transform, UiTheme.Gold, Sprite.ForShape(SpriteShape.Star));
            star.OutlineColor = Color.FromHex("#E79C1B");
            star.OutlineWidth = 5f;
            star.SceneObject.SetActive(false);
            stars.Add(star.SceneObject);
        }
        title = UiTheme.Text("Song", card.Transform, "", UiTheme.Heading, UiTheme.Ink, bold: true);
        title.RectTransform.AnchorTop(80f, 400f, 40f);
        author = UiTheme.Text("Author", card.Transform, "", UiTheme.Body, UiTheme.InkSoft);
        author.RectTransform.AnchorTop(60f, 478f, 40f);
        ScoreLine(card.Transform, hudScore, 560f);
        var pill = UiFactory.CreateImage("Reward", card.Transform, UiTheme.CardTint, Sprite.ForShape(SpriteShape.RoundedRect));
        pill.CornerRadius = 50f;
        pill.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 730f), new Vector2(520f, 110f));
        badge = pill.SceneObject;
        var gem = UiFactory.CreateImage("Gem", pill.Transform, UiTheme.Sky, Sprite.ForShape(SpriteShape.Gem));
        gem.RectTransform.Place(UiAnchors.Left, new Vector2(36f, 0f), new Vector2(70f, 70f));
        diamonds = UiTheme.Text("Diamonds", pill.Transform, "0", 60f, UiTheme.Ink, bold: true);
        diamonds.RectTransform.StretchToParent(120f, 0f, 30f, 0f);
        replay = UiTheme.Button("Replay", card.Transform, "PLAY AGAIN", UiTheme.Primary, new Vector2(380f, 130f), 44f);
        replay.RectTransform.Place(UiAnchors.Bottom, new Vector2(-205f, -60f), new Vector2(380f, 130f));
        home = UiTheme.Button("Home", card.Transform, "MENU", UiTheme.Secondary, new Vector2(380f, 130f), 44f);
        home.RectTransform.Place(UiAnchors.Bottom, new Vector2(205f, -60f), new Vector2(380f, 130f));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent<FrameBase>();
    }

    private static FrameBase LossPanel(Transform parent, out UiText title, out UiText author, out UiButton replay, out UiButton home)
    {
        var panel = Overlay(parent, "PanelLoss");
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(900f, 860f));
        var broken = UiFactory.CreateImage("Heart", card.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.Heart));
        broken.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 60f), new Vector2(170f, 150f));
        var heading = UiTheme.Text("Heading", card.Transform, "OUT OF LIVES", UiTheme.Title, UiTheme.Danger, bold: true);
        heading.RectTransform.AnchorTop(110f, 230f);
        title = UiTheme.Text("Song", card.Transform, "", UiTheme.Heading, UiTheme.Ink, bold: true);
        title.RectTransform.AnchorTop(80f, 370f, 40f);
        author = UiTheme.Text("Author", card.Transform, "", UiTheme.Body, UiTheme.InkSoft);
        author.RectTransform.AnchorTop(60f, 455f, 40f);
        replay = UiTheme.Button("Replay", card.Transform, "TRY AGAIN", UiTheme.Primary, new Vector2(380f, 130f), 44f);
        replay.RectTransform.Place(UiAnchors.Bottom, new Vector2(-205f, -60f), new Vector2(380f, 130f));
        home = UiTheme.Button("Home", card.Transform, "MENU", UiTheme.Secondary, new Vector2(380f, 130f), 44f);
        home.RectTransform.Place(UiAnchors.Bottom, new Vector2(205f, -60f), new Vector2(380f, 130f));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent<FrameBase>();
    }

    /// <summary>"SCORE" over the run's score: the HUD's score sits under the dim, so the win card repeats it.</summary>
    private static void ScoreLine(Transform card, UiText hudScore, float top)
    {
        var caption = UiTheme.Text("ScoreCaption", card, "SCORE", UiTheme.Small, UiTheme.InkSoft, bold: true);
        caption.RectTransform.AnchorTop(44f, top, 40f);
        var value = UiTheme.Text("Score", card, "0", 88f, UiTheme.Ink, bold: true);
        value.RectTransform.AnchorTop(100f, top + 44f, 40f);
        value.SceneObject.AddComponent<TextEcho>(e =>
        {
            e.source = hudScore;
            e.target = value;
        });
    }

    private static PanelPause PausePanel(Transform parent, out UiButton cont, out UiButton home)
    {
        var panel = Overlay(parent, "PanelPause");
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(760f, 720f));
        var heading = UiTheme.Text("Heading", card.Transform, "PAUSED", UiTheme.Title, UiTheme.Secondary, bold: true);
        heading.RectTransform.AnchorTop(120f, 70f);
        cont = UiTheme.Button("Continue", card.Transform, "CONTINUE", UiTheme.Primary, new Vector2(520f, 140f), 50f);
        cont.RectTransform.Place(UiAnchors.Center, new Vector2(0f, 20f), new Vector2(520f, 140f));
        home = UiTheme.Button("Home", card.Transform, "MENU", UiTheme.Secondary, new Vector2(520f, 140f), 50f);
        home.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -70f), new Vector2(520f, 140f));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent<PanelPause>();
    }

    private static RectTransform Overlay(Transform parent, string name)
    {
        var panel = UiFactory.CreateRect(name, parent);
        var dim = UiFactory.CreateImage("Dim", panel.Transform, UiTheme.Dim);
        dim.RaycastTarget = true;
        return panel;
    }
}
