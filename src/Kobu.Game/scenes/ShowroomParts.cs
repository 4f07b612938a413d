namespace Kobu.Game.Scenes;

using Kobu.Engine.Animation;
using Kobu.Engine.Ui;
using Kobu.Game.Menu;

/// <summary>What the showroom builder made: its controller, the models, and the animation and backdrop buttons in screen order.</summary>
public sealed record ShowroomParts(Controller Controller, IReadOnlyList<Animator> Models, IReadOnlyList<UiButton> AnimButtons, IReadOnlyList<UiButton> BackdropButtons);
