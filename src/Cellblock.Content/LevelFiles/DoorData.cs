using System.ComponentModel;
using System.Text.Json.Serialization;
namespace Cellblock.Content.LevelFiles;

/// <summary>
/// A door of any kind. Sliding, swinging and locked doors stand at a place facing their yaw; a cell door is given by
/// its block and cell (1 to 3 west, 4 to 6 east on the ground floor, 7 to 12 above them) and may carry the alarm above it. Locked and cell doors may start open.
/// </summary>
public sealed class DoorData
{
    [Description("sliding and swinging open by themselves; cell is a block cell's barred door; locked never opens.")]
    public required DoorKind Kind { get; init; }
    [Description("The scene name (some levels' objectives find a door by it).")]
    public string? Name { get; init; }
    [Description("Where a sliding, swinging or locked door stands.")]
    public PlaceRef? At { get; init; }
    [Description("The way the door faces, degrees.")]
    public float Yaw { get; init; }
    [Description("Cell doors: the cell, 1 to 12 (1-3 west, 4-6 east, 7-12 the floor above).")]
    public int? Cell { get; init; }
    /// <summary>The block of a cell door: "a" (the default) or "b".</summary>
    [Description("Cell doors: block a (default) or b.")]
    public string? Block { get; init; }
    [Description("Cell doors: the alarm above it (default true).")]
    public bool? Alarm { get; init; }
    [Description("Locked and cell doors: stands open from the start.")]
    public bool Open { get; init; }

    /// <summary>The scene name: the file's, or the kind's usual one (objectives and rules find some doors by it).</summary>
    [JsonIgnore]
    public char BlockLetter => Block is { Length: 1 } b ? b[0] : 'a';

    [JsonIgnore]
    public string SceneName => Name ?? Kind switch
    {
        DoorKind.Cell => BlockLetter == 'a' ? $"Cell Door {Cell}" : $"Block {char.ToUpperInvariant(BlockLetter)} Cell Door {Cell}",
        DoorKind.Locked => "Door",
        _ => "Openable Door",
    };
}
