namespace Kobu.Game.Ui;

/// <summary>A popup that can take an Escape for something inside it (ending a key capture) rather than be closed by it.</summary>
public interface IEscapeClaim
{
    /// <summary>Whether the popup took the Escape pressed in the given frame.</summary>
    bool TookEscape(long frame);
}
