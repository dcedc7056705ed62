/*
 * Holds the shared colours that the city-building code passes to its shape calls, so changing one
 * value recolours everything drawn with it. The two arrays at the end are sets to choose from;
 * readonly fixes only their references, so callers must leave the elements alone.
 */
using Busway.Engine;

namespace Busway.Game.Scenes.City;

/// <summary>The city's colours.</summary>
public static class CityPalette
{
    /// <summary>
    /// Colours the single ground slab under the whole map, so it shows wherever no pavement covers
    /// it, the alleys included.
    /// </summary>
    public static readonly Rgba Asphalt = new(62, 64, 70);
    public static readonly Rgba AlleyAsphalt = new(72, 72, 76);
    /// <summary>
    /// Dashes and zebras use this as is; the road edge lines pass it through Scale(0.9f), so they
    /// follow any change here.
    /// </summary>
    public static readonly Rgba Marking = new(236, 236, 228);
    public static readonly Rgba EdgeMarking = new(220, 200, 120);
    public static readonly Rgba Pavement = new(176, 172, 164);
    /// <summary>
    /// Also used for the pond rim, the fountain's basin and column, and the roundabout's plinth.
    /// </summary>
    public static readonly Rgba Kerb = new(206, 204, 198);
    public static readonly Rgba Grass = new(92, 148, 70);
    public static readonly Rgba DarkGrass = new(70, 122, 58);
    public static readonly Rgba Concrete = new(150, 148, 142);
    public static readonly Rgba Paving = new(196, 186, 168);
    public static readonly Rgba Trunk = new(98, 70, 46);
    public static readonly Rgba Leaves = new(58, 128, 56);
    public static readonly Rgba LeavesLight = new(88, 156, 64);
    public static readonly Rgba Metal = new(70, 74, 82);
    public static readonly Rgba LampGlow = new(255, 236, 180);
    public static readonly Rgba Water = new(70, 140, 200);
    public static readonly Rgba Glass = new(44, 62, 84);
    public static readonly Rgba Wall = new(120, 112, 104);

    /// <summary>Facade colours, picked per building.</summary>
    public static readonly Rgba[] Facades =
    [
        new(214, 196, 166), new(190, 110, 86), new(168, 172, 180), new(224, 214, 190), new(150, 176, 196),
        new(200, 150, 110), new(232, 226, 214), new(140, 150, 140), new(178, 86, 70), new(210, 180, 120),
        new(120, 136, 160), new(236, 200, 170),
    ];

    /// <summary>Shop-front colours for ground floors and awnings.</summary>
    public static readonly Rgba[] Shops =
    [
        new(200, 60, 50), new(40, 120, 170), new(50, 140, 90), new(230, 170, 40), new(130, 70, 150), new(30, 90, 90),
    ];
}
