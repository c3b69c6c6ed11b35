/*
 * Reports memory use in MiB. Read first tries the Linux status file through TryReadProcStatus,
 * which parses its lines with Kilobytes, and falls back to the Process counters when that yields
 * nothing usable.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace Nimbrel.Engine.MonoGame;

/// <summary>The process's resident memory, read from /proc on Linux (the working set elsewhere).</summary>
public static class ProcessMemory
{
    /// <summary>Resident set size now and at its peak, in MiB.</summary>
    public static (double ResidentMiB, double PeakMiB) Read()
    {
        if (TryReadProcStatus(out var rss, out var peak)) return (rss, peak);
        using var process = Process.GetCurrentProcess();
        return (process.WorkingSet64 / 1048576.0, process.PeakWorkingSet64 / 1048576.0);
    }

    private static bool TryReadProcStatus(out double rssMiB, out double peakMiB)
    {
        rssMiB = peakMiB = 0;
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rssMiB = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peakMiB = Kilobytes(line) / 1024.0;
            }

            // A missing or unparsable VmRSS line leaves zero, which counts as failure and triggers
            // the fallback. A missing peak alone does not.
            return rssMiB > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    // "VmRSS:	  123456 kB"
    private static long Kilobytes(string line)
    {
        // A null separator splits on any whitespace, tabs included. The sample gives "VmRSS:",
        // "123456" and "kB"; the caller turns 123456 into 120.5625 MiB.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }
}
