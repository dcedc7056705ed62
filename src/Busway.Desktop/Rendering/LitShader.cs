using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The loaded lighting shader, in its two builds (<see cref="LitVariant"/>), with the locations of their scene-wide
/// uniforms. Every value is sent to both, so switching between them needs nothing re-sent; <see cref="Shader"/> is the
/// build the values set now call for.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int SunDirection, SunColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, SceneAlpha;
        public readonly int NightGlow, Wetness, LampCount, LampPlace, LampColor, LampAim;

        public Program(Shader shader)
        {
            Shader = shader;
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            SceneAlpha = Raylib.GetShaderLocation(shader, "sceneAlpha");
            // The day build has none of these: raylib ignores a location of -1.
            NightGlow = Raylib.GetShaderLocation(shader, "nightGlow");
            Wetness = Raylib.GetShaderLocation(shader, "wetness");
            LampCount = Raylib.GetShaderLocation(shader, "lampCount");
            LampPlace = Raylib.GetShaderLocation(shader, "lampPlace");
            LampColor = Raylib.GetShaderLocation(shader, "lampColor");
            LampAim = Raylib.GetShaderLocation(shader, "lampAim");
        }
    }

    private readonly Program _full, _day;
    private readonly Program[] _programs;
    private float _sceneAlphaNow = 1f;
    private float _night = -1f, _wet = -1f;
    private int _lamps = -1;

    /// <summary>The build for the night glow, wetness and lamps set now.</summary>
    public Shader Shader => Variant == LitVariant.Full ? _full.Shader : _day.Shader;

    public LitVariant Variant { get; private set; }

    /// <summary>False when the shader did not compile and shapes are drawn flat with raylib's own.</summary>
    public bool IsLit { get; }

    public LitShader(Action<string> log)
    {
        var full = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentFor(LitVariant.Full));
        // raylib falls back to its default shader when ours fails to compile; its
        // missing uniforms then have location -1, which raylib ignores when set.
        IsLit = Compiled(full);
        if (!IsLit) log("Rendering: the lighting shader did not compile, drawing shapes unlit");
        _full = new Program(full);
        var day = IsLit ? Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentFor(LitVariant.Day)) : full;
        if (IsLit && !Compiled(day))
        {
            log("Rendering: the day build of the lighting shader did not compile, drawing every view with the full one");
            day = full;
        }
        _day = day.Id == full.Id ? _full : new Program(day);
        _programs = _day == _full ? [_full] : [_full, _day];
        foreach (var p in _programs) Raylib.SetShaderValue(p.Shader, p.SceneAlpha, 1f, ShaderUniformDataType.Float);
        SetNight(0f, 0f);
        SetLamps(0, [], [], []);
    }

    private static bool Compiled(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    public void SetLighting(in SceneLighting lighting)
    {
        var toward = Vector3.Normalize(lighting.SunDirection);
        foreach (var p in _programs)
        {
            Set(p, p.SunDirection, toward);
            Set(p, p.SunColor, lighting.SunColor);
            Set(p, p.AmbientSky, lighting.AmbientSky);
            Set(p, p.AmbientGround, lighting.AmbientGround);
        }
    }

    /// <summary>Fog off when <paramref name="end"/> is not beyond <paramref name="start"/>.</summary>
    public void SetFog(Vector3 color, float start, float end)
    {
        foreach (var p in _programs)
        {
            Set(p, p.FogColor, color);
            Raylib.SetShaderValue(p.Shader, p.FogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>The alpha every drawn pixel gets; below 0, each shape's own (for blending a see-through one). Only
    /// touches the GPU when it changes.</summary>
    public void SetSceneAlpha(float alpha)
    {
        if (alpha == _sceneAlphaNow) return;
        _sceneAlphaNow = alpha;
        foreach (var p in _programs) Raylib.SetShaderValue(p.Shader, p.SceneAlpha, alpha, ShaderUniformDataType.Float);
    }

    public void SetViewPosition(Vector3 position)
    {
        foreach (var p in _programs) Set(p, p.ViewPos, position);
    }

    /// <summary>How many windows glow (0 by day, 1 at night) and how wet the road is; only sent when changed.</summary>
    public void SetNight(float nightGlow, float wetness)
    {
        if (nightGlow != _night)
        {
            _night = nightGlow;
            Raylib.SetShaderValue(_full.Shader, _full.NightGlow, nightGlow, ShaderUniformDataType.Float);
        }
        if (wetness != _wet)
        {
            _wet = wetness;
            Raylib.SetShaderValue(_full.Shader, _full.Wetness, wetness, ShaderUniformDataType.Float);
        }
        Variant = LitVariants.For(_night, _wet, _lamps);
    }

    /// <summary>The lamps lighting this view: up to <see cref="MaxLamps"/> of place and reach, colour and cone, aim.</summary>
    public unsafe void SetLamps(int count, ReadOnlySpan<Vector4> places, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector3> aims)
    {
        count = Math.Clamp(count, 0, Math.Min(MaxLamps, Math.Min(places.Length, Math.Min(colors.Length, aims.Length))));
        if (count != _lamps)
        {
            _lamps = count;
            Raylib.SetShaderValue(_full.Shader, _full.LampCount, count, ShaderUniformDataType.Int);
            Variant = LitVariants.For(_night, _wet, _lamps);
        }
        if (count == 0) return;
        fixed (Vector4* p = places) Raylib.SetShaderValueV(_full.Shader, _full.LampPlace, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(_full.Shader, _full.LampColor, c, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* a = aims) Raylib.SetShaderValueV(_full.Shader, _full.LampAim, a, ShaderUniformDataType.Vec3, count);
    }

    public const int MaxLamps = 8;

    private static void Set(Program p, int location, Vector3 value) =>
        Raylib.SetShaderValue(p.Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
