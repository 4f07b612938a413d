namespace Kobu.Engine.Desktop.Rendering;

/// <summary>Orders opaque shapes near to far, so the nearer ones hide what lies behind before it is shaded.</summary>
internal sealed class NearFirst : IComparer<MeshDraw>
{
    public static readonly NearFirst Instance = new();

    public int Compare(MeshDraw a, MeshDraw b) => a.Depth.CompareTo(b.Depth);
}
