using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>When the player passes, hands the level's three posed characters back to their animators.</summary>
public class Remove_LookAt_TriggerEvent : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!KitCharacters.IsPlayer(other)) return;
        var level = KitCharacters.CurrentLevel(Gameplay_Script_Handler.gsh);
        if (level == null) return;
        for (int i = 2; i <= 4 && i < level.childCount; i++)
        {
            var character = level.GetChild(i);
            var animator = character.GetComponent<Animator>();
            if (animator != null) animator.enabled = true;
            var lookAt = character.GetComponent<SimpleLookAt_Target>();
            if (lookAt != null) lookAt.enabled = false;
        }
    }
}
