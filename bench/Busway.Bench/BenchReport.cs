using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busway.Bench;

/// <summary>Every figure of one benchmark run: what the table prints and the JSON holds.</summary>
internal sealed class BenchReport
{
    public string Machine { get; set; } = $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";
    public DateTime When { get; set; } = DateTime.UtcNow;
    public List<LogicFigures> Logic { get; set; } = [];
    public List<BuildFigures> Builds { get; set; } = [];
    public DisplayFigures? Display { get; set; }
    /// <summary>Why the display part did not run, when it did not.</summary>
    public string? DisplaySkipped { get; set; }
    /// <summary>The machine's load average (1 minute) when the run started and when it ended: how busy the neighbours were.</summary>
    public double LoadAtStart { get; set; } = LoadAverage();
    public double LoadAtEnd { get; set; }

    public void NoteLoad() => LoadAtEnd = LoadAverage();

    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double load) ? load : -1;
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Json);
    /// <summary>On one line, as a child process hands its figures back.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, new JsonSerializerOptions(Json) { WriteIndented = false });
}

/// <summary>One situation's logic frame, headless, after warm-up, with the process's peak memory (MB) and its managed
/// heap (MB): the most seen between frames, and what is still live after a full collection at the end.</summary>
internal sealed record LogicFigures(string Situation, int Frames, double WarmupSeconds, double MedianMicros, double P99Micros,
    double MaxMicros, double BytesPerFrame, int AllocatingFrames, long? EventBytes, string? EventName,
    double PeakMb = 0, double HeapPeakMb = 0, double HeapLiveMb = 0, long? WholeStopBytes = null);

/// <summary>Build and start (first frame) of one scene: cold, and the median of warm builds with how many of them
/// had a collection of the managed heap fall inside.</summary>
internal sealed record BuildFigures(string Scene, double ColdMillis, double WarmMedianMillis, int Objects,
    double WarmFastestMillis = 0, double WarmSlowestMillis = 0, int WarmWithCollection = 0);

/// <summary>
/// Draw calls, vertices and uncapped rate of one fixed pose in a window of <see cref="Size"/>: the game's frame
/// handed to the driver in pieces (as it runs) and whole (0 where the renderer is not a software one), beside the
/// bare loop of the same draws and hand-overs (median turns); the process's peak memory and managed heap (MB).
/// </summary>
internal sealed record PoseFigures(string Pose, string Size, int DrawCalls, int Vertices, double Fps, double WholeFps, double BareFps,
    double Ratio, double PeakMb = 0, double HeapPeakMb = 0, double HeapLiveMb = 0);

/// <summary>Longest frame (ms) from asking for the city through its loading screen and 5 s of driving in it, where it
/// fell, the median frame, and the process's peak memory and managed heap (MB).</summary>
internal sealed record EnterFigures(double LongestMillis, string Where, double MedianMillis, double PeakMb = 0, double HeapPeakMb = 0);

/// <summary>The bot's tour in a window: levels 1..Levels of each mode, the process's peak memory (MB) and its length (s).</summary>
internal sealed record TourFigures(int Levels, double PeakMb, double Seconds);

/// <summary>One pose beside another build's: its frames per second, vertices and peak memory, and ours.</summary>
internal sealed record AgainstPose(string Pose, string Size, double OtherFps, double Fps, double OtherVertices, double Vertices,
    double Ratio, double OtherPeakMb, double PeakMb)
{
    public double Speedup => OtherFps > 0 ? Fps / OtherFps : 0;
}

/// <summary>Another build's figures taken in the same run (see the bench's --against).</summary>
internal sealed class AgainstFigures
{
    public string? Other { get; set; }
    public List<AgainstPose> Poses { get; set; } = [];
    public EnterFigures? EnterCity { get; set; }
    public double StartupNormalMillis { get; set; }
    public TourFigures? Tour { get; set; }
}

/// <summary>A pose drawn beside another in alternating turns: its draw calls, each one's median frame rate, and the median
/// ratio of the turns.</summary>
internal sealed record BesideFigures(string Pose, string Against, int DrawCalls, double Fps, double AgainstFps, double Ratio);

internal sealed class DisplayFigures
{
    /// <summary>Every pose at 1280x720, each from a process of its own.</summary>
    public List<PoseFigures> Poses { get; set; } = [];
    /// <summary>The city poses at the other window sizes.</summary>
    public List<PoseFigures> Sizes { get; set; } = [];
    public AgainstFigures? Against { get; set; }
    /// <summary>Poses drawn beside others in alternating turns (the night in rain from the cockpit beside today's noon).</summary>
    public List<BesideFigures> Beside { get; set; } = [];
    public EnterFigures? EnterCity { get; set; }
    /// <summary>Which build the display figures are of.</summary>
    public string? Build { get; set; }
    public double StartupMainMenuMillis { get; set; }
    public double StartupBareWindowMillis { get; set; }
    public double StartupRatio => StartupBareWindowMillis > 0 ? StartupMainMenuMillis / StartupBareWindowMillis : 0;
    /// <summary>Process start to the main menu's first frame through the splash and its loader, the privacy notice accepted before.</summary>
    public double StartupNormalMillis { get; set; }
    /// <summary>The same start-up of the development build (dotnet run), when the figures above are of the published one.</summary>
    public double StartupInHandMainMenuMillis { get; set; }
    public double StartupInHandBareWindowMillis { get; set; }
    public TourFigures? Tour { get; set; }
}
