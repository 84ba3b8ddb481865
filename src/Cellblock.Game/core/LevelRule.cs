namespace Cellblock.Game.core;

/// <summary>What one level number of one mode implies for the components that play it (<see cref="LevelRules"/> fills it).</summary>
public sealed record LevelRule
{
    public int Mode { get; init; }
    public int Level { get; init; }

    /// <summary>The level completes (4 s later) once the controller's enemy count reaches 0; with a count of 0 at once.</summary>
    public bool CompletesByCount { get; init; }

    /// <summary>Which melee deaths lower the controller's enemy count.</summary>
    public KillCount Kills { get; init; } = KillCount.None;

    /// <summary>The tag a counted death must carry (<see cref="KillCount.TagIs"/>) or contain (<see cref="KillCount.TagContains"/>).</summary>
    public string KillTag { get; init; } = "";

    /// <summary>The level is the guided walk: its story, checkpoint dialogue, cell-door objective and block clean-up.</summary>
    public bool GuidedWalk { get; init; }

    /// <summary>The first crouch weakens every registered melee NPC, for good.</summary>
    public bool SneakByCrouch { get; init; }

    /// <summary>A melee death also removes the NPC's fifth child (its objective marker).</summary>
    public bool DeathRemovesMarker { get; init; }

    /// <summary>The death of the warden (a tag with "Warden") or the guards' boss (with "Guards_Boss") completes the level.</summary>
    public bool BossDeathCompletes { get; init; }

    /// <summary>The automatic door of this name reports objective milestone 1 when a character walks in.</summary>
    public string? ObjectiveDoor { get; init; }

    /// <summary>The milestones the objective detector reports when the player walks in, in order.</summary>
    public int[] DetectorMilestones { get; init; } = [];

    /// <summary>A spawning volume reports milestone 1 when it fires.</summary>
    public bool SpawnerMilestone { get; init; }

    /// <summary>The milestone a weapon pickup reports, 0 for none.</summary>
    public int PickupMilestone { get; init; }

    /// <summary>Finishing the level offers the rating prompt (once per installation).</summary>
    public bool OffersRating { get; init; }

    /// <summary>The third-person rig's maximum stamina and recovery.</summary>
    public float Stamina { get; init; }

    /// <summary>The range a held weapon's wear is drawn from (upper bound excluded), when the level wears weapons.</summary>
    public (int from, int to)? WeaponWear { get; init; }

    /// <summary>Mode 0's story line for the objective list; empty on the other modes, whose list shows the level file's objective.</summary>
    public string StoryObjective { get; init; } = "";
}
