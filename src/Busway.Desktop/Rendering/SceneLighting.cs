using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Sun and ambient light of a scene, in linear 0..1 colour.</summary>
internal readonly record struct SceneLighting(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround)
{
    /// <summary>
    /// A high sun from behind a camera that looks along +Z, so a bus at its start
    /// pose shows its lit side; the ambient keeps faces in shade readable.
    /// </summary>
    public static SceneLighting Day { get; } = new(
        SunDirection: new Vector3(0.4f, -0.78f, 0.48f),
        SunColor: new Vector3(0.72f, 0.69f, 0.62f),
        AmbientSky: new Vector3(0.52f, 0.56f, 0.62f),
        AmbientGround: new Vector3(0.36f, 0.34f, 0.31f));
}
