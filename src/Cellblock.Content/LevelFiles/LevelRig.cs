namespace Cellblock.Content.LevelFiles;

/// <summary>Which player rig a level uses.</summary>
public enum LevelRig { ThirdPerson, FirstPerson }
