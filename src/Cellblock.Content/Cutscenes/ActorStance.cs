namespace Cellblock.Content.Cutscenes;

/// <summary>What a cutscene character does once it stands still.</summary>
public enum ActorStance { Idle = 0, Talk = 4, Cheer = 5, Sit = 6 }
