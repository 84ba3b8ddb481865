namespace Cellblock.Content.LevelFiles;

/// <summary>A level's time of day, valued as the level definition's own.</summary>
public enum TimeOfDay { Day = 0, Afternoon = 1, Night = 2 }
