using System.ComponentModel;
using System.Text.Json.Serialization;
using Cellblock.Content.Cutscenes;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// One cutscene, in playing order (opening, then the mid-level ones as their triggers fire, then the closing one):
/// a still camera at a place looking at another, or camera shots; subtitle lines and characters; and how long it plays
/// (the shots' total when left out).
/// </summary>
public sealed class CutsceneData
{
    [Description("A still camera's place (when there are no shots).")]
    public PlaceRef? At { get; init; }
    [Description("Where the still camera looks.")]
    public PlaceRef? LookAt { get; init; }
    [Description("How long it plays; default the shots' total.")]
    public float? Seconds { get; init; }
    public List<ShotData> Shots { get; init; } = new();
    public List<LineData> Lines { get; init; } = new();
    public List<ActorData> Actors { get; init; } = new();

    [JsonIgnore]
    public float PlaySeconds => Seconds ?? (Shots.Count > 0 ? Shots.Sum(s => s.Seconds) : 3f);
}
