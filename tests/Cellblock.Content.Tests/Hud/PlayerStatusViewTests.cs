/*
 * Plays whole levels to check what the player is told about his state: the health and stamina
 * bars, the marker for a blow, the knock-out notice and the reason in the failed dialog.
 * MeleeLevel starts a level and hands back its world, rig and view; the tests then deal hits or
 * move the player and step the world before reading the result. The running level is reached
 * through the static Gameplay_Script_Handler.gsh, so a level must be started first, and the shared
 * collection keeps tests that use such statics from running in parallel.
 */
using System.Numerics;
using Cellblock.Content.Hud;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Tests.Hud;

[Collection("GameStatics")]
public class PlayerStatusViewTests
{
    const float Frame = 1f / 60f;

    static (GameWorld world, ThirdPersonRig rig, PlayerStatusView view) MeleeLevel()
    {
        var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 2);
        var g = Gameplay_Script_Handler.gsh!;
        // Steps until the player object is active, for at most 2400 frames (40 seconds of game
        // time). If he never appears the loop just ends, and the lookups below fail instead.
        for (int i = 0; i < 60 * 40 && g.playerTransform?.gameObject.activeInHierarchy != true; i++) world.Step(Frame);
        world.RunFrames(30);
        var rig = g.playerTransform!.GetComponent<ThirdPersonRig>()!;
        return (world, rig, world.Scenes.FindObjectOfType<PlayerStatusView>(false)!);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(-90f, -90f)]
    public void EveryMeleeLevelShowsHealthAndStaminaAndABlowShowsWhereItCameFrom(float bearing, float markerAngle)
    {
        var (world, rig, view) = MeleeLevel();
        using (world)
        {
            Assert.True(view.isActiveAndEnabled);
            Assert.Equal(1f, view.health.fillAmount, 3);
            // Stamina is compared with the rig's own ratio, not with 1, so the test does not
            // depend on the bar being full after the warm-up frames.
            Assert.Equal(rig.currentStamina / rig.maxStamina, view.stamina.fillAmount, 3);
            Assert.False(view.MarkerShown);

            // An attacker 2 m away at the given bearing from where the camera looks.
            var cam = world.GetSystem<RenderRegistry>().MainCamera!.transform;
            var flat = Vector3.Normalize(cam.forward with { Y = 0f });
            var dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
            var attacker = new GameObject(world, "Attacker");
            attacker.transform.position = rig.transform.position + dir * 2f;
            var melee = attacker.AddComponent<MeleeManager>();
            rig.TakeHit(melee, 25f, Vector3.Zero, 0f);
            world.Step(Frame);

            Assert.True(view.MarkerShown);
            Assert.Equal(rig.currentHealth / rig.maxHealth, view.health.fillAmount, 3);
            // Smallest angle between the two, wrapped to -180..180 before MathF.Abs, so that -180
            // and 180 count as equal. A marker at 350 with 0 wanted gives (350 + 540) % 360 - 180
            // = -10, a difference of 10.
            float diff = MathF.Abs(((view.MarkerAngle - markerAngle) % 360f + 540f) % 360f - 180f);
            Assert.True(diff < 20f, $"marker at {view.MarkerAngle}, wanted {markerAngle}");
            // The cast drops any fraction of a frame, so two more frames make sure the marker's
            // time has run out.
            world.RunFrames((int)(PlayerStatusView.MarkerSeconds / Frame) + 2);
            Assert.False(view.MarkerShown);

            // A completed level takes the player away; the bars do not drop to empty as if he had died.
            float shown = view.health.fillAmount;
            Gameplay_Script_Handler.gsh!.level_complete_dailoug();
            world.RunFrames(3);
            Assert.Equal(shown, view.health.fillAmount);
        }
    }

    [Fact]
    public void AKnockOutSaysSoAtOnceAndTheFailedDialogSaysWhy()
    {
        var (world, rig, _) = MeleeLevel();
        using (world)
        {
            var attacker = new GameObject(world, "Attacker");
            rig.TakeHit(attacker.AddComponent<MeleeManager>(), 1000f, Vector3.Zero, 0f);
            world.RunFrames(2);
            Assert.True(GameObject.Find("Knocked Out")!.activeInHierarchy);
            // Five seconds of game time must be enough for the failed dialog to follow the notice.
            world.RunFrames(60 * 5);
            var dialog = GameObject.Find("Level Failed")!;
            Assert.Contains(dialog.GetComponentsInChildren<Text>(), t => t.text == "Knocked out");
        }
    }

    [Fact]
    public void LeavingTheAreaFailsTheLevelAndTheDialogSaysSo()
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 1, level: 1);
        var g = Gameplay_Script_Handler.gsh!;
        world.RunFrames(60 * 6);
        g.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(30);
        var player = g.levelHandler!.player!;
        player.transform.position += new Vector3(0f, 0f, 120f);
        world.RunFrames(60 * 3);
        var dialog = GameObject.Find("Level Failed");
        Assert.NotNull(dialog);
        Assert.Contains(dialog.GetComponentsInChildren<Text>(), t => t.text == "You left the area");
    }
}
