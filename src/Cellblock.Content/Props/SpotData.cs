using System.Numerics;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Props;

/// <summary>A point of a level file: a prison place, moved by an offset in metres (x, y up, z).</summary>
public sealed class SpotData
{
    public required string Place { get; init; }
    public float[] Offset { get; init; } = [0f, 0f, 0f];

    public Vector3 Position => PrisonPlaces.Get(Place).Position + (Offset.Length == 3 ? new Vector3(Offset[0], Offset[1], Offset[2]) : Vector3.Zero);
}
