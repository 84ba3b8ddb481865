using System.ComponentModel;

namespace Cellblock.Content.LevelFiles;

/// <summary>An NPC: its name, scene tag, which brain drives it, where it stands (facing the place's way unless it has its own yaw) and the patrol area it walks.</summary>
public sealed class NpcData
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public NpcBrainKind Brain { get; init; } = NpcBrainKind.Melee;
    public required PlaceRef At { get; init; }
    /// <summary>The way to face, degrees; the place's own way when left out.</summary>
    public float? Yaw { get; init; }
    [Description("The patrol area (patrolAreas) the NPC walks: a melee fighter's area, a shooter's route.")]
    public string? Route { get; init; }
    [Description("First-person NPCs: watch (default), patrol (needs a route), hunt the player, or follow him (companions).")]
    public NpcStart Start { get; init; } = NpcStart.Watch;
    [Description("A shooter with a scoped rifle: long sight, one hard shot, and a glint on the scope while he aims.")]
    public bool Marksman { get; init; }
    [Description("Melee NPCs: a cone of light ahead that alerts the NPC when the player walks into it (the sneaking level).")]
    public bool ViewCone { get; init; }
    [Description("Melee NPCs: hit points before the level's meleeHealth factor (default by rank: 80 inmates, 120 guards, 160 bosses).")]
    public float? Health { get; init; }
    [Description("Melee NPCs: the player's partner (tag Partner, the Jade Cobras' colours). He does not fight, the player cannot hurt him, every other melee NPC of the level goes for him, and the level fails when he falls.")]
    public bool Partner { get; init; }
}
