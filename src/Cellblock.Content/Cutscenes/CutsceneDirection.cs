namespace Cellblock.Content.Cutscenes;

/// <summary>How cutscene <see cref="Index"/> of the level is played: camera shots, subtitles and characters.</summary>
public sealed class CutsceneDirection
{
    public required int Index { get; init; }
    public List<ShotData> Shots { get; init; } = new();
    public List<LineData> Lines { get; init; } = new();
    public List<ActorData> Actors { get; init; } = new();
}
