namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>The in-run panel: the life hearts, the progress bar and the pause button.</summary>
public sealed class PanelIngame : Behaviour
{
    public List<SceneObject> imgHeart = new();
    public UiImage? imgProgress;

    public void SetLive(int num)
    {
        for (var i = 0; i < imgHeart.Count; i++)
        {
            imgHeart[i].SetActive(i < num);
        }
    }

    public void UpdateProgress(float value)
    {
        if (imgProgress is not null)
        {
            imgProgress.FillAmount = value;
        }
    }

    /// <summary>Pauses the run: physics and scaled tweens stop, and so does the song.</summary>
    public void OnButtonPause()
    {
        Time.TimeScale = 0f;
        GameController.Instance?.audioSong?.Pause();
    }

    protected override void Start()
    {
        if (imgProgress is not null)
        {
            imgProgress.FillAmount = 0f;
        }
    }
}
