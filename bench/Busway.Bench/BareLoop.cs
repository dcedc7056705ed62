using System.Numerics;
using Busway.Desktop.Rendering;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// The yardstick for the game's frame: a plain raylib loop that draws the very meshes one game frame drew
/// (the same number of draws, the same vertices, the very shader programs the game drew them with, in the state its
/// frame left them: the same build, lamps, fog and weather, seen from the same camera), with
/// none of the game's own work: no tree walk, culling, detail choice, shadow passes, interface or logic. It hands the
/// frame to the driver where the game's frame did (a software renderer gets it in the same pieces).
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly DrawRecord[] _draws;
    private readonly Camera3D _camera;
    private Material _material;
    private readonly delegate* unmanaged<void> _flush = GlDriver.FlushFunction();

    public BareLoop(IReadOnlyList<DrawRecord> draws, Camera3D camera)
    {
        _material = Raylib.LoadMaterialDefault();
        _draws = [.. draws];
        _camera = camera;
    }

    public int Draws => _draws.Length;
    public int Vertices => _draws.Sum(d => d.Mesh.VertexCount);

    /// <summary>One frame: sky, every recorded draw, presented.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.Sky);
        Raylib.BeginMode3D(_camera);
        // As the game draws: the scene unblended, the shadow marks blended.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _draws.Length; i++)
        {
            ref readonly var d = ref _draws[i];
            if (d.Shadow && (i == 0 || !_draws[i - 1].Shadow)) Rlgl.EnableColorBlend();
            _material.Shader = d.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, _material, d.Model);
            if (d.FlushAfter && _flush != null) _flush();
        }
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The meshes and shaders are the renderer's.
        Raylib.MemFree(_material.Maps);
    }
}
