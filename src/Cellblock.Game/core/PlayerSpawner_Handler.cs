/*
 * Places the player at a spot chosen by the argument, 0 for the selected level's start and
 * anything else for the after-death spot, and leaves him where he is if that spot is missing.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Game.core;

/// <summary>Moves the third-person player to a level's start or to the after-death location.</summary>
public class PlayerSpawner_Handler : Behaviour
{
    public Transform[] spawningLocaiton_LevelStarter = [];
    public Transform? spawningLocaiton_Ondeath;

    public void playerSpawn_LocationHandler(int temp)
    {
        var gsh = Gameplay_Script_Handler.gsh;
        var player = gsh?.playerTransform;
        if (gsh == null || player == null) return;
        // Levels count from 1: level 3 uses entry 2.
        var target = temp == 0
            ? (gsh.selectedLevel_Prefs - 1 >= 0 && gsh.selectedLevel_Prefs - 1 < spawningLocaiton_LevelStarter.Length ? spawningLocaiton_LevelStarter[gsh.selectedLevel_Prefs - 1] : null)
            : spawningLocaiton_Ondeath;
        if (target != null) player.SetPositionAndRotation(target.position, target.rotation);
    }
}
