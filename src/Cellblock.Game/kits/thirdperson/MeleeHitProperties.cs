using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>What a fighter's blows can hurt: the damage tag list, and the size of the strike sphere.</summary>
[CopyOnClone]
public sealed class MeleeHitProperties
{
    /// <summary>Tags of the objects this fighter's blows damage; an empty entry matches nothing.</summary>
    public List<string> damageTags = new();
    /// <summary>Radius of the sphere tested at the fist, foot or weapon tip.</summary>
    public float hitRadius = 0.28f;
    public int hitLayers = Engine.Physics.LayerMask.AllLayers;

    public bool Damages(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        foreach (var t in damageTags) if (!string.IsNullOrEmpty(t) && t == tag) return true;
        return false;
    }

    public MeleeHitProperties Copy() => new() { damageTags = new List<string>(damageTags), hitRadius = hitRadius, hitLayers = hitLayers };
}
