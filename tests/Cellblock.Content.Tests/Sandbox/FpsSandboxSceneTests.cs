/*
 * Checks the first-person sandbox from the player's side: a scripted session on the range, the
 * structure of the rig prefab, and the restart after death. The session is driven by a list of
 * frame numbers and inputs, and the asserts are placed between the RunFrames calls to match that
 * list. Moving a scripted input therefore means moving the matching check.
 */
using Cellblock.Content.Sandbox;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Tests.Sandbox;

[Collection(GameStaticsCollection.Name)]
public class FpsSandboxSceneTests
{
    [Fact]
    public void APlayedRangeKnocksATargetDownThrowsAGrenadeAndTheGuardsShootBack()
    {
        using var world = SceneWorld.New(seed: 3);
        int errors = 0;
        world.Log.LineWritten += (_, isError) => { if (isError) errors++; };
        // The AK47, a burst at the middle target's chest, a reload, the pistol, a grenade down range.
        world.Input.Source = ScriptedInput.Parse("""
            10 tap Five
            45 delta 0 5
            70 press left
            130 release left
            150 tap R
            300 tap Two
            360 delta 0 -40
            370 tap G
            """);
        // The input source is already in place and the error counter attached, so both cover the
        // scene from its first frame.
        world.LoadSceneNow(SceneNames.SandboxFps);
        var player = world.Scenes.FindObjectOfType<FirstPersonPlayer>(false)!;
        var rack = world.Scenes.FindObjectOfType<PlayerWeaponRack>(false)!;
        // Slots are zero-based while keys count from one: key Five selects slot 4, and key Two
        // gives currentWeapon 1 further down.
        var ak = rack.ProfileAt(4)!;
        // Frame 200 falls after the burst of frames 70 to 130 and shortly after R at 150, so the
        // reload must still be under way.
        world.RunFrames(200);
        Assert.Contains(world.Scenes.FindObjectsOfType<RangeTarget>(false), t => t.knockdowns > 0);
        Assert.True(ak.reloading);
        // Now at frame 320: the magazine is back at 30 and the pistol chosen at 300 is in hand.
        world.RunFrames(120);
        Assert.Equal(30, ak.bulletsLeft);
        Assert.Equal(1, rack.currentWeapon);
        // Now at frame 620, 250 frames after G, long enough for the thrown grenade to be gone from
        // the scene.
        world.RunFrames(300);
        Assert.Equal(2, rack.grenades);
        Assert.Empty(world.Scenes.FindObjectsOfType<Grenade>(false));
        var shots = world.Scenes.FindObjectsOfType<NpcWeapon>(false).Sum(w => w.shotsFired);
        Assert.True(shots > 0, "the guards never fired");
        Assert.True(player.hitPoints < player.maximumHitPoints, $"the guards never hit the player in {shots} shots");
        Assert.Equal(0, errors);
    }

    [Fact]
    public void TheRigPrefabIsRootedOnAPlayerTaggedObjectWithItsCameraNamedFpsCamera()
    {
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 3, log: new EngineLog { EchoToConsole = false });
        var root = Cellblock.Content.Prefabs.FirstPersonRigPrefab.Build(world, null);
        Assert.Equal("Player", root.tag);
        var cam = Cellblock.Content.Prefabs.FirstPersonRigPrefab.FpsCamera(root)!;
        Assert.Equal("Fps_Camera", cam.name);
        // The helper and the literal path must lead to the same object, so renaming either node on
        // the path breaks this test.
        Assert.Same(cam, root.transform.Find("Camera Pivot/Fps_Camera")!.gameObject);
        Assert.NotNull(root.GetComponentInChildren<FirstPersonPlayer>());
        Assert.Equal(7, root.GetComponentsInChildren<WeaponProfile>(true).Length);
    }

    [Fact]
    public void DyingOnTheRangeStartsItAgainAfterTheFade()
    {
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 3, log: new EngineLog { EchoToConsole = false });
        // The store, platform and scenes are registered before LoadSceneNow, which needs the scene
        // to be known by name.
        world.Services.Set(PrefsStore.InMemory(world.Log));
        HeadlessPlatform.Register(world);
        GameScenes.Register(world);
        world.LoadSceneNow(SceneNames.SandboxFps);
        world.RunFrames(5);
        var first = world.Scenes.FindObjectOfType<FirstPersonPlayer>(false)!;
        first.ApplyDamage(500f, null);
        Assert.True(first.dead);
        // Death must leave time running at normal speed; the 90 frames below have to carry the
        // fade through to the restart.
        Assert.Equal(1f, world.Time.TimeScale);
        world.RunFrames(90);
        var again = world.Scenes.FindObjectOfType<FirstPersonPlayer>(false)!;
        // A different object shows that the scene was built anew rather than the old player being
        // revived.
        Assert.NotSame(first, again);
        Assert.False(again.dead);
        Assert.Equal(again.maximumHitPoints, again.hitPoints);
    }
}
