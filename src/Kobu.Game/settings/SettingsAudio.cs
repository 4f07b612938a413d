/*
 * Applies the stored volumes to the scene's audio sources once at start and again whenever
 * PlayerSettings raises Changed, until the component is destroyed.
 */
namespace Kobu.Game.Settings;

using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;

/// <summary>Keeps the scene's music and effects sources at the player's volumes, changed or not.</summary>
public sealed class SettingsAudio : Behaviour
{
    public AudioSource? music;
    public List<AudioSource> effects = new();

    private Action? _onChanged;

    protected override void Start()
    {
        Apply();
        // The event is static and outlives the scene, so the delegate is kept for OnDestroy to
        // remove; otherwise it would go on calling a destroyed component.
        PlayerSettings.Changed += _onChanged ??= Apply;
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            PlayerSettings.Changed -= _onChanged;
        }
    }

    private void Apply()
    {
        if (music is not null)
        {
            // Dividing by a float matters: 70 gives 0.7, where integer division would give 0.
            music.Volume = PlayerSettings.MusicVolume / 100f;
        }
        foreach (var source in effects)
        {
            source.Volume = PlayerSettings.EffectsVolume / 100f;
        }
    }
}
