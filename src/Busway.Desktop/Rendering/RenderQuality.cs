namespace Busway.Desktop.Rendering;

/// <summary>
/// What each graphics quality level spends: how far the world is drawn, whether
/// it fades into fog, how round the round shapes are, and blob shadows under objects.
/// </summary>
internal readonly record struct RenderQuality(float DrawDistance, bool Fog, int RoundSegments, bool Shadows)
{
    public static RenderQuality ForLevel(int level) => level switch
    {
        <= 0 => new RenderQuality(DrawDistance: 140, Fog: false, RoundSegments: 12, Shadows: false),
        1 => new RenderQuality(DrawDistance: 300, Fog: true, RoundSegments: 20, Shadows: false),
        _ => new RenderQuality(DrawDistance: 600, Fog: true, RoundSegments: 32, Shadows: true),
    };

    /// <summary>Fog starts part-way out so nearby streets stay clear, and ends where drawing stops.</summary>
    public float FogStart => DrawDistance * 0.45f;
}
