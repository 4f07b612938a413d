namespace Kobu.Game.Menu;

using System.Collections;
using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Loop;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>
/// "Add a song": the player names an audio file on their disk; it is analysed off the frame thread while a bar
/// shows the stage, then added to the player's songs and the menu's list. Any problem is a notice; nothing is added then.
/// </summary>
public sealed class ImportSongPanel : FrameBase
{
    public static string EmptyPathNotice => Texts.Get("import.emptyPath");

    public UiInputField? inputPath;
    public UiButton? btnAdd;
    public UiButton? btnCancel;
    public UiImage? imgProgress;
    public UiText? txtStage;
    public SceneObject? progressGroup;
    public MenuController? menu;
    public SongData? songData;
    public string dataDir = "";

    public bool Busy { get; private set; }

    /// <summary>Raised on the frame thread when a song has joined the catalogue.</summary>
    public event Action<ImportedSong>? Imported;

    public override void Show()
    {
        base.Show();
        ShowProgress(null);
        inputPath?.Focus();
    }

    public override void Hide()
    {
        // The analysis cannot be called back; the panel stays until it ends.
        if (!Busy)
        {
            base.Hide();
        }
    }

    /// <summary>Starts adding the file named in the path field.</summary>
    public void Add()
    {
        if (Busy)
        {
            return;
        }
        var path = CleanPath(inputPath?.Text ?? "");
        if (path.Length == 0)
        {
            Notice(EmptyPathNotice);
            return;
        }
        StartCoroutine(Importing(path));
    }

    /// <summary>Shows the panel with a file named (dropped onto the window) and starts adding it.</summary>
    public void AddFile(string path)
    {
        if (Busy)
        {
            return;
        }
        Show();
        if (inputPath is not null)
        {
            inputPath.Text = path;
        }
        Add();
    }

    /// <summary>A pasted or typed path: quotes and a "file://" prefix dropped, "~" is the home folder.</summary>
    public static string CleanPath(string text)
    {
        var path = text.Trim().Trim('"', '\'');
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            path = Uri.UnescapeDataString(path["file://".Length..]);
        }
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "");
        }
        return path;
    }

    protected override void Update()
    {
        // A notice on top takes Escape for itself.
        if (!Busy && UiSystem.Current.BackPressed && PopUp.Instance?.TopmostClosable() is null)
        {
            Hide();
        }
    }

    protected override void Start()
    {
        btnAdd?.AddListener(Add);
        btnCancel?.AddListener(Hide);
        if (inputPath is not null)
        {
            inputPath.OnSubmit += _ => Add();
        }
    }

    private IEnumerator Importing(string path)
    {
        Busy = true;
        SetButtons(false);
        ShowProgress(new ImportProgress(Texts.Get("import.stage.reading"), 0));
        // Created here, on the frame thread: its reports come back through the loop's context, between frames.
        var progress = new Progress<ImportProgress>(p =>
        {
            if (Busy)
            {
                ShowProgress(p);
            }
        });
        var folder = dataDir;
        var work = BackgroundWork.Track(Task.Run(() => SongImporter.Prepare(path, folder, progress)));
        yield return work;
        Busy = false;
        SetButtons(true);
        if (!work.IsCompletedSuccessfully)
        {
            var error = work.Exception?.GetBaseException();
            ShowProgress(null);
            if (error is not ImportException)
            {
                Debug.LogError("Import failed: " + error);
            }
            Notice(error is ImportException ? error.Message : Texts.Format("import.failed", ("file", Path.GetFileName(path)), ("reason", error?.Message)));
            yield break;
        }
        var catalogue = songData ?? SongData.Instance;
        ImportedSong added;
        try
        {
            added = LocalSongLibrary.Add(folder, work.Result, catalogue.songInfos.Count(s => s.local is null));
        }
        catch (ImportException ex)
        {
            ShowProgress(null);
            Notice(ex.Message);
            yield break;
        }
        var song = added.Song;
        catalogue.songInfos.Add(LocalSongLibrary.InfoOf(song, added.Index));
        menu?.Refresh();
        menu?.ScrollToEnd();
        ShowProgress(null);
        if (inputPath is not null)
        {
            inputPath.Text = "";
        }
        Hide();
        Notice(AddedMessage(song), success: true);
        Imported?.Invoke(added);
    }

    /// <summary>
    /// The news of a song added: its notes and the tempo they follow, the beat the game itself takes from
    /// the chart (an estimate of the audio's tempo can land on every other beat).
    /// </summary>
    public static string AddedMessage(LocalSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return ChartBeat.Bpm(song.Notes) is { } bpm
            ? Texts.Format("import.addedWithTempo", ("title", song.Title), ("notes", song.Notes.Count), ("bpm", bpm))
            : Texts.Format("import.added", ("title", song.Title), ("notes", song.Notes.Count));
    }

    private void ShowProgress(ImportProgress? progress)
    {
        progressGroup?.SetActive(progress is not null);
        if (progress is not { } p)
        {
            return;
        }
        if (imgProgress is not null)
        {
            imgProgress.FillAmount = (float)Math.Clamp(p.Fraction, 0, 1);
        }
        if (txtStage is not null)
        {
            txtStage.Text = Texts.Format("import.progress", ("stage", p.Stage), ("percent", p.Fraction * 100));
        }
    }

    private void SetButtons(bool enabled)
    {
        if (btnAdd is not null)
        {
            btnAdd.Interactable = enabled;
        }
        if (btnCancel is not null)
        {
            btnCancel.Interactable = enabled;
        }
        if (inputPath is not null)
        {
            inputPath.Interactable = enabled;
        }
    }

    private static void Notice(string message, bool success = false)
    {
        var popups = PopUp.Instance;
        if (popups is null)
        {
            Debug.LogWarning(message);
            return;
        }
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice, false);
        if (success)
        {
            notice.SetupSuccess(message, null);
        }
        else
        {
            notice.SetupText(message, null);
        }
    }
}
