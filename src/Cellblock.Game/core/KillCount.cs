namespace Cellblock.Game.core;

/// <summary>Which melee deaths count toward a level's enemy count.</summary>
public enum KillCount { None, Any, TagIs, TagContains }
