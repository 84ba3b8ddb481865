using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>
/// Mode 0 level 2 (seven Rust Dogs in waves) played with keys and mouse by the plainest of players: lock on, walk
/// up, click. He never blocks or dodges, so what he has left is a floor for anyone who does.
/// </summary>
[Collection("GameStatics")]
public class GroupFightDifficultyTests
{
    const float Frame = 1f / 60f;

    static (bool won, float health, bool dead) Play(int seed, bool fight, bool blocks = false)
    {
        var input = new ScriptedInput();
        using var world = SceneWorld.StartLevel(seed, mode: 0, level: 2);
        world.Input.Source = input;
        var gsh = Gameplay_Script_Handler.gsh!;
        for (int i = 0; i < 60 * 40 && !gsh.Objective_Dialoug_Main!.activeSelf; i++) world.Step(Frame);
        int f0 = world.Time.FrameCount;
        // OK on the objective and on the banner, then out to the yard.
        input.Tap(f0 + 2, Key.Enter, 3).Tap(f0 + 15, Key.Enter, 3).KeyDown(f0 + 40, Key.W);
        var rig = gsh.playerTransform!.GetComponent<ThirdPersonRig>()!;
        var lockOn = gsh.mainCamera!.GetComponent<LockOnTargeting>()!;
        var camera = gsh.mainCamera.GetComponent<ThirdPersonCamera>()!;
        bool engaged = false, walking = true, blocking = false;
        for (int i = 0; i < 60 * 220 / 6 && !rig.isDead && !gsh.level_complete!.activeSelf; i++)
        {
            world.RunFrames(6);
            int fr = world.Time.FrameCount + 1;
            if (!engaged)
            {
                engaged = MeleeRoster.Of(world).Fighters.Any(m => m.fighter is MeleeNpcBrain { isDead: false, target: not null } b
                    && (b.transform.position - rig.transform.position).Length() < 6f);
                if (engaged) { input.KeyUp(fr, Key.W); walking = false; }
                continue;
            }
            if (!fight) continue;
            if (blocks)
            {
                // A tell seen a human's reaction time ago, on someone close enough to land it: guard up until it is over.
                bool coming = MeleeRoster.Of(world).Fighters.Any(m => m.fighter is MeleeNpcBrain { isDead: false } && m.phase == MeleePhase.WindUp
                    && m.phaseTime >= 0.25f && (m.transform.position - rig.transform.position).Length() < 2.5f);
                if (coming != blocking) { blocking = coming; if (coming) input.KeyDown(fr, Key.X); else input.KeyUp(fr, Key.X); }
                if (blocking) continue;
            }
            var t = lockOn.currentTarget;
            if (t == null)
            {
                // Nobody in reach to lock on to: turn the view to the nearest one left (as the minimap shows him) and go.
                input.Tap(fr, Key.T, 2);
                var left = MeleeRoster.Of(world).Fighters.Where(m => m.fighter is MeleeNpcBrain { isDead: false } && m.CompareTag("Enemy_Nazi"))
                    .OrderBy(m => (m.transform.position - rig.transform.position).LengthSquared()).FirstOrDefault();
                if (left == null) continue;
                var to = left.transform.position - rig.transform.position;
                float goal = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
                input.MouseDelta(fr, Math.Clamp(MathUtil.DeltaAngle(camera.yaw, goal) * 0.3f, -8f, 8f), 0f);
                if (!walking) { walking = true; input.KeyDown(fr, Key.W); }
                continue;
            }
            float d = (t.transform.position - rig.transform.position).Length();
            if (d > 1.3f != walking) { walking = !walking; if (walking) input.KeyDown(fr, Key.W); else input.KeyUp(fr, Key.W); }
            if (d < 1.8f) input.MouseDown(fr, MouseButton.Left).MouseUp(fr + 3, MouseButton.Left);
        }
        return (gsh.level_complete!.activeSelf, rig.currentHealth / rig.maxHealth, rig.isDead);
    }

    [Theory]
    // The plain puncher's only way of finding a straggler is the nearest-enemy turn below; on some seeds one stands
    // where that leads him nowhere, so for him the test asks only that he is never knocked out.
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.4f)]
    public void APlayerWhoLocksOnAndPunchesIsNotKnockedOutAndBlockingTheTellsClearsTheYardHealthy(bool blocks, float meanLeast)
    {
        var results = new[] { 4, 5, 6 }.Select(seed => (seed, r: Play(seed, fight: true, blocks))).ToList();
        foreach (var (seed, r) in results)
        {
            Assert.False(r.dead, $"seed {seed}: knocked out");
            if (blocks) Assert.True(r.won, $"seed {seed}: not cleared, {r.health:P0} health");
        }
        float mean = results.Average(x => x.r.health);
        Assert.True(mean >= meanLeast, $"{mean:P0} health left on average ({string.Join(", ", results.Select(x => x.r.health.ToString("P0")))})");
    }

    [Fact]
    public void APlayerWhoJustStandsThereIsKnockedOut()
    {
        var (won, _, dead) = Play(4, fight: false);
        Assert.False(won);
        Assert.True(dead);
    }
}
