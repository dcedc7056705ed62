using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// Draws a map widget: its streets and route as strokes clipped to the rectangle, the target (pinned to the edge
/// when it lies off the map) and the viewer's arrow at the centre. A few hundred strokes in the UI's one batch.
/// </summary>
internal static class MapPainter
{
    private const float Edge = 6f;

    public static void Draw(MapWidget map, Rectangle rect)
    {
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var half = new Vector2(rect.Width / 2 - Edge, rect.Height / 2 - Edge);
        if (half.X <= 0 || half.Y <= 0) return;
        UiShapes.RoundedRect(rect, 16, map.Background.ToRaylib());
        float scale = map.MetresAcross > 0 ? rect.Width / map.MetresAcross : 0;

        var street = map.StreetColor.ToRaylib();
        var streets = map.Streets;
        for (int i = 0; i < streets.Count; i++)
        {
            var s = streets[i];
            Segment(center, half, map.ToMap(s.From), map.ToMap(s.To), MathF.Max(2f, s.Width * scale), street);
        }

        var route = map.Route;
        var routeColor = map.RouteColor.ToRaylib();
        for (int i = 1; i < route.Count; i++)
            Segment(center, half, map.ToMap(route[i - 1]), map.ToMap(route[i]), 5f, routeColor);

        if (map.Target is { } target)
        {
            var t = map.ToMap(target);
            // Off the map: pinned to the edge in its direction, so the player still sees which way it lies.
            float k = MathF.Max(MathF.Abs(t.X) / (half.X - 6), MathF.Abs(t.Y) / (half.Y - 6));
            if (k > 1f) t /= k;
            Raylib.DrawCircleV(center + t, 9f, new Color(20, 20, 20, 255));
            Raylib.DrawCircleV(center + t, 7f, map.TargetColor.ToRaylib());
        }

        var self = map.SelfColor.ToRaylib();
        UiShapes.Triangle(center + new Vector2(0, -11), center + new Vector2(8, 8), center + new Vector2(-8, 8), self);
        UiShapes.RoundedOutline(rect, 16, 2, new Color(255, 255, 255, 60));
    }

    // Liang–Barsky clip of a-b (offsets from the centre) to the box |x| <= half.X, |y| <= half.Y.
    private static void Segment(Vector2 center, Vector2 half, Vector2 a, Vector2 b, float width, Color color)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X + half.X, ref t0, ref t1) || !Clip(d.X, half.X - a.X, ref t0, ref t1)
            || !Clip(-d.Y, a.Y + half.Y, ref t0, ref t1) || !Clip(d.Y, half.Y - a.Y, ref t0, ref t1)) return;
        Raylib.DrawLineEx(center + a + d * t0, center + a + d * t1, width, color);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }
}
