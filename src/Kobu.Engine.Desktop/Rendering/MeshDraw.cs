namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Rendering;

/// <summary>One shape to draw this frame: its renderer, world matrix and distance along the view.</summary>
internal readonly record struct MeshDraw(MeshRenderer Renderer, Matrix4x4 World, float Depth);
