using System.Numerics;

namespace Busway.Engine;

/// <summary>A street on a map: a straight piece of road on the ground plane (x, z) and its full width, m.</summary>
public readonly record struct MapLine(Vector2 From, Vector2 To, float Width);

/// <summary>
/// A small map of the ground round a point, turned so the heading points up: streets, a route line, a target
/// and the viewer's own arrow at the centre. The game fills in the data; the host draws it clipped to the rectangle.
/// Positions are on the ground plane, x and z, in metres.
/// </summary>
public sealed class MapWidget : Widget
{
    public Rgba Background = new(18, 24, 36, 220);
    public Rgba StreetColor = new(92, 100, 118);
    public Rgba RouteColor = new(70, 225, 255);
    public Rgba TargetColor = new(255, 214, 40);
    public Rgba SelfColor = Rgba.White;

    /// <summary>The street plan; usually set once.</summary>
    public IReadOnlyList<MapLine> Streets = [];

    /// <summary>The route still to drive, from the viewer on; the game refills it as the viewer moves.</summary>
    public readonly List<Vector2> Route = [];

    /// <summary>Where the route leads, or null.</summary>
    public Vector2? Target;

    /// <summary>The point at the map's centre (the viewer).</summary>
    public Vector2 Center;

    /// <summary>Compass heading of the viewer, radians from +z towards +x; the map turns so it points up.</summary>
    public float Heading;

    /// <summary>How many metres the map's width spans.</summary>
    public float MetresAcross = 180f;

    /// <summary>A ground point as an offset in reference units from the widget's centre (y down on screen).</summary>
    public Vector2 ToMap(Vector2 ground)
    {
        float width = Rect.Width;
        float scale = width > 0f && MetresAcross > 0f ? width / MetresAcross : 0f;
        var d = ground - Center;
        // Ahead (the heading) goes up the screen; the viewer's right goes right.
        float sin = MathF.Sin(Heading), cos = MathF.Cos(Heading);
        float ahead = d.X * sin + d.Y * cos;
        float right = -(d.X * cos - d.Y * sin);
        return new Vector2(right, -ahead) * scale;
    }

    public MapWidget() => BlocksPointer = false;
}
