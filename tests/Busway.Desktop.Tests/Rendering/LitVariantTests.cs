using Busway.Desktop.Rendering;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>The lighting shader's day build is picked only while nothing it leaves out would show.</summary>
public sealed class LitVariantTests
{
    [Theory]
    [InlineData(0f, 0f, 0, false)] // clear or overcast day
    [InlineData(0.7f, 0f, 0, true)] // dusk: windows lit, no lamp near yet
    [InlineData(0f, 1f, 0, true)] // rain by day: the wet road shines
    [InlineData(0f, 0f, 1, true)] // a lamp alone (the headlights)
    [InlineData(1f, 1f, LitShader.MaxLamps, true)] // night in rain
    [InlineData(0.001f, 0f, 0, true)] // the last of the glow still shows
    public void The_day_build_only_while_no_lamp_no_wetness_and_no_glow(float nightGlow, float wetness, int lamps, bool full) =>
        Assert.Equal(full ? LitVariant.Full : LitVariant.Day, LitVariants.For(nightGlow, wetness, lamps));

    [Fact]
    public void The_full_build_defines_its_code_straight_after_the_version_line_the_day_build_not_at_all()
    {
        var full = LitShaderSource.FragmentFor(LitVariant.Full).Split('\n');
        var day = LitShaderSource.FragmentFor(LitVariant.Day);
        // GLSL wants the version first; a define above it fails to compile.
        Assert.Equal("#version 330", full[0].Trim());
        Assert.Equal($"#define {LitShaderSource.NightAndWeather}", full[1].Trim());
        Assert.DoesNotContain("#define", day);
        Assert.StartsWith("#version 330", day);
        Assert.Contains($"#ifdef {LitShaderSource.NightAndWeather}", day);
    }
}
