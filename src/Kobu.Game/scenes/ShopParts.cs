namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Menu;

/// <summary>The skin shop's panel and the buttons that open and close it.</summary>
internal sealed record ShopParts(PanelShop Panel, UiButton Open, UiButton Close);
