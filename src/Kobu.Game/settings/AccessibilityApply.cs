namespace Kobu.Game.Settings;

using Kobu.Engine.Ui;

/// <summary>Keeps the world at the player's UI scale and motion preference, from the scene's start and after every change.</summary>
public sealed class AccessibilityApply : SettingsFollower
{
    protected override void Awake() => Apply();

    protected override void Apply()
    {
        if (IsDestroyed || SceneObject.World is not { } world)
        {
            return;
        }
        world.ReducedMotion = AccessibilitySettings.ReducedMotion;
        if (world.GetSystem<UiSystem>() is { } ui)
        {
            ui.Scale = AccessibilitySettings.UiScalePercent / 100f;
        }
    }
}
