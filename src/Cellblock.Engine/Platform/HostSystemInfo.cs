/*
 * Reads the machine's facts once, at construction, and keeps them; memory comes from
 * ParseMemInfoMB when /proc/meminfo yields a figure, otherwise from the garbage collector's.
 */
using System.Globalization;

namespace Cellblock.Engine.Platform;

/// <summary>The real machine: MemTotal from /proc/meminfo on Linux, else what the runtime reports.</summary>
public sealed class HostSystemInfo : ISystemInfo
{
    public HostSystemInfo()
    {
        ProcessorCount = Environment.ProcessorCount;
        int? fromProc = null;
        try
        {
            if (File.Exists("/proc/meminfo")) fromProc = ParseMemInfoMB(File.ReadAllText("/proc/meminfo"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // A missing or unreadable file, or one with no usable MemTotal, leaves fromProc null and
        // lands here. The cap is applied to the long before the cast, so a huge figure cannot
        // wrap.
        SystemMemoryMB = fromProc ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public int SystemMemoryMB { get; }
    public int ProcessorCount { get; }

    /// <summary>The MemTotal line ("MemTotal:  16318748 kB") in megabytes, or null when absent.</summary>
    public static int? ParseMemInfoMB(string meminfo)
    {
        foreach (string line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            string[] parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None accepts digits only; a field that fails moves on to the next line.
            // 16318748 kB / 1024 gives 15936.
            if (parts.Length >= 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        return null;
    }
}
