/*
 * Shows a title and a status line over a gradient sky while the server task runs. Build awaits
 * nothing and returns as soon as the picture stands; the ServerWait component on the canvas takes
 * over from there. It needs no start-up record, just the task and the callback.
 */
namespace Kobu.Game.Scenes;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>The first picture of the window (build index 3) while the game server starts up.</summary>
public static class SplashSceneBuilder
{
    public const int BuildIndex = SceneIndex.Splash;

    /// <summary>The splash awaits the server's start, then hands the world to what comes next.</summary>
    public static void Build(Task serverStart, Action<World> next)
    {
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Color.FromHex("#6BC4FF"));
            c.SkyBottomColor = UiTheme.V(Color.FromHex("#FFD9EC"));
        });
        var canvas = UiFactory.CreateCanvas("Splash");
        var title = UiTheme.Text("Title", canvas.Transform, Texts.Get("login.title"), 150f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        // The title covers y 620 to 810, and the status line starts below it at 860.
        title.RectTransform.AnchorTop(190f, 620f);
        var status = UiTheme.Text("Status", canvas.Transform, Texts.Get("splash.starting"), UiTheme.Body, Color.White, bold: true);
        status.Effect = UiTextEffect.Shadow;
        status.EffectColor = UiTheme.Ink.WithAlpha(0.5f);
        status.RectTransform.AnchorTop(160f, 860f, 80f);
        // Added last because it takes the status text. The caller's next action receives the
        // world, so the choice of the following scene stays outside this builder.
        canvas.SceneObject.AddComponent<ServerWait>(w =>
        {
            w.serverStart = serverStart;
            w.next = next;
            w.status = status;
        });
    }
}
