namespace Cellblock.Content.LevelFiles;

/// <summary>A cutscene shot: the camera at a place looking at another, for some seconds.</summary>
public sealed class CutsceneData
{
    public required string At { get; init; }
    public required string LookAt { get; init; }
    public float Seconds { get; init; } = 3f;
}
