namespace Kobu;

/// <summary>
/// One row of the command line: its name, the placeholder of its value (null for a flag), what it
/// means as --help says it, and what it sets. A row without <see cref="Apply"/> belongs to the window,
/// which reads it (and its value) from the arguments left over.
/// </summary>
public sealed record CommandOption(string Name, string? Value, string Meaning, Action<GameOptions, string>? Apply)
{
    /// <summary>The name and placeholder as the help shows them, e.g. "--data-dir DIR".</summary>
    public string Usage => Value is null ? Name : $"{Name} {Value}";
}
