using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>The body behind a <see cref="MeleeManager"/>: the player's rig or a melee NPC.</summary>
public interface IMeleeFighter
{
    GameObject gameObject { get; }
    bool isDead { get; }
    /// <summary>True during a dodge roll's invulnerable window.</summary>
    bool isInvulnerable { get; }
    float currentStamina { get; set; }
    /// <summary>Applies a landed blow's damage and reaction; <paramref name="push"/> is the knock-back velocity.</summary>
    void TakeHit(MeleeManager attacker, float damage, Vector3 push, float stagger);
    /// <summary>A blocked blow broke the guard.</summary>
    void GuardBroken(MeleeManager attacker);
}
