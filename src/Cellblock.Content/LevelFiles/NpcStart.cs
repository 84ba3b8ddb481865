namespace Cellblock.Content.LevelFiles;

/// <summary>How a first-person NPC starts: stands watch where it is placed, walks its route, hunts the player, or follows him.</summary>
public enum NpcStart { Watch, Patrol, Hunt, Follow }
