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

/// <summary>One situation's logic frame, headless, after warm-up.</summary>
internal sealed record LogicFigures(string Situation, int Frames, double WarmupSeconds, double MedianMicros, double P99Micros,
    double MaxMicros, double BytesPerFrame, int AllocatingFrames, long? EventBytes, string? EventName);

/// <summary>Build and start (first frame) of one scene.</summary>
internal sealed record BuildFigures(string Scene, double ColdMillis, double WarmMedianMillis, int Objects);

/// <summary>Draw calls, vertices and uncapped rate of one fixed pose, beside the bare loop of the same draws (median turns).</summary>
internal sealed record PoseFigures(string Pose, int DrawCalls, int Vertices, double Fps, double BareFps, double Ratio);

internal sealed class DisplayFigures
{
    public List<PoseFigures> Poses { get; set; } = [];
    /// <summary>Longest frame (ms) from asking for the city through its loading screen and 5 s of driving in it.</summary>
    public double EnterCityLongestMillis { get; set; }
    public string? EnterCityLongestWhere { get; set; }
    public double EnterCityMedianMillis { get; set; }
    /// <summary>Which build the display figures are of.</summary>
    public string? Build { get; set; }
    public double StartupMainMenuMillis { get; set; }
    public double StartupBareWindowMillis { get; set; }
    public double StartupRatio => StartupBareWindowMillis > 0 ? StartupMainMenuMillis / StartupBareWindowMillis : 0;
    /// <summary>The same start-up of the development build (dotnet run), when the figures above are of the published one.</summary>
    public double StartupInHandMainMenuMillis { get; set; }
    public double StartupInHandBareWindowMillis { get; set; }
}
