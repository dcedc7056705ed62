using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.City;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.Career;

/// <summary>What a route segment shows on the road: glowing chevrons along the driving line and the stop bay.</summary>
public static class RouteMarks
{
    public static readonly Rgba Arrow = new(70, 225, 255);
    public static readonly Rgba Bay = new(255, 214, 40);
    public static readonly Rgba Pad = new(120, 255, 120);

    public static readonly Rgba BoardFace = new(18, 30, 54);

    /// <summary>Height of a turn board's lower edge: well above the tallest bus and the chase camera, which passes under it.</summary>
    public const float BoardHeight = 7f;

    /// <summary>How near across the ground the camera comes before a board it is about to pass under is hidden, m.</summary>
    public const float BoardHiddenWithin = 10f;

    /// <summary>
    /// The segment's guidance on the road: chevrons along the driving line that lean up towards the driver, and a
    /// raised board of turn arrows over the road where each bend begins, seen from far down the street before it.
    /// All of it shows and hides with its segment, so it is merged into a few meshes; each board is merged on its
    /// own, as it goes out of sight while the camera passes under it.
    /// </summary>
    public static void Chevrons(SceneObject parent, IReadOnlyList<Vector3> line, float stopShort)
    {
        var arrows = parent.AddChild(new SceneObject("Arrows"));
        arrows.Add(new StaticGeometry());
        float total = PlannedRoute.PathLength(line);
        for (float d = 7f; d < total - stopShort; d += 7f)
        {
            var (p, dir) = At(line, d);
            var yaw = MathF.Atan2(dir.X, dir.Z) * Rotations.Rad2Deg;
            var a = arrows.AddChild(new SceneObject("Arrow", p, Rotations.AboutY(yaw)));
            // The tip lifted 50°: it reads as "ahead" from the chase camera instead of a smear on the road.
            var lean = a.AddChild(new SceneObject("Lean", new Vector3(0, 0.75f, 0), Rotations.FromEuler(-50f, 0, 0)));
            Shapes.Box(lean, "Left", new Vector3(0.62f, 0, 0f), new Vector3(0.42f, 0.05f, 2f), Arrow, Rotations.AboutY(-40f), unlit: true);
            Shapes.Box(lean, "Right", new Vector3(-0.62f, 0, 0f), new Vector3(0.42f, 0.05f, 2f), Arrow, Rotations.AboutY(40f), unlit: true);
        }
        var boards = parent.AddChild(new SceneObject("Turn Boards"));
        boards.Add(new NearCameraHide { Reach = BoardHiddenWithin });
        foreach (var bend in Bends(line))
            if (bend.Along < total - stopShort) TurnBoard(boards, bend);
    }

    /// <summary>A turn of the driving line: where it begins, the way the bus faces there, and which way it turns.</summary>
    public readonly record struct Bend(Vector3 Start, Vector3 Heading, float Along, float AngleDeg)
    {
        public bool Right => AngleDeg < 0f;
    }

    /// <summary>Longest piece of line still counted as part of a curve, m; the curves' own pieces are a few metres.</summary>
    private const float StraightBetweenBends = 8f;

    /// <summary>The turns of a driving line of at least <paramref name="minDeg"/> (left positive), in driving order.</summary>
    public static List<Bend> Bends(IReadOnlyList<Vector3> line, float minDeg = 30f)
    {
        var bends = new List<Bend>();
        int start = -1;
        float sum = 0f, along = 0f, startAlong = 0f;
        for (int i = 1; i < line.Count - 1; i++)
        {
            along += Flat(line[i] - line[i - 1]).Length();
            var dIn = Flat(line[i] - line[i - 1]);
            var dOut = Flat(line[i + 1] - line[i]);
            if (dIn.LengthSquared() < 1e-6f || dOut.LengthSquared() < 1e-6f) continue;
            // In (x, z) a right turn has a positive cross product; left turns are counted positive here.
            float turn = -MathF.Atan2(Cross(dIn, dOut), Vector2.Dot(dIn, dOut)) * Rotations.Rad2Deg;
            bool turning = MathF.Abs(turn) > 1f;
            // A straight stretch between two turning points ends a bend: two corners the same way are two bends.
            bool straightBefore = dIn.Length() > StraightBetweenBends;
            if (start >= 0 && (!turning || MathF.Sign(turn) != MathF.Sign(sum) || straightBefore))
            {
                if (MathF.Abs(sum) >= minDeg) bends.Add(MakeBend(line, start, startAlong, sum));
                start = -1;
                sum = 0f;
            }
            if (!turning) continue;
            if (start < 0)
            {
                start = i;
                startAlong = along;
            }
            sum += turn;
        }
        if (start >= 0 && MathF.Abs(sum) >= minDeg) bends.Add(MakeBend(line, start, startAlong, sum));
        return bends;
    }

    private static Bend MakeBend(IReadOnlyList<Vector3> line, int i, float along, float angle)
    {
        var dir = Vector3.Normalize(new Vector3(line[i].X - line[i - 1].X, 0, line[i].Z - line[i - 1].Z));
        return new Bend(line[i], dir, along, angle);
    }

    // Three chevrons pointing the way of the turn on a dark board, facing the bus as it comes up to the bend.
    private static void TurnBoard(SceneObject parent, Bend bend)
    {
        var board = parent.AddChild(new SceneObject("Turn Board", bend.Start + new Vector3(0, BoardHeight + 0.8f, 0),
            Rotations.LookRotation(bend.Heading, Vector3.UnitY)));
        board.Add(new StaticGeometry());
        Shapes.Box(board, "Face", Vector3.Zero, new Vector3(5.4f, 1.6f, 0.12f), BoardFace, unlit: true);
        // The bus's right is the board's −X.
        float toward = bend.Right ? -1f : 1f;
        foreach (float x in (float[])[-1.6f, 0f, 1.6f])
        {
            foreach (float up in (float[])[1f, -1f])
            {
                // Each half of a chevron runs from its open end to the tip at (x + 0.35·toward, 0).
                var from = new Vector2(x - 0.35f * toward, 0.5f * up);
                var tip = new Vector2(x + 0.35f * toward, 0f);
                var mid = (from + tip) / 2f;
                float angle = MathF.Atan2(tip.Y - from.Y, tip.X - from.X) * Rotations.Rad2Deg;
                Shapes.Box(board, "Chevron", new Vector3(mid.X, mid.Y, -0.08f), new Vector3(Vector2.Distance(from, tip) + 0.18f, 0.24f, 0.04f),
                    Arrow, Rotations.FromEuler(0, 0, angle), unlit: true);
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The stop marker: a trigger tagged for the stop sequence, with a painted frame, a pad for the nose and a beacon
    /// above it, all laid out by its <see cref="StopBay"/> for the bus being driven. The trigger reaches just above
    /// the kerb, under the bus's body.
    /// </summary>
    public static SceneObject Marker(SceneObject parent, StopSite site, int number)
    {
        var m = parent.AddChild(new SceneObject($"Stop Marker {number}", site.Position, site.Rotation) { Tag = BusController.StopTag });
        var trigger = m.Add(new Collider { IsTrigger = true, Center = new Vector3(0, 0.22f, 0), Size = new Vector3(1, 0.44f, 1) });
        const float y = 0.03f;
        var bay = new StopBay
        {
            LeftLine = Shapes.Box(m, "Bay Left", new Vector3(0, y, 0), new Vector3(1, 0.03f, 1), Bay, unlit: true),
            RightLine = Shapes.Box(m, "Bay Right", new Vector3(0, y, 0), new Vector3(1, 0.03f, 1), Bay, unlit: true),
            BackLine = Shapes.Box(m, "Bay Back", new Vector3(0, y, 0), new Vector3(1, 0.03f, 1), Bay, unlit: true),
            FrontLine = Shapes.Box(m, "Bay Front", new Vector3(0, y, 0), new Vector3(1, 0.03f, 1), Bay, unlit: true),
            Pad = Shapes.Box(m, "Stop Pad", new Vector3(0, y - 0.005f, 0), new Vector3(1, 0.02f, 1), Pad, unlit: true),
            Trigger = trigger,
        };
        var beacon = m.AddChild(new SceneObject("Beacon", new Vector3(0, 6.5f, 0)));
        Shapes.Box(beacon, "Left", new Vector3(0.45f, 0.3f, 0), new Vector3(0.3f, 1.4f, 0.3f), Bay, Rotations.FromEuler(0, 0, 35f), unlit: true);
        Shapes.Box(beacon, "Right", new Vector3(-0.45f, 0.3f, 0), new Vector3(0.3f, 1.4f, 0.3f), Bay, Rotations.FromEuler(0, 0, -35f), unlit: true);
        bay.Beacon = beacon;
        // Until the bus is known: about a city bus's size.
        bay.Lay(halfWidth: 1.65f, back: -4.2f, nose: 7.3f);
        m.Add(bay);
        return m;
    }

    private static (Vector3 P, Vector3 Dir) At(IReadOnlyList<Vector3> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float len = Vector3.Distance(line[i - 1], line[i]);
            if (len <= 1e-4f) continue;
            var dir = (line[i] - line[i - 1]) / len;
            if (d <= len) return (line[i - 1] + dir * d, dir);
            d -= len;
        }
        var last = line[^1];
        return (last, Vector3.Normalize(line[^1] - line[^2]));
    }

    /// <summary>Height of a pavement point (passengers stand on it).</summary>
    public static float Pavement => CityLayout.PavementHeight;
}
