namespace Busway.Desktop.Rendering;

/// <summary>
/// A software renderer (Mesa's llvmpipe) handed a whole frame as one batch works it in two stages, one after the
/// other: the vertices on the drawing thread as the draws come, then the rasterising on its worker threads when the
/// frame ends. Handed the frame in pieces, its workers rasterise each piece while the drawing thread goes on with the
/// next piece's vertices. A GPU gains nothing from it, so only a software renderer is paced.
/// </summary>
internal sealed unsafe class DriverPacing
{
    /// <summary>Vertices per piece: enough that a flush's own cost stays small beside the work it lets overlap.</summary>
    public const int DefaultVerticesPerPiece = 32_000;

    private readonly delegate* unmanaged<void> _flush;
    private int _since;

    /// <param name="software">Whether the renderer rasterises on the CPU; only then is the frame cut into pieces.</param>
    public DriverPacing(bool software, int verticesPerPiece = DefaultVerticesPerPiece)
    {
        _flush = software ? GlDriver.FlushFunction() : null;
        VerticesPerPiece = Math.Max(1, verticesPerPiece);
    }

    /// <summary>Paced if the window's renderer is a software one, and said so in the log.</summary>
    public static DriverPacing ForWindow(Action<string> log)
    {
        string? renderer = GlDriver.Renderer();
        var pacing = new DriverPacing(GlDriver.IsSoftware(renderer));
        if (pacing.Enabled) log($"Rendering: {renderer} rasterises on the CPU; each frame is handed to it in pieces of {pacing.VerticesPerPiece} vertices");
        return pacing;
    }

    /// <summary>Whether frames are cut into pieces: a software renderer's, unless switched <see cref="On"/> off.</summary>
    public bool Enabled => _flush != null && On;

    /// <summary>Off hands each frame over whole, as a GPU's driver gets it (the benchmark compares the two).</summary>
    public bool On { get; set; } = true;
    public int VerticesPerPiece { get; }

    /// <summary>Counts a draw's vertices; true when they completed a piece, which has then been handed over.</summary>
    public bool Drawn(int vertices)
    {
        if (!Enabled) return false;
        _since += vertices;
        if (_since < VerticesPerPiece) return false;
        Flush();
        return true;
    }

    /// <summary>Hands over what was drawn so far, whatever its size.</summary>
    public void Flush()
    {
        if (!Enabled) return;
        _flush();
        _since = 0;
    }
}
