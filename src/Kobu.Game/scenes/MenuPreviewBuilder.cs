namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Audio;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Songs;

/// <summary>The menu's song preview: each row's hit area and cue, and the players and chooser beside the menu.</summary>
internal static class MenuPreviewBuilder
{
    /// <summary>Makes the whole row a pointer target (so hovering anywhere on it chooses it) and adds its hidden cue.</summary>
    public static (SceneObject Cue, UiImage Bar) RowParts(SceneObject row)
    {
        var hit = row.AddComponent<UiButton>();
        hit.TintTarget = false;

        var cue = new SceneObject("Preview", row.Transform);
        cue.AddComponent<RectTransform>(static rt => rt.StretchToParent(0f, 0f, 0f, 0f));
        var speaker = UiTheme.Text("Speaker", cue.Transform, "♫", 44f, UiTheme.Primary, bold: true);
        speaker.Effect = UiTextEffect.Outline;
        speaker.EffectColor = Color.White;
        speaker.RaycastTarget = false;
        speaker.RectTransform.Place(UiAnchors.TopLeft, new Vector2(112f, 14f), new Vector2(56f, 56f));
        var track = UiFactory.CreateImage("Track", cue.Transform, UiTheme.Muted, Sprite.ForShape(SpriteShape.RoundedRect));
        track.CornerRadius = 6f;
        track.RaycastTarget = false;
        track.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -10f), new Vector2(700f, 12f));
        var bar = UiFactory.CreateImage("Bar", track.Transform, UiTheme.Primary, Sprite.ForShape(SpriteShape.RoundedRect));
        bar.CornerRadius = 6f;
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        cue.SetActive(false);
        return (cue, bar);
    }

    /// <summary>The preview's two players and the row chooser, on the menu panel, so hiding the menu silences them.</summary>
    public static SongPreview Build(MenuCard menu, DownloadSong download, SongData songs, GameStartup startup)
    {
        var holder = new SceneObject("SongPreview", menu.Panel.Transform);
        var a = new SceneObject("PreviewVoiceA", holder.Transform).AddComponent<AudioSource>();
        var b = new SceneObject("PreviewVoiceB", holder.Transform).AddComponent<AudioSource>();
        var preview = holder.AddComponent<SongPreview>(p =>
        {
            p.voiceA = a;
            p.voiceB = b;
            p.data = songs;
            p.songList = download;
            p.menu = menu.Controller;
            p.dataDir = startup.DataDir;
            p.musicFolder = startup.MusicFolder;
        });
        holder.AddComponent<SongRowChooser>(c =>
        {
            c.menu = menu.Controller;
            c.preview = preview;
            c.rowColor = UiTheme.CardTint;
            c.chosenColor = UiTheme.Chosen;
        });
        return preview;
    }
}
