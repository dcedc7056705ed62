using System.Globalization;
using System.Text;

namespace Busway.Bench;

/// <summary>The report as the plain-text table the README shows.</summary>
internal static class BenchTable
{
    public static string Format(BenchReport r)
    {
        var s = new StringBuilder();
        void Line(FormattableString text) => s.AppendLine(text.ToString(CultureInfo.InvariantCulture).TrimEnd());

        Line($"Logic frame, headless ({r.Machine})");
        Line($"{"situation",-28} {"frames",7} {"median µs",10} {"p99 µs",8} {"max µs",8} {"B/frame",8} {"alloc fr",8}  event");
        foreach (var l in r.Logic)
        {
            string ev = l.EventBytes is { } b ? $"{l.EventName} {b}" : "";
            Line($"{l.Situation,-28} {l.Frames,7} {l.MedianMicros,10:F1} {l.P99Micros,8:F1} {l.MaxMicros,8:F0} {l.BytesPerFrame,8:F1} {l.AllocatingFrames,8}  {ev}");
        }
        s.AppendLine();
        Line($"Scene build and first frame (ms)");
        Line($"{"scene",-16} {"cold",8} {"warm",8} {"objects",8}");
        foreach (var b in r.Builds) Line($"{b.Scene,-16} {b.ColdMillis,8:F1} {b.WarmMedianMillis,8:F2} {b.Objects,8}");
        s.AppendLine();
        if (r.Display is not { } d)
        {
            Line($"Display part skipped: {r.DisplaySkipped}");
            return s.ToString();
        }
        Line($"Display, 1280x720, highest quality, uncapped; {d.Build}");
        Line($"{"pose",-16} {"draws",6} {"vertices",9} {"fps",7} {"bare fps",9} {"ratio",6}");
        foreach (var p in d.Poses) Line($"{p.Pose,-16} {p.DrawCalls,6} {p.Vertices,9} {p.Fps,7:F1} {p.BareFps,9:F1} {p.Ratio,6:F2}");
        Line($"entering the city: longest frame {d.EnterCityLongestMillis:F1} ms ({d.EnterCityLongestWhere}), median {d.EnterCityMedianMillis:F1} ms");
        Line($"start-up to the first frame: main menu {d.StartupMainMenuMillis:F0} ms, bare window {d.StartupBareWindowMillis:F0} ms, ratio {d.StartupRatio:F2}");
        if (d.StartupInHandBareWindowMillis > 0)
            Line($"  the same from the development build: main menu {d.StartupInHandMainMenuMillis:F0} ms, bare window {d.StartupInHandBareWindowMillis:F0} ms, ratio {d.StartupInHandMainMenuMillis / d.StartupInHandBareWindowMillis:F2}");
        return s.ToString();
    }
}
