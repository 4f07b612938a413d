namespace Kobu.Engine.Desktop.Rendering;

/// <summary>Orders see-through shapes from the farthest to the nearest, so they blend over what lies behind.</summary>
internal sealed class FarFirst : IComparer<MeshDraw>
{
    public static readonly FarFirst Instance = new();

    public int Compare(MeshDraw x, MeshDraw y) => y.Depth.CompareTo(x.Depth);
}
