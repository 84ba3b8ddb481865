using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.core;

/// <summary>A trigger volume around the playable area: the player leaving it fails the level.</summary>
public class LevelFailTriggerHandler : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) Gameplay_Script_Handler.gsh?.level_fail_dailoug();
    }
}
