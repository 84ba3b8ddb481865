using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>On level 1's guided walk, drops the part of the level left behind once the player is inside the cell blocks.</summary>
public class Inside_CellBlocks_Remove_NonUsed : Behaviour
{
    // One removal per level: a second entry would otherwise take whatever then sits at child 3.
    bool _removed;

    /// <summary>What to drop; unset, child 3 of level 1.</summary>
    public GameObject? target;

    protected override void OnTriggerEnter(Collider other)
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (_removed || !KitCharacters.IsPlayer(other) || gsh == null || !gsh.Rules.GuidedWalk || !gsh.walkOnly) return;
        if (target != null)
        {
            _removed = true;
            GameObject.Destroy(target);
            return;
        }
        var level1 = KitCharacters.CurrentLevel(gsh, 1);
        if (level1 == null || level1.childCount <= 3) return;
        _removed = true;
        GameObject.Destroy(level1.GetChild(3).gameObject);
    }
}
