namespace Cellblock.Content.LevelFiles;

/// <summary>
/// What a trigger volume does: complete the level when the player walks in, fail it when the player leaves, report an
/// objective milestone, or play the level's next cutscene the first time the player walks in.
/// </summary>
public enum TriggerKind { Complete, LeaveArea, Objective, Cutscene }
