using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>The loaded lighting shader with the locations of its scene-wide uniforms.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _sceneAlpha;
    private float _sceneAlphaNow = 1f;
    private readonly int _nightGlow, _wetness, _lampCount, _lampPlace, _lampColor, _lampAim;
    private float _night = -1f, _wet = -1f;
    private int _lamps = -1;

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile and shapes are drawn flat with raylib's own.</summary>
    public bool IsLit { get; }

    public LitShader(Action<string> log)
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        // raylib falls back to its default shader when ours fails to compile; its
        // missing uniforms then have location -1, which raylib ignores when set.
        IsLit = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit) log("Rendering: the lighting shader did not compile, drawing shapes unlit");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _sceneAlpha = Raylib.GetShaderLocation(Shader, "sceneAlpha");
        Raylib.SetShaderValue(Shader, _sceneAlpha, 1f, ShaderUniformDataType.Float);
        _nightGlow = Raylib.GetShaderLocation(Shader, "nightGlow");
        _wetness = Raylib.GetShaderLocation(Shader, "wetness");
        _lampCount = Raylib.GetShaderLocation(Shader, "lampCount");
        _lampPlace = Raylib.GetShaderLocation(Shader, "lampPlace");
        _lampColor = Raylib.GetShaderLocation(Shader, "lampColor");
        _lampAim = Raylib.GetShaderLocation(Shader, "lampAim");
        SetNight(0f, 0f);
        SetLamps(0, [], [], []);
    }

    public void SetLighting(in SceneLighting lighting)
    {
        Set(_sunDirection, Vector3.Normalize(lighting.SunDirection));
        Set(_sunColor, lighting.SunColor);
        Set(_ambientSky, lighting.AmbientSky);
        Set(_ambientGround, lighting.AmbientGround);
    }

    /// <summary>Fog off when <paramref name="end"/> is not beyond <paramref name="start"/>.</summary>
    public void SetFog(Vector3 color, float start, float end)
    {
        Set(_fogColor, color);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
    }

    /// <summary>The alpha every drawn pixel gets; below 0, each shape's own (for blending a see-through one). Only
    /// touches the GPU when it changes.</summary>
    public void SetSceneAlpha(float alpha)
    {
        if (alpha == _sceneAlphaNow) return;
        _sceneAlphaNow = alpha;
        Raylib.SetShaderValue(Shader, _sceneAlpha, alpha, ShaderUniformDataType.Float);
    }

    public void SetViewPosition(Vector3 position) => Set(_viewPos, position);

    /// <summary>How many windows glow (0 by day, 1 at night) and how wet the road is; only sent when changed.</summary>
    public void SetNight(float nightGlow, float wetness)
    {
        if (nightGlow != _night)
        {
            _night = nightGlow;
            Raylib.SetShaderValue(Shader, _nightGlow, nightGlow, ShaderUniformDataType.Float);
        }
        if (wetness != _wet)
        {
            _wet = wetness;
            Raylib.SetShaderValue(Shader, _wetness, wetness, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The lamps lighting this view: up to <see cref="MaxLamps"/> of place and reach, colour and cone, aim.</summary>
    public unsafe void SetLamps(int count, ReadOnlySpan<Vector4> places, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector3> aims)
    {
        count = Math.Clamp(count, 0, Math.Min(MaxLamps, Math.Min(places.Length, Math.Min(colors.Length, aims.Length))));
        if (count != _lamps)
        {
            _lamps = count;
            Raylib.SetShaderValue(Shader, _lampCount, count, ShaderUniformDataType.Int);
        }
        if (count == 0) return;
        fixed (Vector4* p = places) Raylib.SetShaderValueV(Shader, _lampPlace, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(Shader, _lampColor, c, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* a = aims) Raylib.SetShaderValueV(Shader, _lampAim, a, ShaderUniformDataType.Vec3, count);
    }

    public const int MaxLamps = 8;

    private void Set(int location, Vector3 value) =>
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
