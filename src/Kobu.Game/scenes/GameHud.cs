namespace Kobu.Game.Scenes;

using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>What the game scene's HUD holds, for the builder to wire into the controllers.</summary>
internal sealed class GameHud
{
    public required SceneObject Root { get; init; }
    public required UiButton TapArea { get; init; }
    public required UiText Score { get; init; }
    public required PanelIngame Ingame { get; init; }
    public required UiButton PauseButton { get; init; }
    public required PanelLoading Loading { get; init; }
    public required FrameBase Menu { get; init; }
    public required MenuController MenuController { get; init; }
    public required UiButton ShowroomButton { get; init; }
    public required StartPanel Start { get; init; }
    public required FrameBase Win { get; init; }
    public required List<SceneObject> Stars { get; init; }
    public required UiText WinTitle { get; init; }
    public required UiText WinAuthor { get; init; }
    public required UiText WinDiamonds { get; init; }
    public required SceneObject WinBadge { get; init; }
    public required UiButton WinReplay { get; init; }
    public required UiButton WinHome { get; init; }
    public required FrameBase Loss { get; init; }
    public required UiText LossTitle { get; init; }
    public required UiText LossAuthor { get; init; }
    public required UiButton LossReplay { get; init; }
    public required UiButton LossHome { get; init; }
    public required PanelPause Pause { get; init; }
    public required UiButton PauseContinue { get; init; }
    public required UiButton PauseHome { get; init; }
    public required Animator Perfect { get; init; }
    public required Animator Good { get; init; }
    public required Animator Miss { get; init; }
}
