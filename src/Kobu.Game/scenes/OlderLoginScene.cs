namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Leaderboard;
using Kobu.Game.Ui;

/// <summary>The older login screen's named parts.</summary>
public sealed record OlderLoginScene(LoginController Controller, Ranking Ranking, PanelNoti Notice, UiButton Back);
