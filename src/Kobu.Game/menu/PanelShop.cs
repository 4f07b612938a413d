namespace Kobu.Game.Menu;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>The skin shop: one item per skin of <see cref="shopData"/>, redrawn after every buy or select.</summary>
public sealed class PanelShop : FrameBase
{
    public ShopData? shopData;
    public List<ItemShop> itemShops = new();

    public void Init()
    {
        if (shopData is null)
        {
            return;
        }
        var count = shopData.shopItems.Count;
        if (count > itemShops.Count)
        {
            // The scene has fewer item widgets than skins: the rest are not for sale here.
            Debug.LogWarning($"The shop has {itemShops.Count} item widgets for {count} skins; the last {count - itemShops.Count} are not shown.");
            count = itemShops.Count;
        }
        for (var i = 0; i < count; i++)
        {
            var item = itemShops[i];
            item.Init(shopData.shopItems[i]);
            item.btnBuy?.AddListener(SetStateItems);
            item.btnSellect?.AddListener(SetStateItems);
        }
    }

    public void SetStateItems()
    {
        foreach (var item in itemShops)
        {
            item.SetUp();
        }
    }

    protected override void Awake() => Init();

    // Escape (or the pad's B) closes the shop, as its close button does; a popup above it takes it first.
    protected override void Update()
    {
        if (UiSystem.Current.BackPressed && PopUp.Instance?.TopmostClosable() is null)
        {
            Hide();
        }
    }
}
