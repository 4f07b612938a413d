namespace Kobu.Rules;

/// <summary>One note as the track lays it: its lane, whether it is special, the template it is made from and its points.</summary>
public readonly record struct LaidNote(bool Right, bool Special, int Template, int Points)
{
    public float LaneX => Right ? RunConstants.LaneX : -RunConstants.LaneX;
}
