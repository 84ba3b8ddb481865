/*
 * Checks how NPCs move: patrols, following, hunting, orders, spawning, use presses and the spacing
 * of their decision steps. NpcWorld advances simulated time, and the tests read the resulting
 * waypoint, speed, animation state or position. NPCs are mostly of faction 1 or kept far from the
 * player, so that combat does not interrupt the movement under test. Decisions are taken about
 * every 0.3 s, not on each frame, so the waits are chosen to cover a known number of them. Several
 * tests write timers such as attackTime or lastRunTime directly instead of acting out the event
 * behind them.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.npc;

[Collection(GameStaticsCollection.Name)]
public class AIMovementTests
{
    public AIMovementTests() => GameWorld.ResetGameStatics();

    /// <summary>
    /// Creates the waypoints as children first and adds PatrolRoute last, so that the points are in
    /// place by the time the component exists.
    /// </summary>
    static PatrolRoute Route(NpcWorld w, params Vector3[] points)
    {
        var go = new GameObject(w.World, "route");
        foreach (var p in points) new GameObject(w.World, "wp", go.transform).transform.position = p;
        return go.AddComponent<PatrolRoute>();
    }

    [Theory]
    [InlineData(2, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 2, 1, 0, 1 })]
    public void TheRouteIsWalkedBackAndForth(int n, int[] expected)
    {
        using var w = new NpcWorld();
        var route = Route(w, Enumerable.Range(0, n).Select(i => new Vector3(i * 3f, 0f, 20f)).ToArray());
        var ai = w.Npc(new Vector3(0f, 0f, 25f), init: a => { a.factionNum = 1; a.waypointGroup = route; });
        int i = 0;
        var seen = new List<int> { i };
        for (int k = 1; k < expected.Length; k++)
        {
            // The call is given only the current point and index, so the AI must remember its
            // direction. With three points, index 1 leads to 2 on the way out and to 0 on the way
            // back.
            i = route.wayPoints.IndexOf(ai.PickNextWaypoint(route.wayPoints[i], i));
            seen.Add(i);
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APatrolVisitsTheWaypointsInOrderAndWithPatrolOnceStaysAtTheLast(bool once)
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        var route = Route(w, new Vector3(-8f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(8f, 0f, 10f));
        var ai = w.Npc(new Vector3(-8f, 0f, 16f), init: a =>
        {
            a.factionNum = 1; a.waypointGroup = route; a.patrolOnce = once; a.walkSpeed = 4f;
        });
        // The first waypoint is noted before any stepping; after that only changes are added, so
        // standing at a point does not repeat it.
        var visits = new List<int> { route.wayPoints.IndexOf(ai.curWayPoint!) };
        for (float t = 0f; t < 24f; t += NpcWorld.Dt)
        {
            w.World.Step(NpcWorld.Dt);
            // A missing waypoint is recorded as -1, so losing it for a while breaks the expected
            // sequence instead of passing unnoticed.
            int i = ai.curWayPoint == null ? -1 : route.wayPoints.IndexOf(ai.curWayPoint);
            if (visits.Count == 0 || visits[^1] != i) visits.Add(i);
        }
        if (once)
        {
            Assert.Equal(new[] { 0, 1, 2 }, visits);
            // When the patrol ends, the last waypoint becomes startPosition, the place the NPC
            // then keeps watch at.
            Assert.Equal(route.wayPoints[2].position, ai.startPosition);
            Assert.True(NpcWorld.Flat(ai.transform.position, route.wayPoints[2].position) < ai.pickNextDestDist);
        }
        else Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, visits.Take(6));
    }

    [Fact]
    public void AOneWaypointRouteEndsInWatchAtIt()
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        var route = Route(w, new Vector3(5f, 0f, 10f));
        var ai = w.Npc(new Vector3(-5f, 0f, 10f), init: a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 4f; });
        // The 10 m walk takes about 2.5 s at speed 4, so 8 s leaves ample time to arrive, and the
        // 3 s after that show that it stays.
        w.Run(8f);
        Assert.Equal(route.wayPoints[0].position, ai.startPosition);
        w.Run(3f);
        Assert.True(NpcWorld.Flat(ai.transform.position, route.wayPoints[0].position) < ai.pickNextDestDist);
    }

    // One step of a follower: run beyond 5 m, keep the run speed for 2 s after a run start, walk between 2.5 and 5 m, stop within 2.5 m.
    [Theory]
    [InlineData(7f, 10f, 'r')]
    [InlineData(5.2f, 10f, 'r')]
    [InlineData(4.8f, 10f, 'w')]
    [InlineData(4f, 1f, 'r')]
    [InlineData(2.6f, 10f, 'w')]
    [InlineData(2.4f, 10f, 's')]
    public void AFollowerRunsWalksOrStopsByDistance(float distance, float sinceRun, char expected)
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        // Slow legs, so one or two steps hardly change the distance.
        var ai = w.Npc(new Vector3(0f, 0f, 20f), init: a => { a.factionNum = 1; a.runSpeed = 0.3f; a.walkSpeed = 0.1f; });
        // Lets the first second after spawning pass, during which the NPC does not yet perceive
        // anything.
        w.Run(1.2f);
        ai.agent!.Warp(new Vector3(0f, 0f, distance));
        // The speed is preset to running, so a walk or a stop can only come from a new decision.
        ai.speedAmt = ai.runSpeed;
        // At 4 m an NPC that began to run 1 s ago keeps running, though the distance alone would
        // make it walk.
        ai.lastRunTime = w.Now - sinceRun;
        ai.followPlayer = true;
        // Just over one 0.3 s interval, enough for a decision with hardly any change in distance.
        w.Run(0.31f);
        float speed = expected switch { 'r' => ai.runSpeed, 'w' => ai.walkSpeed, _ => 0f };
        Assert.Equal(speed, ai.speedAmt);
        Assert.Equal(expected switch { 'r' => 2, 'w' => 1, _ => 0 }, ai.AnimatorComponent!.GetInteger("AnimState"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoMovementDecisionWithinTwoSecondsOfAShot(bool ordered)
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => { a.factionNum = 1; a.walkSpeed = 2f; });
        w.Run(0.5f);
        var home = new Vector3(10f, 0f, 10f);
        // Stands in for a shot just fired. After 1.8 s the hold is still on; after 3.3 s it has
        // been over for 1.3 s, enough to be more than 0.5 m away.
        ai.attackTime = w.Now + 2f;
        // An explicit order makes the NPC run, while a moved watch position makes it walk back, so
        // the final speed tells which path was taken.
        if (ordered) ai.GoToPosition(home, true);
        else ai.startPosition = home;
        w.Run(1.8f);
        Assert.True(NpcWorld.Flat(ai.transform.position, new Vector3(0f, 0f, 10f)) < 0.05f);
        w.Run(1.5f);
        Assert.True(NpcWorld.Flat(ai.transform.position, new Vector3(0f, 0f, 10f)) > 0.5f);
        Assert.Equal(ordered ? ai.runSpeed : ai.walkSpeed, ai.speedAmt);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void TheSpawnRollKeepsOrRemovesTheNpc(float chance, bool removed)
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        // A chance of 0 removes the NPC and 1 keeps it, the two values at which the roll has a
        // certain outcome.
        var gone = w.Npc(new Vector3(5f, 0f, 10f), init: a => { a.factionNum = 1; a.randomSpawnChance = chance; });
        // An attack range of 2 keeps the looker from picking the other NPC, 10 m away, by itself.
        // The query below passes its own range of 30.
        var looker = w.Npc(new Vector3(-5f, 0f, 10f), yaw: 90f, init: a => a.attackRange = 2f, name: "looker");
        w.Run(0.1f);
        Assert.Equal(removed, gone.gameObject.IsDestroyed);
        // A removed NPC stays in the roster's list, but the query passes over it.
        Assert.Contains(gone, w.Roster.brains);
        // Cleared first, so that a null result comes from the query and is not left over from
        // earlier.
        looker.target = null;
        w.Roster.FindClosestTarget(looker.gameObject, looker, looker.transform.position, 30f, 2);
        Assert.Equal(removed ? null : gone.transform, looker.target);
    }

    [Fact]
    public void AHunterIsFactionTwoAndRunsAtThePlayerFromAnyDistance()
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        var ai = w.Npc(new Vector3(0f, 0f, 25f), yaw: 0f, init: a => { a.factionNum = 1; a.huntPlayer = true; });
        // Asserted before any step, so huntPlayer must already have overridden the faction and the
        // range when the NPC was created.
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        w.Run(3f);
        // From z = 25 this takes at least 10 m in 3 s, with the time after spawning included.
        Assert.True(ai.transform.position.Z < 15f);
        Assert.Equal(2, ai.AnimatorComponent!.GetInteger("AnimState"));
    }

    [Fact]
    public void AnEnabledNpcThatWasAlreadySpawnedKeepsItsBehaviour()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.factionNum = 1);
        w.Run(0.5f);
        float spawnedAt = ai.spawnTime;
        ai.enabled = false;
        w.Run(0.5f);
        // Must be set while the component is disabled: enabling reads it to tell a resumed NPC
        // from one still to be spawned, and a new spawn would change spawnTime.
        ai.spawned = true;
        ai.enabled = true;
        w.Run(0.1f);
        Assert.Equal(spawnedAt, ai.spawnTime);
    }

    [Fact]
    public void AnNpcOffTheNavMeshLogsAndStaysPut()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(200f, 0f, 200f));
        w.Run(2f);
        Assert.Contains(AI.NoNavmeshMessage, w.World.Log.Recent);
        // Exact equality, since without a nav mesh under it the NPC must not move at all.
        Assert.Equal(new Vector3(200f, 0f, 200f), ai.transform.position);
    }

    [Theory]
    [InlineData(false, 34)]
    [InlineData(true, 35)] // the press after the pause only resets the count
    public void TheJokePlaysOnceTheQuickPressesPassJokeActivate(bool pauseFirst, int jokePress)
    {
        using var w = new NpcWorld();
        var joke = AudioClip.Silent("joke", 4800);
        var ai = w.Npc(new Vector3(0f, 0f, 3f), init: a => { a.factionNum = 1; a.followOnUse = true; a.jokeFx = joke; });
        w.Run(0.1f);
        float initial = ai.jokePlaying;
        if (pauseFirst)
        {
            // Twenty quick presses build up a count, and the gap of 0.7 s that follows ends the
            // run. The next press only resets the count, which makes 1 + 34 = 35.
            for (int i = 0; i < 20; i++) { ai.CommandNPC(); w.Run(0.1f); }
            w.Run(0.6f);
        }
        for (int i = 1; i <= jokePress; i++)
        {
            // Checked before each press, the last included, so a joke that comes too early fails
            // here.
            Assert.Equal(initial, ai.jokePlaying);
            ai.CommandNPC();
            // No time passes after the final press, so jokePlaying can be compared with the
            // current time exactly.
            if (i < jokePress) w.Run(0.1f);
        }
        Assert.Equal(w.Now, ai.jokePlaying);
        Assert.Equal(0, ai.jokeCount);
    }

    [Fact]
    public void AQuickSecondUsePressDoesNotToggleFollowing()
    {
        using var w = new NpcWorld();
        var ai = w.Npc(new Vector3(0f, 0f, 3f), init: a => { a.factionNum = 1; a.followOnUse = true; });
        w.Run(1f);
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        w.Run(0.3f);
        // Only 0.3 s after the accepted press, so it is ignored. The third comes 0.6 s after the
        // first and toggles again.
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        w.Run(0.3f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
    }

    [Fact]
    public void TheModelYawSwingsAt180DegreesASecond()
    {
        using var w = new NpcWorld(playerAt: new Vector3(0f, 0f, -25f));
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => { a.factionNum = 1; a.idleYaw = 0f; a.movingYaw = 90f; });
        var model = new GameObject(w.World, "model", ai.transform).transform;
        // The model is swapped in while the component is off, then the NPC is enabled and spawned
        // again so that it starts with the new model and its yaw values.
        ai.enabled = false;
        ai.objectWithAnims = model;
        ai.enabled = true;
        ai.SpawnNPC();
        ai.GoToPosition(new Vector3(0f, 0f, -5f), true);
        // A positive stepInterval marks the start of movement, from which the swing is timed.
        w.RunUntil(() => ai.stepInterval > 0f, 1f);
        w.Run(0.25f);
        // 0.25 s x 180 degrees is 45, with 5 degrees of slack for whole steps.
        Assert.InRange(ai.yawAmt, 40f, 50f);
        w.Run(0.5f);
        // After 0.75 s the swing would have reached 135, so it must stop exactly at movingYaw.
        Assert.Equal(90f, ai.yawAmt);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(NpcRoster.CrowdFrom + 6)]
    public void ACrowdEnabledOnOneFrameStepsOnDifferentFramesAFewDozenStepTogether(int count)
    {
        using var w = new NpcWorld();
        // A wall between the NPCs and the player: each step's sight check measures the distance to the player
        // (who moves a little every frame) and finds the view blocked, so they stay on watch, stepping.
        var wall = new GameObject(w.World, "wall") { isStatic = true };
        wall.transform.position = new Vector3(0f, 1f, 5f);
        wall.transform.localScale = new Vector3(46f, 2f, 0.5f);
        wall.AddComponent<BoxCollider>();
        // Lays the NPCs out in rows of 21, 2 m apart from x = -20 to 20, with 2.5 m between rows,
        // all on the far side of the wall.
        var npcs = Enumerable.Range(0, count).Select(i => w.Npc(new Vector3(-20f + 2f * (i % 21), 0f, 10f + 2.5f * (i / 21)))).ToArray();
        var steps = npcs.Select(_ => new List<int>()).ToArray();
        var last = new float[npcs.Length];
        for (int frame = 0; frame < 180; frame++)
        {
            // The player shifts by 1 mm a frame, so each sight check yields a new targetDistance,
            // and a change in that value reveals a step.
            w.Player.position = new Vector3(0.001f * frame, 0f, 0f);
            w.World.Step(NpcWorld.Dt);
            for (int i = 0; i < npcs.Length; i++)
                if (npcs[i].targetDistance != last[i])
                {
                    last[i] = npcs[i].targetDistance;
                    // Frame 0 only sets the baseline and is not counted as a step.
                    if (frame > 0) steps[i].Add(frame);
                }
        }

        Assert.All(npcs, ai => Assert.True(ai.sightBlocked));
        foreach (var s in steps)
        {
            Assert.True(s.Count >= 6, $"{s.Count} steps");
            // The interval of 0.3 s is 18 frames, or 19 when rounding delays it by one.
            Assert.All(s.Zip(s.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 18, 19));
        }
        int busiest = steps.SelectMany(s => s).GroupBy(f => f).Max(g => g.Count());
        // 0.3 s is 18 frames: a crowd spreads over them; a level's few dozen keep the rhythm they were tuned with.
        if (count >= NpcRoster.CrowdFrom) Assert.InRange(busiest, 1, count / 18 + 3);
        else Assert.Equal(count, busiest);
    }
}
