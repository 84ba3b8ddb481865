/*
 * Holds one level as data, filled from JSON and then handed to LevelChecker, which tests the
 * ranges and references that the types cannot express. Properties can be set only during
 * initialization, and a field absent from the file keeps the default written here. The lists start
 * empty, so code can loop over them without a null test, though an entry may still be null.
 * Shooters and Enemies are worked out from the other values on each read and are left out of the
 * JSON; Enemies prefers a given TotalEnemies over the shooter count.
 */
using System.ComponentModel;
using System.Text.Json.Serialization;
using Cellblock.Content.Props;

namespace Cellblock.Content.LevelFiles;

/// <summary>One level as its data file gives it; places are named places of the prison (docs/levels.md).</summary>
public sealed class LevelData
{
    /// <summary>The schema an editor checks the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; init; }
    /// <summary>
    /// The required members have no default: System.Text.Json refuses a file that leaves one out.
    /// The range 0 to 2 is tested by LevelChecker.
    /// </summary>
    [Description("The mode, 0 to 2; the file is modeM/levelNN.json.")]
    public required int Mode { get; init; }
    /// <summary>
    /// LevelChecker accepts 1 to 99. Together with the mode it selects the rule the level is
    /// compared with.
    /// </summary>
    [Description("The level number within the mode, from 1.")]
    public required int Number { get; init; }
    [Description("thirdPerson (melee) or firstPerson (shooting).")]
    public required LevelRig Rig { get; init; }
    /// <summary>
    /// Required covers only absence; LevelChecker still tests for a null and for an unknown place.
    /// </summary>
    [Description("Where the player starts, facing the place's way.")]
    public required PlaceRef Spawn { get; init; }
    [Description("The objective dialog's text; on modes 1 and 2 the objective list's too.")]
    public string Objective { get; init; } = "";
    /// <summary>
    /// LevelChecker treats Knife as "not chosen" and warns about any other value on a third-person
    /// level, so the default and that test belong together.
    /// </summary>
    [Description("First-person levels: the gun to start with (the best owned one below it when not owned).")]
    public LevelWeapon FirstWeapon { get; init; } = LevelWeapon.Knife;
    /// <summary>
    /// The level's one enemy count: on a third-person level the enemies to defeat (the count the level's number may
    /// complete by); on a first-person level the shooters, which it must match when given.
    /// </summary>
    [Description("The one enemy count: enemies to defeat on a third-person level; on a first-person level the shooters (default).")]
    public int? TotalEnemies { get; init; }
    [Description("Coins paid on completion.")]
    public int RewardedCoins { get; init; }
    /// <summary>
    /// Must be above 0, which LevelChecker tests on first-person levels only.
    /// </summary>
    [Description("The first-person player's hit points.")]
    public float InitialHealth { get; init; } = 100f;
    [Description("Sun, ambient light and sky.")]
    public TimeOfDay TimeOfDay { get; init; } = TimeOfDay.Day;
    [Description("The guided walk (level 1).")]
    public bool WalkOnly { get; init; }
    /// <summary>
    /// Uses up one entry of Cutscenes and is an error on a first-person level.
    /// </summary>
    [Description("The first cutscene opens the level.")]
    public bool StartCutscene { get; init; }
    [Description("The last cutscene closes the level before the completion dialog.")]
    public bool EndCutscene { get; init; }
    [Description("NPCs with their tag, brain, place and patrol area.")]
    public List<NpcData> Npcs { get; init; } = new();
    /// <summary>
    /// NPCs and reinforcements refer to an area by its name, so names must be unique within the
    /// level. Each area needs at least two points.
    /// </summary>
    [Description("Named patrol areas, places in walking order.")]
    public List<PatrolAreaData> PatrolAreas { get; init; } = new();
    [Description("The checkpoint route, in order.")]
    public List<CheckpointData> Checkpoints { get; init; } = new();
    [Description("Volumes: complete, leaveArea, objective, cutscene.")]
    public List<TriggerData> Triggers { get; init; } = new();
    [Description("Melee weapons lying about.")]
    public List<PickupData> Pickups { get; init; } = new();
    [Description("Every door: sliding, swinging, cell or locked.")]
    public List<DoorData> Doors { get; init; } = new();
    [Description("Laser fences.")]
    public List<FenceData> Fences { get; init; } = new();
    [Description("Search lights: a pool of light sweeping round a place; the player caught in it alerts every melee NPC.")]
    public List<SearchLightData> SearchLights { get; init; } = new();
    [Description("Background characters at a repertoire.")]
    public List<ExtraData> Extras { get; init; } = new();
    /// <summary>
    /// Each spot counts as one character toward the level's limit and as one enemy in the rule
    /// check.
    /// </summary>
    [Description("Melee enemies that come in waves.")]
    public List<WaveData> Waves { get; init; } = new();
    /// <summary>
    /// Each entry counts as two characters.
    /// </summary>
    [Description("Volumes that bring two NPCs in through two doors.")]
    public List<SpawnerData> Spawners { get; init; } = new();
    /// <summary>
    /// LevelChecker accepts 0.25 to 4 for this and the two melee factors. The default 1 changes
    /// nothing and is the one value that draws no warning on the other rig.
    /// </summary>
    [Description("First-person levels: a factor on every shooter's damage (1 = as the prefab has it), how hard the level hits.")]
    public float ShooterDamage { get; init; } = 1f;
    [Description("Third-person levels: a factor on the hit points of every melee enemy (placed, in waves, from spawners), how long each takes to beat.")]
    public float MeleeHealth { get; init; } = 1f;
    [Description("Third-person levels: a factor on how hard every melee enemy hits (placed, in waves, from spawners).")]
    public float MeleeDamage { get; init; } = 1f;
    /// <summary>
    /// The defaults of the three recovery settings are repeated in LevelChecker, which warns when a
    /// first-person level differs from them; change both places together.
    /// </summary>
    [Description("Third-person levels: health the player gets back per second once out of a fight (0: none).")]
    public float HealthRecovery { get; init; } = 5f;
    [Description("Third-person levels: seconds without a blow landing before health starts to come back.")]
    public float HealthRecoveryDelay { get; init; } = 4f;
    [Description("Third-person levels: the percentage of full health that recovery brings the player back up to.")]
    public float HealthRecoveryCap { get; init; } = 100f;
    /// <summary>
    /// Each entry adds its Count to Shooters, so a given TotalEnemies must include them.
    /// </summary>
    [Description("First-person levels: spawn points that bring shooters during the fight; each counts toward the kills.")]
    public List<ReinforcementData> Reinforcements { get; init; } = new();
    /// <summary>
    /// May hold more entries than the flags and cutscene triggers call for, but not fewer.
    /// </summary>
    [Description("Every cutscene, in playing order: opening, one per cutscene trigger, closing.")]
    public List<CutsceneData> Cutscenes { get; init; } = new();
    [Description("The smaller level components placed by kind (README: Level files).")]
    public List<PlacedComponentData> Components { get; init; } = new();

    /// <summary>The shooters of a first-person level: those placed and those its spawn points bring (companions are no enemies).</summary>
    [JsonIgnore]
    public int Shooters => Npcs.Count(n => n?.Brain == NpcBrainKind.Shooter) + Reinforcements.Sum(r => r == null ? 0 : Math.Max(0, r.Count));

    /// <summary>The one enemy count the level runs with.</summary>
    [JsonIgnore]
    public int Enemies => TotalEnemies ?? (Rig == LevelRig.FirstPerson ? Shooters : 0);
}
