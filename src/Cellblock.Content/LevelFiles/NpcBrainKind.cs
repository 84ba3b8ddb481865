namespace Cellblock.Content.LevelFiles;

/// <summary>Which brain drives an NPC: the melee kit's fighter or the first-person shooter brain.</summary>
public enum NpcBrainKind { Melee, Shooter }
