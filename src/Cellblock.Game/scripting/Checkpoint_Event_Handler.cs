using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;

namespace Cellblock.Game.scripting;

/// <summary>One checkpoint of the route: counts itself reached, hides the controls and may start a stretch of the story.</summary>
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
        gameObject.SetActive(false);
    }
}
