using System.Diagnostics;
using System.Globalization;

namespace Busway.Bench;

/// <summary>
/// A child process's peak resident memory, read from outside while it runs (the kernel's high-water mark, so
/// only its last moments can be missed), the same way for any build; 0 where the system does not show it.
/// </summary>
internal sealed class PeakMemory : IDisposable
{
    private readonly Process _process;
    private readonly Thread _reader;
    private volatile bool _done;
    private long _peakKb;

    public PeakMemory(Process process)
    {
        _process = process;
        _reader = new Thread(Read) { IsBackground = true, Name = "Peak memory" };
        _reader.Start();
    }

    /// <summary>The highest resident set seen, MB.</summary>
    public double Megabytes
    {
        get
        {
            Dispose();
            return Interlocked.Read(ref _peakKb) / 1024.0;
        }
    }

    private void Read()
    {
        while (!_done)
        {
            long kb = HighWaterKb(_process.Id);
            if (kb > Interlocked.Read(ref _peakKb)) Interlocked.Exchange(ref _peakKb, kb);
            Thread.Sleep(50);
        }
    }

    /// <summary>VmHWM of a live process in kB, or 0 (gone, or no /proc).</summary>
    public static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    public void Dispose()
    {
        _done = true;
        if (_reader.IsAlive && Thread.CurrentThread != _reader) _reader.Join();
    }
}
