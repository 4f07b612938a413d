namespace Kobu.Game.Scenes;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;

/// <summary>What the game scene's HUD holds, by panel, for the builder to wire into the controllers.</summary>
internal sealed record GameHud(
    SceneObject Root,
    UiButton TapArea,
    HitLabels Labels,
    IngameBar Ingame,
    MenuCard Menu,
    StartPanel Start,
    PanelLoading Loading,
    WinCard Win,
    ResultCard Loss,
    PauseCard Pause);
