namespace Kobu.Game.Gameplay;

using Kobu.Engine.Loop;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The pause panel: continue the run or go home to the menu.</summary>
public sealed class PanelPause : FrameBase
{
    public void OnButtonContinue()
    {
        Time.TimeScale = 1f;
        GameController.Instance?.audioSong?.UnPause();
        Hide();
    }

    public void OnButtonHome()
    {
        Time.TimeScale = 1f;
        World.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
    }
}
