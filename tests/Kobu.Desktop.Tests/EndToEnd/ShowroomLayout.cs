namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Engine.Ui;
using static Kobu.Desktop.Tests.Harness.ReferenceLayout;

/// <summary>
/// Where the showroom's and the shop's widgets sit, in reference units, from the placements in the
/// showroom scene, shop panel and game HUD builders. Keep it in step with them.
/// </summary>
internal static class ShowroomLayout
{
    // GameHudBuilder.MenuPanel and ShopPanelBuilder: the menu's way to the showroom and the shop.
    public static readonly UiRect MyKobus = Screen.Place(UiAnchors.TopLeft, new(40f, 380f), new(300f, 100f));
    public static readonly UiRect Shop = Screen.Place(UiAnchors.TopRight, new(-40f, 250f), new(220f, 90f));

    // ShopPanelBuilder: six skins, two by three, on a card centred on the screen.
    public static readonly UiRect ShopCard = Screen.Center(new(960f, 260f + (3 * 460f)));
    public static readonly UiRect FirstSkin = ShopCard.Place(UiAnchors.Top, new(-230f, 230f), new(430f, 440f));
    public static readonly UiRect FirstSkinBuy = FirstSkin.Place(UiAnchors.Bottom, new(0f, -16f), new(300f, 96f));
    public static readonly UiRect ShopClose = ShopCard.Place(UiAnchors.TopRight, new(-30f, 30f), new(100f, 100f));

    // ShowroomSceneBuilder.
    public static readonly UiRect BackToMenu = Screen.Place(UiAnchors.TopLeft, new(30f, 50f), new(220f, 100f));
    public static readonly UiRect Previous = Screen.Place(UiAnchors.Left, new(40f, -260f), new(130f, 130f));
    public static readonly UiRect Next = Screen.Place(UiAnchors.Right, new(-40f, -260f), new(130f, 130f));
    public static readonly UiRect Controls = Screen.Place(UiAnchors.Bottom, new(0f, -210f), new(1000f, 600f));
    public static readonly UiRect Sit = Controls.Place(UiAnchors.Top, new(-310f, 466f), new(290f, 96f));
    public static readonly UiRect Run = Controls.Place(UiAnchors.Top, new(0f, 354f), new(290f, 96f));
    public static readonly UiRect Select = Screen.Place(UiAnchors.Bottom, new(0f, -50f), new(760f, 130f));
    public static readonly UiRect Stage = Screen.Band(520f, 380f, 200f);

    /// <summary>The backdrop button of picture i, in a row of four across the controls card.</summary>
    public static UiRect Backdrop(int i) => Controls.Place(UiAnchors.Top, new((i - 1.5f) * 200f, 78f), new(150f, 200f));
}
