/*
 * Checks how a hit on one NPC body part, passed to LocationDamage.ApplyDamage, changes the NPC's
 * health and its brain's choice of enemy. Each test builds its own seeded world, normally takes an
 * NPC from NpcFixture.Npc, steps one frame and then calls ApplyDamage on a part directly, so no
 * weapon or aiming is involved. The results are read from NpcHealth (hitPoints, dead, deathEvent)
 * and from the AI (damaged, playerAttacked, target).
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

public class LocationDamageTests
{
    /// <summary>
    /// The hit is worth 10 and the part's multiplier is 2, so only a player's hit that is not an
    /// explosion costs 20; the other three rows cost 10.
    /// </summary>
    [Theory]
    [InlineData(true, false, 20f)]
    [InlineData(false, false, 10f)]
    [InlineData(true, true, 10f)]
    [InlineData(false, true, 10f)]
    public void OnlyThePlayersAimedHitsAreScaledByTheBodyPart(bool isPlayer, bool isExplosion, float expected)
    {
        using var world = new GameWorld(seed: 1);
        var (_, health, parts) = NpcFixture.Npc(world, Vector3.Zero, 100f, 2, 2f);
        world.Step(1f / 60f);
        var attacker = new GameObject(world, "attacker").transform;
        parts[0].ApplyDamage(10f, Vector3.UnitZ, new Vector3(0, 0, -5), attacker, isPlayer, isExplosion);
        Assert.Equal(100f - expected, health.hitPoints);
    }

    [Fact]
    public void APartWithoutItsBrainLogsAndIgnoresTheHit()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        // The part is added without setting AIComponent, which sends ApplyDamage down its logging
        // path. An exception there would fail the test as well.
        var part = new GameObject(world, "part").AddComponent<Game.npc.LocationDamage>();
        part.ApplyDamage(10f, Vector3.UnitZ, Vector3.Zero, part.transform, true, false);
        Assert.True(world.Log.Contains("NPC body part hit without reference to its main AI script component"));
    }

    /// <summary>
    /// The health before the hit decides, not what is left after it: 65 drops to 60 without a
    /// reaction, while 64 is already below 0.65 x 100 and turns.
    /// </summary>
    [Theory]
    [InlineData(100f, false)] // at full health the first hit does not turn it
    [InlineData(64f, true)]   // below 0.65 of its start it turns on the attacker
    [InlineData(65f, false)]
    public void AHurtNpcTurnsOnThePlayerOnceBelowTwoThirdsHealth(float before, bool turns)
    {
        using var world = new GameWorld(seed: 1);
        var (brain, health, parts) = NpcFixture.Npc(world, Vector3.Zero, 100f, 1);
        // The component was added with 100 hit points, and the limit stays 65 although the field
        // is lowered here.
        health.hitPoints = before;
        var player = new GameObject(world, "player");
        player.AddComponent<FirstPersonWalker>();
        world.Step(1f / 60f);
        parts[0].ApplyDamage(5f, Vector3.UnitZ, new Vector3(0, 0, -5), player.transform, true, false);
        Assert.Equal(turns, brain.damaged);
        Assert.Equal(turns, brain.playerAttacked);
        Assert.Same(turns ? player.transform : null, brain.target);
        // The time of the hit is expected in each row, even where the NPC does not turn on the
        // player.
        Assert.Equal(world.Time.Time, brain.attackedTime);
    }

    [Fact]
    public void AnNpcOfAnotherFactionIsTurnedOnButNotOneOfItsOwn()
    {
        using var world = new GameWorld(seed: 1);
        var (victim, health, parts) = NpcFixture.Npc(world, Vector3.Zero, 100f, 1);
        var (same, _, _) = NpcFixture.Npc(world, new Vector3(3, 0, 0), 100f, 1);
        var (other, _, _) = NpcFixture.Npc(world, new Vector3(-3, 0, 0), 100f, 3);
        world.Step(1f / 60f);
        // Half health is below the limit of 65, so only the shared faction can explain why the
        // first hit is ignored.
        health.hitPoints = 50f;
        parts[0].ApplyDamage(5f, Vector3.UnitX, same.transform.position, same.transform, false, false);
        Assert.False(victim.damaged);
        parts[0].ApplyDamage(5f, Vector3.UnitX, other.transform.position, other.transform, false, false);
        Assert.True(victim.damaged);
        Assert.Same(other, victim.TargetAIComponent);
    }

    [Fact]
    public void DeathRaisesTheEventOnceAndTheBodyStays()
    {
        using var world = new GameWorld(seed: 1);
        var (brain, health, parts) = NpcFixture.Npc(world, Vector3.Zero, 30f, 2);
        int deaths = 0;
        health.deathEvent.AddListener(go => { Assert.Same(brain.gameObject, go); deaths++; });
        world.Step(1f / 60f);
        var attacker = new GameObject(world, "a").transform;
        // From 30 hit points the first hit leaves 10 and the second kills; the third strikes a
        // dead NPC and must not raise the event again.
        parts[0].ApplyDamage(20f, Vector3.UnitZ, Vector3.Zero, attacker, true, false);
        parts[0].ApplyDamage(20f, Vector3.UnitZ, Vector3.Zero, attacker, true, false);
        parts[0].ApplyDamage(20f, Vector3.UnitZ, Vector3.Zero, attacker, true, false);
        world.Step(1f / 60f);
        Assert.Equal(1, deaths);
        Assert.True(health.dead);
        Assert.False(brain.gameObject.IsDestroyed);
    }
}
