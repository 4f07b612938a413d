namespace Kobu.Game.Settings;

using Kobu.Engine.Audio;

/// <summary>Keeps the scene's music and effects sources at the player's volumes, changed or not.</summary>
public sealed class SettingsAudio : SettingsFollower
{
    public AudioSource? music;
    public List<AudioSource> effects = new();

    protected override void Apply()
    {
        if (music is not null)
        {
            music.Volume = PlayerSettings.MusicVolume / 100f;
        }
        foreach (var source in effects)
        {
            source.Volume = PlayerSettings.EffectsVolume / 100f;
        }
    }
}
