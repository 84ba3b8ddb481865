namespace Cellblock.Content.Autoplay;

/// <summary>The QA bot's human limits. The defaults are a practised but ordinary desktop player's (README, Autoplay).</summary>
public sealed record AutoplaySettings
{
    /// <summary>Seconds from something coming into view (an enemy, a wind-up, a dialog) to the first response.</summary>
    public float ReactionSeconds { get; init; } = 0.25f;
    /// <summary>Fastest turn of the view in degrees per second: a quick mouse flick at the default sensitivity (0.15 degrees per pixel, 2,000 pixels a second).</summary>
    public float MaxLookDegreesPerSecond { get; init; } = 300f;
    /// <summary>Aim error in degrees when a target is first acquired; it shrinks as the aim corrects.</summary>
    public float AimErrorDegrees { get; init; } = 6f;
    /// <summary>Seconds for the acquisition error to shrink to a third (a hand settling on a target).</summary>
    public float AimSettleSeconds { get; init; } = 0.35f;
    /// <summary>Standard deviation of the slow wander of the hand that never settles, in degrees.</summary>
    public float AimDriftDegrees { get; init; } = 0.8f;
    /// <summary>Fire only while the aim is within this many degrees of the target's chest.</summary>
    public float FireConeDegrees { get; init; } = 1.5f;
    /// <summary>Shortest gap between two presses of the same button (a finger cannot drum faster).</summary>
    public float MinPressGapSeconds { get; init; } = 0.12f;
    /// <summary>Chance to block (rather than dodge) a telegraphed blow.</summary>
    public float BlockChance { get; init; } = 0.6f;
    /// <summary>Share of telegraphed blows the bot misses (looked away, was mid-swing).</summary>
    public float MissedTellChance { get; init; } = 0.2f;
    /// <summary>Game seconds after which a level counts as failed (the player gives up).</summary>
    public float GiveUpSeconds { get; init; } = 600f;
}
