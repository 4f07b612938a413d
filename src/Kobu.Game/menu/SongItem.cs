namespace Kobu.Game.Menu;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>One song row of the menu: title, performer and a play button; the player's own songs are marked and can be removed.</summary>
public sealed class SongItem : Behaviour
{
    public UiText? txtName;
    public UiText? txtAuthor;

    /// <summary>The song's best score on this machine, or a nudge to play it.</summary>
    public UiText? txtBest;
    public UiButton? btnPlay;

    /// <summary>The level control: its colour and number say the chosen level; a press picks the next one.</summary>
    public UiButton? btnLevel;
    public UiText? txtRating;
    public UiText? txtLevel;

    /// <summary>Opens the practice set-up for the song.</summary>
    public UiButton? btnPractice;
    public int id;

    /// <summary>The "your song" mark and the remove control, shown on the player's own songs only.</summary>
    public UiText? txtLocal;
    public UiButton? btnRemove;

    /// <summary>Shown while the row's music previews: a speaker mark and a bar along the row's foot that fills as it plays.</summary>
    public Kobu.Engine.Scenes.SceneObject? previewCue;
    public UiImage? imgPreview;
}
