using Cellblock.Game.core;

namespace Cellblock.Content.LevelFiles;

/// <summary>One level as its data file gives it; places are anchor names of the prison.</summary>
public sealed class LevelData
{
    public required int Mode { get; init; }
    public required int Number { get; init; }
    public required LevelRig Rig { get; init; }
    public required string Spawn { get; init; }
    public string Objective { get; init; } = "";
    public LevelHandler.Weapons FirstWeapon { get; init; } = LevelHandler.Weapons.Knife;
    public int TotalEnemies { get; init; }
    public int RewardedCoins { get; init; }
    public float InitialHealth { get; init; } = 100f;
    public LevelHandler.Time TimeOfDay { get; init; } = LevelHandler.Time.Day;
    public bool WalkOnly { get; init; }
    public bool StartCutscene { get; init; }
    public bool EndCutScene { get; init; }
    public List<NpcData> Npcs { get; init; } = new();
    public List<PatrolAreaData> PatrolAreas { get; init; } = new();
    public List<CheckpointData> Checkpoints { get; init; } = new();
    public List<TriggerData> Triggers { get; init; } = new();
    public List<CutsceneData> Cutscenes { get; init; } = new();
    public List<PickupData> Pickups { get; init; } = new();
    public List<DoorData> Doors { get; init; } = new();
    public Props.LevelScript Script { get; init; } = new();
}
