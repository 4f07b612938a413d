/*
 * Gives the window tests the rectangles they click and the patches whose colour they compare, all
 * computed from the reference canvas without asking the running game. Each card is placed on
 * Screen and its widgets are placed on the card, so moving a card moves all that is derived from
 * it. Static fields are set in the order they are written, so a rect has to stand below the one it
 * is built from, or it would read a value not yet set. Methods serve the places that depend on a
 * row, an index or a canvas, and Fill and Disc narrow a widget to a patch of plain colour.
 */
namespace Kobu.Desktop.Tests.EndToEnd;

using System.Numerics;
using Kobu.Engine.Ui;
using static Kobu.Desktop.Tests.Harness.ReferenceLayout;

/// <summary>
/// Where the widgets of a typical session sit, in reference units, from the placements in the
/// login scene, account popups and game HUD builders. Keep it in step with them.
/// </summary>
internal static class SessionLayout
{
    // LoginSceneBuilder: the sign-in card and what it holds.
    public static readonly UiRect LoginCard = LoginCardOn(Screen);
    /// <summary>
    /// Offsets count from the named anchor with y growing downwards: positive y goes down from a
    /// Top anchor, negative y goes up from a Bottom one.
    /// </summary>
    public static readonly UiRect LoginUserName = LoginCard.Place(UiAnchors.Top, new(0f, 150f), new(800f, 120f));
    public static readonly UiRect LoginPassword = LoginCard.Place(UiAnchors.Top, new(0f, 300f), new(800f, 120f));
    /// <summary>
    /// Placed in two steps: a 500 by 80 row on the card, then the 64 unit square at the row's left
    /// end. The centre of this rect is thus on the box itself, not on the middle of the row.
    /// </summary>
    public static readonly UiRect RememberBox = LoginCard.Place(UiAnchors.Top, new(-150f, 450f), new(500f, 80f)).Place(UiAnchors.Left, Vector2.Zero, new(64f, 64f));
    /// <summary>
    /// Shares its numbers with SignInOn, so the button on the reference canvas and on other
    /// canvases cannot drift apart.
    /// </summary>
    public static readonly UiRect SignIn = SignInOn(Screen);
    public static readonly UiRect CreateAccount = LoginCard.Place(UiAnchors.Top, new(0f, 735f), new(800f, 110f));

    // AccountPopups.CreateAccount.
    public static readonly UiRect CreateCard = Screen.Center(new(900f, 980f));
    public static readonly UiRect CreateUserName = CreateCard.Place(UiAnchors.Top, new(0f, 270f), new(760f, 120f));
    public static readonly UiRect CreatePassword = CreateCard.Place(UiAnchors.Top, new(0f, 430f), new(760f, 120f));
    public static readonly UiRect CreateButton = CreateCard.Place(UiAnchors.Top, new(0f, 620f), new(560f, 140f));

    // PopupTemplates.Notice.
    public static readonly UiRect NoticeCard = Screen.Center(new(860f, 620f));
    public static readonly UiRect NoticeBadge = NoticeCard.Place(UiAnchors.Top, new(0f, 40f), new(110f, 110f));
    public static readonly UiRect NoticeOk = NoticeCard.Place(UiAnchors.Bottom, new(0f, -50f), new(360f, 110f));

    // GameHudBuilder.MenuPanel: the buttons row and the first song of the list.
    public static readonly UiRect Scores = Screen.Place(UiAnchors.Top, new(0f, 380f), new(300f, 100f));
    public static readonly UiRect SignOut = Screen.Place(UiAnchors.TopRight, new(-40f, 380f), new(300f, 100f));
    public static readonly UiRect SongCard = Screen.Stretch(40f, 530f, 40f, 80f);
    /// <summary>
    /// The list begins 130 units below the top of the song card, and FirstRow takes its first row,
    /// 190 units high. The disc and both buttons of the song hang on this rect.
    /// </summary>
    public static readonly UiRect FirstSong = SongCard.Stretch(0f, 130f, 0f, 20f).FirstRow(24f, 190f);
    public static readonly UiRect FirstSongDisc = FirstSong.Place(UiAnchors.Left, new(26f, 0f), new(130f, 130f));
    /// <summary>
    /// Rows are 212 units apart, a 190 unit row and a 22 unit gap, and only Y changes. Row 0 gives
    /// FirstSongDisc itself and row 2 lies 424 units lower. The row is not checked against the
    /// list's length or what is visible.
    /// </summary>
    public static UiRect SongDisc(int row) => FirstSongDisc with { Y = FirstSongDisc.Y + (row * (190f + 22f)) };
    /// <summary>
    /// PLAY and Practice share the right edge and are offset from the row's middle: PLAY covers -80
    /// to 20 and Practice 23 to 81, so just 3 units part them.
    /// </summary>
    public static readonly UiRect FirstSongPlay = FirstSong.Place(UiAnchors.Right, new(-30f, -30f), new(240f, 100f));
    public static readonly UiRect FirstSongPractice = FirstSong.Place(UiAnchors.Right, new(-30f, 52f), new(240f, 58f));

    // PracticePopups.Practice.
    public static readonly UiRect PracticeCard = Screen.Center(new(960f, 1500f));
    public static readonly UiRect PracticeFromBar = PracticeCard.Place(UiAnchors.Top, new(0f, 320f), new(820f, 70f));
    public static readonly UiRect PracticeSlower = PracticeCard.Place(UiAnchors.TopRight, new(-350f, 550f), new(100f, 100f));
    public static readonly UiRect PracticeLoop = PracticeCard.Place(UiAnchors.Top, new(0f, 700f), new(820f, 90f));
    /// <summary>
    /// The insets of 820 and 460 leave a strip 220 units high on the 1500 unit card. The bar's
    /// offset of 70 counts from the top of that strip, not of the card.
    /// </summary>
    public static readonly UiRect PracticeLoopBar = PracticeCard.Stretch(0f, 820f, 0f, 460f).Place(UiAnchors.Top, new(0f, 70f), new(820f, 70f));
    public static readonly UiRect PracticeStart = PracticeCard.Place(UiAnchors.Bottom, new(0f, -180f), new(520f, 130f));

    // AccountPopups.LeaderBoard.
    public static readonly UiRect BoardCard = Screen.Center(new(940f, 1500f));
    /// <summary>
    /// The insets cut the board down to its list area, 900 by 1050 units, before the first row is
    /// taken.
    /// </summary>
    public static readonly UiRect FirstRank = BoardCard.Stretch(20f, 250f, 20f, 200f).FirstRow(24f, 120f);
    public static readonly UiRect FirstRankBadge = FirstRank.Place(UiAnchors.Left, new(24f, 0f), new(84f, 84f));
    public static readonly UiRect BoardEmptyNote = BoardCard.Band(160f, 320f, 80f);
    /// <summary>
    /// The three tabs are 270 wide and their middles 290 apart, which leaves 20 units between
    /// neighbours.
    /// </summary>
    public static readonly UiRect BoardTopTab = BoardCard.Place(UiAnchors.Top, new(-290f, 160f), new(270f, 70f));
    public static readonly UiRect BoardSongTab = BoardCard.Place(UiAnchors.Top, new(0f, 160f), new(270f, 70f));
    public static readonly UiRect BoardClassicTab = BoardCard.Place(UiAnchors.Top, new(290f, 160f), new(270f, 70f));
    /// <summary>
    /// Starts from the same list area as FirstRank, goes in 20 more units on each side, and takes a
    /// band 64 high at the very top.
    /// </summary>
    public static readonly UiRect BoardClassicFirstRow = BoardCard.Stretch(20f, 250f, 20f, 200f).Stretch(20f, 20f, 20f, 20f).Band(64f, 0f);

    // LoginSceneBuilder's link and OlderLoginSceneBuilder.
    public static readonly UiRect ClassicLink = LoginCard.Place(UiAnchors.Top, new(0f, 850f), new(420f, 60f));
    public static readonly UiRect OlderCard = Screen.Place(UiAnchors.Top, new(0f, 220f), new(940f, 640f));
    public static readonly UiRect OlderUserName = OlderCard.Place(UiAnchors.Top, new(0f, 140f), new(800f, 110f));
    public static readonly UiRect OlderPassword = OlderCard.Place(UiAnchors.Top, new(0f, 280f), new(800f, 110f));
    public static readonly UiRect OlderSignIn = OlderCard.Place(UiAnchors.Top, new(0f, 400f), new(800f, 110f));
    /// <summary>
    /// The ranking panel starts 900 units down and its rows 110 below that, so this row covers 1010
    /// to 1074 from the top of the screen.
    /// </summary>
    public static readonly UiRect OlderRankingFirstRow = Screen.Place(UiAnchors.Top, new(0f, 900f), new(940f, 900f)).Stretch(30f, 110f, 30f, 30f).Band(64f, 0f);
    public static readonly UiRect BoardClose = BoardCard.Place(UiAnchors.Bottom, new(0f, -50f), new(400f, 120f));

    // GameHudBuilder.MenuPanel's settings button and SettingsPopups.Settings.
    public static readonly UiRect MenuSettings = Screen.Place(UiAnchors.TopLeft, new(40f, 250f), new(220f, 90f));
    public static readonly UiRect SettingsCard = Screen.Center(new(960f, 1880f));
    /// <summary>
    /// From a TopRight anchor a negative x goes inwards: the button's right edge is 350 units from
    /// the card's right edge.
    /// </summary>
    public static readonly UiRect SettingsMusicDown = SettingsCard.Place(UiAnchors.TopRight, new(-350f, 220f), new(100f, 100f));
    public static readonly UiRect SettingsKeyLeft = SettingsCard.Place(UiAnchors.TopRight, new(-450f, 760f), new(150f, 90f));
    public static readonly UiRect SettingsCalibrate = SettingsCard.Place(UiAnchors.TopRight, new(-70f, 575f), new(380f, 90f));
    public static readonly UiRect SettingsQuality = SettingsCard.Place(UiAnchors.TopRight, new(-70f, 1400f), new(400f, 90f));
    public static readonly UiRect SettingsDone = SettingsCard.Place(UiAnchors.Bottom, new(0f, -50f), new(400f, 120f));
    public static readonly UiRect CalibrationCard = Screen.Center(new(940f, 1400f));
    public static readonly UiRect CalibrationPad = CalibrationCard.Place(UiAnchors.Top, new(0f, 320f), new(460f, 460f));
    public static readonly UiRect CalibrationVisualTab = CalibrationCard.Place(UiAnchors.Top, new(145f, 150f), new(260f, 68f));
    public static readonly UiRect CalibrationStart = CalibrationCard.Place(UiAnchors.Top, new(-205f, 1020f), new(380f, 120f));
    public static readonly UiRect CalibrationBack = CalibrationCard.Place(UiAnchors.Bottom, new(0f, -50f), new(360f, 110f));

    // GameHudBuilder.StartPanelOf.
    public static readonly UiRect Start = Screen.Place(UiAnchors.Bottom, new(0f, -170f), new(640f, 170f));

    // GameHudBuilder.WinPanel.
    public static readonly UiRect WinCard = Screen.Center(new(900f, 1760f));
    /// <summary>
    /// Band takes the height first and the distance from the top second: the score covers 604 to
    /// 704 on the card.
    /// </summary>
    public static readonly UiRect WinScore = WinCard.Band(100f, 604f, 40f);
    public static readonly UiRect WinStats = WinCard.Band(60f, 796f, 40f);
    public static readonly UiRect WinReward = WinCard.Place(UiAnchors.Top, new(0f, 1030f), new(520f, 110f));
    public static readonly UiRect WinOffer = WinCard.Band(140f, 1270f, 40f);
    /// <summary>
    /// Placed on the offer's band, not on the card, so it follows the band when that moves.
    /// </summary>
    public static readonly UiRect WinOfferYes = WinOffer.Place(UiAnchors.Right, new(-24f, 0f), new(170f, 96f));
    /// <summary>
    /// Replay and menu mirror each other about the card's middle: offsets of 205 and widths of 380
    /// leave a 30 unit gap.
    /// </summary>
    public static readonly UiRect WinReplay = WinCard.Place(UiAnchors.Bottom, new(-205f, -60f), new(380f, 130f));
    public static readonly UiRect WinMenu = WinCard.Place(UiAnchors.Bottom, new(205f, -60f), new(380f, 130f));

    /// <summary>The plain colour of a button, left of its label.</summary>
    public static UiRect Fill(UiRect button) => button.Part(0.05f, 0.35f, 0.12f, 0.65f);

    /// <summary>The plain colour of a round badge, left of the mark in its middle.</summary>
    public static UiRect Disc(UiRect disc) => disc.Part(0.12f, 0.4f, 0.28f, 0.6f);

    /// <summary>The sign-in card on a canvas of any shape: it keeps to the bottom middle.</summary>
    public static UiRect LoginCardOn(UiRect canvas) => canvas.Place(UiAnchors.Bottom, new(0f, -90f), new(940f, 1060f));

    /// <summary>
    /// Finds SIGN IN on a canvas of another shape: the card is placed on that canvas first and the
    /// button on the card, so the button keeps its place within the card.
    /// </summary>
    public static UiRect SignInOn(UiRect canvas) => LoginCardOn(canvas).Place(UiAnchors.Top, new(0f, 570f), new(800f, 140f));

    /// <summary>
    /// Stars are numbered 0 to 2 from the left. Index 0 gives x -190 and y 205, index 1 gives 0 and
    /// 175, index 2 gives 190 and 205, so the middle star sits 30 units higher. Other indexes are
    /// not refused and simply continue the row.
    /// </summary>
    public static UiRect WinStar(int i) => WinCard.Place(UiAnchors.Top, new((i - 1) * 190f, i == 1 ? 175f : 205f), new(170f, 170f));
}
