/*
 * Lays out a BenchReport as text, one section after another: load, logic frames, scene builds,
 * then the display part with its comparisons and start-up times. Empty lists and null figures
 * leave out their section or line, and a null Display ends the text early with the reason. Column
 * widths are written twice, in each heading and in its rows, so the two must change together.
 */
using System.Globalization;
using System.Text;

namespace Busway.Bench;

/// <summary>The report as the plain-text table the README shows.</summary>
internal static class BenchTable
{
    public static string Format(BenchReport r)
    {
        var s = new StringBuilder();
        // Taking a FormattableString delays the formatting until the invariant culture is given,
        // so 3.5 keeps its point on a machine that writes 3,5. A plain string parameter would be
        // formatted in the machine's culture before it got here. TrimEnd drops the blanks left
        // when a row's last column is empty.
        void Line(FormattableString text) => s.AppendLine(text.ToString(CultureInfo.InvariantCulture).TrimEnd());

        Line($"Load average {r.LoadAtStart:F1} at the start, {r.LoadAtEnd:F1} at the end ({r.Machine})");
        s.AppendLine();
        if (r.Logic.Count > 0)
        {
            Line($"Logic frame, headless, each situation in a process of its own (memory in MB: the process's peak, the managed heap's most and what is live)");
            Line($"{"situation",-28} {"frames",7} {"median µs",10} {"p99 µs",8} {"max µs",8} {"B/frame",8} {"alloc fr",8} {"peak",6} {"heap",6} {"live",6}  event");
            foreach (var l in r.Logic)
            {
                // Only null hides a figure: an event measured at 0 bytes still prints its name and
                // 0.
                string ev = (l.EventBytes is { } b ? $"{l.EventName} {b}" : "") + (l.WholeStopBytes is { } w ? $", whole stop B {w}" : "");
                Line($"{l.Situation,-28} {l.Frames,7} {l.MedianMicros,10:F1} {l.P99Micros,8:F1} {l.MaxMicros,8:F0} {l.BytesPerFrame,8:F1} {l.AllocatingFrames,8} {l.PeakMb,6:F0} {l.HeapPeakMb,6:F1} {l.HeapLiveMb,6:F1}  {ev}");
            }
            s.AppendLine();
        }
        if (r.Builds.Count > 0)
        {
            // The 20 is fixed text, as BuildFigures holds no count of warm builds; it has to
            // follow the code that times them.
            Line($"Scene build and first frame (ms): cold, and 20 warm builds after a full collection each (median, fastest, slowest, how many had a collection inside)");
            Line($"{"scene",-16} {"cold",8} {"warm",8} {"fastest",8} {"slowest",8} {"gc in",6} {"objects",8}");
            foreach (var b in r.Builds) Line($"{b.Scene,-16} {b.ColdMillis,8:F1} {b.WarmMedianMillis,8:F2} {b.WarmFastestMillis,8:F2} {b.WarmSlowestMillis,8:F2} {b.WarmWithCollection,6} {b.Objects,8}");
            s.AppendLine();
        }
        if (r.Display is not { } d)
        {
            Line($"Display part skipped: {r.DisplaySkipped}");
            return s.ToString();
        }
        var against = d.Against;
        Line($"Display, highest quality, uncapped; {d.Build}");
        Line($"fps: the frame handed to the driver in pieces (as the game runs), whole, and the bare replay of its draws; memory in MB");
        Line($"{"pose",-36} {"size",9} {"draws",6} {"vertices",9} {"fps",7} {"whole",7} {"bare",7} {"ratio",6} {"peak",6} {"heap",6}");
        // A width pads but never cuts: the longest pose name, "city at night in rain, cockpit,
        // low", has 35 characters and just fits the 36.
        foreach (var p in d.Poses.Concat(d.Sizes))
            Line($"{p.Pose,-36} {p.Size,9} {p.DrawCalls,6} {p.Vertices,9} {p.Fps,7:F1} {p.WholeFps,7:F1} {p.BareFps,7:F1} {p.Ratio,6:F2} {p.PeakMb,6:F0} {p.HeapPeakMb,6:F1}");
        if (d.Beside.Count > 0)
        {
            s.AppendLine();
            Line($"Beside today's clear noon, in alternating turns in one process (median of each, and of the turns' ratios):");
            Line($"{"pose",-36} {"draws",6} {"fps",7} {"beside",-20} {"fps",7} {"ratio",6}");
            foreach (var b in d.Beside)
                Line($"{b.Pose,-36} {b.DrawCalls,6} {b.Fps,7:F1} {b.Against,-20} {b.AgainstFps,7:F1} {b.Ratio,6:F2}");
        }
        if (against is not null)
        {
            s.AppendLine();
            Line($"Beside {against.Other}, in alternating turns (median of each):");
            Line($"{"pose",-16} {"size",9} {"vertices",9} {"was",9} {"fps",7} {"was",7} {"speed-up",9} {"peak MB",8} {"was",6}");
            // Rows with a rate of ours beside the other build's; 60 fps against 40 gives a
            // speed-up of 1.50.
            foreach (var p in against.Poses.Where(p => p.Fps > 0))
                Line($"{p.Pose,-16} {p.Size,9} {p.Vertices,9:F0} {p.OtherVertices,9:F0} {p.Fps,7:F1} {p.OtherFps,7:F1} {p.Speedup,9:F2} {p.PeakMb,8:F0} {p.OtherPeakMb,6:F0}");
            // A rate of 0 marks a pose with only the other build's figures here. Ours come from
            // the main pose list, and "(apart)" stands in for a speed-up because the two were not
            // timed as a pair.
            foreach (var p in against.Poses.Where(p => p.Fps == 0))
            {
                // Matched by pose name alone, first hit; without one our columns print 0.
                var mine = d.Poses.FirstOrDefault(m => m.Pose == p.Pose);
                Line($"{p.Pose,-16} {p.Size,9} {mine?.Vertices ?? 0,9} {p.OtherVertices,9:F0} {mine?.Fps ?? 0,7:F1} {p.OtherFps,7:F1} {"(apart)",9} {mine?.PeakMb ?? 0,8:F0} {p.OtherPeakMb,6:F0}");
            }
        }
        s.AppendLine();
        if (d.EnterCity is { } e)
        {
            Line($"entering the city: longest frame {e.LongestMillis:F1} ms ({e.Where}), median {e.MedianMillis:F1} ms, peak memory {e.PeakMb:F0} MB");
            // Nested, so the other build's line shows only under a line of ours.
            if (against?.EnterCity is { } o)
                Line($"  the other build: longest frame {o.LongestMillis:F1} ms ({o.Where}), median {o.MedianMillis:F1} ms, peak memory {o.PeakMb:F0} MB");
        }
        if (d.Tour is { } t)
        {
            Line($"windowed tour (levels 1 to {t.Levels} of each mode, {t.Seconds:F0} s): peak memory {t.PeakMb:F0} MB");
            if (against?.Tour is { } ot) Line($"  the other build: peak memory {ot.PeakMb:F0} MB ({ot.Seconds:F0} s)");
        }
        // StartupRatio is 0 when the bare window has no time, so this line needs no guard.
        Line($"start-up to the first frame: main menu {d.StartupMainMenuMillis:F0} ms, bare window {d.StartupBareWindowMillis:F0} ms, ratio {d.StartupRatio:F2}");
        Line($"  a normal start, through the splash and its loader, to the main menu's first frame: {d.StartupNormalMillis:F0} ms");
        // The pattern fails both for no other build and for a start-up time left at 0.
        if (against is { StartupNormalMillis: > 0 })
            Line($"  the other build to its main menu's start (a frame before it is drawn): {against.StartupNormalMillis:F0} ms");
        // The check also guards the division in the line: 600 ms over 400 ms prints 1.50, while a
        // zero divisor would print infinity or NaN.
        if (d.StartupInHandBareWindowMillis > 0)
            Line($"  the same from the development build: main menu {d.StartupInHandMainMenuMillis:F0} ms, bare window {d.StartupInHandBareWindowMillis:F0} ms, ratio {d.StartupInHandMainMenuMillis / d.StartupInHandBareWindowMillis:F2}");
        return s.ToString();
    }
}
