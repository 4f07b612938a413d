namespace Kobu.Game.Settings;

using Kobu.Engine.Ui;

/// <summary>Keeps the world at the player's UI scale and motion preference, from the scene's start and after every change.</summary>
public sealed class AccessibilityApply : SettingsFollower
{
    /// <summary>
    /// Reference units across that the screens need: the menu's song rows keep room for a title beside
    /// the disc and the PLAY button. A phone-shaped window grows its UI only that far; a wide one fully.
    /// </summary>
    public const float NarrowestLayout = 970f;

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
            ui.MinimumReferenceWidth = NarrowestLayout;
            ui.Scale = AccessibilitySettings.UiScalePercent / 100f;
        }
    }
}
