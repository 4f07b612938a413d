namespace Kobu.Game.Gameplay;

using System.Collections;
using System.Globalization;
using Kobu.Engine.Loop;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Navigation;
using Kobu.Game.Settings;
using Kobu.Game.Ui;

/// <summary>
/// The pause panel: continue the run (at once, or after a 3-2-1 over three beats of the song when the
/// player asked for a countdown), restart the song, open the settings, or go home to the menu.
/// </summary>
public sealed class PanelPause : FrameBase
{
    public const int CountdownBeats = 3;

    public UiText? countdownText;
    public FrameBase? panelStart;

    /// <summary>True while the 3-2-1 runs: the run is still held.</summary>
    public bool CountingDown { get; private set; }

    /// <summary>
    /// True while the panel is open over TAP TO START: nothing plays yet, so continuing brings the
    /// start control back rather than counting into a run that has not begun.
    /// </summary>
    public bool BeforeStart { get; private set; }

    public void OnButtonContinue()
    {
        if (CountingDown)
        {
            return;
        }
        Hide();
        if (BeforeStart)
        {
            BeforeStart = false;
            Time.TimeScale = 1f;
            panelStart?.Show();
            return;
        }
        if (PlayerSettings.ResumeCountdown && countdownText is not null && GameController.Instance is { } game)
        {
            // The panel's own object is hidden now; the count runs on the run's controller.
            CountingDown = true;
            // On the beat as it sounds: a practice's music is slowed or quickened.
            game.StartCoroutine(CountDown(countdownText, game.BeatSeconds() / game.RunSpeed));
            return;
        }
        Resume();
    }

    public void OnButtonRestart()
    {
        Time.TimeScale = 1f;
        GameController.Instance?.Replay();
    }

    /// <summary>The practice set-up for the song of this run, from the moment the run stands at (the start before it began).</summary>
    public void OnButtonPractice()
    {
        if (GameController.Instance is not { } game || game.mapController?.curSong is null)
        {
            return;
        }
        var moment = game.stateGame == StateGame.Playing ? game.practice?.SongTimeAt(game.RunClock) ?? game.RunClock : game.practice?.FromSeconds ?? 0;
        PopUp.Instance?.ShowPopUp<Practice.PracticePanel>(PopUpName.Practice, false).Open(game.id, moment);
    }

    public void OnButtonSettings() => PopUp.Instance?.ShowPopUp<SettingsPanel>(PopUpName.Settings, false);

    public void OnButtonHome()
    {
        Time.TimeScale = 1f;
        World.Scenes.LoadScene(SceneIndex.Game);
    }

    // Whatever opened the panel, TAP TO START goes while it shows: it cannot be pressed under a pause.
    protected override void OnEnable()
    {
        BeforeStart = panelStart is not null && panelStart.SceneObject.ActiveSelf;
        if (BeforeStart)
        {
            panelStart!.Hide();
        }
    }

    private IEnumerator CountDown(UiText text, double beat)
    {
        text.SceneObject.SetActive(true);
        for (var n = CountdownBeats; n > 0; n--)
        {
            text.Text = n.ToString(CultureInfo.InvariantCulture);
            // Real seconds: the run's own time stands still until the count ends.
            yield return new WaitForSecondsRealtime((float)beat);
        }
        text.SceneObject.SetActive(false);
        CountingDown = false;
        Resume();
    }

    private static void Resume()
    {
        // A practice runs at its own speed again.
        Time.TimeScale = GameController.Instance?.RunSpeed ?? 1f;
        GameController.Instance?.audioSong?.UnPause();
    }
}
