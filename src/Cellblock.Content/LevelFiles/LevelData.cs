using System.Text.Json.Serialization;
using Cellblock.Content.Props;

namespace Cellblock.Content.LevelFiles;

/// <summary>One level as its data file gives it; places are named places of the prison (docs/levels.md).</summary>
public sealed class LevelData
{
    /// <summary>The schema an editor checks the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; init; }
    public required int Mode { get; init; }
    public required int Number { get; init; }
    public required LevelRig Rig { get; init; }
    public required PlaceRef Spawn { get; init; }
    public string Objective { get; init; } = "";
    public LevelWeapon FirstWeapon { get; init; } = LevelWeapon.Knife;
    /// <summary>
    /// The level's one enemy count: on a third-person level the enemies to defeat (the count the level's number may
    /// complete by); on a first-person level the shooters, which it must match when given.
    /// </summary>
    public int? TotalEnemies { get; init; }
    public int RewardedCoins { get; init; }
    public float InitialHealth { get; init; } = 100f;
    public TimeOfDay TimeOfDay { get; init; } = TimeOfDay.Day;
    public bool WalkOnly { get; init; }
    public bool StartCutscene { get; init; }
    public bool EndCutscene { get; init; }
    public List<NpcData> Npcs { get; init; } = new();
    public List<PatrolAreaData> PatrolAreas { get; init; } = new();
    public List<CheckpointData> Checkpoints { get; init; } = new();
    public List<TriggerData> Triggers { get; init; } = new();
    public List<PickupData> Pickups { get; init; } = new();
    public List<DoorData> Doors { get; init; } = new();
    public List<FenceData> Fences { get; init; } = new();
    public List<ExtraData> Extras { get; init; } = new();
    public List<WaveData> Waves { get; init; } = new();
    public List<SpawnerData> Spawners { get; init; } = new();
    public List<CutsceneData> Cutscenes { get; init; } = new();
    public List<PlacedComponentData> Components { get; init; } = new();

    /// <summary>The shooters of a first-person level.</summary>
    [JsonIgnore]
    public int Shooters => Npcs.Count(n => n.Brain == NpcBrainKind.Shooter);

    /// <summary>The one enemy count the level runs with.</summary>
    [JsonIgnore]
    public int Enemies => TotalEnemies ?? (Rig == LevelRig.FirstPerson ? Shooters : 0);
}
