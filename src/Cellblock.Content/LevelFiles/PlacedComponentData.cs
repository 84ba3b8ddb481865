namespace Cellblock.Content.LevelFiles;

/// <summary>
/// One level component placed by a file. Objects are named by the name they have under the level (an NPC's,
/// a door's, a checkpoint's...); <see cref="Kind"/> says which fields it reads.
/// </summary>
public sealed class PlacedComponentData
{
    public required PlacedComponentKind Kind { get; init; }
    /// <summary>The name of the object it makes; defaults to the kind.</summary>
    public string? Name { get; init; }
    /// <summary>An object of the level to carry the component instead of a new one.</summary>
    public string? On { get; init; }
    /// <summary>Where a volume or zone stands (a named place), and its size in metres.</summary>
    public PlaceRef? At { get; init; }
    public float[] Size { get; init; } = [3f, 3f, 3f];
    public List<string> Objects { get; init; } = new();
    public List<string> Others { get; init; } = new();
    public List<string> Show { get; init; } = new();
    public List<string> Hide { get; init; } = new();
    public List<string> ShowOnDisable { get; init; } = new();
    public List<string> HideOnDisable { get; init; } = new();
    /// <summary>The reward calculator's starting minutes.</summary>
    public int Minutes { get; init; } = 10;
}
