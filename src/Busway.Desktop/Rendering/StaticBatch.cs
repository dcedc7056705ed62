using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>The merged meshes of one scenery root, with the pose the root had when they were made.</summary>
internal sealed class StaticBatch(StaticGeometry? marker, ulong fingerprint, Vector3 position, Quaternion rotation, StaticChunk[] chunks) : IDisposable
{
    private Vector3 _position = position;
    private Quaternion _rotation = rotation;

    /// <summary>The root drawn from these meshes; none for scenery merged ahead of its scene.</summary>
    public StaticGeometry? Marker { get; private set; } = marker;

    /// <summary>What the scenery held, so a later root with the very same shapes can take these meshes over.</summary>
    public ulong Fingerprint { get; } = fingerprint;

    public StaticChunk[] Chunks { get; } = chunks;

    /// <summary>Scenery is promised not to move; a root moved anyway is simply merged again.</summary>
    public bool IsStale(SceneObject root) => root.Position != _position || root.Rotation != _rotation;

    /// <summary>Hands the meshes to a new root whose shapes stand just where these were made from.</summary>
    public void Adopt(StaticGeometry marker)
    {
        Marker = marker;
        _position = marker.Owner.Position;
        _rotation = marker.Owner.Rotation;
    }

    /// <summary>Sends one more part of a chunk to the GPU; false once everything is there.</summary>
    public bool UploadNext()
    {
        for (; _uploadedChunks < Chunks.Length; _uploadedChunks++)
        {
            if (Chunks[_uploadedChunks].UploadNext()) return true;
        }
        return false;
    }

    /// <summary>Whether <see cref="UploadNext"/> has sent everything (parts drawn before count as sent).</summary>
    public bool Uploaded => _uploadedChunks == Chunks.Length;

    private int _uploadedChunks;

    public void Dispose()
    {
        foreach (var chunk in Chunks) chunk.Dispose();
    }
}
