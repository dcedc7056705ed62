using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>One mesh draw as the renderer issued it: the mesh, its model matrix (raylib's layout) and colour.</summary>
internal readonly record struct DrawRecord(Mesh Mesh, Matrix4x4 Model, Color Color);
