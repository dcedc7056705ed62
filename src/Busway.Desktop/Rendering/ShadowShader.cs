using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>The loaded shadow-mark shader (see <see cref="ShadowShaderSource"/>) with its scene-wide uniforms.</summary>
internal sealed class ShadowShader : IDisposable
{
    private readonly int _viewPos;
    private readonly int _shadowReach;

    public Shader Shader { get; }

    /// <summary>False when it did not compile: shadows are then left out.</summary>
    public bool IsValid { get; }

    public ShadowShader(Action<string> log)
    {
        Shader = Raylib.LoadShaderFromMemory(ShadowShaderSource.Vertex, ShadowShaderSource.Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) log("Rendering: the shadow shader did not compile, drawing no shadows");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _shadowReach = Raylib.GetShaderLocation(Shader, "shadowReach");
        SetShadowReach(0f);
    }

    /// <summary>How far from the eye merged scenery's shapes still cast shadows; 0 for no limit.</summary>
    public void SetShadowReach(float distance) =>
        Raylib.SetShaderValue(Shader, _shadowReach, distance, ShaderUniformDataType.Float);

    public void SetViewPosition(Vector3 position) =>
        Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
