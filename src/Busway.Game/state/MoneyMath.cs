namespace Busway.Game.State;

/// <summary>Money never wraps: sums, differences and doublings stop at the ends of the 32-bit range.</summary>
public static class MoneyMath
{
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int SaturatingSubtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    public static int SaturatingDouble(int a) => SaturatingAdd(a, a);
}
