using System.ComponentModel;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// A spawn point of a first-person level that brings reinforcements: shooters of one kind, one at a time, the first
/// some seconds after the fight starts (or when the player walks into a volume), then one every gap. Each counts
/// toward the level's kills.
/// </summary>
public sealed class ReinforcementData
{
    public required PlaceRef At { get; init; }
    [Description("Guard (blue) or inmate (orange) shooters; the tag follows.")]
    public string Tag { get; init; } = "Guard";
    public int Count { get; init; } = 2;
    [Description("Seconds after the objective is confirmed (or after the player walks into the volume) before the first comes.")]
    public float After { get; init; } = 20f;
    public float Gap { get; init; } = 8f;
    /// <summary>A volume (with <see cref="Size"/>) the player walks into to call them; without one the clock starts with the fight.</summary>
    public PlaceRef? When { get; init; }
    public float[] Size { get; init; } = [6f, 3f, 6f];
    [Description("Run at the player (default), or walk the named patrol area from its first point.")]
    public bool Hunt { get; init; } = true;
    public string? Route { get; init; }
}
