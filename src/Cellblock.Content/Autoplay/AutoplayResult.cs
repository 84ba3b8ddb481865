using System.Globalization;

namespace Cellblock.Content.Autoplay;

/// <summary>How one bot run of a level ended.</summary>
public sealed record AutoplayResult(int Mode, int Level, int Seed, bool Completed, float Seconds, float HealthPercent, int Deaths, int CoinsEarned, string Reason)
{
    /// <summary>The one log line of the outcome, word for word as tools grep it.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"Autoplay: mode {Mode} level {Level} seed {Seed}: {(Completed ? "completed" : "failed")} in {Seconds:F1} s, health {HealthPercent:F0} %, deaths {Deaths}");
}
