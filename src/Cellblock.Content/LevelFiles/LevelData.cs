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
    public Props.LevelScript Script { get; init; } = new();
}

public enum LevelRig { ThirdPerson, FirstPerson }

public enum NpcBrainKind { Melee, Shooter }

public enum TriggerKind { Complete, LeaveArea, Objective }

/// <summary>An NPC: its name, scene tag, which brain drives it, where it stands and the patrol area it walks.</summary>
public sealed class NpcData
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public NpcBrainKind Brain { get; init; } = NpcBrainKind.Melee;
    public required string At { get; init; }
    public string? Route { get; init; }
}

/// <summary>A named patrol area through prison places, in walking order.</summary>
public sealed class PatrolAreaData
{
    public required string Name { get; init; }
    public required List<string> Points { get; init; }
}

/// <summary>A checkpoint of the route, in order; the name picks its story stretch.</summary>
public sealed class CheckpointData
{
    public required string Name { get; init; }
    public required string At { get; init; }
}

/// <summary>A trigger volume at a place, with its size in metres.</summary>
public sealed class TriggerData
{
    public required TriggerKind Kind { get; init; }
    public required string At { get; init; }
    public float[] Size { get; init; } = [3f, 3f, 3f];
}

/// <summary>A cutscene shot: the camera at a place looking at another, for some seconds.</summary>
public sealed class CutsceneData
{
    public required string At { get; init; }
    public required string LookAt { get; init; }
    public float Seconds { get; init; } = 3f;
}
