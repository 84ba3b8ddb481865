using System.Globalization;

namespace Cellblock.Content.Autoplay;

/// <summary>What a soak found: levels, outcomes, exceptions, memory and the store's state afterwards.</summary>
public sealed record SoakSummary(float GameMinutes, int Played, int Completed, int Failed, int CutShort, int Exceptions,
    long ManagedFirstMinute, long ManagedEnd, long PeakResident, string StoreCheck)
{
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"Soak: {GameMinutes:F1} min of game time, levels played {Played}, completed {Completed}, failed {Failed}{(CutShort > 0 ? $" (and {CutShort} cut short by the time limit)" : "")}, unhandled exceptions {Exceptions}, " +
        $"managed memory {Mb(ManagedFirstMinute):F1} MB after the first minute, {Mb(ManagedEnd):F1} MB at the end ({Change:+0.0;-0.0} %), " +
        $"peak resident memory {Mb(PeakResident):F0} MB, store integrity {StoreCheck}");

    /// <summary>Change of managed memory from the first minute to the end, in per cent.</summary>
    public double Change => ManagedFirstMinute > 0 ? (ManagedEnd - ManagedFirstMinute) * 100.0 / ManagedFirstMinute : 0;

    static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
