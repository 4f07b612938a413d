namespace Kobu.Game.Settings;

using Kobu.Engine.Scenes;

/// <summary>What shows or sounds a setting: it applies the settings when its scene starts and again after every change.</summary>
public abstract class SettingsFollower : Behaviour
{
    private Action? _onChanged;

    protected override void Start()
    {
        Apply();
        PlayerSettings.Changed += _onChanged ??= Apply;
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            PlayerSettings.Changed -= _onChanged;
        }
    }

    protected abstract void Apply();
}
