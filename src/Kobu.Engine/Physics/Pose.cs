namespace Kobu.Engine.Physics;

/// <summary>Where a volume's bounds stand against its transform.</summary>
internal enum Pose : byte
{
    /// <summary>The bounds are those of the transform as it is.</summary>
    Current,

    /// <summary>A plain top-level transform moved: the bounds follow from the position noted.</summary>
    Moved,

    /// <summary>Under a parent, which may move unseen: the bounds are taken from the transform every step.</summary>
    UnderParent,
}
