/*
 * Plays the melee sandbox with scripted keys and clicks and checks walking, lock-on, blows, the
 * guard's detection cone and the restart after a knockout. Load sets up a world with the given
 * input, and the tests reach the player, camera and NPCs through the static
 * Gameplay_Script_Handler.gsh. That static belongs to the loaded scene and changes when the scene
 * restarts, so it has to be read again afterwards. Scripted frame numbers and RunFrames counts go
 * together.
 */
using System.Numerics;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Sandbox;

[Collection(GameStaticsCollection.Name)]
public class MeleeSandboxTests
{
    /// <summary>
    /// The input is assigned before the scene loads, so no frame runs without it. The caller
    /// disposes the world.
    /// </summary>
    static GameWorld Load(ScriptedInput input)
    {
        var world = SceneWorld.New(seed: 1);
        world.Input.Source = input;
        world.LoadSceneNow(SceneNames.SandboxMelee);
        return world;
    }

    [Fact]
    public void ThePlayerWalksLocksOnAndLandsBlowsOnTheGangs()
    {
        // W is held from frame 30 to 140 and T follows at 150, once the walk is over.
        var input = new ScriptedInput().KeyDown(30, Key.W).KeyUp(140, Key.W).Tap(150, Key.T, 2);
        // Ten clicks, at frames 170, 195 and so on up to 395.
        for (int frame = 170; frame < 400; frame += 25) input.Click(frame, MouseButton.Left);
        using var world = Load(input);
        int errors = 0;
        world.Log.LineWritten += (line, isError) => { if (isError) errors++; };
        var gsh = Gameplay_Script_Handler.gsh!;
        var player = gsh.playerTransform!.GetComponent<ThirdPersonRig>()!;
        var lockOn = gsh.mainCamera!.GetComponent<LockOnTargeting>()!;
        var start = player.transform.position;

        // Stops at frame 145, between the release of W and the lock-on, so the distance is that of
        // the walk alone.
        world.RunFrames(145);
        Assert.True(Vector3.Distance(start, player.transform.position) > 4f, "walked");
        Assert.Equal(4, gsh.aiControllers.Count);
        // Frame 155, just after T: a target must be held before the first click.
        world.RunFrames(10);
        var target = lockOn.currentTarget;
        Assert.NotNull(target);
        Assert.True(target!.GetComponent<MeleeNpcBrain>()!.healthCanvas!.activeSelf, "the target's health bar shows");
        // Frame 415, past the last click at 395, so the blows have had time to land.
        world.RunFrames(260);
        Assert.Contains(gsh.aiControllers, n => n.currentHealth < n.maxHealth);
        Assert.Equal(0, errors);
    }

    [Fact]
    public void TheGuardsConeTurnsToAlertWhenThePlayerStepsIntoIt()
    {
        using var world = Load(new ScriptedInput());
        world.RunFrames(30);
        var guard = GameObject.Find("Guard")!;
        var cone = guard.GetComponentInChildren<DetectionCone_Handler>()!;
        // Kept as a reference because the alert is shown by swapping the material object, which
        // NotSame can detect.
        var calm = cone.GetComponent<MeshRenderer>()!.material;
        var player = Gameplay_Script_Handler.gsh!.playerTransform!;
        // Four units straight ahead of the guard, well within the 10 of maxDetectionDistance
        // asserted below.
        player.position = guard.transform.position + guard.transform.forward * 4f;
        world.RunFrames(5);
        Assert.True(cone.detected);
        Assert.NotSame(calm, cone.GetComponent<MeshRenderer>()!.material);
        Assert.Equal(10f, guard.GetComponent<MeleeNpcBrain>()!.sensor.maxDetectionDistance);
    }

    [Fact]
    public void AKnockedOutPlayerGetsBackUpWithEnterInAFreshGym()
    {
        // Enter comes at frame 60, well after the knockout at frame 10 and the look at the message
        // at 12.
        var input = new ScriptedInput().Tap(60, Key.Enter, 2);
        using var world = Load(input);
        int errors = 0;
        world.Log.LineWritten += (_, isError) => { if (isError) errors++; };
        var first = Gameplay_Script_Handler.gsh!;
        var rig = first.playerTransform!.GetComponent<ThirdPersonRig>()!;
        world.RunFrames(10);
        var npc = first.aiControllers[0];
        // Absent before the hit, so finding it afterwards ties the message to the knockout.
        Assert.Null(GameObject.Find("Message Backing"));
        rig.TakeHit(npc.melee!, 1000f, Vector3.Zero, 0f);
        Assert.True(rig.isDead);
        world.RunFrames(2);
        // The line sits on a dark backing, so it reads over the gym's light walls.
        var backing = GameObject.Find("Message Backing");
        Assert.NotNull(backing);
        Assert.StartsWith("Knocked out.", backing.GetComponentInChildren<Cellblock.Engine.UI.Text>()!.text);
        // Brings the count to 90, leaving 30 frames after Enter for the gym to start again.
        world.RunFrames(78);
        var second = Gameplay_Script_Handler.gsh!;
        Assert.NotSame(first, second);
        Assert.Equal(4, second.aiControllers.Count);
        Assert.False(second.playerTransform!.GetComponent<ThirdPersonRig>()!.isDead);
        // Four NPCs and the player. The world survives the restart, so fighters left over from the
        // first gym would push this above 5.
        Assert.Equal(5, MeleeRoster.Of(world).Fighters.Count);
        Assert.Equal(0, errors);
    }
}
