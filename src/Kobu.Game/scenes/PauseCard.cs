namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;

/// <summary>The pause panel with its ways on and out.</summary>
internal sealed record PauseCard(PanelPause Panel, UiButton Continue, UiButton Restart, UiButton Settings, UiButton Home)
{
    /// <summary>Opens the practice set-up at the moment the run stands.</summary>
    public UiButton? Practice { get; init; }
}
