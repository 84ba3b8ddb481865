/*
 * Runs NPCs against a player in a small simulated world to check shooting, losing a target, head
 * hits, spawning copies and dying. NpcWorld supplies the world, the player and the NPCs; the tests
 * step it and watch public AI state, with attackFinished turning false as the sign that a shot
 * sequence has begun. The head tests share HeadFixture and call ApplyDamage on the head directly,
 * so they do not depend on an aimed weapon. Waits have a time limit, and the assertions after them
 * show whether the awaited state came about.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.npc;

[Collection(GameStaticsCollection.Name)]
public class AICombatTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so game statics left by one case are reset
    /// before the next. The shared collection also keeps these classes from running in parallel
    /// over the same statics.
    /// </summary>
    public AICombatTests() => GameWorld.ResetGameStatics();

    /// <summary>
    /// Angle between the NPC's facing and the point where it last saw its target. Height is removed
    /// so that only the turn counts, not a difference in eye level.
    /// </summary>
    static float AimAngle(AI ai)
    {
        var to = ai.lastVisibleTargetPosition - ai.transform.position;
        to.Y = 0f;
        return MathUtil.Angle(ai.transform.forward, to);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(-75f)]
    public void AVisibleTargetInRangeIsFiredAtOnlyOnceFacedWithinShootAngle(float yawOff)
    {
        // From z = 10 a yaw of 180 faces the player at the origin, so yawOff is the error the NPC
        // has to turn away before firing.
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        var ai = w.Npc(new Vector3(0f, 0f, 10f), yaw: 180f + yawOff, init: a => a.shotDuration = 0.5f);
        var weapon = ai.NpcWeaponComponent!;
        float firstShotAngle = -1f;
        for (float t = 0f; t < 5f && weapon.shotsFired == 0; t += NpcWorld.Dt)
        {
            // Read before the step, so that the change from true to false can be pinned to this
            // very step and the angle taken at that moment.
            bool idle = ai.attackFinished;
            w.World.Step(NpcWorld.Dt);
            if (idle && !ai.attackFinished) firstShotAngle = AimAngle(ai);
        }
        Assert.True(weapon.shotsFired > 0);
        // The angle starts at -1, so this also fails if no start of a sequence was caught.
        Assert.InRange(firstShotAngle, 0f, ai.shootAngle);
    }

    [Fact]
    public void AShotSequenceRaisesFiresAfterTheDelayAndPauses()
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.shotDuration = 0.5f);
        var weapon = ai.NpcWeaponComponent!;
        // The start of the sequence is the zero point for the timings below, so it is checked
        // before the clock is read.
        w.RunUntil(() => !ai.attackFinished, 5f);
        Assert.False(ai.attackFinished);
        float raised = w.Now;
        Assert.Equal(3, ai.AnimatorComponent!.GetInteger("AnimState"));
        w.RunUntil(() => weapon.shotsFired > 0, 2f);
        // The 0.02 s on both sides allows for time advancing in whole steps.
        Assert.InRange(w.Now - raised, ai.delayShootTime - 0.02f, ai.delayShootTime + 0.02f);
        // Firing sets attackTime two seconds ahead, which is the value that holds back movement
        // decisions.
        Assert.Equal(w.Now + 2f, ai.attackTime, 3);
        w.RunUntil(() => ai.attackFinished, 3f);
        float length = w.Now - raised;
        // 2 x delayShootTime + shotDuration + up to 0.75 s.
        Assert.InRange(length, 2f * ai.delayShootTime + 0.5f - 0.02f, 2f * ai.delayShootTime + 0.5f + 0.75f + 0.02f);
    }

    [Fact]
    public void ATravelOrderDuringAShotIsDropped()
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.shotDuration = 0.5f);
        w.RunUntil(() => !ai.attackFinished, 5f);
        // The order is given in the middle of a sequence, so the agent must keep the destination
        // it had at that point.
        var dest = ai.agent!.destination;
        ai.speedAmt = 6f;
        ai.TravelToPoint(new Vector3(8f, 0f, 8f));
        Assert.Equal(dest, ai.agent.destination);
    }

    [Fact]
    public void ATargetOutOfSightIsChasedUntilSixSecondsThenForgotten()
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        // At a run speed of 0.5 the NPC covers only about 4 m during the 8 s wait, too little to
        // get round the 20 m wall and see the player again.
        var ai = w.Npc(new Vector3(0f, 0f, 20f), init: a => { a.shotDuration = 0.2f; a.runSpeed = 0.5f; });
        w.RunUntil(() => ai.NpcWeaponComponent!.shotsFired > 0, 5f);
        // A wall drops between them.
        var wall = new GameObject(w.World, "wall");
        wall.transform.position = new Vector3(0f, 1.5f, 5f);
        wall.transform.localScale = new Vector3(20f, 3f, 0.5f);
        wall.AddComponent<BoxCollider>();
        // The sequence under way is allowed to end first, because the chase is measured from when
        // the NPC is free to move.
        w.RunUntil(() => ai.attackFinished, 3f);
        float lost = w.Now;
        w.Run(1f);
        Assert.Same(w.Player, ai.target);
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        w.RunUntil(() => ai.target == null, 8f);
        Assert.Null(ai.target);
        // The window is wide because the wall was already up before the clock was read, and
        // because the NPC decides at intervals rather than continuously.
        Assert.InRange(w.Now - lost, 5f, 6.7f);
    }

    /// <summary>
    /// Builds a faction 1 NPC, which does not attack the player unprovoked, with a head collider
    /// that triples damage and a hidden text for the headshot. Its 10 hit points let one 10-point
    /// hit kill even when the multiplier does not apply, as with an explosion.
    /// </summary>
    static (AI ai, LocationDamage head, GameObject text) HeadFixture(NpcWorld w, float distance, bool companion = false, float sloMo = 0f)
    {
        var ai = w.Npc(new Vector3(0f, 0f, distance), init: a => a.factionNum = 1);
        ai.HealthComponent!.hitPoints = 10f;
        var text = new GameObject(w.World, "headshot text");
        var label = text.AddComponent<Text>();
        text.SetActive(false);
        var headGo = new GameObject(w.World, "Head", ai.transform);
        headGo.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        headGo.AddComponent<SphereCollider>(c => c.radius = 0.12f);
        var head = headGo.AddComponent<LocationDamage>(d =>
        {
            d.AIComponent = ai; d.damageMultiplier = 3f; d.headShot = AudioClip.Silent("headshot", 480);
            d.headShotText = label; d.isCompanion = companion; d.sloMoKillChance = sloMo;
        });
        return (ai, head, text);
    }

    [Theory]
    [InlineData(10f, false, false, true)]
    [InlineData(16f, false, false, false)] // too far
    [InlineData(10f, true, false, false)]  // an explosion
    [InlineData(10f, false, true, true)]   // a companion: sound but no text
    public void AKillingShotUnder15MetresPlaysTheHeadshotEffectsOnce(float distance, bool explosion, bool companion, bool effects)
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        // A slow motion chance of 1 takes the luck out, so bullet time must follow the other
        // effects exactly.
        var (ai, head, text) = HeadFixture(w, distance, companion, sloMo: 1f);
        w.Run(0.1f);
        var from = w.Player.position + Vector3.UnitY * 1.6f;
        head.ApplyDamage(10f, Vector3.UnitZ, from, w.Player, true, explosion);
        w.Run(0.1f);
        Assert.True(ai.HealthComponent!.dead);
        Assert.Equal(effects, head.headShotState);
        Assert.Equal(effects && !companion, text.activeSelf);
        Assert.Equal(effects, w.Rig.PlayerState.bulletTimeActive);

        // After two seconds the text must be hidden again, so if it shows after the next hit, that
        // hit turned it on.
        w.Run(2f);
        Assert.False(text.activeSelf);
        head.ApplyDamage(5f, Vector3.UnitZ, from, w.Player, true, false);
        w.Run(0.1f);
        // Replayed only when the first hit played nothing.
        Assert.Equal(!effects && !companion && distance < 15f, text.activeSelf);
    }

    [Theory]
    [InlineData(true, false, 30f)]  // the player's hit is scaled
    [InlineData(false, false, 10f)] // an NPC's hit is not
    [InlineData(false, true, 10f)]  // nor an explosion set off by an NPC
    [InlineData(true, true, 10f)]   // nor the player's explosion
    public void OnlyThePlayersDirectHitsAreScaledByTheBodyPart(bool isPlayer, bool explosion, float taken)
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        var (ai, head, _) = HeadFixture(w, 10f);
        // Raised from the fixture's 10 so that the NPC survives a scaled hit: 10 x 3 leaves 70 of
        // 100.
        ai.HealthComponent!.hitPoints = 100f;
        head.ApplyDamage(10f, Vector3.UnitZ, Vector3.Zero, w.Player, isPlayer, explosion);
        Assert.Equal(100f - taken, ai.HealthComponent.hitPoints);
    }

    [Fact]
    public void ACopyMadeByASpawnPointHuntsAndFightsOnItsOwn()
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        // The template is inactive and of faction 1, so a copy that is active and of faction 2
        // must have got both from the spawning.
        var template = w.Npc(new Vector3(20f, 0f, 20f), init: a => { a.factionNum = 1; a.shotDuration = 0.3f; }, active: false);
        var point = new GameObject(w.World, "spawn point");
        point.transform.position = new Vector3(0f, 0f, 25f);
        var spawner = point.AddComponent<Cellblock.Game.kits.firstperson.NpcSpawnPoint>(p => { p.NPCPrefab = template.gameObject; p.huntPlayer = true; p.playerTransform = w.Player; });
        var copy = spawner.Spawn()!.GetComponent<AI>()!;
        Assert.NotSame(template, copy);
        Assert.Equal(2, copy.factionNum);
        w.RunUntil(() => copy.NpcWeaponComponent!.shotsFired > 0, 10f);
        Assert.True(copy.NpcWeaponComponent!.shotsFired > 0);
        // The copy starts at z = 25, so it has run at least 10 m towards the player.
        Assert.True(copy.transform.position.Z < 15f);
        // The template must not have moved or fired, which would show state shared with its copy.
        Assert.Equal(new Vector3(20f, 0f, 20f), template.transform.position);
        Assert.True(template.attackFinished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeadNpcStopsWhereItFell(bool hunter)
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        var ai = w.Npc(new Vector3(0f, 0f, 25f), yaw: 90f, init: a => { a.huntPlayer = hunter; a.shotDuration = 0.3f; });
        // Starting side-on, the NPC has had time to turn or run when it is killed, so there is
        // motion for death to stop.
        w.Run(2.5f);
        ai.HealthComponent!.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, w.Player, true, false);
        w.Run(0.5f);
        // Position and facing are sampled half a second after death, leaving time to settle, and
        // must then hold for two more seconds.
        var at = ai.transform.position;
        var facing = ai.transform.forward;
        w.Run(2f);
        Assert.True(Vector3.Distance(at, ai.transform.position) < 0.05f);
        Assert.True(Vector3.Dot(facing, ai.transform.forward) > 0.999f);
        Assert.True(ai.stepInterval < 0f);
    }
}
