namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>The pet showroom (build index 2): a stage with the way back to the game scene.</summary>
public static class ShowroomSceneBuilder
{
    public const int BuildIndex = 2;

    public static void Build(GameStartup startup)
    {
        SystemsBuilder.Build(startup);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 1.2f, -4f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Color.FromHex("#8E7BFF"));
            c.SkyBottomColor = UiTheme.V(Color.FromHex("#FFD1E8"));
        });
        new SceneObject("Sun").AddComponent<DirectionalLight>();

        var canvas = UiFactory.CreateCanvas("Showroom");
        var title = UiTheme.Text("Title", canvas.Transform, "MY KOBUS", 110f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(150f, 100f);
        var back = UiTheme.Button("Back", canvas.Transform, "BACK", UiTheme.Primary, new Vector2(420f, 130f), 48f);
        back.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -120f), new Vector2(420f, 130f));
        back.AddListener(() =>
        {
            PopUp.Instance?.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading, false);
            Debug.Log("back");
            World.Current.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
        });
    }
}
