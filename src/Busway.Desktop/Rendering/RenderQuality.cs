namespace Busway.Desktop.Rendering;

/// <summary>
/// What each graphics quality level spends: how far the world is drawn, whether
/// it fades into fog, how round the round shapes are, and how far out objects cast
/// shadows (0: none). Each shadow is a second draw, so it is kept to the near field.
/// </summary>
internal readonly record struct RenderQuality(float DrawDistance, bool Fog, int RoundSegments, float ShadowDistance)
{
    public static RenderQuality ForLevel(int level) => level switch
    {
        <= 0 => new RenderQuality(DrawDistance: 140, Fog: false, RoundSegments: 12, ShadowDistance: 0),
        1 => new RenderQuality(DrawDistance: 300, Fog: true, RoundSegments: 20, ShadowDistance: 0),
        _ => new RenderQuality(DrawDistance: 600, Fog: true, RoundSegments: 32, ShadowDistance: 120),
    };

    public bool Shadows => ShadowDistance > 0;

    /// <summary>Fog starts part-way out so nearby streets stay clear, and ends where drawing stops.</summary>
    public float FogStart => DrawDistance * 0.45f;
}
