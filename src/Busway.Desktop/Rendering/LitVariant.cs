namespace Busway.Desktop.Rendering;

/// <summary>Which build of the lighting shader a view is drawn with.</summary>
internal enum LitVariant
{
    /// <summary>Sun, ambient and fog only: no lamp burns, the road is dry and no window is lit.</summary>
    Day,

    /// <summary>With the night's lamps, the wet road's shine and the lit windows.</summary>
    Full,
}

internal static class LitVariants
{
    /// <summary>The day build draws exactly what the full one would while all three are off, for less per pixel.</summary>
    public static LitVariant For(float nightGlow, float wetness, int lampCount) =>
        nightGlow > 0f || wetness > 0f || lampCount > 0 ? LitVariant.Full : LitVariant.Day;
}
