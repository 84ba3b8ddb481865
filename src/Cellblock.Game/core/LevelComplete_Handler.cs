using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.core;

/// <summary>A trigger volume that completes the level when the third-person player walks in.</summary>
public class LevelComplete_Handler : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<ThirdPersonRig>() == null) return;
        StartRoutine(Complete());
    }

    static IEnumerator Complete()
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null) yield break;
        gsh.hide_all_game_play_buttons();
        if (gsh.levelHandler is { endCutScene: true } level)
        {
            level.HandleEndCutScene();
            yield break;
        }
        yield return new WaitForSeconds(2f);
        gsh.level_complete_dailoug();
    }
}
