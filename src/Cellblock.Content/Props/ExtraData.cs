/*
 * Carries one background character's settings: name, repertoire and place are required, while yaw
 * stays 0 and guard false unless set.
 */
using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Props;

/// <summary>A background character at its repertoire.</summary>
public sealed class ExtraData
{
    public required string Name { get; init; }
    public required Repertoire Repertoire { get; init; }
    public required PlaceRef At { get; init; }
    public float Yaw { get; init; }
    public bool Guard { get; init; }
}
