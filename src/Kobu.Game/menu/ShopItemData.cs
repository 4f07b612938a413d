namespace Kobu.Game.Menu;

using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>One skin for sale: its number (the key of its stored state), its picture and its price.</summary>
public sealed class ShopItemData
{
    public int id;
    public Sprite? icon;
    public float price;

    /// <summary>The skin's name, shown under its picture.</summary>
    public string name = "";

    /// <summary>The collar colour the pet wears with this skin.</summary>
    public Color collar = Color.White;
}
