namespace Kobu.Game.Menu;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;

/// <summary>Puts the chosen skin on a pet model: its collar in the skin's colour, or no collar for the plain look.</summary>
public static class SkinWear
{
    /// <summary>Dresses the model in the skin stored as chosen (none stored: the plain look).</summary>
    public static void DressChosen(SceneObject model) => Dress(model, ShopData.Instance.Find(DataCache.CurSkindata));

    public static void Dress(SceneObject model, ShopItemData? skin)
    {
        var collar = FindDeep(model.Transform, PetModels.SkinCollarName);
        if (collar is null)
        {
            return;
        }
        collar.SceneObject.SetActive(skin is not null);
        if (skin is not null && collar.Find(PetModels.SkinCollarBandName)?.SceneObject.GetComponent<MeshRenderer>() is { } band)
        {
            band.Color = new System.Numerics.Vector4(skin.collar.R, skin.collar.G, skin.collar.B, skin.collar.A);
        }
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
