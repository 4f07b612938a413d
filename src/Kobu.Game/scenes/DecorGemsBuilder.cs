namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;

/// <summary>Turning gems where a player looks: beside the menu's title, seen by the run's camera, and shown with the menu.</summary>
internal static class DecorGemsBuilder
{
    public static void BesideMenuTitle(SceneObject menuPanel)
    {
        var gems = new List<SceneObject>();
        foreach (var side in new[] { -1f, 1f })
        {
            var gem = World.Current.Instantiate(NoteModels.CreateSpecialTemplate(side < 0 ? 0 : 1));
            gem.Name = side < 0 ? "TitleGemLeft" : "TitleGemRight";
            // Scenery, not a note: out of the notes' physics layer, so nothing collects or misses it.
            gem.Layer = 0;
            gem.SetActive(false);
            // About 6 units in front of the camera, level with the title and just beside it.
            gem.Transform.Position = new Vector3(side * 1.75f, 4.75f, 0.6f);
            gem.Transform.LocalScale = new Vector3(0.55f);
            gem.AddComponent<RotateObjects>();
            gems.Add(gem);
        }
        menuPanel.AddComponent<ShowWith>(s => s.objects = gems);
    }
}
