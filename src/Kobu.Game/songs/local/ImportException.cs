namespace Kobu.Game.Songs.Local;

/// <summary>A file that cannot become a song; the message is what the player reads.</summary>
public sealed class ImportException : Exception
{
    public ImportException(string message)
        : base(message)
    {
    }

    public ImportException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
