using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;

namespace Cellblock.Game.scripting;

/// <summary>One checkpoint of the route: counts itself reached, hides the controls and may start a stretch of the story (other levels than the guided walk get the controls back at once).</summary>
public class Checkpoint_Event_Handler : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.transform.root.gameObject.CompareTag("Player")) return;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler;
        if (route != null) route.currentChild_Number++;
        GetComponent<MinimapMarker>()?.removeMarker();
        var gsh = Gameplay_Script_Handler.gsh;
        gsh?.hide_all_game_play_buttons();
        var story = Story_TextBased_Handler.mStoryBased_Dialoug;
        if (gsh != null && gsh.Rules.GuidedWalk && story != null)
        {
            if (gameObject.name == "1")
            {
                story.breakingPoint = 1;
                story.startDialoug();
            }
            else if (gameObject.name == "3")
            {
                story.breakingPoint = 2;
                story.startDialoug();
            }
        }
        else if (gsh != null && !gsh.Rules.GuidedWalk && !gsh.level_complete_or_fail_event)
        {
            // Only the guided walk has a dialogue to read at a checkpoint, whose end gives the controls back: elsewhere
            // they would stay hidden (and the player frozen) for the rest of the level.
            gsh.show_all_game_play_buttons();
            route?.changeChild_Count();
        }
        gameObject.SetActive(false);
    }
}
