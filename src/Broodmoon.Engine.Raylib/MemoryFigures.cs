using System.Globalization;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// How much memory the game holds, as the system counts it (resident now and at its peak) and as
/// .NET counts its own heap, so a run can say where its memory went: what is resident beyond
/// the managed heap is native (the GL driver's copies of the textures, Skia, the runtime).
/// </summary>
public readonly record struct MemoryFigures(long ResidentBytes, long PeakResidentBytes, long ManagedBytes, long CommittedBytes = 0)
{
    /// <summary>The figures now. Resident sizes are known where the system tells them (Linux); elsewhere they are 0.</summary>
    public static MemoryFigures Now()
    {
        long rss = 0, hwm = 0;
        try
        {
            if (File.Exists(StatusPath))
                (rss, hwm) = Parse(File.ReadAllLines(StatusPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A process that may not read its own status still runs; it only says less.
        }
        // What the heap holds, and what it had taken from the system at the last collection (it
        // keeps room it may need again; none before the first collection).
        return new MemoryFigures(rss, hwm, GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    private const string StatusPath = "/proc/self/status";

    /// <summary>VmRSS and VmHWM (in bytes) from the lines of a process status file; 0 for a line that is missing.</summary>
    public static (long resident, long peak) Parse(IEnumerable<string> statusLines)
    {
        long rss = 0, hwm = 0;
        foreach (var line in statusLines)
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
        }
        return (rss, hwm);
    }

    private static long Kilobytes(string line)
    {
        // "VmRSS:	  123456 kB"
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    /// <summary>"resident 312 MB (peak 350 MB), managed 80 MB (committed 95 MB)": the part of the report lines that scripts read.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "resident {0:0} MB (peak {1:0} MB), managed {2:0} MB (committed {3:0} MB)", Mb(ResidentBytes), Mb(PeakResidentBytes), Mb(ManagedBytes), Mb(CommittedBytes));
}
