/*
 * Draws the interface's pictograms from Raylib rings, circles and rectangles and from UiShapes
 * polygons, so one colour and one size settle how an icon looks. Draw lays a Grid over the
 * requested square, then issues a simple icon's shapes itself or hands the grid to a private
 * method for a more involved one. Grid coordinates run right and down from the centre, with -1 and
 * 1 at the square's edges; ring angles are in degrees, with 0 to the right and growing clockwise
 * on screen. Shapes are painted in call order, so later ones cover earlier ones, and no state is
 * kept between calls.
 */
using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>Draws an icon centred in a square of side <c>size</c>; shapes are laid out on a -1..1 grid.</summary>
internal static class IconPainter
{
    /// <summary>
    /// A kind without a case falls through the switch and draws nothing.
    /// </summary>
    public static void Draw(Icon kind, Vector2 center, float size, Color color)
    {
        // A negative size would turn the grid inside out, and a fully transparent colour leaves no
        // mark, so both stop here.
        if (size <= 0 || color.A == 0) return;
        var g = new Grid(center, size / 2);
        switch (kind)
        {
            case Icon.Lock: Lock(g, color); break;
            case Icon.Coin: Coin(g, color); break;
            case Icon.ArrowLeft: Arrow(g, new Vector2(-1, 0), color); break;
            case Icon.ArrowRight: Arrow(g, new Vector2(1, 0), color); break;
            case Icon.ArrowUp: Arrow(g, new Vector2(0, -1), color); break;
            case Icon.ArrowDown: Arrow(g, new Vector2(0, 1), color); break;
            case Icon.Pause:
                // Rect takes the top left corner, not the centre: bars starting at -0.6 and 0.2,
                // each 0.4 wide, end at -0.2 and 0.6 and so sit evenly about the middle.
                g.Rect(-0.6f, -0.75f, 0.4f, 1.5f, color);
                g.Rect(0.2f, -0.75f, 0.4f, 1.5f, color);
                break;
            case Icon.Play: g.Tri(new(-0.5f, -0.8f), new(0.8f, 0), new(-0.5f, 0.8f), color); break;
            case Icon.Home: Home(g, color); break;
            case Icon.Restart: Restart(g, color); break;
            case Icon.Next:
                // The tip stops at 0.35 and the bar starts at 0.4, which keeps a thin gap between
                // them.
                g.Tri(new(-0.8f, -0.75f), new(0.35f, 0), new(-0.8f, 0.75f), color);
                g.Rect(0.4f, -0.75f, 0.3f, 1.5f, color);
                break;
            case Icon.SteeringWheel: SteeringWheel(g, color); break;
            case Icon.Gear: Gear(g, color); break;
            case Icon.Star: Star(g, color); break;
            case Icon.Check:
                g.Stroke(new(-0.7f, 0.05f), new(-0.2f, 0.55f), 0.28f, color);
                g.Stroke(new(-0.2f, 0.55f), new(0.75f, -0.55f), 0.28f, color);
                break;
            case Icon.Close:
                g.Stroke(new(-0.6f, -0.6f), new(0.6f, 0.6f), 0.28f, color);
                g.Stroke(new(0.6f, -0.6f), new(-0.6f, 0.6f), 0.28f, color);
                break;
            case Icon.Speaker: Speaker(g, color, muted: false); break;
            case Icon.SpeakerOff: Speaker(g, color, muted: true); break;
            case Icon.Music: Music(g, color); break;
            case Icon.Bus: Bus(g, color); break;
            case Icon.Pedal: Pedal(g, color, wide: false); break;
            case Icon.Brake: Pedal(g, color, wide: true); break;
            case Icon.Handbrake: Handbrake(g, color); break;
            case Icon.Video:
                g.RoundRect(-0.85f, -0.5f, 1.15f, 1f, 0.15f, color);
                // The lens tip at x 0.25 reaches just inside the body, whose right edge is at 0.3,
                // so the two join.
                g.Tri(new(0.25f, 0), new(0.85f, -0.45f), new(0.85f, 0.45f), color);
                break;
            case Icon.Wheel: Wheel(g, color); break;
            case Icon.Exit: Exit(g, color); break;
            case Icon.Info:
                Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.75f), g.L(0.92f), 0, 360, 36, color);
                Raylib.DrawCircleV(g.P(new(0, -0.4f)), g.L(0.12f), color);
                g.Rect(-0.1f, -0.15f, 0.2f, 0.6f, color);
                break;
            case Icon.Cart: Cart(g, color); break;
        }
    }

    private static void Lock(Grid g, Color c)
    {
        // Shackle: a thick ring whose lower half is hidden behind the body.
        Raylib.DrawRing(g.P(new(0, -0.3f)), g.L(0.32f), g.L(0.5f), 180, 360, 24, c);
        // The half ring ends at y -0.3, so two legs as thick as the ring (0.5 - 0.32 = 0.18) carry
        // it down to 0, just past the body's top at -0.05.
        g.Rect(-0.5f, -0.3f, 0.18f, 0.3f, c);
        g.Rect(0.32f, -0.3f, 0.18f, 0.3f, c);
        g.RoundRect(-0.75f, -0.05f, 1.5f, 1.05f, 0.15f, c);
        var hole = UiShapes.Shade(c, 0.45f);
        Raylib.DrawCircleV(g.P(new(0, 0.35f)), g.L(0.14f), hole);
        g.Rect(-0.06f, 0.35f, 0.12f, 0.32f, hole);
    }

    private static void Coin(Grid g, Color c)
    {
        // The darker disc goes first: the face of radius 0.78 covers its middle and leaves a rim
        // 0.17 wide.
        Raylib.DrawCircleV(g.P(Vector2.Zero), g.L(0.95f), UiShapes.Shade(c, 0.7f));
        Raylib.DrawCircleV(g.P(Vector2.Zero), g.L(0.78f), c);
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.55f), g.L(0.66f), 0, 360, 32, UiShapes.Shade(c, 0.8f));
        // A raised bar across the face, like a minted mark.
        g.Rect(-0.12f, -0.38f, 0.24f, 0.76f, UiShapes.Shade(c, 0.8f));
    }

    private static void Arrow(Grid g, Vector2 dir, Color c)
    {
        // A quarter turn of the direction gives the arrow's width axis, so one layout serves four
        // directions. For right, (1, 0), side is (0, 1): the tip is at (0.85, 0) and the head's
        // base corners at (0.05, 0.7) and (0.05, -0.7).
        var side = new Vector2(-dir.Y, dir.X);
        g.Tri(dir * 0.85f, side * 0.7f + dir * 0.05f, -side * 0.7f + dir * 0.05f, c);
        // The shaft meets the head edge to edge: overlaps would show through translucent colours.
        Span<Vector2> shaft = [g.P(dir * 0.05f + side * 0.18f), g.P(-dir * 0.75f + side * 0.18f),
            g.P(-dir * 0.75f - side * 0.18f), g.P(dir * 0.05f - side * 0.18f)];
        UiShapes.ConvexPolygon(shaft, c);
    }

    private static void Home(Grid g, Color c)
    {
        g.Tri(new(0, -0.9f), new(0.9f, -0.05f), new(-0.9f, -0.05f), c);
        g.Rect(-0.62f, -0.1f, 1.24f, 0.9f, c);
        // The chimney's foot at y -0.35 must lie below the roof slope across its width; at its
        // outer edge, x 0.55, the slope is at about -0.38, so no gap shows.
        g.Rect(0.35f, -0.75f, 0.2f, 0.4f, c);
        g.Rect(-0.18f, 0.3f, 0.36f, 0.5f, UiShapes.Shade(c, 0.45f));
    }

    private static void Restart(Grid g, Color c)
    {
        // An open ring with an arrowhead at its gap, turning clockwise.
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.5f), g.L(0.72f), -60, 230, 32, c);
        // This must match the ring's start angle, converted to radians, or the arrowhead leaves
        // the ring's end.
        float a = -60 * MathF.PI / 180;
        // 0.61 is the middle of the ring's band, (0.5 + 0.72) / 2, which centres the head on the
        // stroke.
        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.61f;
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The apex lies back against the direction of growing angle, so the head points into the
        // 70 degree gap; its base reaches 0.12 the other way, over the ring.
        g.Tri(tip - along * 0.35f, tip + outward * 0.35f + along * 0.12f, tip - outward * 0.35f + along * 0.12f, c);
    }

    private static void SteeringWheel(Grid g, Color c)
    {
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.72f), g.L(0.95f), 0, 360, 40, c);
        Raylib.DrawCircleV(g.P(Vector2.Zero), g.L(0.22f), c);
        g.Stroke(new(-0.8f, -0.05f), new(0.8f, -0.05f), 0.18f, c);
        g.Stroke(new(0, 0), new(0, 0.8f), 0.18f, c);
    }

    private static void Gear(Grid g, Color c)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // Tooth roots start at 0.55, inside the ring's outer radius of 0.7, so the ring drawn
            // afterwards covers them. The hole inside 0.28 is never painted and shows the
            // background.
            Span<Vector2> tooth = [g.P(dir * 0.55f + side * 0.2f), g.P(dir * 0.95f + side * 0.14f),
                g.P(dir * 0.95f - side * 0.14f), g.P(dir * 0.55f - side * 0.2f)];
            UiShapes.ConvexPolygon(tooth, c);
        }
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.28f), g.L(0.7f), 0, 360, 32, c);
    }

    private static void Star(Grid g, Color c)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart starting straight up; even ones are tips and odd ones
            // the notches between them.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.95f : 0.4f;
            // The 0.08 is scaled by the radius, so tips move down by 0.076 and notches by 0.032.
            // That evens out the height: the star spans about -0.87 to 0.85 instead of -0.95 to
            // 0.77.
            points[i] = g.P(new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.08f) * r);
        }
        // Not convex: fan the points around the centre instead.
        var center = g.P(new Vector2(0, 0.05f));
        // The modulo closes the outline by joining point 9 back to point 0.
        for (int i = 0; i < 10; i++) UiShapes.Triangle(center, points[i], points[(i + 1) % 10], c);
    }

    private static void Speaker(Grid g, Color c, bool muted)
    {
        g.Rect(-0.85f, -0.28f, 0.4f, 0.56f, c);
        Span<Vector2> cone = [g.P(new(-0.5f, -0.28f)), g.P(new(0.05f, -0.75f)), g.P(new(0.05f, 0.75f)), g.P(new(-0.5f, 0.28f))];
        UiShapes.ConvexPolygon(cone, c);
        if (muted)
        {
            // The cross takes the place of the sound waves, hence the early return.
            g.Stroke(new(0.3f, -0.35f), new(0.85f, 0.35f), 0.16f, c);
            g.Stroke(new(0.85f, -0.35f), new(0.3f, 0.35f), 0.16f, c);
            return;
        }
        var mouth = g.P(new(0.05f, 0));
        // Both arcs are centred on the cone's mouth and open 50 degrees either side of right, so
        // they read as waves spreading from it.
        Raylib.DrawRing(mouth, g.L(0.3f), g.L(0.42f), -50, 50, 12, c);
        Raylib.DrawRing(mouth, g.L(0.6f), g.L(0.72f), -50, 50, 16, c);
    }

    private static void Music(Grid g, Color c)
    {
        // DrawEllipse takes a whole-number centre, so the note heads snap to whole units while the
        // stems do not.
        Raylib.DrawEllipse((int)g.P(new(-0.45f, 0.55f)).X, (int)g.P(new(-0.45f, 0.55f)).Y, g.L(0.3f), g.L(0.22f), c);
        Raylib.DrawEllipse((int)g.P(new(0.45f, 0.4f)).X, (int)g.P(new(0.45f, 0.4f)).Y, g.L(0.3f), g.L(0.22f), c);
        g.Rect(-0.25f, -0.65f, 0.14f, 1.2f, c);
        g.Rect(0.65f, -0.8f, 0.14f, 1.2f, c);
        // The beam slants by the same 0.15 as the stem tops differ and ends at 0.79, the right
        // stem's outer edge; moving a stem means moving these points too.
        Span<Vector2> beam = [g.P(new(-0.25f, -0.65f)), g.P(new(0.79f, -0.8f)), g.P(new(0.79f, -0.5f)), g.P(new(-0.25f, -0.35f))];
        UiShapes.ConvexPolygon(beam, c);
    }

    private static void Bus(Grid g, Color c)
    {
        g.RoundRect(-0.95f, -0.6f, 1.9f, 1.0f, 0.18f, c);
        var glass = UiShapes.Shade(c, 0.45f);
        // The fourth window starts at 0.34 and ends at 0.64, short of the taller front pane at
        // 0.72.
        for (int i = 0; i < 4; i++) g.Rect(-0.8f + i * 0.38f, -0.45f, 0.3f, 0.35f, glass);
        g.Rect(0.72f, -0.45f, 0.13f, 0.6f, glass);
        Raylib.DrawCircleV(g.P(new(-0.5f, 0.45f)), g.L(0.2f), c);
        Raylib.DrawCircleV(g.P(new(0.5f, 0.45f)), g.L(0.2f), c);
        // Wheels share the body's colour, so the darker hubs are what marks them where they
        // overlap it.
        Raylib.DrawCircleV(g.P(new(-0.5f, 0.45f)), g.L(0.08f), glass);
        Raylib.DrawCircleV(g.P(new(0.5f, 0.45f)), g.L(0.08f), glass);
    }

    private static void Pedal(Grid g, Color c, bool wide)
    {
        float w = wide ? 1.3f : 0.8f, h = wide ? 1.1f : 1.7f;
        g.RoundRect(-w / 2, -h / 2, w, h, 0.2f, c);
        var groove = UiShapes.Shade(c, 0.55f);
        int ridges = wide ? 3 : 5;
        for (int i = 0; i < ridges; i++)
        {
            // Dividing by ridges + 1 leaves equal space above the first and below the last groove:
            // the wide pedal, 1.1 high with 3 ridges, gets them at -0.275, 0 and 0.275.
            float y = -h / 2 + h * (i + 1) / (ridges + 1);
            g.Stroke(new(-w / 2 + 0.18f, y), new(w / 2 - 0.18f, y), 0.08f, groove);
        }
    }

    private static void Handbrake(Grid g, Color c)
    {
        // A parking "P" inside a circle with brake-drum brackets.
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.6f), g.L(0.74f), 0, 360, 32, c);
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.84f), g.L(0.96f), 125, 235, 12, c);
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.84f), g.L(0.96f), -55, 55, 12, c);
        g.Rect(-0.22f, -0.36f, 0.13f, 0.72f, c);
        // The bowl of the letter is a right half ring 0.13 thick; the two bars below have the same
        // thickness and line up with its ends, at y -0.37 and -0.04, to tie it to the stem.
        Raylib.DrawRing(g.P(new(0.02f, -0.14f)), g.L(0.1f), g.L(0.23f), -90, 90, 12, c);
        g.Rect(-0.15f, -0.37f, 0.17f, 0.13f, c);
        g.Rect(-0.15f, -0.04f, 0.17f, 0.13f, c);
    }

    private static void Wheel(Grid g, Color c)
    {
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.62f), g.L(0.95f), 0, 360, 40, c);
        Raylib.DrawRing(g.P(Vector2.Zero), g.L(0.2f), g.L(0.4f), 0, 360, 24, c);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Spokes run from just inside the hub's outer radius of 0.4 to the rim's inner radius
            // of 0.62.
            g.Stroke(d * 0.38f, d * 0.62f, 0.12f, c);
        }
    }

    private static void Exit(Grid g, Color c)
    {
        // An open door frame with an arrow leaving it.
        g.Rect(-0.85f, -0.85f, 0.12f, 1.7f, c);
        g.Rect(-0.85f, -0.85f, 0.85f, 0.12f, c);
        g.Rect(-0.85f, 0.73f, 0.85f, 0.12f, c);
        // The right side is only two stubs, leaving an opening from y -0.4 to 0.4 for the arrow's
        // shaft to pass through.
        g.Rect(-0.12f, -0.85f, 0.12f, 0.45f, c);
        g.Rect(-0.12f, 0.4f, 0.12f, 0.45f, c);
        g.Stroke(new(-0.4f, 0), new(0.45f, 0), 0.2f, c);
        g.Tri(new(0.9f, 0), new(0.4f, -0.4f), new(0.4f, 0.4f), c);
    }

    private static void Cart(Grid g, Color c)
    {
        g.Stroke(new(-0.95f, -0.65f), new(-0.65f, -0.65f), 0.12f, c);
        Span<Vector2> basket = [g.P(new(-0.62f, -0.45f)), g.P(new(0.9f, -0.45f)), g.P(new(0.7f, 0.25f)), g.P(new(-0.42f, 0.25f))];
        UiShapes.ConvexPolygon(basket, c);
        // This post follows the basket's sloping left edge closely enough to touch it, and ends
        // where the lower rail begins.
        g.Stroke(new(-0.65f, -0.65f), new(-0.42f, 0.45f), 0.12f, c);
        g.Stroke(new(-0.42f, 0.45f), new(0.7f, 0.45f), 0.12f, c);
        Raylib.DrawCircleV(g.P(new(-0.3f, 0.72f)), g.L(0.15f), c);
        Raylib.DrawCircleV(g.P(new(0.55f, 0.72f)), g.L(0.15f), c);
    }

    /// <summary>Maps the -1..1 icon grid to canvas units.</summary>
    private readonly record struct Grid(Vector2 Center, float Half)
    {
        /// <summary>
        /// Positions are moved and scaled: with centre (100, 100) and size 64, Half is 32 and (-1,
        /// -1) lands on (68, 68).
        /// </summary>
        public Vector2 P(Vector2 grid) => Center + grid * Half;

        /// <summary>
        /// Lengths are only scaled, so radii go through here and never through P, which would add
        /// the centre.
        /// </summary>
        public float L(float grid) => grid * Half;

        public void Rect(float x, float y, float w, float h, Color c) =>
            Raylib.DrawRectangleRec(new Rectangle(Center.X + x * Half, Center.Y + y * Half, w * Half, h * Half), c);

        /// <summary>
        /// The corner radius is in grid units too, so corners keep their proportion at every icon
        /// size.
        /// </summary>
        public void RoundRect(float x, float y, float w, float h, float r, Color c) =>
            UiShapes.RoundedRect(new Rectangle(Center.X + x * Half, Center.Y + y * Half, w * Half, h * Half), r * Half, c);

        public void Tri(Vector2 a, Vector2 b, Vector2 c2, Color c) => UiShapes.Triangle(P(a), P(b), P(c2), c);

        public void Stroke(Vector2 a, Vector2 b, float width, Color c) => UiShapes.Stroke(P(a), P(b), width * Half, c);
    }
}
