namespace Kobu.Game.Menu;

using System.Globalization;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;

/// <summary>One skin in the shop: its picture, and buy, select or nothing, as the stored state says.</summary>
public sealed class ItemShop : Behaviour
{
    public int id;
    public UiImage? icon;
    public UiButton? btnBuy;
    public UiButton? btnSellect;
    public UiText? txtPrice;

    /// <summary>The skin's name under its picture; not part of the stored state.</summary>
    public UiText? txtName;

    public void Init(ShopItemData data)
    {
        if (icon is not null)
        {
            icon.Sprite = data.icon;
        }
        id = data.id;
        if (txtPrice is not null)
        {
            txtPrice.Text = PriceText(data.price);
        }
        if (txtName is not null)
        {
            txtName.Text = Texts.Find("shop.skin." + data.name, data.name);
        }
        SetUp();
    }

    /// <summary>The price in general form without trailing zeros, then "$": 10 is "10$", 2.5 is "2.5$".</summary>
    public static string PriceText(float price) => Texts.Format("shop.price", ("price", price));

    public void SetUp()
    {
        var owned = DataCache.GetStateSkin(id) != 0;
        var chosen = DataCache.CurSkindata == id;
        btnBuy?.SceneObject.SetActive(!owned);
        btnSellect?.SceneObject.SetActive(owned && !chosen);
        txtPrice?.SceneObject.SetActive(!owned);
    }

    public void Buy()
    {
        DataCache.SetStateSkin(id, 1);
        DataCache.CurSkindata = id;
    }

    public void Sellect() => DataCache.CurSkindata = id;
}
