/*
 * Plays the skin shop in a headless game session against the test server and reads the result back
 * from widgets, saved settings and mesh colours. Except for the price format test, each test signs
 * in a new player through InMenu and opens the panel with a click in OpenShop. Visible and States
 * turn a shop row into a (buy, select, price) tuple, so one comparison covers for sale, owned and
 * worn. Bought and worn skins go through Platform.Settings and DataCache, which are reached
 * statically, so they are read while the session that set them is open.
 */
namespace Kobu.Game.Tests.Menu;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The skin shop over the menu: skins bought and chosen on the device, and worn by the pet.</summary>
public class ShopTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public ShopTests(ServerFixture server) => _server = server;

    [Fact]
    public void AFreshInstallOffersEverySkinForItsPriceAndNoSelect()
    {
        using var session = InMenu();
        var shop = OpenShop(session);

        Assert.True(shop.shopData!.shopItems.Count >= 6);
        Assert.Equal(shop.shopData.shopItems.Select(s => s.id), shop.itemShops.Select(i => i.id));
        // A skin for sale shows Buy and its price but no Select. The tuple order is the one
        // Visible returns.
        Assert.All(shop.itemShops, i => Assert.Equal((true, false, true), Visible(i)));
        Assert.Equal(["10$", "2.5$", "15$", "7.5$", "25$", "50$"], shop.itemShops.Select(i => i.txtPrice!.Text));
        // Every skin shows its own picture, painted by the game.
        Assert.Equal(shop.shopData.shopItems.Select(s => s.icon), shop.itemShops.Select(i => i.icon!.Sprite));
        Assert.All(shop.itemShops, i => Assert.NotNull(i.icon!.Sprite!.Pixels));
        // The worn skin reads as 0 until one is bought; the ids used in these tests start at 1.
        Assert.Equal(0, DataCache.CurSkindata);
    }

    [Theory]
    [InlineData(10f, "10$")]
    [InlineData(2.5f, "2.5$")]
    [InlineData(7.50f, "7.5$")]
    [InlineData(0.25f, "0.25$")]
    [InlineData(1000f, "1000$")]
    public void APriceShowsInGeneralFormWithADollarWhateverTheMachinesCulture(float price, string text)
    {
        // The culture is restored in the finally block, so a failed assertion can't leak the comma
        // culture into later tests.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma and digit grouping must not change the text.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The clone is writable, while InvariantCulture itself is read-only and would throw
            // here. Under this culture, plain formatting of 2.5 would give "2,5" and fail the
            // comparison.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(text, ItemShop.PriceText(price));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void BuyingTwoAndThreeThenSelectingTwoMovesTheControlsAndIsRememberedAcrossLaunches()
    {
        // Both sessions below share this folder, and the random name keeps parallel or repeated
        // runs apart. It is deleted only after both sessions are disposed.
        var dataDir = Path.Combine(Path.GetTempPath(), "kobu-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var session = InMenu(dataDir))
            {
                var shop = OpenShop(session);
                session.Click(Item(shop, 2).btnBuy!);
                // Buying a skin also puts it on, so this second purchase moves skin 2 from worn to
                // merely owned.
                session.Click(Item(shop, 3).btnBuy!);

                // (buy, select, price) of skins 1, 2, 3, 4: 3 is worn, 2 owned, the rest for sale.
                Assert.Equal([(true, false, true), (false, true, false), (false, false, false), (true, false, true)], States(shop, 1, 2, 3, 4));
                // Ownership is a 1 under "SKINDATA" plus the id, and the worn skin is a single id
                // under its own key. The two can therefore change separately.
                Assert.Equal((1, 1, 3), (Platform.Settings.GetInt("SKINDATA2"), Platform.Settings.GetInt("SKINDATA3"), Platform.Settings.GetInt("CURRENTSKINDATA")));

                // Skin 3 gets Select back, not Buy, because taking a skin off leaves it owned.
                session.Click(Item(shop, 2).btnSellect!);
                Assert.Equal([(true, false, true), (false, false, false), (false, true, false), (true, false, true)], States(shop, 1, 2, 3, 4));
                Assert.Equal(2, DataCache.CurSkindata);
                Assert.Equal(1, Platform.Settings.GetInt("SKINDATA3"));
            }

            using (var relaunched = InMenu(dataDir))
            {
                var shop = OpenShop(relaunched);
                Assert.Equal([(true, false, true), (false, false, false), (false, true, false), (true, false, true)], States(shop, 1, 2, 3, 4));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void TheShopOpensFromTheMenuAndClosesWithItsButtonOrEscape()
    {
        using var session = InMenu();
        var shop = OpenShop(session);
        // Closing only deactivates the panel, so the reference held in shop stays valid when the
        // panel is opened again below.
        session.Click(Widgets.Find<UiButton>(session.World, "PanelShop/Card/Close"));
        Assert.False(shop.SceneObject.ActiveSelf);

        OpenShop(session);
        session.Host.TapKey(Key.Escape);
        Assert.False(shop.SceneObject.ActiveSelf);
        // Escape in the menu with the shop closed leaves the menu as it is.
        session.Host.TapKey(Key.Escape);
        Assert.True(session.Menu()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheRunnerAndTheShowroomPetWearTheChosenCollarAndTheDefaultLookHasNone()
    {
        using var session = InMenu();
        // The pet is written by hand so that LoadData runs with a known one, design 4, in both the
        // roster and the choice.
        GlobalVar.listPetBuy = [new PetBuy { id = 4, token_id = "1" }];
        GlobalVar.petChosen = new PetInfo { id = "1", design_id = "4" };
        var character = GameController.Instance!.characterController!;

        character.LoadData();
        Assert.Null(Collar(RunnerModel(character)));

        var shop = OpenShop(session);
        session.Click(Item(shop, 5).btnBuy!);
        // The model is loaded again after the purchase, so the collar is checked as LoadData
        // applies it.
        character.LoadData();
        var worn = Collar(RunnerModel(character));
        var colour = shop.shopData!.shopItems.Single(s => s.id == 5).collar;
        Assert.Equal(new System.Numerics.Vector4(colour.R, colour.G, colour.B, colour.A), worn);

        // The showroom has its own model, so an equal colour there shows that the choice outlives
        // the change of scene.
        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        var showroom = session.World.FindObjectOfType<Controller>()!;
        Assert.Equal(worn, Collar(showroom.dog!.SceneObject));
    }

    private GameSession InMenu(string? dataDir = null)
    {
        // Without a folder the session gets null options; a test passes one only when two sessions
        // must see the same saved data.
        var session = new GameSession(_server.BaseUrl, dataDir is null ? null : new HeadlessOptions { DataDirectory = dataDir });
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        return session;
    }

    private static PanelShop OpenShop(GameSession session)
    {
        session.Click(Widgets.Find<UiButton>(session.World, "PanelMenu/Shop"));
        // Single also checks that repeated opening never leaves a second panel, counting inactive
        // ones.
        var shop = session.World.FindObjectsOfType<PanelShop>(includeInactive: true).Single();
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        return shop;
    }

    private static ItemShop Item(PanelShop shop, int id) => shop.itemShops.Single(i => i.id == id);

    /// <summary>
    /// ActiveSelf reads each widget's own flag, so the result doesn't depend on whether the panel
    /// around it is open.
    /// </summary>
    private static (bool Buy, bool Select, bool Price) Visible(ItemShop i) =>
        (i.btnBuy!.SceneObject.ActiveSelf, i.btnSellect!.SceneObject.ActiveSelf, i.txtPrice!.SceneObject.ActiveSelf);

    private static List<(bool Buy, bool Select, bool Price)> States(PanelShop shop, params int[] ids) => ids.Select(id => Visible(Item(shop, id))).ToList();

    /// <summary>
    /// Throws unless exactly one of the character's models is active.
    /// </summary>
    private static SceneObject RunnerModel(CharacterController character) => character.skins.Single(s => s.ActiveSelf);

    /// <summary>The colour of the collar a model wears, or null when it wears none.</summary>
    private static System.Numerics.Vector4? Collar(SceneObject model)
    {
        // The band is matched by its own name and its parent's, and must exist exactly once even
        // when no collar is worn. Being hidden, not being absent, is what makes the result null.
        var collar = model.GetComponentsInChildren<MeshRenderer>()
            .Single(r => r.SceneObject.Name == PetModels.SkinCollarBandName && r.Transform.Parent!.SceneObject.Name == PetModels.SkinCollarName);
        return collar.SceneObject.ActiveInHierarchy ? collar.Color : null;
    }
}
