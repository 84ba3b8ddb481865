using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>When the player passes, hands the level's three posed characters back to their animators.</summary>
public class Remove_LookAt_TriggerEvent : Behaviour
{
    /// <summary>The posed characters; empty, children 2 to 4 of the current level.</summary>
    public Transform[] characters = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!KitCharacters.IsPlayer(other)) return;
        foreach (var character in Characters())
        {
            var animator = character.GetComponent<Animator>();
            if (animator != null) animator.enabled = true;
            var lookAt = character.GetComponent<SimpleLookAt_Target>();
            if (lookAt != null) lookAt.enabled = false;
        }
    }

    IEnumerable<Transform> Characters()
    {
        if (characters.Length > 0) return characters.Where(c => c != null);
        var level = KitCharacters.CurrentLevel(Gameplay_Script_Handler.gsh);
        if (level == null) return [];
        return Enumerable.Range(2, Math.Max(0, Math.Min(4, level.childCount - 1) - 1)).Select(level.GetChild);
    }
}
