using System.Text.Json.Serialization;
namespace Cellblock.Content.LevelFiles;

/// <summary>
/// A door of any kind. Sliding, swinging and locked doors stand at a place facing their yaw; a cell door is given by
/// its block and cell (1 to 3 west, 4 to 6 east on the ground floor, 7 to 12 above them) and may carry the alarm above it. Locked and cell doors may start open.
/// </summary>
public sealed class DoorData
{
    public required DoorKind Kind { get; init; }
    public string? Name { get; init; }
    public PlaceRef? At { get; init; }
    public float Yaw { get; init; }
    public int? Cell { get; init; }
    /// <summary>The block of a cell door: "a" (the default) or "b".</summary>
    public string? Block { get; init; }
    public bool? Alarm { get; init; }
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
