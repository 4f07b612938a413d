namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;

/// <summary>The pause panel with its two ways out.</summary>
internal sealed record PauseCard(PanelPause Panel, UiButton Continue, UiButton Home);
