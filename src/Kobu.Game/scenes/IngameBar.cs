namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;

/// <summary>What a run shows over the track: hearts and progress, the score and combo, and the pause button.</summary>
internal sealed record IngameBar(PanelIngame Panel, UiText Score, UiText Combo, UiButton Pause);
