using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The sky behind the scene, painted after the clear and before the 3D pass: a shade from the colour overhead down to
/// the horizon's, which the fog fades into, and the sun or the moon where it stands, with a soft halo. One batch of
/// flat shapes; what the scene then draws covers it.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(in ViewPoint camera, in SceneLook look, int width, int height)
    {
        float halfFov = camera.FieldOfViewDegrees * MathF.PI / 360f;
        float pitch = MathF.Asin(Math.Clamp(camera.Forward.Y, -1f, 1f));
        // The horizon's row: straight ahead it lies down the screen by the tangent of how far the view looks up.
        float horizon = height / 2f + MathF.Tan(pitch) / MathF.Tan(halfFov) * height / 2f;
        var low = ToColor(look.SkyHorizon);
        if (horizon > 0f)
        {
            float topElevation = MathF.Min(pitch + halfFov, MathF.PI / 2f);
            var high = ToColor(Vector3.Lerp(look.SkyHorizon, look.SkyTop, Math.Clamp(MathF.Sin(topElevation) / 0.55f, 0f, 1f)));
            Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(MathF.Min(horizon, height)), high, low);
        }

        if (look.Disc == SkyDisc.None) return;
        var toDisc = -Vector3.Normalize(look.Lighting.SunDirection);
        float ahead = Vector3.Dot(toDisc, camera.Forward);
        if (ahead <= 0.05f) return;
        var right = Vector3.Normalize(Vector3.Cross(camera.Forward, camera.Up));
        var up = Vector3.Cross(right, camera.Forward);
        float aspect = width / (float)height;
        float x = Vector3.Dot(toDisc, right) / ahead / (MathF.Tan(halfFov) * aspect);
        float y = Vector3.Dot(toDisc, up) / ahead / MathF.Tan(halfFov);
        if (MathF.Abs(x) > 1.3f || MathF.Abs(y) > 1.3f) return;
        var at = new Vector2((x + 1f) * width / 2f, (1f - y) * height / 2f);
        float radius = height * (look.Disc == SkyDisc.Sun ? 0.032f : 0.022f);
        var face = look.Disc == SkyDisc.Sun ? new Color(255, 244, 214, 255) : new Color(226, 230, 240, 255);
        var halo = look.Disc == SkyDisc.Sun ? new Color(255, 226, 170, 110) : new Color(170, 184, 220, 60);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 3.2f, halo, halo with { A = 0 });
        Raylib.DrawCircleV(at, radius, face);
    }

    public static Color ToColor(Vector3 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);
}
