namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Rendering;

/// <summary>One shape to draw this frame: its renderer, world matrix, distance along the view and the radius of a sphere around it.</summary>
internal readonly record struct MeshDraw(MeshRenderer Renderer, Matrix4x4 World, float Depth, float Radius = 0f);
