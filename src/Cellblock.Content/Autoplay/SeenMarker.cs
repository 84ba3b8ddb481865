using System.Numerics;

namespace Cellblock.Content.Autoplay;

/// <summary>An icon on the minimap, turned back into the world position it stands for; <see cref="OnPerson"/> when it marks a character.</summary>
public readonly record struct SeenMarker(Vector3 Position, bool OnPerson, bool Friendly);
