/*
 * Composes a bus's visible body as a tree of coloured boxes and cylinders, with sizes and
 * positions worked out from a BusEntry. Build makes the root, lays one body section or two, then
 * hangs the front, rear, doorway and wheel parts on the root. Parts inside a section are placed
 * from that section's middle, the others from the middle of the whole bus. DoorLeaf is called
 * separately and shares DoorHeight with the doorways, so leaf and opening agree. Where boxes
 * overlap, small differences in size decide which surface lies outermost, so the odd hundredths
 * matter.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.Buses;

/// <summary>
/// Composes a bus's body from boxes and cylinders: skirt, paint, stripe, window band with pillars, roof pod,
/// lights, doorways and wheels. Facing +Z, standing on y = 0, doors on the right (−X) side.
/// </summary>
public static class BusModel
{
    /// <summary>
    /// These colours are the same on all buses; the paint that varies comes from the entry's
    /// BusLook.
    /// </summary>
    private static readonly Rgba Tyre = new(28, 28, 30);
    private static readonly Rgba Hub = new(190, 192, 198);
    private static readonly Rgba Bumper = new(46, 48, 54);
    private static readonly Rgba Doorway = new(18, 20, 26);
    private static readonly Rgba DoorFrame = new(60, 64, 72);
    private static readonly Rgba HeadLight = new(255, 248, 215);
    private static readonly Rgba TailLight = new(225, 30, 30);
    private static readonly Rgba ReverseLight = new(86, 88, 92);
    private static readonly Rgba Indicator = new(255, 160, 20);
    private static readonly Rgba Sign = new(255, 176, 30);
    private static readonly Rgba Bellows = new(40, 42, 46);

    /// <summary>
    /// The root is returned without a parent, so the caller attaches it. The steps below only add
    /// children and read the entry, never each other's parts.
    /// </summary>
    public static SceneObject Build(BusEntry bus, string name = "Model")
    {
        var model = new SceneObject(name);
        var look = bus.Look;
        float w = bus.Size.X, h = bus.Size.Y, l = bus.Size.Z;
        float bottom = BusEntry.BodyBottom;

        if (look.Articulated)
        {
            // Two rigid sections with a dark bellows between them.
            const float gap = 1.6f;
            // Each section stops half the gap short of the centre. An 18 m bus gets a front
            // section from 0.8 to 9 and a rear one from -9 to -0.8.
            Body(model, bus, "Front Section", gap / 2f, l / 2f);
            Body(model, bus, "Rear Section", -l / 2f, -gap / 2f);
            // The bellows is 0.1 longer than the gap, so each end sinks 0.05 into a section and no
            // slit shows. It is narrower than the paint, so it looks recessed.
            var bellows = Shapes.Box(model, "Bellows", new Vector3(0, bottom + (h - bottom) / 2f - 0.05f, 0),
                new Vector3(w - 0.25f, h - bottom - 0.35f, gap + 0.1f), Bellows);
            // Ribs are children of the bellows, so their offsets run from its centre: five of
            // them, from -0.6 to 0.6. They are slightly wider and taller than the bellows,
            // otherwise they would be buried in it.
            for (int i = -2; i <= 2; i++)
                Shapes.Box(bellows, "Rib", new Vector3(0, 0, i * 0.3f), new Vector3(w - 0.18f, h - bottom - 0.3f, 0.07f), new Rgba(70, 72, 78));
        }
        else
        {
            Body(model, bus, "Body", -l / 2f, l / 2f);
        }

        Front(model, bus);
        Rear(model, bus);
        Doorways(model, bus);
        Wheels(model, bus);
        return model;
    }

    /// <summary>One rigid body section from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    private static void Body(SceneObject model, BusEntry bus, string name, float z0, float z1)
    {
        var look = bus.Look;
        float w = bus.Size.X, h = bus.Size.Y;
        float bottom = BusEntry.BodyBottom;
        // The section's origin is put at its middle, which lets the parts below use z = 0 and the
        // plain length wherever the section lies.
        float len = z1 - z0, mid = (z0 + z1) / 2f;
        var section = model.AddChild(name, new Vector3(0, 0, mid));

        Shapes.Box(section, "Skirt", new Vector3(0, bottom + 0.2f, 0), new Vector3(w + 0.03f, 0.4f, len - 0.05f), look.Skirt);
        // The paint starts on top of the skirt at bottom + 0.4 and ends at h - 0.25. The roof
        // begins at h - 0.28, so the two overlap by 0.03 and leave no gap.
        Shapes.Box(section, "Paint", new Vector3(0, bottom + 0.4f + (h - bottom - 0.65f) / 2f, 0),
            new Vector3(w, h - bottom - 0.65f, len), look.Body);
        Shapes.Box(section, "Roof", new Vector3(0, h - 0.14f, 0), new Vector3(w - 0.06f, 0.28f, len - 0.08f), look.Roof);

        if (look.DoubleDeck)
        {
            // The lower glass ends at 2.15 and the upper starts at 2.65, which leaves room for the
            // stripe at 2.28 to 2.52. The upper band has a positive height only when the bus is
            // taller than 3.07.
            WindowBand(section, bus, len, 1.25f, 2.15f, "Lower Windows");
            WindowBand(section, bus, len, 2.65f, h - 0.42f, "Upper Windows");
            Shapes.Box(section, "Stripe", new Vector3(0, 2.4f, 0), new Vector3(w + 0.05f, 0.24f, len + 0.02f), look.Stripe);
        }
        else
        {
            // The glass starts at 1.3, above the stripe, which covers 0.92 to 1.18.
            WindowBand(section, bus, len, 1.3f, h - 0.38f, "Windows");
            Shapes.Box(section, "Stripe", new Vector3(0, 1.05f, 0), new Vector3(w + 0.05f, 0.26f, len + 0.02f), look.Stripe);
            // Air-conditioning pod on the roof.
            Shapes.Box(section, "Roof Pod", new Vector3(0, h + 0.12f, -len * 0.1f), new Vector3(w * 0.62f, 0.26f, MathF.Min(3.2f, len * 0.35f)),
                look.Roof.Scale(0.9f));
        }
    }

    /// <summary>A dark glass band on both sides, broken into panes by pillars in the body colour.</summary>
    private static void WindowBand(SceneObject section, BusEntry bus, float len, float y0, float y1, string name)
    {
        var look = bus.Look;
        float w = bus.Size.X;
        float hgt = y1 - y0, y = (y0 + y1) / 2f;
        // This leaves 0.35 of solid body at each end of the section.
        float bandLen = len - 0.7f;
        var band = Shapes.Box(section, name, new Vector3(0, y, 0), new Vector3(w + 0.04f, hgt, bandLen), look.Glass);
        // Panes are rounded to a width near 1.45. A 12 m section has an 11.3 band, and 11.3 / 1.45
        // = 7.8 gives 8 panes of about 1.41. The minimum of 2 keeps one pillar on short sections
        // and rules out a division by zero.
        int panes = Math.Max(2, (int)MathF.Round(bandLen / 1.45f));
        float pitch = bandLen / panes;
        // Pillars stand only between panes, so 8 panes get 7. Each is one box across the whole
        // bus, wide enough to show past the glass on both sides.
        for (int i = 1; i < panes; i++)
            Shapes.Box(band, "Pillar", new Vector3(0, 0, -bandLen / 2f + i * pitch), new Vector3(w + 0.07f, hgt + 0.02f, 0.12f), look.Body);
        // A pale glint along the top of the glass reads as reflection from the chase camera.
        Shapes.Box(band, "Glint", new Vector3(0, hgt / 2f - 0.08f, 0), new Vector3(w + 0.05f, 0.06f, bandLen - 0.1f), look.Glass.Scale(1.8f));
    }

    private static void Front(SceneObject model, BusEntry bus)
    {
        var look = bus.Look;
        float w = bus.Size.X, h = bus.Size.Y, zf = bus.HalfLength;
        // CockpitModel.WindscreenTop uses the same two heights for the interior's pillars and
        // header; change both together or the cab no longer matches the outside.
        float top = look.DoubleDeck ? 2.2f : h - 0.45f;
        Shapes.Box(model, "Windscreen", new Vector3(0, (1.1f + top) / 2f, zf + 0.015f), new Vector3(w - 0.22f, top - 1.1f, 0.05f), look.Glass);
        if (look.DoubleDeck)
            Shapes.Box(model, "Upper Windscreen", new Vector3(0, (2.7f + h - 0.45f) / 2f, zf + 0.015f),
                new Vector3(w - 0.3f, h - 0.45f - 2.7f, 0.05f), look.Glass);
        // On a double-decker the sign covers 2.29 to 2.55, between the windscreens that end at 2.2
        // and start at 2.7. On a single deck it sits just above the glass.
        float signY = look.DoubleDeck ? 2.42f : h - 0.28f;
        Shapes.Box(model, "Destination Sign", new Vector3(0, signY, zf + 0.03f), new Vector3(w - 0.7f, 0.26f, 0.04f), Sign, unlit: true);
        Shapes.Box(model, "Front Bumper", new Vector3(0, 0.5f, zf + 0.08f), new Vector3(w + 0.04f, 0.34f, 0.18f), Bumper);
        foreach (float side in (float[])[-1, 1])
        {
            Shapes.Box(model, "Head Light", new Vector3(side * (w / 2f - 0.32f), 0.82f, zf + 0.03f), new Vector3(0.42f, 0.2f, 0.05f), HeadLight, unlit: true);
            Shapes.Box(model, "Indicator", new Vector3(side * (w / 2f - 0.08f), 0.82f, zf + 0.03f), new Vector3(0.1f, 0.2f, 0.05f), Indicator, unlit: true);
            // The arm is 0.36 long and centred 0.18 out, so its inner end meets the body side. The
            // mirror hangs from its outer end, at the same x and z as the cockpit's mirror view.
            var mirror = Shapes.Box(model, "Mirror Arm", new Vector3(side * (w / 2f + 0.18f), top - 0.15f, zf - 0.15f), new Vector3(0.36f, 0.05f, 0.05f), Bumper);
            Shapes.Box(mirror, "Mirror", new Vector3(side * 0.18f, -0.22f, 0), new Vector3(0.08f, 0.42f, 0.22f), Bumper);
        }
    }

    private static void Rear(SceneObject model, BusEntry bus)
    {
        var look = bus.Look;
        // The back faces -Z, so offsets are subtracted here to bring parts outside the body, where
        // Front adds them.
        float w = bus.Size.X, h = bus.Size.Y, zr = -bus.HalfLength;
        float top = h - 0.5f;
        Shapes.Box(model, "Rear Window", new Vector3(0, top - 0.45f, zr - 0.015f), new Vector3(w - 0.6f, 0.75f, 0.05f), look.Glass);
        Shapes.Box(model, "Rear Bumper", new Vector3(0, 0.5f, zr - 0.08f), new Vector3(w + 0.04f, 0.34f, 0.18f), Bumper);
        Shapes.Box(model, "Engine Grille", new Vector3(0, 1.05f, zr - 0.02f), new Vector3(w - 0.9f, 0.5f, 0.04f), Bumper);
        foreach (float side in (float[])[-1, 1])
        {
            // The lamps stack without touching: reverse light 0.72 to 0.88, tail light 0.905 to
            // 1.275, indicator 1.30 to 1.44.
            Shapes.Box(model, "Tail Light", new Vector3(side * (w / 2f - 0.18f), 1.09f, zr - 0.03f), new Vector3(0.2f, 0.37f, 0.05f), TailLight, unlit: true);
            Shapes.Box(model, "Reverse Light", new Vector3(side * (w / 2f - 0.18f), 0.8f, zr - 0.03f), new Vector3(0.2f, 0.16f, 0.05f), ReverseLight, unlit: true);
            Shapes.Box(model, "Indicator", new Vector3(side * (w / 2f - 0.18f), 1.37f, zr - 0.03f), new Vector3(0.2f, 0.14f, 0.05f), Indicator, unlit: true);
        }
    }

    /// <summary>The dark door openings on the right side; the moving leaves are added by the drivable builder.</summary>
    private static void Doorways(SceneObject model, BusEntry bus)
    {
        // The panel's outer face ends 0.04 beyond the body side, just past the window pillars at
        // 0.035, so the opening covers glass and pillars.
        float x = -(bus.HalfWidth + 0.025f);
        float hgt = DoorHeight(bus);
        Shapes.Box(model, "Front Doorway", new Vector3(x, BusEntry.FloorHeight - 0.2f + hgt / 2f, bus.FrontDoorZ),
            new Vector3(0.03f, hgt, BusEntry.DoorWidth + 0.1f), Doorway);
        if (bus.TwoDoors)
            Shapes.Box(model, "Rear Doorway", new Vector3(x, BusEntry.FloorHeight - 0.2f + hgt / 2f, bus.RearDoorZ),
                new Vector3(0.03f, hgt, BusEntry.DoorWidth + 0.1f), Doorway);
    }

    /// <summary>
    /// Openings start at 0.35 above the road. A single-deck bus 3 m high gets the full 2.2, while
    /// one of 2.8 gets 2.05, which keeps the top 0.4 below the roof.
    /// </summary>
    public static float DoorHeight(BusEntry bus) => bus.Look.DoubleDeck ? 2.0f : MathF.Min(2.2f, bus.Size.Y - 0.75f);

    /// <summary>A door leaf in its closed pose, covering its doorway from the outside.</summary>
    public static SceneObject DoorLeaf(SceneObject parent, BusEntry bus, string name, float z)
    {
        // The leaf is 0.06 shorter than the opening and raised by 0.03, leaving an even margin
        // above and below.
        float hgt = DoorHeight(bus) - 0.06f;
        var leaf = Shapes.Box(parent, name, new Vector3(-(bus.HalfWidth + 0.06f), BusEntry.FloorHeight - 0.2f + hgt / 2f + 0.03f, z),
            new Vector3(0.05f, hgt, BusEntry.DoorWidth), DoorFrame);
        // The pane is as thick as the leaf but shifted 0.01 outwards, so it shows on the outside.
        // As a child of the leaf it moves with it.
        Shapes.Box(leaf, "Pane", new Vector3(-0.01f, 0.15f, 0), new Vector3(0.05f, hgt - 0.6f, BusEntry.DoorWidth - 0.24f), bus.Look.Glass.Scale(1.3f));
        return leaf;
    }

    private static void Wheels(SceneObject model, BusEntry bus)
    {
        var axles = bus.AxlesZ;
        float r = BusEntry.WheelRadius;
        foreach (float z in axles)
        {
            foreach (float side in (float[])[-1, 1])
            {
                // The centre is one radius up, so the tyre touches y = 0. Its width is the
                // cylinder's Y size, turned sideways, and its outer face ends 0.01 beyond the body
                // side.
                var wheel = Shapes.Cylinder(model, "Wheel", new Vector3(side * (bus.HalfWidth - 0.2f), r, z),
                    new Vector3(r * 2f, 0.42f, r * 2f), Tyre, Shapes.SidewaysX);
                // After the quarter turn about Z the wheel's local Y points along −X.
                Shapes.Cylinder(wheel, "Hub", new Vector3(0, -side * 0.215f, 0), new Vector3(0.52f, 0.03f, 0.52f), Hub);
            }
            // One box across the bus makes the arches of both sides; it is wider than the skirt,
            // so it stays visible over it.
            Shapes.Box(model, "Arch", new Vector3(0, r + 0.32f, z), new Vector3(bus.Size.X + 0.045f, 0.16f, r * 2f + 0.35f), bus.Look.Skirt.Scale(0.7f));
        }
    }
}
