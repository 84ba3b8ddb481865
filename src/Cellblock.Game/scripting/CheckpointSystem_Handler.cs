/*
 * Advances the route by an index: a checkpoint the player enters raises currentChild_Number, and
 * changeChild_Count activates the child at that index. On the guided walk this waits until the
 * story stretch ends and calls dialougDone; on other levels the checkpoint asks for it at once.
 * Start must run first, because childCount is 0 until then.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.scripting;

/// <summary>The checkpoint route of a level: its children in order, switched on one after another.</summary>
public class CheckpointSystem_Handler : Behaviour
{
    /// <summary>The running world's CheckpointSystem_Handler; kept in the world's services.</summary>
    public static CheckpointSystem_Handler? mCheckpointSystem_Handler { get => WorldSingleton.Get<CheckpointSystem_Handler>(); set => WorldSingleton.Set(value); }

    public int childCount;
    public int currentChild_Number;

    protected override void Start()
    {
        WorldSingleton.Set(this);
        childCount = transform.childCount;
    }

    public void changeChild_Count()
    {
        // Past the last child nothing happens: with 3 children, index 3 fails. The live count is
        // tested as well, in case children went after Start.
        if (currentChild_Number < childCount && currentChild_Number < transform.childCount)
            transform.GetChild(currentChild_Number).gameObject.SetActive(true);
    }

    public void dialougDone()
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null || !gsh.Rules.GuidedWalk || !gsh.walkOnly) return;
        if (gsh.initialVersion)
        {
            gsh.show_all_game_play_buttons();
            changeChild_Count();
            return;
        }
        // Reached while initialVersion is unset; setting it below makes later stretches leave the
        // guard's patrol area alone.
        var guard = GameObject.FindWithTag("Boss_Guards")?.GetComponent<MeleeNpcBrain>();
        var area = GameObject.Find("WaypointArea_Guard")?.GetComponent<PatrolArea>();
        if (guard != null) guard.patrolArea = area;
        gsh.show_all_game_play_buttons();
        changeChild_Count();
        gsh.initialVersion = true;
    }
}
