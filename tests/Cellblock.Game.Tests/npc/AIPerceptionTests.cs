/*
 * Checks what NPCs see, hear and choose as a target. Some tests let the world run so that the NPC
 * perceives at its own pace; others set up the player's state and call CanSeeTarget, SightClear or
 * the roster's FindClosestTarget directly. In those, the world is usually run past the first
 * second after spawning before state is written, because an NPC sees nothing until then. After a
 * direct call the results are read at once, before another step can overwrite them.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.Tests.npc;

[Collection(GameStaticsCollection.Name)]
public class AIPerceptionTests
{
    public AIPerceptionTests() => GameWorld.ResetGameStatics();

    [Fact]
    public void NothingIsSeenDuringTheFirstSecondAfterSpawning()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f));
        w.Run(0.9f);
        Assert.False(ai.targetVisible);
        // Brings the total to 1.5 s, past the blind second with room for a decision step.
        w.Run(0.6f);
        Assert.True(ai.targetVisible);
        Assert.Same(w.Player, ai.target);
    }

    [Fact]
    public void AFriendlyNpcIgnoresThePlayerUntilHurtByThem()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.factionNum = 1);
        var gun = w.Rig.Rack;
        w.Run(0.05f);
        for (int i = 0; i < 20; i++)
        {
            // Renewing the shot time for 3 s keeps a fresh gunshot within hearing, so the silence
            // of the NPC is due to its faction and not to an old shot.
            gun.CurrentWeaponComponent!.shootStartTime = w.Now;
            w.Run(0.15f);
        }
        Assert.False(ai.heardPlayer);
        Assert.Null(ai.target);

        var health = ai.HealthComponent!;
        health.ApplyDamage(40f, Vector3.UnitZ, w.Player.position, w.Player, true, false);
        health.ApplyDamage(1f, Vector3.UnitZ, w.Player.position, w.Player, true, false);
        w.Run(0.7f);
        // playerAttacked is what lifts the truce: once it is set, the player becomes a valid
        // target for faction 1.
        Assert.True(ai.playerAttacked);
        Assert.Same(w.Player, ai.target);
        Assert.True(ai.targetVisible);
    }

    [Theory]
    [InlineData(1.0f, 20f, 10f, false, true)]
    [InlineData(2.6f, 20f, 10f, false, false)]  // the shot is too old
    [InlineData(1.0f, 32f, 10f, false, false)]  // beyond listenRange
    [InlineData(1.0f, 20f, 2.0f, false, false)] // just dropped a carried object
    [InlineData(1.0f, 20f, 3.0f, false, true)]
    [InlineData(1.0f, 20f, 10f, true, false)]   // silenced
    public void HearsThePlayersRecentLoudShotWithinListenRange(float sinceShot, float distance, float sinceDrop, bool silent, bool heard)
    {
        using var w = new NpcWorld();
        // Facing away, so only hearing can alert it.
        var ai = w.Npc(new Vector3(0f, 0f, distance), yaw: 0f);
        w.Run(1.2f);
        var weapon = w.Rig.Rack.CurrentWeaponComponent!;
        weapon.silentShots = silent;
        // The shot is backdated instead of fired: 1.0 s ago still counts, 2.6 s ago does not.
        weapon.shootStartTime = w.Now - sinceShot;
        // A recent drop of a carried object masks the shot; the rows place the end of that effect
        // between 2 and 3 s.
        w.Rig.Walker.dropTime = w.Now - sinceDrop;
        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        // Hearing the player also sets the timeout six seconds ahead, counted from the moment of
        // hearing and not of the shot.
        if (heard) Assert.Equal(w.Now + 6f, ai.timeout, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ThePlayerBehindIsUnseenUnlessSprinting(bool sprinting, bool visible)
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f), yaw: 0f);
        w.Run(1.2f);
        // The target is assigned by hand, because an NPC facing away has not acquired the player
        // itself.
        ai.target = w.Player;
        ai.targetEyeHeight = 0.45f;
        w.Rig.Walker.sprintActive = sprinting;
        ai.CanSeeTarget();
        Assert.Equal(visible, ai.targetVisible);
        // The same position counts as behind only while the player is not sprinting, and that flag
        // is what hides them.
        Assert.Equal(!sprinting, ai.playerIsBehind);
    }

    [Theory]
    [InlineData(0.5f, 10f, true, true)]
    [InlineData(0.5f, 1.5f, true, false)]  // within 2 m the body is aimed at
    [InlineData(0.05f, 10f, true, false)]  // no real lean
    [InlineData(0.5f, 10f, false, false)]  // not alarmed
    public void ALeaningPlayerIsAimedAtByTheLeanPointOnlyFarAndWhenAlarmed(float lean, float distance, bool hurt, bool leanPoint)
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, distance));
        w.Run(1.2f);
        ai.target = w.Player;
        // A fresh attackedTime puts the NPC on alert, one of the two ways used here; the next test
        // uses heardPlayer.
        if (hurt) ai.attackedTime = w.Now;
        w.Rig.Walker.leanAmt = lean;
        ai.CanSeeTarget();
        // The target is either the lean point or the player's own transform, so the reference
        // shows which one is aimed at.
        Assert.Same(leanPoint ? w.Rig.Walker.leanObj : w.Player, ai.target);
    }

    [Fact]
    public void TheLeanPointIsDroppedWhenTheLeanEnds()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f));
        w.Run(1.2f);
        ai.target = w.Player;
        ai.heardPlayer = true;
        w.Rig.Walker.leanAmt = 0.6f;
        ai.CanSeeTarget();
        Assert.Same(w.Rig.Walker.leanObj, ai.target);
        Assert.True(ai.pursueTarget);
        w.Rig.Walker.leanAmt = 0f;
        // A second check with the lean at zero must put the player's transform back, or the NPC
        // would go on aiming at the lean point.
        ai.CanSeeTarget();
        Assert.Same(w.Player, ai.target);
    }

    /// <summary>
    /// Colliders along the sight ray, nearest first, and whether the view is clear. The NPC's own
    /// collider is skipped and the next one decides: self, wall, target is blocked, while self
    /// alone or no hit at all is clear.
    /// </summary>
    public static TheoryData<string[], bool> HitOrders => new()
    {
        { new[] { "wall", "target" }, false },
        { new[] { "target", "wall" }, true },
        { new[] { "self", "target" }, true },
        { new[] { "self" }, true },
        { Array.Empty<string>(), true },
        { new[] { "self", "wall", "target" }, false },
    };

    [Theory]
    [MemberData(nameof(HitOrders))]
    public void SightRayHitsCountInTheOrderGiven(string[] order, bool clear)
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f));
        var wall = new GameObject(w.World, "wall").AddComponent<BoxCollider>();
        ai.target = w.Player;
        var self = ai.GetComponent<Collider>()!;
        // Only the collider is filled in, without distances, so the result can depend on nothing
        // but the array order.
        var hits = order.Select(o => new RaycastHit { collider = o switch { "wall" => wall, "self" => self, _ => w.Rig.Walker.capsule! } }).ToArray();
        Assert.Equal(clear, ai.SightClear(hits, hits.Length));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    public void AFriendlyNpcTakesThePlayersOwnColliderForAWallUntilHurt(int faction, bool attacked, bool clear)
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.factionNum = faction);
        ai.playerAttacked = attacked;
        ai.target = w.Player;
        // The ray meets the player directly, yet an unhurt faction 1 NPC must report it as
        // blocked.
        var hits = new[] { new RaycastHit { collider = w.Rig.Walker.capsule! } };
        Assert.Equal(clear, ai.SightClear(hits, 1));
    }

    [Theory]
    [InlineData("crouch", false, 11.5f, true)]
    [InlineData("crouch", false, 12.5f, false)]
    [InlineData("prone", false, 8.5f, true)]
    [InlineData("prone", false, 9.5f, false)]
    [InlineData("crouch", true, 25f, true)]  // heard: the full range
    [InlineData("stand", false, 29f, true)]
    [InlineData("stand", false, 31f, false)]
    public void TheRosterNoticesACrouchingOrPronePlayerOnlyCloser(string stance, bool heard, float distance, bool picked)
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, distance), yaw: 0f);
        w.Run(0.1f);
        // Target, hearing and stance are written after the run, so the NPC's own steps cannot
        // change them before the query.
        ai.target = null;
        ai.heardPlayer = heard;
        w.Rig.Walker.crouched = stance == "crouch";
        w.Rig.Walker.prone = stance == "prone";
        // With the standing limit between 29 and 31 m, crouching brings it down to between 11.5
        // and 12.5 m and lying prone to between 8.5 and 9.5 m, unless the player was heard.
        w.Roster.FindClosestTarget(ai.gameObject, ai, ai.transform.position, ai.attackRange, ai.factionNum);
        Assert.Equal(picked, ai.target == w.Player);
    }

    [Fact]
    public void AnNpcAsNearAsThePlayerIsChosenOverThePlayer()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f), yaw: 0f);
        var friend = w.Npc(new Vector3(10f, 0f, 10f), init: a => a.factionNum = 1, name: "friend");
        w.Run(0.1f);
        ai.target = null;
        // The friend stands 10 m to the side and the player 10 m in front, so the distances tie
        // and the tie must go to the NPC.
        w.Roster.FindClosestTarget(ai.gameObject, ai, ai.transform.position, ai.attackRange, ai.factionNum);
        Assert.Same(friend.transform, ai.target);
        // The target's AI component must be set along with its transform, so that the two refer to
        // the same NPC.
        Assert.Same(friend, ai.TargetAIComponent);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ForSixSecondsAfterBeingHurtAnNpcSearchesSixTimesAsFar(bool hurt, bool found)
    {
        using var w = new NpcWorld(playerAt: new Vector3(25f, 0f, 25f));
        var far = w.Npc(new Vector3(5f, 0f, 5f), init: a => a.factionNum = 1, name: "far friend");
        // The friend is 42.4 m away, outside the range of 10 but inside 6 x 10 = 60. The player,
        // at 70.7 m, is out of reach in both cases.
        var ai = w.Npc(new Vector3(-25f, 0f, -25f), yaw: 45f, init: a => a.attackRange = 10f);
        w.Run(1.2f);
        Assert.Null(ai.target);
        if (hurt) ai.attackedTime = w.Now;
        // Slightly more than one 0.3 s interval, so that one decision is made with the new range.
        w.Run(0.35f);
        Assert.Equal(hurt ? 60f : 10f, ai.attackRangeAmt);
        Assert.Equal(found ? far.transform : null, ai.target);
    }

    [Fact]
    public void AHunterRunsFromAnyDistanceButSeesThePlayerOnlyWithinItsEnabledRange()
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -28f));
        var ai = w.Npc(new Vector3(0f, 0f, 28f), init: a => { a.huntPlayer = true; a.runSpeed = 3f; });
        Assert.Equal(2048f, ai.attackRange);
        // Two ranges are kept apart: attackRange of 2048 makes the hunter pursue from anywhere,
        // while attackRangeAmt still limits sight to 30.
        Assert.Equal(30f, ai.attackRangeAmt);
        w.Run(1.5f);
        Assert.Same(w.Player, ai.target);
        // At speed 3 the hunter has covered at most 4.5 of the 56 m, so the player is its target
        // but still out of sight range.
        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);
        // Closing the remaining distance to 30 m takes about 9 s at speed 3, well within the limit
        // of 20.
        w.RunUntil(() => ai.targetVisible, 20f);
        Assert.True(ai.targetVisible);
        Assert.InRange(ai.targetDistance, 0f, 30f);
    }
}
