namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>The song menu and the button that leaves it for the showroom.</summary>
internal sealed record MenuCard(FrameBase Panel, MenuController Controller, UiButton Showroom);
