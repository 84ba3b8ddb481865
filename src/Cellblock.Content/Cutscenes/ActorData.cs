using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Cutscenes;

/// <summary>A character of a cutscene: who, where it stands (or walks from and to, starting at a time) and its stance.</summary>
public sealed class ActorData
{
    public required string Name { get; init; }
    public bool Guard { get; init; }
    public required PlaceRef From { get; init; }
    public PlaceRef? To { get; init; }
    public float StartAt { get; init; }
    public float Seconds { get; init; }
    public float Yaw { get; init; }
    public ActorStance Stance { get; init; } = ActorStance.Idle;
}
