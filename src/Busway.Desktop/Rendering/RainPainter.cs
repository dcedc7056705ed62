using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The rain's streaks, drawn after everything solid so the depth test hides those behind a wall: one thin pale line
/// each, from its top along the way rain falls, all in one batch. Streaks inside the box round the eye (the bus the
/// driver sits in) are left out, so no rain falls in the cab.
/// </summary>
internal static class RainPainter
{
    private static readonly Color Streak = new(196, 206, 224, 110);

    /// <summary>Draws the streaks; returns how many.</summary>
    public static int Paint(ReadOnlySpan<Vector3> tops, Vector3 span, Matrix4x4? outsideOf, Vector3 halfBox)
    {
        if (tops.Length == 0) return 0;
        int drawn = 0;
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(Streak.R, Streak.G, Streak.B, Streak.A);
        for (int i = 0; i < tops.Length; i++)
        {
            var a = tops[i];
            if (outsideOf is { } toBox)
            {
                var local = Vector3.Transform(a, toBox);
                if (MathF.Abs(local.X) < halfBox.X && MathF.Abs(local.Y) < halfBox.Y && MathF.Abs(local.Z) < halfBox.Z) continue;
            }
            var b = a + span;
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            drawn++;
        }
        Rlgl.End();
        return drawn;
    }
}
