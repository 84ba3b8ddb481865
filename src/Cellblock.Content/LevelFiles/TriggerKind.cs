namespace Cellblock.Content.LevelFiles;

/// <summary>What a trigger volume does: complete the level when the player walks in, fail it when the player leaves, or report an objective milestone.</summary>
public enum TriggerKind { Complete, LeaveArea, Objective }
