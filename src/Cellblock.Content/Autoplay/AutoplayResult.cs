using System.Globalization;

namespace Cellblock.Content.Autoplay;

/// <summary>How one bot run of a level ended.</summary>
public sealed record AutoplayResult(int Mode, int Level, int Seed, bool Completed, float Seconds, float HealthPercent, int Deaths, int CoinsEarned, string Reason)
{
    /// <summary>Times the revive panel's "Keep fighting" lifted the player (first-person levels).</summary>
    public int Revives { get; init; }

    /// <summary>Health points (in % of the maximum) those revives gave back.</summary>
    public float ReviveGiftPercent { get; init; }

    /// <summary>
    /// Health left less what the revives gave back: what the run would have ended on without them (at least 0).
    /// Unlike <see cref="HealthPercent"/> it does not jump to 60 % once a run was badly hurt.
    /// </summary>
    public float HealthWithoutRevives => Math.Max(0f, HealthPercent - ReviveGiftPercent);

    /// <summary>The one log line of the outcome, word for word as tools grep it.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"Autoplay: mode {Mode} level {Level} seed {Seed}: {(Completed ? "completed" : "failed")} in {Seconds:F1} s, health {HealthPercent:F0} %, deaths {Deaths}{(Revives > 0 ? $", revives {Revives}, health without them {HealthWithoutRevives:F0} %" : "")}");
}
