namespace Kobu.Rules;

/// <summary>A replay that cannot be read as it stands: damaged, cut short, inconsistent or from a newer version.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReplayFormatException()
    {
    }
}
