using System.Collections;
using Cellblock.Engine.Core;

namespace Cellblock.Game.core;

/// <summary>A trigger volume that completes the level when the third-person player walks in.</summary>
public class LevelComplete_Handler : ThirdPersonPlayerTrigger
{
    protected override void OnPlayerEnter(Gameplay_Script_Handler gsh) => StartRoutine(Complete(gsh));

    static IEnumerator Complete(Gameplay_Script_Handler gsh)
    {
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
