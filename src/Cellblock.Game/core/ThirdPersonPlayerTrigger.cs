using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.core;

/// <summary>A level's trigger volume that reacts when the third-person player walks in, while a level controller runs.</summary>
public abstract class ThirdPersonPlayerTrigger : Behaviour
{
    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<ThirdPersonRig>() == null || Gameplay_Script_Handler.gsh is not { } gsh) return;
        OnPlayerEnter(gsh);
    }

    /// <summary>The player entered; <paramref name="gsh"/> is the level controller.</summary>
    protected abstract void OnPlayerEnter(Gameplay_Script_Handler gsh);
}
