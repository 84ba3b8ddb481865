/*
 * Loads the first-person sandbox without player input, lets its NPCs run for 600 frames and checks
 * from their shot counts and hit points that both sides fought.
 */
using Cellblock.Content.Scenes;
using Cellblock.Engine.Storage;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Sandbox;

[Collection(GameStaticsCollection.Name)]
public class FpsSandboxNpcsTests
{
    [Fact]
    public void TheRangesCompanionAndHostilesFightWithRealBrains()
    {
        using var world = SceneWorld.New(seed: 3);
        int errors = 0;
        // Subscribed before the scene loads, so errors logged while loading count too.
        world.Log.LineWritten += (_, isError) => { if (isError) errors++; };
        world.LoadSceneNow(SceneNames.SandboxFps);
        // Keyed by object name, so two enabled AIs sharing a name would throw here.
        var brains = world.Scenes.FindObjectsOfType<AI>(false).Where(a => a.enabled).ToDictionary(a => a.name);
        var companion = brains["Companion"];
        world.RunFrames(600);
        // The companion went round the firing line after the inmate and shot it; the hostiles fired too.
        Assert.True(companion.NpcWeaponComponent!.shotsFired > 0);
        Assert.True(brains["Inmate"].NpcWeaponComponent!.shotsFired + brains["Patrol guard"].NpcWeaponComponent!.shotsFired > 0);
        Assert.Contains(new[] { brains["Inmate"], brains["Patrol guard"] }, a => a.HealthComponent!.hitPoints < a.HealthComponent.startingHitPoints);
        Assert.Equal(0, errors);
    }
}
