using System.Numerics;

namespace Cellblock.Content.Prison;

/// <summary>The named places of the prison that level files refer to: a position on the floor and the way to face there.</summary>
public static class PrisonPlaces
{
    public readonly record struct Place(Vector3 Position, float Yaw);

    static readonly Dictionary<string, Place> _places = new(StringComparer.Ordinal)
    {
        ["cellblock.entrance"] = new(new Vector3(0f, 0f, 1f), 0f),
        ["cellblock.cell_1"] = new(new Vector3(-5f, 0f, 4f), 90f),
        ["cellblock.cell_2"] = new(new Vector3(-5f, 0f, 8f), 90f),
        ["cellblock.cell_3"] = new(new Vector3(-5f, 0f, 12f), 90f),
        ["cellblock.cell_4"] = new(new Vector3(5f, 0f, 4f), -90f),
        ["cellblock.cell_5"] = new(new Vector3(5f, 0f, 8f), -90f),
        ["cellblock.cell_6"] = new(new Vector3(5f, 0f, 12f), -90f),
        ["cellblock.door_4"] = new(new Vector3(2f, 0f, 4f), 0f),
        ["corridor.start"] = new(new Vector3(0f, 0f, 6f), 0f),
        ["corridor.mid"] = new(new Vector3(0f, 0f, 15f), 0f),
        ["corridor.end"] = new(new Vector3(0f, 0f, 27f), 0f),
        ["yard.gate"] = new(new Vector3(0f, 0f, 31.5f), 0f),
        ["yard.center"] = new(new Vector3(0f, 0f, 45f), 0f),
        ["yard.east"] = new(new Vector3(10f, 0f, 45f), -90f),
        ["yard.west"] = new(new Vector3(-10f, 0f, 45f), 90f),
        ["yard.north"] = new(new Vector3(0f, 0f, 55f), 180f),
        ["yard.gym_door"] = new(new Vector3(0f, 0f, 58f), 0f),
        ["tower.view"] = new(new Vector3(12f, 7f, 34f), -30f),
    };

    public static IReadOnlySet<string> Names { get; } = new HashSet<string>(_places.Keys, StringComparer.Ordinal);

    public static Place Get(string name) => _places[name];

    public static bool TryGet(string name, out Place place) => _places.TryGetValue(name, out place);
}
