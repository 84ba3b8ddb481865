/*
 * Tests what follows a hit: headshot effects and bullet time, bullet marks on walls, and the
 * orders given to a spawned NPC. The first three tests use the full rig and call the damage,
 * player or effects methods directly instead of firing a weapon, so distance, chance and surface
 * are exact. The spawn test needs only a plain world with a template NPC and a spawn point.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

[Collection(GameStaticsCollection.Name)]
public class HeadshotAndEffectsTests
{
    [Theory]
    [InlineData(1f, 10f, false, true)]
    [InlineData(0.999f, 10f, false, true)]
    [InlineData(1f, 15f, false, false)]  // from 15 m or more: no headshot effects
    [InlineData(1f, 10f, true, false)]   // a blast is never a headshot
    public void ACloseKillingShotStartsBulletTimeByItsChance(float chance, float distance, bool explosion, bool slowed)
    {
        using var fx = new RigFixture();
        var (brain, health, parts) = NpcFixture.Npc(fx.World, new Vector3(0f, 0f, 30f), 10f, 2, 3f);
        brain.WeaponRackComponent = fx.Rig.Rack;
        parts[0].headShot = new AudioClip("headshot", new float[64], 1, 8000);
        parts[0].sloMoKillChance = chance;
        fx.Step(3);
        // Puts the shot's origin exactly the given distance in front of the body part. The NPC has
        // 10 hit points, so 50 damage kills in each row and only the effects differ.
        var from = parts[0].transform.position - new Vector3(0f, 0f, distance);
        parts[0].ApplyDamage(50f, Vector3.UnitZ, from, fx.Rig.Player.transform, true, explosion);
        fx.Step(1);
        Assert.True(health.dead);
        Assert.Equal(slowed, fx.Rig.PlayerState.bulletTimeActive);
        Assert.Equal(slowed ? fx.Rig.PlayerState.bulletTimeScale : 1f, fx.World.Time.TimeScale);
        // The headshot state depends on the distance and the kind of damage; the chance decides
        // only whether time slows.
        Assert.Equal(!explosion && distance < 15f, parts[0].headShotState);
    }

    [Fact]
    public void BulletTimeEndsAfterItsRealTimeAndLeavesAPauseAlone()
    {
        using var fx = new RigFixture();
        fx.Step(2);
        fx.Rig.PlayerState.StartBulletTime(0.5f);
        Assert.Equal(fx.Rig.PlayerState.bulletTimeScale, fx.World.Time.TimeScale);
        // The half second is over after 0.6 seconds, although the game ran slowed during it.
        fx.Seconds(0.6f);
        Assert.Equal(1f, fx.World.Time.TimeScale);

        // A scale this close to zero stands for a pause. Bullet time must not replace it, or the
        // game would start moving behind the pause.
        fx.World.Time.TimeScale = 0.0000001f;
        fx.Rig.PlayerState.StartBulletTime(0.5f);
        Assert.Equal(0.0000001f, fx.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("NoHitMark", false)]
    public void BulletMarksAreLeftExceptOnNoHitMark(string tag, bool marked)
    {
        using var fx = new RigFixture();
        var wall = RigFixture.Wall(fx.World, new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 0.3f), tag);
        fx.Step(2);
        // The hit is written by hand to match the wall: 0.3 thick and centred at z 5, its near
        // face lies at 5 - 0.15 = 4.85, with the normal pointing back along Z.
        var hit = new RaycastHit { point = new Vector3(0f, 1.6f, 4.85f), normal = -Vector3.UnitZ, distance = 4.85f, collider = wall.GetComponent<BoxCollider>()! };
        var effects = fx.Rig.WeaponRoot.GetComponent<WeaponEffects>()!;
        effects.ImpactMark(hit);
        // Counts only marks active in the scene, so a hidden mark object would not be taken for a
        // hit.
        int shown = fx.World.GetSystem<RenderRegistry>().Renderers.Count(r => r.gameObject.name == "Bullet mark" && r.gameObject.activeInHierarchy);
        Assert.Equal(marked ? 1 : 0, shown);
    }

    [Fact]
    public void ASpawnPointSendsAHunterAfterThePlayer()
    {
        using var world = new GameWorld(seed: 1);
        var (template, _, _) = NpcFixture.Npc(world, Vector3.Zero);
        // The template is switched off, so the active result below shows that Spawn turns on the
        // NPC it returns.
        template.gameObject.SetActive(false);
        var player = new GameObject(world, "player").transform;
        var point = new GameObject(world, "spawn").AddComponent<NpcSpawnPoint>(s => { s.NPCPrefab = template.gameObject; s.huntPlayer = true; s.playerTransform = player; s.firstWaypoint = 2; });
        // Moved after the component was added, so Spawn must read the position when it is called.
        point.transform.position = new Vector3(4f, 0f, 4f);
        var go = point.Spawn()!;
        var ai = go.GetComponent<Game.npc.AI>()!;
        Assert.True(go.activeSelf);
        Assert.Equal(new Vector3(4f, 0f, 4f), go.transform.position);
        Assert.Same(point, ai.SpawnPointComponent);
        Assert.True(ai.huntPlayer && ai.spawned);
        // The order to hunt must switch off patrol and guard duty, while the first waypoint is
        // still passed on.
        Assert.False(ai.walkOnPatrol || ai.standWatch);
        Assert.Equal(2, ai.firstWaypoint);
    }
}
