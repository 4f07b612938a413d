namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Ui;

/// <summary>Shows the start panel once a run has been set up (the default pet arrived and the track is built).</summary>
public sealed class RunPanels : Behaviour
{
    public GameController? gameController;
    public MapController? mapController;
    public FrameBase? panelStart;

    private bool _shown;

    protected override void Update()
    {
        if (_shown || gameController is null || mapController?.curSong is null)
        {
            return;
        }
        if (gameController.stateGame == StateGame.None)
        {
            _shown = true;
            panelStart?.Show();
        }
    }
}
