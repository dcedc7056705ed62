using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>One mesh draw as the renderer issued it: the mesh, its model matrix (raylib's layout) and colour, the
/// shader program it was drawn with (the renderer's own, so a replay gets the same build and the same lamps, fog and
/// weather), whether it marks shadows, and whether the frame was handed to the driver right after it
/// (see <see cref="DriverPacing"/>).</summary>
internal readonly record struct DrawRecord(Mesh Mesh, Matrix4x4 Model, Color Color, Shader Shader, bool Shadow, bool FlushAfter = false);
