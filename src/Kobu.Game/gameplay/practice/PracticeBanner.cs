namespace Kobu.Game.Gameplay.Practice;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// A practice run says so over the track ("PRACTICE · 75 %"), and while its music is being stretched
/// the loading bar shows how far that has got in place of its timed fill.
/// </summary>
public sealed class PracticeBanner : Behaviour
{
    public GameController? gameController;
    public UiText? caption;
    public PanelLoading? loading;

    private bool _shown;

    protected override void Update()
    {
        if (gameController?.practice is not { } plan)
        {
            return;
        }
        if (!_shown && caption is not null)
        {
            _shown = true;
            caption.Text = PracticeTexts.Banner(plan.Speed);
            caption.SceneObject.SetActive(true);
        }
        if (loading is not null && loading.SceneObject.ActiveSelf && PracticeMusic.Busy)
        {
            var done = PracticeMusic.Progress;
            loading.ShowProgress(PracticeTexts.Stretching(plan.Speed, done), (float)done);
        }
    }
}
