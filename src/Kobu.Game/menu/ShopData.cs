namespace Kobu.Game.Menu;

using Kobu.Engine.Scenes;

/// <summary>The skins for sale, in display order: the packaged asset "ShopData".</summary>
public sealed class ShopData
{
    public const string AssetName = "ShopData";

    private static ShopData? _instance;

    public List<ShopItemData> shopItems = new();

    /// <summary>The packaged skin list, loaded on first use.</summary>
    public static ShopData Instance
    {
        get
        {
            _instance ??= Resources.Load<ShopData>(AssetName)
                ?? throw new InvalidOperationException($"The packaged skin list '{AssetName}' is missing.");
            return _instance;
        }
    }

    /// <summary>The skin of a number; null for 0 (the plain look) and for numbers the list lacks.</summary>
    public ShopItemData? Find(int id)
    {
        foreach (var item in shopItems)
        {
            if (item.id == id)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>Forgets the held list, so the next use loads it again.</summary>
    public static void Reset() => _instance = null;
}
