using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Sun and ambient light of a scene, in linear 0..1 colour.</summary>
internal readonly record struct SceneLighting(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround)
{
    /// <summary>Late-morning sun from the front left; shaded faces stay readable.</summary>
    public static SceneLighting Day { get; } = new(
        SunDirection: new Vector3(-0.45f, -0.8f, -0.35f),
        SunColor: new Vector3(0.85f, 0.82f, 0.75f),
        AmbientSky: new Vector3(0.42f, 0.46f, 0.52f),
        AmbientGround: new Vector3(0.28f, 0.26f, 0.24f));
}
