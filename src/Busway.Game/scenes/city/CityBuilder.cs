using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>A stop on the kerb: where the bus stands (its rear axle) and which way it faces.</summary>
public readonly record struct StopSite(Vector3 Position, Vector3 Forward)
{
    public Vector3 Right => Vector3.Cross(Forward, Vector3.UnitY);

    /// <summary>A point given in the frame of a bus standing at the stop (x to the bus's left, z forward).</summary>
    public Vector3 Local(float x, float y, float z) => Position - Right * x + Vector3.UnitY * y + Forward * z;

    public Quaternion Rotation => Rotations.LookRotation(Forward, Vector3.UnitY);
}

/// <summary>Builds the static city: ground, road markings, pavements with kerbs, buildings, parks, street furniture,
/// the roundabout, bus shelters at the stops and the boundary wall. Everything solid blocks the bus.</summary>
public static class CityBuilder
{
    /// <summary>Shelter centre in the stop's frame: on the pavement beside the front door.</summary>
    public static Vector3 ShelterAt(StopSite s) => s.Local(-(CityLayout.StopKerbGap + 3.3f), CityLayout.PavementHeight, 7.5f);

    public static SceneObject Build(Scene scene, IReadOnlyList<StopSite> stops, IReadOnlyList<ParkedCar>? parked = null) =>
        scene.Add(Detached(stops, parked));

    /// <summary>The city not yet in any scene: how the renderer merges it ahead, on a worker thread.</summary>
    public static SceneObject Detached(IReadOnlyList<StopSite> stops, IReadOnlyList<ParkedCar>? parked = null)
    {
        var city = new SceneObject("City");
        city.Add(new StaticGeometry());
        Shapes.Box(city, "Ground", new Vector3(0, -0.05f, 0), new Vector3(CityLayout.Extent * 2 + 60, 0.1f, CityLayout.Extent * 2 + 60), CityPalette.Asphalt);

        var shelters = city.AddChild(new SceneObject("Bus Stops"));
        var shelterSpots = new List<Vector2>();
        int n = 0;
        foreach (var s in stops)
        {
            var at = ShelterAt(s);
            var flat = new Vector2(at.X, at.Z);
            if (shelterSpots.Exists(p => Vector2.Distance(p, flat) < 3f)) continue; // two levels may share a stop
            shelterSpots.Add(flat);
            BusShelter.Build(shelters, $"Bus Stop {n++}", at, s.Right);
        }

        Markings(city.AddChild(new SceneObject("Road Markings")));
        var blocks = CityLayout.Blocks();
        var blockRoot = city.AddChild(new SceneObject("Blocks"));
        foreach (var b in blocks) BuildBlock(blockRoot, b, blocks, shelterSpots);
        Roundabout(city.AddChild(new SceneObject("Roundabout")));
        SignalPoles.Build(city.AddChild(new SceneObject("Signals")), LaneGraph.City);
        if (parked is not null) ParkedCars.Build(city.AddChild(new SceneObject("Parked Cars")), parked);
        Boundary(city.AddChild(new SceneObject("Boundary")));
        return city;
    }

    // ---- roads ----

    private static void Markings(SceneObject root)
    {
        var lines = CityLayout.Lines;
        const float y = 0.012f;
        foreach (float a in lines)
            for (int j = 0; j < lines.Length - 1; j++)
            {
                float from = lines[j] + Clear(a, lines[j]), to = lines[j + 1] - Clear(a, lines[j + 1]);
                // Avenue along Z at x = a, and street along X at z = a.
                RoadMarks(root, new Vector2(a, from), new Vector2(a, to), y);
                RoadMarks(root, new Vector2(from, a), new Vector2(to, a), y);
            }
        foreach (var al in CityLayout.Alleys)
        {
            float half = CityLayout.AlleyHalfWidth - 0.4f;
            float len = al.To - al.From - 2 * CityLayout.RoadHalfWidth, mid = (al.From + al.To) / 2f;
            foreach (float side in (float[])[-1, 1])
            {
                var at = al.AlongZ ? new Vector3(al.Line + side * half, y, mid) : new Vector3(mid, y, al.Line + side * half);
                var size = al.AlongZ ? new Vector3(0.15f, 0.02f, len) : new Vector3(len, 0.02f, 0.15f);
                Shapes.Box(root, "Alley Edge", at, size, CityPalette.EdgeMarking);
            }
        }
    }

    // How far the markings stop short of a junction: the roundabout plaza is wider.
    private static float Clear(float a, float b) => a == 0f && b == 0f ? CityLayout.PlazaNotch + CityLayout.RoadHalfWidth : CityLayout.RoadHalfWidth + 1f;

    private static void RoadMarks(SceneObject root, Vector2 a, Vector2 b, float y)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 4f) return;
        var dir = d / len;
        var side = new Vector2(-dir.Y, dir.X);
        bool alongZ = MathF.Abs(dir.Y) > 0.5f;
        for (float t = 2f; t + 3f <= len; t += 7f)
        {
            var p = a + dir * (t + 1.5f);
            Shapes.Box(root, "Dash", new Vector3(p.X, y, p.Y), alongZ ? new Vector3(0.2f, 0.02f, 3f) : new Vector3(3f, 0.02f, 0.2f), CityPalette.Marking);
        }
        var mid = (a + b) / 2f;
        foreach (float s in (float[])[-1, 1])
        {
            var p = mid + side * s * (CityLayout.RoadHalfWidth - 0.6f);
            Shapes.Box(root, "Edge Line", new Vector3(p.X, y, p.Y), alongZ ? new Vector3(0.15f, 0.02f, len) : new Vector3(len, 0.02f, 0.15f), CityPalette.Marking.Scale(0.9f));
        }
        // Stop lines and zebra crossings at both ends.
        foreach (var (end, inward) in new[] { (a, dir), (b, -dir) })
        {
            for (int k = -3; k <= 3; k++)
            {
                var p = end + inward * 1.6f + side * (k * 1.8f);
                Shapes.Box(root, "Zebra", new Vector3(p.X, y, p.Y), alongZ ? new Vector3(0.9f, 0.02f, 2.4f) : new Vector3(2.4f, 0.02f, 0.9f), CityPalette.Marking);
            }
        }
    }

    // ---- blocks ----

    private static void BuildBlock(SceneObject root, Block block, List<Block> all, List<Vector2> shelters)
    {
        var rng = new Random(block.Seed);
        var b = root.AddChild(new SceneObject($"Block {block.Seed}"));
        foreach (var piece in block.Pieces)
        {
            var c = piece.Centre;
            float ph = CityLayout.PavementHeight;
            Shapes.Box(b, "Pavement", new Vector3(c.X, ph / 2f, c.Y), new Vector3(piece.Width, ph, piece.Depth), CityPalette.Pavement);
            var edges = KerbEdges(piece, all).ToList();
            foreach (var (from, to, outward) in edges)
                Kerb(b, from, to, outward, CornerCut(from, to, outward, edges), CornerCut(to, from, outward, edges), shelters, rng);
            foreach (var (from, to, outward) in edges)
            {
                if (CornerCut(from, to, outward, edges) is var cut && cut > 0f) CornerBevel(b, from, to, outward, edges);
                if (CornerCut(to, from, outward, edges) is var cut2 && cut2 > 0f) CornerBevel(b, to, from, outward, edges);
            }

            var inner = piece.Inset(CityLayout.PavementWidth);
            if (inner.Width < 6f || inner.Depth < 6f) continue;
            switch (block.Use)
            {
                case BlockUse.Park: Park(b, inner, rng); break;
                case BlockUse.Plaza: Plaza(b, inner, rng); break;
                default: Lots(b, inner, rng); break;
            }
        }
    }

    /// <summary>The sides of a piece that face a road, with the parts shared with a neighbouring piece removed.</summary>
    private static IEnumerable<(Vector2 From, Vector2 To, Vector2 Outward)> KerbEdges(Area p, List<Block> all)
    {
        var sides = new (bool AlongX, float Fixed, float A, float B, Vector2 Out)[]
        {
            (true, p.Z0, p.X0, p.X1, -Vector2.UnitY), (true, p.Z1, p.X0, p.X1, Vector2.UnitY),
            (false, p.X0, p.Z0, p.Z1, -Vector2.UnitX), (false, p.X1, p.Z0, p.Z1, Vector2.UnitX),
        };
        foreach (var s in sides)
        {
            if (MathF.Abs(s.Fixed) >= CityLayout.Extent - 0.5f) continue; // the map's edge
            var spans = new List<(float, float)> { (s.A, s.B) };
            foreach (var blk in all)
                foreach (var o in blk.Pieces)
                {
                    if (o == p) continue;
                    // A neighbour whose opposite side lies on the same line covers part of this side.
                    bool touches = s.AlongX
                        ? (s.Out.Y < 0 ? MathF.Abs(o.Z1 - s.Fixed) < 0.01f : MathF.Abs(o.Z0 - s.Fixed) < 0.01f)
                        : (s.Out.X < 0 ? MathF.Abs(o.X1 - s.Fixed) < 0.01f : MathF.Abs(o.X0 - s.Fixed) < 0.01f);
                    if (!touches) continue;
                    float oa = s.AlongX ? o.X0 : o.Z0, ob = s.AlongX ? o.X1 : o.Z1;
                    spans = Subtract(spans, oa, ob);
                }
            foreach (var (a, b) in spans)
            {
                if (b - a < 0.5f) continue;
                yield return s.AlongX
                    ? (new Vector2(a, s.Fixed), new Vector2(b, s.Fixed), s.Out)
                    : (new Vector2(s.Fixed, a), new Vector2(s.Fixed, b), s.Out);
            }
        }
    }

    private static List<(float, float)> Subtract(List<(float, float)> spans, float a, float b)
    {
        var result = new List<(float, float)>();
        foreach (var (x, y) in spans)
        {
            if (b <= x || a >= y) { result.Add((x, y)); continue; }
            if (a > x) result.Add((x, a));
            if (b < y) result.Add((b, y));
        }
        return result;
    }

    // ---- kerbs ----

    /// <summary>
    /// How the solid kerb is cut back at a pavement's outer corner, m: a long way along the kerb that traffic on the
    /// right-hand side drives away from the corner along, a little along the other. A bus that comes up to the corner
    /// a little beyond the kerb's line (across a junction, out of the roundabout's plaza) meets a shallow slope and
    /// slides on along the kerb, as along any straight kerb, instead of running into the kerb's end. Cut to take a bus
    /// up to 1.4 m over the line (one drifting a few degrees towards the kerb across a junction stopped dead on the
    /// corner when it took only 0.6 m), over 6 m so the slope stays as gentle as before.
    /// </summary>
    private const float BevelAlong = 6f, BevelAcross = 1.4f;

    /// <summary>How far the solid kerb from <paramref name="corner"/> towards <paramref name="other"/> starts back from
    /// the corner: 0 unless another kerb of the piece meets it there, an outer corner of the pavement.</summary>
    private static float CornerCut(Vector2 corner, Vector2 other, Vector2 outward, List<(Vector2 From, Vector2 To, Vector2 Outward)> edges)
    {
        var along = Vector2.Normalize(other - corner);
        foreach (var e in edges)
        {
            if (e.Outward == outward) continue;
            if (Vector2.DistanceSquared(e.From, corner) > 1e-4f && Vector2.DistanceSquared(e.To, corner) > 1e-4f) continue;
            // Traffic keeping right drives away from the corner along this kerb when the pavement lies on its right.
            return Vector2.Dot(Right(along), -outward) > 0.5f ? BevelAlong : BevelAcross;
        }
        return 0f;
    }

    private static Vector2 Right(Vector2 d) => new(-d.Y, d.X);

    /// <summary>The slope across the corner: from where one kerb's solid part begins to where the other's does.</summary>
    private static void CornerBevel(SceneObject parent, Vector2 corner, Vector2 other, Vector2 outward, List<(Vector2 From, Vector2 To, Vector2 Outward)> edges)
    {
        // Made once per corner, from the kerb that traffic leaves it along.
        if (CornerCut(corner, other, outward, edges) != BevelAlong) return;
        var along = Vector2.Normalize(other - corner);
        var across = -outward; // the other kerb runs this way from the corner
        float face = 0.01f; // the kerbs' road faces stand this far out from the pavement's edge
        var p1 = corner + across * BevelAcross + outward * face;
        var p2 = corner + along * BevelAlong + outward * face;
        var d = p2 - p1;
        float len = d.Length();
        var dir = d / len;
        // The box lies behind its road face, on the pavement side.
        var inward = Right(dir);
        if (Vector2.Dot(inward, outward) > 0f) inward = -inward;
        var mid = (p1 + p2) / 2f + inward * (CityLayout.KerbWidth / 2f);
        float yaw = MathF.Atan2(dir.X, dir.Y);
        Shapes.Blocker(parent, "Kerb Bevel", new Vector3(mid.X, CityLayout.KerbHeight / 2f, mid.Y),
            new Vector3(CityLayout.KerbWidth, CityLayout.KerbHeight, len), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    private const float TreeClearOfShelter = 20f;

    private static void Kerb(SceneObject parent, Vector2 from, Vector2 to, Vector2 outward, float cutFrom, float cutTo,
        List<Vector2> shelters, Random rng)
    {
        // A centimetre proud of the pavement's side, so the two faces do not fight over the same pixels.
        var mid = (from + to) / 2f - outward * (CityLayout.KerbWidth / 2f - 0.01f);
        float len = Vector2.Distance(from, to);
        bool alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        var size = alongX ? new Vector3(len, CityLayout.KerbHeight, CityLayout.KerbWidth) : new Vector3(CityLayout.KerbWidth, CityLayout.KerbHeight, len);
        var centre = new Vector3(mid.X, CityLayout.KerbHeight / 2f, mid.Y);
        if (cutFrom <= 0f && cutTo <= 0f) Shapes.SolidBox(parent, "Kerb", centre, size, CityPalette.Kerb);
        else
        {
            // Drawn to the corner; solid only between the corners' bevels.
            Shapes.Box(parent, "Kerb", centre, size, CityPalette.Kerb);
            var way = Vector2.Normalize(to - from);
            var a = from + way * cutFrom;
            var b = to - way * cutTo;
            var solidMid = (a + b) / 2f - outward * (CityLayout.KerbWidth / 2f - 0.01f);
            float solidLen = Vector2.Distance(a, b);
            Shapes.Blocker(parent, "Kerb Solid", new Vector3(solidMid.X, centre.Y, solidMid.Y),
                alongX ? size with { X = solidLen } : size with { Z = solidLen });
        }

        // Lamps and trees along the kerb, clear of the bus stops.
        if (len < 14f) return;
        var dir = Vector2.Normalize(to - from);
        int k = 0;
        for (float t = 7f; t <= len - 5f; t += 15f, k++)
        {
            var p = from + dir * t - outward * 1.1f;
            if (shelters.Exists(s => Vector2.Distance(s, p) < 14f)) continue;
            var at = new Vector3(p.X, CityLayout.PavementHeight, p.Y);
            var road = new Vector3(outward.X, 0, outward.Y);
            switch (k % 4)
            {
                case 0: StreetProps.Lamp(parent, at, road); break;
                case 2:
                    float scale = 0.85f + (float)rng.NextDouble() * 0.3f;
                    // Crowns keep out of the circle the stop's cut-scene camera flies, across a narrow street too.
                    if (!shelters.Exists(s => Vector2.Distance(s, p) < TreeClearOfShelter))
                        StreetProps.Tree(parent, at - road * 0.6f, scale);
                    break;
                default:
                    int pick = rng.Next(6);
                    var side = at - road * 1.6f;
                    if (pick == 0) StreetProps.Bench(parent, side, MathF.Atan2(outward.X, outward.Y) * Rotations.Rad2Deg);
                    else if (pick == 1) StreetProps.Bin(parent, at);
                    else if (pick == 2) StreetProps.Hydrant(parent, at + road * 0.3f);
                    break;
            }
        }
    }

    // ---- what stands on a block ----

    private static void Lots(SceneObject parent, Area inner, Random rng)
    {
        float ph = CityLayout.PavementHeight;
        var c = inner.Centre;
        Shapes.Box(parent, "Lot", new Vector3(c.X, ph + 0.01f, c.Y), new Vector3(inner.Width, 0.02f, inner.Depth), CityPalette.Concrete);
        int nx = Math.Max(1, (int)MathF.Round(inner.Width / 19f));
        int nz = Math.Max(1, (int)MathF.Round(inner.Depth / 19f));
        float pw = inner.Width / nx, pd = inner.Depth / nz;
        // Taller towers towards the middle of the map.
        float central = 1f - Math.Clamp(c.Length() / 220f, 0f, 1f);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var pc = new Vector2(inner.X0 + pw * (i + 0.5f), inner.Z0 + pd * (j + 0.5f));
                bool interior = i > 0 && i < nx - 1 && j > 0 && j < nz - 1;
                if (interior || rng.Next(9) == 0)
                {
                    Shapes.Box(parent, "Yard", new Vector3(pc.X, ph + 0.02f, pc.Y), new Vector3(pw - 1f, 0.03f, pd - 1f), CityPalette.Grass);
                    StreetProps.Tree(parent, new Vector3(pc.X, ph, pc.Y), 1.1f);
                    continue;
                }
                float shrink = 1.2f + (float)rng.NextDouble() * 1.6f;
                var size = new Vector2(MathF.Max(6f, pw - shrink * 2f), MathF.Max(6f, pd - shrink * 2f));
                float h = 8f + (float)rng.NextDouble() * (14f + 34f * central);
                Buildings.Build(parent, pc, size, h, rng);
            }
    }

    private static void Park(SceneObject parent, Area inner, Random rng)
    {
        float ph = CityLayout.PavementHeight;
        var c = inner.Centre;
        Shapes.Box(parent, "Lawn", new Vector3(c.X, ph + 0.02f, c.Y), new Vector3(inner.Width, 0.04f, inner.Depth), CityPalette.Grass);
        Shapes.Box(parent, "Path", new Vector3(c.X, ph + 0.05f, c.Y), new Vector3(inner.Width, 0.03f, 2.5f), CityPalette.Paving);
        Shapes.Box(parent, "Path", new Vector3(c.X, ph + 0.05f, c.Y), new Vector3(2.5f, 0.03f, inner.Depth), CityPalette.Paving);
        if (inner.Width > 30 && inner.Depth > 30)
        {
            var pond = new Vector3(c.X + inner.Width * 0.22f, ph + 0.06f, c.Y + inner.Depth * 0.22f);
            Shapes.SolidBox(parent, "Pond Rim", pond, new Vector3(12f, 0.3f, 9f), CityPalette.Kerb);
            Shapes.Box(parent, "Pond", pond + new Vector3(0, 0.12f, 0), new Vector3(11f, 0.1f, 8f), CityPalette.Water);
        }
        for (float x = inner.X0 + 4f; x < inner.X1 - 2f; x += 8f)
            for (float z = inner.Z0 + 4f; z < inner.Z1 - 2f; z += 8f)
            {
                if (MathF.Abs(x - c.X) < 4f || MathF.Abs(z - c.Y) < 4f) continue;
                if (x > c.X + 4 && z > c.Y + 4 && x < c.X + inner.Width * 0.22f + 9f && z < c.Y + inner.Depth * 0.22f + 8f) continue;
                if (rng.Next(3) == 0) continue;
                StreetProps.Tree(parent, new Vector3(x + (float)rng.NextDouble() * 2f, ph, z + (float)rng.NextDouble() * 2f), 0.9f + (float)rng.NextDouble() * 0.6f);
            }
        StreetProps.Bench(parent, new Vector3(c.X + 3f, ph, c.Y + 5f), 90f);
        StreetProps.Bench(parent, new Vector3(c.X - 3f, ph, c.Y - 5f), -90f);
    }

    private static void Plaza(SceneObject parent, Area inner, Random rng)
    {
        float ph = CityLayout.PavementHeight;
        var c = inner.Centre;
        Shapes.Box(parent, "Paving", new Vector3(c.X, ph + 0.02f, c.Y), new Vector3(inner.Width, 0.04f, inner.Depth), CityPalette.Paving);
        var f = parent.AddChild(new SceneObject("Fountain", new Vector3(c.X, ph, c.Y)));
        f.Add(new Collider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(9f, 1.2f, 9f) });
        Shapes.Cylinder(f, "Basin", new Vector3(0, 0.3f, 0), new Vector3(10f, 0.6f, 10f), CityPalette.Kerb);
        Shapes.Cylinder(f, "Water", new Vector3(0, 0.55f, 0), new Vector3(9f, 0.1f, 9f), CityPalette.Water);
        Shapes.Cylinder(f, "Column", new Vector3(0, 1.6f, 0), new Vector3(1f, 2.6f, 1f), CityPalette.Kerb);
        Shapes.Sphere(f, "Spray", new Vector3(0, 3.1f, 0), 1.6f, new Rgba(190, 225, 250));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var p = new Vector3(c.X + MathF.Cos(a) * 14f, ph, c.Y + MathF.Sin(a) * 14f);
            if (k % 2 == 0) StreetProps.Planter(parent, p);
            else StreetProps.Bench(parent, p, -a * Rotations.Rad2Deg + 90f);
        }
        _ = rng;
    }

    // ---- roundabout and edge ----

    private static void Roundabout(SceneObject root)
    {
        float r = CityLayout.RoundaboutIsland;
        Shapes.Cylinder(root, "Island Kerb", new Vector3(0, 0.14f, 0), new Vector3(r * 2f + 0.5f, 0.28f, r * 2f + 0.5f), CityPalette.Kerb);
        Shapes.Cylinder(root, "Island", new Vector3(0, 0.3f, 0), new Vector3(r * 2f, 0.1f, r * 2f), CityPalette.Grass);
        Shapes.Cylinder(root, "Flowers", new Vector3(0, 0.42f, 0), new Vector3(r * 1.3f, 0.2f, r * 1.3f), new Rgba(210, 80, 110));
        Shapes.Cylinder(root, "Plinth", new Vector3(0, 1.0f, 0), new Vector3(3f, 1.4f, 3f), CityPalette.Kerb);
        Shapes.Cylinder(root, "Column", new Vector3(0, 5f, 0), new Vector3(1.1f, 7f, 1.1f), new Rgba(220, 214, 200));
        Shapes.Sphere(root, "Globe", new Vector3(0, 9.2f, 0), 2f, new Rgba(220, 180, 60));
        // Sixteen short walls round the inside of the island's kerb: a bus is stopped where the kerb is seen,
        // not half a metre short of it (two crossed squares stuck out past the kerb at their corners).
        float edge = r + 0.25f;
        const int sides = 16;
        float length = 2f * edge * MathF.Tan(MathF.PI / sides) + 0.05f;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var at = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (edge - 0.3f) + new Vector3(0, 1f, 0);
            Shapes.Blocker(root, "Island Block", at, new Vector3(0.6f, 2f, length), Rotations.AboutY(-a * Rotations.Rad2Deg));
        }
    }

    private static void Boundary(SceneObject root)
    {
        float e = CityLayout.Extent + 0.5f;
        foreach (var (pos, size) in new[]
                 {
                     (new Vector3(0, 1.5f, e), new Vector3(2 * e + 1, 3f, 1f)), (new Vector3(0, 1.5f, -e), new Vector3(2 * e + 1, 3f, 1f)),
                     (new Vector3(e, 1.5f, 0), new Vector3(1f, 3f, 2 * e + 1)), (new Vector3(-e, 1.5f, 0), new Vector3(1f, 3f, 2 * e + 1)),
                 })
            Shapes.SolidBox(root, "Wall", pos, size, CityPalette.Wall);
    }
}
