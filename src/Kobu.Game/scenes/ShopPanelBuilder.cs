/*
 * Builds the skin shop as a hidden panel over the menu, plus the menu button that opens it. Build
 * sizes the card from the number of shop items, calls Item once for each to make its cell, and
 * hands the cells to PanelShop in data order. Item wires the Buy and Select presses to its own
 * ItemShop before PanelShop exists, an order the redraw depends on. The Shop button hangs under
 * the menu and not under the panel, so hiding the panel leaves it in reach.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Menu;

/// <summary>The skin shop over the menu: a card of skins two by three, opened by the menu's Shop button.</summary>
internal static class ShopPanelBuilder
{
    /// <summary>
    /// The row count and the centring follow this number, but the card's width does not. Two
    /// columns take 2 * 430 + 30 = 890 of its 960; three would need 1350.
    /// </summary>
    private const int Columns = 2;
    private static readonly Vector2 CellSize = new(430f, 440f);

    public static ShopParts Build(Transform hud, Transform menu, ShopData data)
    {
        var open = UiTheme.Button("Shop", menu, Texts.Get("menu.shop"), UiTheme.Gold, new Vector2(220f, 90f), 40f);
        MenuBuilder.Column(open.RectTransform, 0.75f, 1f, 250f, 90f, 10f, 40f);
        UiTheme.Label(open, UiTheme.Ink);

        var panel = UiFactory.CreateRect("PanelShop", hud);
        panel.SceneObject.AddComponent<UiModal>();
        var dim = UiFactory.CreateImage("Dim", panel.Transform, UiTheme.Dim);
        // The dimmed sheet catches presses beside the card, so they do not fall through to the
        // menu beneath.
        dim.RaycastTarget = true;
        // Rounds up, so an odd last item gets its own row: 5 items give (5 + 1) / 2 = 3 rows and a
        // card 260 + 3 * 460 = 1640 high. No items give 0 rows.
        var rows = (data.shopItems.Count + Columns - 1) / Columns;
        var card = UiTheme.CardPanel("Card", panel.Transform, new Vector2(960f, 260f + rows * (CellSize.Y + 20f)));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("shop.heading"), UiTheme.Title, UiTheme.Secondary, bold: true);
        heading.RectTransform.AnchorTop(110f, 50f);
        var note = UiTheme.Text("Note", card.Transform, Texts.Get("shop.note"), UiTheme.Small * 0.8f, UiTheme.InkSoft);
        note.RectTransform.AnchorTop(50f, 160f, 40f);
        var close = UiTheme.Button("Close", card.Transform, "✕", UiTheme.Danger, new Vector2(100f, 100f), 48f);
        close.RectTransform.Place(UiAnchors.TopRight, new Vector2(-30f, 30f), new Vector2(100f, 100f));

        var items = new List<ItemShop>();
        for (var i = 0; i < data.shopItems.Count; i++)
        {
            // Centres the columns on the card: x is -230 for column 0 and 230 for column 1. Item 3
            // falls in row 1, at y 230 + 460 = 690.
            var x = (i % Columns - (Columns - 1) * 0.5f) * (CellSize.X + 30f);
            var y = 230f + i / Columns * (CellSize.Y + 20f);
            items.Add(Item(card.Transform, i, new Vector2(x, y)));
        }

        var shop = panel.SceneObject.AddComponent<PanelShop>(p =>
        {
            p.shopData = data;
            p.itemShops = items;
        });
        // Switched off only after PanelShop has its data and cells; Show and Hide are then bound
        // to the two buttons.
        panel.SceneObject.SetActive(false);
        open.AddListener(shop.Show);
        close.AddListener(shop.Hide);
        return new ShopParts(shop, open, close);
    }

    private static ItemShop Item(Transform card, int index, Vector2 at)
    {
        var cell = UiFactory.CreateImage("Item" + index, card, UiTheme.CardTint, Sprite.ForShape(SpriteShape.RoundedRect));
        cell.CornerRadius = 40f;
        cell.RaycastTarget = false;
        cell.RectTransform.Place(UiAnchors.Top, at, CellSize);
        var icon = UiFactory.CreateImage("Icon", cell.Transform, Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 24f), new Vector2(200f, 200f));
        var name = UiTheme.Text("Name", cell.Transform, "", UiTheme.Body, UiTheme.Ink, bold: true);
        name.RectTransform.AnchorTop(52f, 224f, 20f);
        var price = UiTheme.Text("Price", cell.Transform, "", UiTheme.Small, UiTheme.InkSoft, bold: true);
        price.RectTransform.AnchorTop(40f, 276f, 20f);
        var buy = UiTheme.Button("Buy", cell.Transform, Texts.Get("shop.buy"), UiTheme.Primary, new Vector2(300f, 96f), 40f);
        buy.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -16f), new Vector2(300f, 96f));
        var select = UiTheme.Button("Select", cell.Transform, Texts.Get("shop.wear"), UiTheme.Secondary, new Vector2(300f, 96f), 40f);
        // Select lies exactly where Buy does, so the cell has room for one of them at a time.
        // ItemShop receives both.
        select.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -16f), new Vector2(300f, 96f));
        var item = cell.SceneObject.AddComponent<ItemShop>(s =>
        {
            s.icon = icon;
            s.btnBuy = buy;
            s.btnSellect = select;
            s.txtPrice = price;
            s.txtName = name;
        });
        // Bound before the panel adds its refresh, so every item redraws from what the press stored.
        buy.AddListener(item.Buy);
        select.AddListener(item.Sellect);
        return item;
    }
}
