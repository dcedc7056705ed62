/*
 * Builds one building from overlapping boxes centred on a root at pavement height. The height
 * decides how many window floors fit above the shop front, and the footprint decides the pillars
 * and whether there is roof equipment. Layers differ slightly in width so that the outer one
 * shows: glass beyond the walls, pillars beyond the glass. Colours and the water tank come from
 * the caller's random generator, so adding or reordering draws changes what the same seed
 * produces.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>Box buildings with window bands (lit after dark), pillars, a shop-front ground floor and roof details; each blocks as one box.</summary>
public static class Buildings
{
    private const float Floor = 3.3f;

    public static SceneObject Build(SceneObject parent, Vector2 centre, Vector2 size, float height, Random rng)
    {
        var facade = CityPalette.Facades[rng.Next(CityPalette.Facades.Length)];
        var shop = CityPalette.Shops[rng.Next(CityPalette.Shops.Length)];
        float w = size.X, d = size.Y, h = height;
        float baseY = CityLayout.PavementHeight;
        var b = parent.AddChild(new SceneObject("Building", new Vector3(centre.X, baseY, centre.Y)));
        // Covers the walls only: the awning, 0.55 m out on each side, and the roof details do not
        // block.
        b.Add(new Collider { Center = new Vector3(0, h / 2f, 0), Size = new Vector3(w, h, d) });

        Shapes.Box(b, "Walls", new Vector3(0, h / 2f, 0), new Vector3(w, h, d), facade);
        Shapes.Box(b, "Shop Front", new Vector3(0, 1.6f, 0), new Vector3(w + 0.12f, 3.2f, d + 0.12f), shop.Scale(0.55f));
        Shapes.Box(b, "Awning", new Vector3(0, 3.35f, 0), new Vector3(w + 1.1f, 0.18f, d + 1.1f), shop);

        // Upper floors: a dark band per floor all round, broken by vertical pillars in the facade colour.
        int floors = Math.Max(0, (int)((h - 4.2f) / Floor));
        // Only whole floors count: a height of 12 gives 7.8 / 3.3, so 2 floors with their top at
        // 10.8 and plain wall above.
        float top = 4.2f + floors * Floor;
        for (int f = 0; f < floors; f++)
            Shapes.Box(b, "Windows", new Vector3(0, 4.2f + f * Floor + Floor * 0.5f, 0), new Vector3(w + 0.08f, Floor * 0.5f, d + 0.08f), CityPalette.Glass)
                .Get<MeshShape>()!.GlowsAtNight = true;
        if (floors > 0)
        {
            float spanY = top - 4.2f, midY = 4.2f + spanY / 2f;
            // Pillars stand only between bays, not at the corners: a width of 13 makes 3 bays and
            // pillars at about -2.17 and 2.17, while one bay gets none. Each box runs through the
            // full depth and so shows on both opposite faces.
            int nx = Math.Max(1, (int)(w / 4.2f));
            for (int i = 1; i < nx; i++)
                Shapes.Box(b, "Pillar", new Vector3(-w / 2f + i * w / nx, midY, 0), new Vector3(0.55f, spanY, d + 0.14f), facade);
            int nz = Math.Max(1, (int)(d / 4.2f));
            for (int i = 1; i < nz; i++)
                Shapes.Box(b, "Pillar", new Vector3(0, midY, -d / 2f + i * d / nz), new Vector3(w + 0.14f, spanY, 0.55f), facade);
        }

        Shapes.Box(b, "Parapet", new Vector3(0, h + 0.3f, 0), new Vector3(w + 0.3f, 0.6f, d + 0.3f), facade.Scale(0.82f));
        // Its top is 0.05 above the parapet's, so the grey shows inside the rim.
        Shapes.Box(b, "Roof", new Vector3(0, h + 0.35f, 0), new Vector3(w - 0.5f, 0.6f, d - 0.5f), new Rgba(96, 96, 100));
        if (w > 8 && d > 8)
        {
            Shapes.Box(b, "Roof Unit", new Vector3(w * 0.15f, h + 1.2f, -d * 0.1f), new Vector3(w * 0.3f, 1.6f, d * 0.25f), new Rgba(170, 172, 176));
            if (rng.Next(3) == 0)
                Shapes.Cylinder(b, "Water Tank", new Vector3(-w * 0.22f, h + 1.8f, d * 0.18f), new Vector3(2.4f, 2.8f, 2.4f), new Rgba(140, 100, 70));
        }
        return b;
    }
}
