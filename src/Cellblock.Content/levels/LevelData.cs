using Cellblock.Game.core;

namespace Cellblock.Content.levels;

/// <summary>One level as its data file gives it; places are anchor names of the prison.</summary>
public sealed class LevelData
{
    public required int mode { get; init; }
    public required int number { get; init; }
    public required LevelRig rig { get; init; }
    public required string spawn { get; init; }
    public string objective { get; init; } = "";
    public LevelHandler.Weapons firstWeapon { get; init; } = LevelHandler.Weapons.Knife;
    public int totalEnemies { get; init; }
    public int rewardedCoins { get; init; }
    public float initialHealth { get; init; } = 100f;
    public LevelHandler.Time timeOfDay { get; init; } = LevelHandler.Time.Day;
    public bool walkOnly { get; init; }
    public bool startCutscene { get; init; }
    public bool endCutScene { get; init; }
    public List<NpcData> npcs { get; init; } = new();
    public List<PatrolAreaData> patrolAreas { get; init; } = new();
    public List<CheckpointData> checkpoints { get; init; } = new();
    public List<TriggerData> triggers { get; init; } = new();
    public List<CutsceneData> cutscenes { get; init; } = new();
}

public enum LevelRig { thirdPerson, firstPerson }

public enum NpcBrainKind { melee, shooter }

public enum TriggerKind { complete, leaveArea, objective }

/// <summary>An NPC: its name, scene tag, which brain drives it, where it stands and the patrol area it walks.</summary>
public sealed class NpcData
{
    public required string name { get; init; }
    public string tag { get; init; } = "Untagged";
    public NpcBrainKind brain { get; init; } = NpcBrainKind.melee;
    public required string at { get; init; }
    public string? route { get; init; }
}

/// <summary>A named patrol area through prison places, in walking order.</summary>
public sealed class PatrolAreaData
{
    public required string name { get; init; }
    public required List<string> points { get; init; }
}

/// <summary>A checkpoint of the route, in order; the name picks its story stretch.</summary>
public sealed class CheckpointData
{
    public required string name { get; init; }
    public required string at { get; init; }
}

/// <summary>A trigger volume at a place, with its size in metres.</summary>
public sealed class TriggerData
{
    public required TriggerKind kind { get; init; }
    public required string at { get; init; }
    public float[] size { get; init; } = [3f, 3f, 3f];
}

/// <summary>A cutscene shot: the camera at a place looking at another, for some seconds.</summary>
public sealed class CutsceneData
{
    public required string at { get; init; }
    public required string lookAt { get; init; }
    public float seconds { get; init; } = 3f;
}
