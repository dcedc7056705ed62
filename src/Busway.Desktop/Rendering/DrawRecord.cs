using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>One mesh draw as the renderer issued it: the mesh, its model matrix (raylib's layout) and colour, whether
/// it marks shadows (drawn with the shadow shader), and whether the frame was handed to the driver right after it
/// (see <see cref="DriverPacing"/>).</summary>
internal readonly record struct DrawRecord(Mesh Mesh, Matrix4x4 Model, Color Color, bool Shadow, bool FlushAfter = false);
