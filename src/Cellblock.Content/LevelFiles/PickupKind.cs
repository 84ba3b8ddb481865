namespace Cellblock.Content.LevelFiles;

/// <summary>The melee weapons a level can leave lying about; <c>Random</c> is one drawn when the level starts.</summary>
public enum PickupKind { Bat, Pipe, Knife, Shank, Chair, Random }
