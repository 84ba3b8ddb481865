using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Tweens;

namespace Cellblock.Content.Cutscenes;

/// <summary>A camera move: from one spot to another (the same when <see cref="To"/> is left out), looking from one spot to another.</summary>
public sealed class ShotData
{
    public required PlaceRef From { get; init; }
    public PlaceRef? To { get; init; }
    public required PlaceRef Look { get; init; }
    public PlaceRef? LookTo { get; init; }
    public float Seconds { get; init; } = 3f;
    public Ease Ease { get; init; } = Ease.InOutSine;
    public float Fov { get; init; } = 50f;
}
