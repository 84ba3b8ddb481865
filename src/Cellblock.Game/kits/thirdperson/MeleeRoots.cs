using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>Finds the character a collider or a part belongs to.</summary>
public static class MeleeRoots
{
    /// <summary>The fighter object above <paramref name="go"/> (the one with the melee manager), else its hierarchy's root.</summary>
    public static GameObject Of(GameObject go)
    {
        var m = go.GetComponentInParent<MeleeManager>(includeInactive: true);
        if (m != null) return m.gameObject;
        var rig = go.GetComponentInParent<ThirdPersonRig>(includeInactive: true);
        return rig != null ? rig.gameObject : go.transform.root.gameObject;
    }
}
