/*
 * Stores a colour as four bytes and makes changed copies, never altering the source; blending and
 * scaling work in float per channel, then round back to a byte.
 */
namespace Busway.Engine;

/// <summary>An 8-bit-per-channel colour, the one colour type of meshes and widgets.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Gray = new(128, 128, 128);
    public static readonly Rgba Red = new(220, 50, 47);
    public static readonly Rgba Green = new(70, 180, 80);
    public static readonly Rgba Blue = new(40, 110, 220);
    public static readonly Rgba Yellow = new(250, 205, 40);
    public static readonly Rgba Orange = new(245, 140, 30);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        // The '#' is optional, since only leading ones are stripped before the length check.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new ArgumentException($"Colour '{hex}' is not #rrggbb or #rrggbbaa.", nameof(hex));
        // Reads two digits from index i; a non-hex character throws FormatException, not the
        // ArgumentException used for a wrong length.
        byte Part(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Rgba(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The difference is an int, so a falling channel works: 200 to 100 at 0.25 gives 175. With
        // t clamped, the result stays between x and y and fits a byte.
        static byte L(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new Rgba(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    /// <summary>Multiplies the RGB channels by <paramref name="f"/> (alpha kept).</summary>
    public Rgba Scale(float f)
    {
        // Clamped before the cast, so 200 scaled by 1.5 gives 255 rather than an overflowed 300.
        static byte S(byte x, float f) => (byte)Math.Clamp(MathF.Round(x * f), 0, 255);
        return new Rgba(S(R, f), S(G, f), S(B, f), A);
    }
}
