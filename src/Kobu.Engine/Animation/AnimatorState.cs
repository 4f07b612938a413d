namespace Kobu.Engine.Animation;

/// <summary>One state of an animator controller: a named clip length that loops or plays once.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass through the state at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state entered when a non-looping state reaches its end; none keeps it on its last pose.</summary>
    public string? ExitState { get; internal set; }

    public override string ToString() => Name;
}
