namespace Kobu.Game.Net;

using Kobu.Game.Ui;

/// <summary>Remembers the id of the game that the server opened for the current run.</summary>
public sealed class GamePlayManager : SingletonMonoDontDestroy<GamePlayManager>
{
    public string? IdGamePlaying { get; set; }
}
