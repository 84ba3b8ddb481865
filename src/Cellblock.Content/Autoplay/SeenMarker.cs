using System.Numerics;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// An icon on the minimap, turned back into the world position it stands for; <see cref="OnPerson"/> when it marks a
/// character; <see cref="AtRim"/> when it is pinned to the map's rim, out of range, and the position is only where the
/// rim shows it (the way to it, not how far).
/// </summary>
public readonly record struct SeenMarker(Vector3 Position, bool OnPerson, bool Friendly, bool AtRim = false);
