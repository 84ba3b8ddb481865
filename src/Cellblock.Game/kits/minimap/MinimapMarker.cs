using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.kits.minimap;

/// <summary>Puts its object on the minimap as an icon of <see cref="iconColor"/> until it is removed.</summary>
public sealed class MinimapMarker : Behaviour
{
    public Texture? icon;
    public Color iconColor = Color.red;
    /// <summary>Icon size on the map in canvas units.</summary>
    public float iconSize = 16f;
    /// <summary>Kept at the map's rim when out of range (objectives), rather than hidden.</summary>
    public bool clampToEdge;

    public bool removed { get; private set; }

    protected override void OnEnable() { if (!removed) MinimapRegistry.Of(World).Add(this); }
    protected override void OnDisable() => MinimapRegistry.Of(World).Remove(this);
    protected override void OnDestroy() => MinimapRegistry.Of(World).Remove(this);

    /// <summary>Takes the icon off the map for good.</summary>
    public void removeMarker()
    {
        removed = true;
        MinimapRegistry.Of(World).Remove(this);
    }
}
