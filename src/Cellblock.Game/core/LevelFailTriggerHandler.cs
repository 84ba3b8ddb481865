using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.core;

/// <summary>A trigger volume around the playable area: the player leaving it fails the level.</summary>
public class LevelFailTriggerHandler : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other.gameObject)) Gameplay_Script_Handler.gsh?.FailLevel("You left the area");
    }

    // The shooter rig tags its root, not the body that carries the collider.
    internal static bool IsPlayer(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t.gameObject.CompareTag("Player")) return true;
        return false;
    }
}
