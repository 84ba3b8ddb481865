/*
 * Holds one marker list per world, created on first request; markers add and remove themselves,
 * and the minimap reads it every late update.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.minimap;

/// <summary>The markers shown on a world's minimap.</summary>
public sealed class MinimapRegistry
{
    readonly List<MinimapMarker> _markers = new();

    public IReadOnlyList<MinimapMarker> Markers => _markers;

    public static MinimapRegistry Of(GameWorld world)
    {
        var r = world.Services.Get<MinimapRegistry>();
        if (r == null) world.Services.Set(r = new MinimapRegistry());
        return r;
    }

    /// <summary>
    /// Remove takes out only one entry, so a duplicate would outlive it.
    /// </summary>
    internal void Add(MinimapMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }
    internal void Remove(MinimapMarker m) => _markers.Remove(m);
}
