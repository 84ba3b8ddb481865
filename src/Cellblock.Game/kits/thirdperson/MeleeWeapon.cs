using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>A hand-held melee weapon: its damage, reach and swing speed, and the tip the blow is tested at.</summary>
public sealed class MeleeWeapon : Component
{
    public string displayName = "pipe";
    public float damage = 18f;
    /// <summary>Metres from the grip to the tip.</summary>
    public float reach = 0.8f;
    /// <summary>Swing speed: 1 is a fist's pace, lower is slower.</summary>
    public float speed = 0.85f;
    /// <summary>The point tested for hits; the grip plus the reach along the weapon when unset.</summary>
    public Transform? tip;

    public System.Numerics.Vector3 TipPosition => tip != null ? tip.position : transform.position + transform.forward * reach;
}
