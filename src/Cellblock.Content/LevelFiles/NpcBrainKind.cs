namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Which brain drives an NPC: the melee kit's fighter, the first-person shooter brain, or the shooting rig's companion
/// inmate (friendly, follows on the use key, not counted among the enemies).
/// </summary>
public enum NpcBrainKind { Melee, Shooter, Companion }
