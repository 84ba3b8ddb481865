namespace Cellblock.Content.LevelFiles;

/// <summary>The melee weapons a level can leave lying about.</summary>
public enum PickupKind { Bat, Pipe, Knife, Shank, Chair }
