namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Game.Ui;

/// <summary>Shows the start panel once a run has been set up (the default pet arrived and the track is built).</summary>
public sealed class RunPanels : Behaviour
{
    public GameController? gameController;
    public FrameBase? panelStart;

    protected override void Start()
    {
        if (gameController is not null)
        {
            gameController.RunSetUp += OnRunSetUp;
        }
    }

    protected override void OnDestroy()
    {
        if (gameController is not null)
        {
            gameController.RunSetUp -= OnRunSetUp;
        }
    }

    private void OnRunSetUp()
    {
        // Once per scene: a late second answer must not bring the panel back over a run.
        if (gameController is null || gameController.stateGame != StateGame.None)
        {
            return;
        }
        gameController.RunSetUp -= OnRunSetUp;
        panelStart?.Show();
    }
}
