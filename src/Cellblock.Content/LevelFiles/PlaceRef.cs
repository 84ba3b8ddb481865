using System.Numerics;
using System.Text.Json.Serialization;
using Cellblock.Content.Prison;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Where something stands in a level file: a named place of the prison, written as its name ("yard.gate") or as
/// <c>{ "place": "yard.gate", "offset": [x, y, z] }</c> to move it by metres (y up).
/// </summary>
[JsonConverter(typeof(PlaceRefConverter))]
public sealed class PlaceRef
{
    public required string Place { get; init; }
    public float[] Offset { get; init; } = [0f, 0f, 0f];

    [JsonIgnore]
    public Vector3 Position => PrisonPlaces.Get(Place).Position + (Offset.Length == 3 ? new Vector3(Offset[0], Offset[1], Offset[2]) : Vector3.Zero);

    /// <summary>The way to face at the place.</summary>
    [JsonIgnore]
    public float Yaw => PrisonPlaces.Get(Place).Yaw;

    public override string ToString() => Place;
}
