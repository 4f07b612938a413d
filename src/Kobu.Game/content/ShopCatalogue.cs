/*
 * Builds a new ShopData on each Create call, with Add appending one item per skin, so the list
 * keeps the order of the calls and not that of the prices.
 */
namespace Kobu.Game.Content;

using Kobu.Engine.Rendering;
using Kobu.Game.Content.Pictures;
using Kobu.Game.Menu;

/// <summary>The packaged skin list: six collars with their pictures and prices.</summary>
public static class ShopCatalogue
{
    public static ShopData Create()
    {
        var data = new ShopData();
        Add(data, 1, "Berry", "#FF4F7B", 10f);
        Add(data, 2, "Ocean", "#3FA7FF", 2.5f);
        Add(data, 3, "Lime", "#7DD957", 15f);
        Add(data, 4, "Sunny", "#FFC928", 7.5f);
        Add(data, 5, "Grape", "#8E5CFF", 25f);
        Add(data, 6, "Midnight", "#2A2550", 50f);
        return data;
    }

    /// <summary>
    /// Parses the colour once and uses it for both the item's collar and its icon, so the two
    /// match; "Berry" gets a picture named "SkinBerry".
    /// </summary>
    private static void Add(ShopData data, int id, string name, string colour, float price)
    {
        var collar = Color.FromHex(colour);
        data.shopItems.Add(new ShopItemData
        {
            id = id,
            name = name,
            price = price,
            collar = collar,
            icon = SkinPictures.Collar("Skin" + name, collar),
        });
    }
}
