/*
 * Plays one shooting level in a real game world, revives the hurt player once, and checks how the
 * AutoplayReferee scores the run when it is then won or lost. The test acts on the level through
 * the static Gameplay_Script_Handler.gsh, Run advances the frames, and the referee fills in its
 * Result as it watches. The objective must be dismissed first, then the player hurt, revived and
 * left until his grace is over, as each step relies on the state the last one left.
 */
using System.Numerics;
using Cellblock.Content.Autoplay;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Tests.Autoplay;

/// <summary>The referee's score of a shooting level whose player used "Keep fighting", on mode 1 level 1 as built.</summary>
[Collection("GameStatics")]
public class AutoplayRefereeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARevivedRunIsCountedAndScoredWithoutTheLift(bool winsAfterwards)
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 1, level: 1);
        var input = new ScriptedInput();
        world.Input.Source = input;
        var referee = new AutoplayReferee(world, 1, 1, 4, giveUpSeconds: 600f);
        var gsh = Gameplay_Script_Handler.gsh!;
        Run(world, referee, 480);
        gsh.ok_objective_Dialoug_Main_Handler();
        Run(world, referee, 60);
        var level = gsh.levelHandler!;
        var player = level.player!;
        var guard = level.fpsEnemies!.GetComponentsInChildren<NpcWeapon>()[0].transform;

        // Down to 20 hit points: the panel; "Keep fighting" lifts him to 60 %.
        player.ApplyDamage(player.hitPoints - 20f, guard);
        Run(world, referee, 5);
        // Tap works on absolute frame numbers, so the key is set two frames ahead of the current
        // one; the 12 frames run next cover it.
        input.Tap(world.Time.FrameCount + 2, Key.Enter, 3);
        Run(world, referee, 12);
        Assert.Equal(player.maximumHitPoints * FirstPersonPlayer.ReviveHealthShare, player.hitPoints);
        // With a maximum of 100 and a share of 0.6 the lift is 60 - 20 = 40 %.
        float lift = (player.hitPoints - 20f) / player.maximumHitPoints * 100f;

        // Waits out the revive's grace, at 60 frames a second with 10 to spare, because the scores
        // below need the next damage to land in full.
        Run(world, referee, (int)(FirstPersonPlayer.ReviveGraceSeconds * 60f) + 10);
        if (winsAfterwards)
        {
            player.ApplyDamage(10f, guard);
            foreach (var npc in level.fpsEnemies.GetComponentsInChildren<NpcHealth>())
                npc.ApplyDamage(1000f, Vector3.UnitZ, player.transform.position, player.transform, true, false, null, 1f);
        }
        else player.ApplyDamage(1000f, guard);
        bool restarted = false;
        // Gives the referee at most 1200 frames; going one at a time lets the fail dialog be
        // answered as soon as it shows.
        for (int i = 0; i < 60 * 20 && referee.Result == null; i++)
        {
            Run(world, referee, 1);
            // A player (and the bot) answers the fail dialog at once; the fresh player must not count.
            if (!restarted && gsh.level_fail is { activeSelf: true }) { restarted = true; gsh.restart_game_play(); }
        }

        var r = referee.Result;
        Assert.NotNull(r);
        Assert.Equal(winsAfterwards, r.Completed);
        Assert.Equal(1, r.Revives);
        Assert.Equal(lift, r.ReviveGiftPercent, 0.5f);
        if (winsAfterwards)
        {
            // With a maximum of 100: 60 - 10 = 50 % left, and 50 - 40 = 10 % without the lift.
            float left = (player.maximumHitPoints * FirstPersonPlayer.ReviveHealthShare - 10f) / player.maximumHitPoints * 100f;
            Assert.Equal(left, r.HealthPercent, 0.5f);
            Assert.Equal(left - lift, r.HealthWithoutRevives, 0.5f);
            Assert.EndsWith($", revives 1, health without them {left - lift:F0} %", r.Line);
        }
        else
        {
            // Knocked out after the lift: nothing left, whatever stands up afterwards.
            Assert.Equal(1, r.Deaths);
            Assert.Equal(0f, r.HealthPercent);
            Assert.Equal(0f, r.HealthWithoutRevives);
        }
    }

    static void Run(GameWorld world, AutoplayReferee referee, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.RunFrames(1);
            referee.Observe(world.Time.UnscaledDeltaTime);
        }
    }
}
