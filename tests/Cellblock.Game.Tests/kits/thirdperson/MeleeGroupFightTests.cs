/*
 * Plays the situations a level puts fighters in: groups taking turns at the player, lock-on, view
 * cones and search lights, weapon pickups, noticing, finding a way and patrolling. Most tests
 * build a MeleeFixture, place the characters by hand and then step frames, either sampling on the
 * way or checking once enough time has passed. Characters that must hold still are made with
 * thinking off. The group tests centre on the attack tokens kept by the player's MeleeManager,
 * which an NPC must hold to step in and strike.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection("GameStatics")]
public class MeleeGroupFightTests
{
    [Fact]
    public void FiveFightersAroundThePlayerNeverHaveMoreThanTwoBlowsActiveAtOnce()
    {
        // The seed fixes the random choices, so the same fight is played on every run.
        using var f = new MeleeFixture(seed: 7);
        var rig = f.Player(Vector3.Zero);
        // Keeps the player alive through the whole fight however often he is hit.
        rig.maxHealth = rig.currentHealth = 1e6f;
        var npcs = new List<MeleeNpcBrain>();
        for (int i = 0; i < 5; i++)
        {
            // Five places 72 degrees apart on a circle of 3.5 m. Adding 180 degrees turns each
            // fighter to the middle: the first stands at z = 3.5 and looks towards -Z.
            float a = i * MathF.Tau / 5f;
            npcs.Add(f.Npc("Enemy_Blacks", new Vector3(MathF.Sin(a) * 3.5f, 0f, MathF.Cos(a) * 3.5f), yaw: a * MathUtil.Rad2Deg + 180f));
        }
        int most = 0, activeFrames = 0, circlingFrames = 0;
        var attackers = new HashSet<MeleeNpcBrain>();
        // Twenty seconds of play, checked frame by frame, since a third blow might overlap for a
        // single frame only.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            f.Step();
            int active = 0;
            foreach (var n in npcs)
            {
                if (n.melee!.phase == MeleePhase.Active) { active++; attackers.Add(n); }
                if (n.state == MeleeNpcState.Circle) circlingFrames++;
            }
            most = Math.Max(most, active);
            if (active > 0) activeFrames++;
            Assert.True(active <= 2, $"{active} blows active in frame {frame}");
            // The tokens belong to the one under attack, so this limit is shared by all who go for
            // the same player.
            Assert.True(rig.melee!.attackTokens.InUse <= 2);
        }
        // The limit must also be reached. Fighters who only ever struck one at a time would pass
        // the check in the loop.
        Assert.Equal(2, most);
        // One of the five may go without a blow in the time given.
        Assert.True(attackers.Count >= 4, "the turns go round");
        Assert.True(activeFrames > 60 && circlingFrames > 0);
        Assert.True(rig.currentHealth < rig.maxHealth);
    }

    [Fact]
    public void FightersWithoutATokenSpreadIntoARingAndStepInOnlyWithOne()
    {
        using var f = new MeleeFixture(seed: 3);
        var rig = f.Player(Vector3.Zero);
        rig.maxHealth = rig.currentHealth = 1e6f;
        // Five come at him from one side, bunched together.
        var npcs = new List<MeleeNpcBrain>();
        // They start at x = -0.9 to 1.5, only 0.6 m apart, and alternate between 6 and 6.3 m out,
        // so any ring seen later is their own doing.
        for (int i = 0; i < 5; i++)
            npcs.Add(f.Npc("Enemy_Blacks", new Vector3(-0.9f + 0.6f * i, 0f, 6f + 0.3f * (i % 2)), yaw: 180f));
        // Distance over the ground only; height is left out.
        float Flat(Vector3 p) => new Vector2(p.X - rig.transform.position.X, p.Z - rig.transform.position.Z).Length();
        // Time to walk up and spread out before anything is measured.
        f.Run(6f);
        int samples = 0, inRing = 0, waiting = 0, closeWithoutToken = 0;
        float spreadSum = 0f;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            f.Step();
            foreach (var n in npcs)
            {
                float d = Flat(n.transform.position);
                // Read after the step, so token, state and distance all belong to the same frame.
                bool token = rig.melee!.attackTokens.Holds(n);
                // Walking back out after a turn is allowed; coming in is not.
                if (!token && d < 2.4f && (n.state == MeleeNpcState.Chase || n.state == MeleeNpcState.Circle && n.stateTime > 1.2f)) closeWithoutToken++;
            }
            // The check for closeness above runs each frame, the ring is sampled every half
            // second: at most 24 times in the 720 frames.
            if (frame % 30 != 0) continue;
            // Waiting: circling for a while, not walking back out from a turn just over.
            var ring = npcs.Where(n => n.state == MeleeNpcState.Circle && n.stateTime > 1.2f).ToList();
            foreach (var n in ring)
            {
                waiting++;
                if (Flat(n.transform.position) is >= 2.9f and <= 4.2f) inRing++;
            }
            // A lone fighter has no neighbour, and Min over an empty sequence would throw.
            if (ring.Count < 2) continue;
            // Mean distance from each waiting fighter to its nearest waiting neighbour.
            samples++;
            spreadSum += ring.Average(a => ring.Where(b => b != a).Min(b => Vector3.Distance(a.transform.position, b.transform.position)));
        }
        // Guards the shares and means below, which would say little, or divide by zero, if hardly
        // anyone had been waiting.
        Assert.True(waiting > 20 && samples > 10, $"{waiting} waiting, {samples} samples");
        // Some may be on their way in or out of the ring when sampled, so 85 in 100 are enough.
        Assert.True(inRing >= waiting * 0.85f, $"{inRing} of {waiting} waiting fighters stood 2.9-4.2 m out");
        Assert.True(spreadSum / samples >= 2.5f, $"waiting fighters stood {spreadSum / samples:0.00} m from their nearest neighbour");
        // Allows short overlaps: fewer than 30 out of 3600 fighter-frames, from five fighters over
        // 720 frames.
        Assert.True(closeWithoutToken < 30, $"{closeWithoutToken} fighter-frames close without a token");
    }


    /// <summary>
    /// The token is freed at 10 and the gap is 1, so 10.5 is too early and 11.05 is late enough. A
    /// blow landing at 11 starts a gap of its own up to 12, which refuses 11.05 and lets 12.1
    /// through.
    /// </summary>
    [Theory]
    [InlineData(10.5f, false, false)]
    [InlineData(11.05f, false, true)]
    [InlineData(11.05f, true, false)]
    [InlineData(12.1f, true, true)]
    public void AFreedTokenWaitsTheHandOverGapAndNoneIsTakenJustAfterABlowLands(float askAt, bool struckAt11, bool granted)
    {
        var tokens = new MeleeAttackTokens { capacity = 2, handOverGap = 1f, afterHitGap = 1f };
        object a = new(), b = new(), c = new();
        Assert.True(tokens.TryAcquire(a, 0f));
        // Not both at once: the second waits until the first attacker's blow is on its way.
        Assert.False(tokens.TryAcquire(b, 0.5f));
        // Enough at 0.8 although handOverGap is 1: that gap runs from a release, and nothing has
        // been released yet.
        Assert.True(tokens.TryAcquire(b, 0.8f));
        // Long after both were taken, so only the capacity of 2 can be the reason for the refusal.
        Assert.False(tokens.TryAcquire(c, 5f));
        tokens.Release(a, 10f);
        if (struckAt11) tokens.Struck(11f);
        Assert.Equal(granted, tokens.TryAcquire(c, askAt));
        Assert.True(tokens.InUse <= 2);
    }

    [Fact]
    public void EveryNpcBlowIsWoundUpWithItsTellShowing()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 2f));
        // The fixture makes the tell right after the body, hence index 1.
        var tell = npc.transform.GetChild(1).gameObject;
        // Time each wind-up as it plays, over several blows.
        float windUpFor = 0f, shortest = float.MaxValue;
        int blows = 0;
        bool tellEveryFrame = true;
        // Stops after four blows, or after 12 s if the NPC is slower; two are enough for the check
        // below.
        for (int i = 0; i < 60 * 12 && blows < 4; i++)
        {
            f.Step();
            var phase = npc.melee!.phase;
            // One frame with the tell hidden turns the flag false for good.
            if (phase == MeleePhase.WindUp) { windUpFor += MeleeFixture.Dt; tellEveryFrame &= tell.activeSelf; }
            else if (windUpFor > 0f)
            {
                // Only a wind-up that ends in a strike is measured. One broken off is dropped, and
                // the clock is set back in both cases.
                if (phase == MeleePhase.Active) { shortest = MathF.Min(shortest, windUpFor); blows++; }
                windUpFor = 0f;
            }
        }
        Assert.True(blows >= 2, $"{blows} blows");
        Assert.True(shortest >= 0.35f, $"shortest wind-up {shortest:0.00} s");
        Assert.True(tellEveryFrame);
    }

    [Fact]
    public void LockOnPicksTheNearestListedFighterInFrontSwitchesAndPassesOnFromTheDead()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(2);
        var rig = f.Player(Vector3.Zero);
        var cam = new GameObject(f.World, "Main Camera");
        // The camera takes the player as its reference, so nearest and in front are meant from
        // where he stands.
        var lockOn = cam.AddComponent<LockOnTargeting>(l => l.player = rig.transform);
        gsh.mainCamera = cam;
        lockOn.lockOnTags[0] = "";   // Enemy_Asian no longer listed
        // Nearer than the one ahead, but unlisted or behind.
        f.Npc("Enemy_Asian", new Vector3(0f, 0f, 3f), thinking: false);
        f.Npc("Enemy_Blacks", new Vector3(0f, 0f, -2f), thinking: false);
        var ahead = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 5f), thinking: false);
        // About 7.2 m away against 5 m for the one ahead, so the first lock has one clear answer.
        var right = f.Npc("Enemy_Nazi", new Vector3(4f, 0f, 6f), thinking: false);
        f.Run(0.1f);

        Assert.True(lockOn.LockNearest());
        Assert.Same(ahead.gameObject, lockOn.currentTarget);
        var display = ahead.healthCanvas!;
        Assert.True(display.activeSelf);
        // The controller must point at the display of the fighter now locked, not merely at one
        // that is visible.
        Assert.Same(display, gsh.enemyHealth_Canvas);

        Assert.True(lockOn.Switch(1));
        Assert.Same(right.gameObject, lockOn.currentTarget);
        Assert.False(display.activeSelf);
        // Nobody stands further to the right, so the switch reports false.
        Assert.False(lockOn.Switch(1));

        // The dead one is let go; the lock passes to the nearest fighter standing in front, with his display.
        right.TakeHit(rig.melee!, 1000f, Vector3.Zero, 0f);
        // A single frame is enough for the lock to notice the death and move on.
        f.Step();
        Assert.Same(ahead.gameObject, lockOn.currentTarget);
        Assert.Same(display, gsh.enemyHealth_Canvas);
        Assert.True(display.activeSelf);
    }

    static (MeleeNpcBrain npc, DetectionCone_Handler cone, Material alert) ConeNpc(MeleeFixture f, Vector3 at)
    {
        var npc = f.Npc("Boss_Guards", at, yaw: 0f, thinking: false);
        // The view cone is the NPC's extra object.
        GameObject.DestroyImmediate(npc.levelExtra!);
        var go = new GameObject(f.World, "ViewCone", npc.transform);
        npc.levelExtra = go;
        go.AddComponent<MeshRenderer>(r => r.mesh = Primitives.Cube);
        // The trigger reaches from 0.5 to 6.5 m in front of the NPC and 1.5 m to each side. The
        // player therefore starts outside it at z = -6 and is well inside at z = 3.
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 1f, 3.5f); c.size = new Vector3(3f, 2f, 6f); });
        // Handed back to the caller, who checks that the cone's renderer shows this very material.
        var alert = new Material("alert", Color.red);
        var cone = go.AddComponent<DetectionCone_Handler>(d => { d.detection = alert; d.undetected = new Material("calm", Color.yellow); });
        return (npc, cone, alert);
    }

    /// <summary>
    /// Crouching does not hide the player from the cone, but the NPC he surprises is left with a
    /// maximum health of 1 instead of 100.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 1f)]
    public void WalkingIntoAViewConeAlertsItsNpcAndTheConeGoesAfterThreeSeconds(bool crouching, float maxHealth)
    {
        using var f = new MeleeFixture();
        f.Controller(2);
        var (npc, cone, alert) = ConeNpc(f, Vector3.Zero);
        var rig = f.Player(new Vector3(0f, 0f, -6f));
        rig.isCrouching = crouching;
        // Frames with the player outside come first, to show that the cone does not go off by
        // itself.
        f.Run(0.2f);
        Assert.False(cone.detected);
        rig.transform.position = new Vector3(0f, 0f, 3f);
        f.Run(0.1f);
        Assert.True(cone.detected);
        Assert.Same(alert, cone.GetComponent<MeshRenderer>()!.material);
        // The alert rewrites the NPC's sensor: it now sees 10 m far and feels a target within 5 m.
        Assert.Equal(10f, npc.sensor.maxDetectionDistance);
        Assert.Equal(5f, npc.sensor.minDetectionDistance);
        Assert.Equal(maxHealth, npc.maxHealth);
        // With the 0.1 s already run this makes 2.8 s since he stepped in, just short of three;
        // the next 0.4 s go past it.
        f.Run(2.7f);
        Assert.False(cone.gameObject.IsDestroyed);
        f.Run(0.4f);
        Assert.True(cone.gameObject.IsDestroyed);
    }

    [Fact]
    public void ASearchLightAlertsEveryNpcOfTheLevelAndStays()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(2);
        var a = f.Npc("Enemy_Nazi", new Vector3(-10f, 0f, 10f), thinking: false);
        var b = f.Npc("Enemy_Blacks", new Vector3(10f, 0f, 10f), thinking: false);
        // Only a thinking brain registers with the level.
        a.enabled = b.enabled = true;
        var tower = new GameObject(f.World, "Tower");
        // The animator sits on the light's parent, and the alert is expected to reach up and
        // switch it off.
        var animator = tower.AddComponent<Cellblock.Engine.Animation.Animator>();
        var light = new GameObject(f.World, "SearchLight", tower.transform);
        light.transform.position = new Vector3(0f, 0f, -20f);
        light.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 4f, 3f); });
        var cone = light.AddComponent<DetectionCone_Handler>(d => d.isSearch_light = true);
        var rig = f.Player(new Vector3(0f, 0f, -30f));
        f.Run(0.2f);
        // Kept before the alert, because the extra objects are destroyed by it and have to be
        // looked at afterwards.
        var extras = new[] { a.levelExtra!, b.levelExtra! };
        rig.transform.position = new Vector3(0f, 0f, -20f);
        f.Run(0.1f);
        Assert.Equal(2, gsh.aiControllers.Count);
        // The NPCs stand 30 m or more from the light, so the alert comes through the controller's
        // list and not through their own senses.
        Assert.All(gsh.aiControllers, n =>
        {
            Assert.Equal(1000f, n.sensor.maxDetectionDistance);
            Assert.Equal(99f, n.sensor.minDetectionDistance);
            // Unlike the view cone of a single NPC, the light is checked here to leave their
            // health alone.
            Assert.Equal(100f, n.maxHealth);
        });
        Assert.All(extras, e => Assert.True(e.IsDestroyed));
        Assert.False(animator.enabled);
        // Well past the three seconds after which a view cone is gone.
        f.Run(5f);
        Assert.False(cone.gameObject.IsDestroyed);
    }

    [Fact]
    public void APickupHandsItsWeaponOnlyToThePlayerAndIsCollectedOnce()
    {
        using var f = new MeleeFixture(seed: 3);
        var gsh = f.Controller(5);
        var rig = f.Player(new Vector3(0f, 0f, -10f));
        var socket = rig.GetComponent<Cellblock.Engine.Animation.HumanoidRig>()!.weaponSocket;
        // Three weapons in the player's hand, all switched off, each a durability holder with the
        // weapon as its first child. The pickup's number is an index into this array.
        gsh.playerWeapon = Enumerable.Range(0, 3).Select(k =>
        {
            var entry = new GameObject(f.World, $"weapon {k}", socket);
            entry.AddComponent<WeaponHealth_Handler>();
            new GameObject(f.World, "model", entry.transform).AddComponent<MeleeWeapon>();
            entry.SetActive(false);
            return entry;
        }).ToArray();
        var npc = f.Npc("Enemy_Nazi", new Vector3(10f, 0f, 0f), thinking: false);

        var pickup = new GameObject(f.World, "Pickup");
        pickup.transform.position = new Vector3(0f, 0f, 0f);
        var models = new GameObject(f.World, "Models", pickup.transform);
        // The models shown on the ground are in the same order as the player's weapons, so number
        // 2 means the third in both.
        for (int k = 0; k < 3; k++) new GameObject(f.World, $"display {k}", models.transform).SetActive(false);
        pickup.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.8f; c.center = new Vector3(0f, 0.8f, 0f); });
        pickup.AddComponent<RandomWeapon_Spawner>(s => s.weaponNum = 2);
        f.Run(0.1f);
        Assert.True(models.transform.GetChild(2).gameObject.activeSelf);

        npc.transform.position = Vector3.Zero;
        f.Run(0.2f);
        // The log line proves that the NPC did touch the pickup, so it was refused and not just
        // missed.
        Assert.True(f.World.Log.Contains("Weapon :EnemyAI"));
        Assert.True(pickup.activeSelf);

        // He is moved away first, so that only the player can set off the trigger next.
        npc.transform.position = new Vector3(10f, 0f, 0f);
        rig.transform.position = Vector3.Zero;
        f.Run(0.2f);
        Assert.False(pickup.activeSelf);
        Assert.True(gsh.playerWeapon[2].activeSelf);
        // Switching the entry on is not enough: the weapon under it must also be the one the
        // player's MeleeManager strikes with.
        Assert.Same(gsh.playerWeapon[2].transform.GetChild(0).GetComponent<MeleeWeapon>(), rig.melee!.rightHandWeapon);
        // The durability is drawn at random, so only its range can be checked, and likewise for
        // the number below.
        Assert.InRange(gsh.playerWeapon[2].GetComponent<WeaponHealth_Handler>()!.totalWeapon_Health, 70, 99);
        Assert.InRange(gsh.randomWeapon_Destroy, 20, 23);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void APickupWithNoWeaponToOfferHidesAtStart(int weaponNum)
    {
        using var f = new MeleeFixture();
        f.Controller(2);
        var pickup = new GameObject(f.World, "Pickup");
        // One model only: a draw has nothing to choose from.
        new GameObject(f.World, "display 0", new GameObject(f.World, "Models", pickup.transform).transform).SetActive(false);
        pickup.AddComponent<RandomWeapon_Spawner>(s => s.weaponNum = weaponNum);
        // The pickup hides itself in its first frame, before anyone could walk into it.
        f.Step();
        Assert.False(pickup.activeSelf);
    }

    [Theory]
    [InlineData(6f, false, false, true)]     // in view, within the sight distance
    [InlineData(6f, true, false, false)]     // crouching halves it
    [InlineData(12f, false, false, false)]   // beyond it
    [InlineData(2f, false, true, true)]      // behind, but close enough to be felt
    [InlineData(4f, false, true, false)]     // behind and farther
    public void AnNpcNoticesAListedTargetInItsViewOrCloseBy(float distance, bool crouching, bool behind, bool noticed)
    {
        using var f = new MeleeFixture();
        var npc = f.Npc("Enemy_Nazi", Vector3.Zero, yaw: 0f, thinking: false);
        // With 9 m of sight, crouching leaves 4.5, so a player 6 m ahead goes unnoticed. The 2.5 m
        // below work in all directions: they cover 2 m behind but not 4.
        npc.sensor.maxDetectionDistance = 9f;
        npc.sensor.minDetectionDistance = 2.5f;
        var rig = f.Player(new Vector3(0f, 0f, behind ? -distance : distance));
        rig.isCrouching = crouching;
        f.Run(0.1f);
        Assert.Equal(noticed, npc.FindTarget() == rig.gameObject);
        // Without listed tags nobody is a target, however close, even in the cases where the
        // player was noticed a moment ago.
        npc.sensor.detectionTags.Clear();
        Assert.Null(npc.FindTarget());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AChasingNpcFindsItsWayAroundAWallOnTheNavigationSurface(bool surface, bool arrives)
    {
        using var f = new MeleeFixture();
        // Floor 60 x 60 m (the fixture's), a wall between the two that ends 5 m to either side.
        var wall = new GameObject(f.World, "Wall") { isStatic = true };
        wall.transform.position = new Vector3(0f, 1.5f, 0f);
        wall.transform.localScale = new Vector3(10f, 3f, 0.5f);
        wall.AddComponent<BoxCollider>();
        // Baked after the wall is in place, so that the surface has a gap there. Without a surface
        // the NPC has no way round and is expected not to arrive.
        if (surface) f.World.GetSystem<Cellblock.Engine.Navigation.NavSystem>().Bake();
        var rig = f.Player(new Vector3(0f, 0f, -4f));
        var npc = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 4f));
        // It knows where the player is: close enough to be felt through the wall.
        npc.sensor.minDetectionDistance = 9f;
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            f.Step();
            closest = MathF.Min(closest, Vector3.Distance(npc.transform.position, rig.transform.position));
            // The wall is 0.5 m thick and ends at x = 5 and -5. Whoever is within 0.5 m of its
            // middle line must therefore be at one of the ends, with 0.1 m of tolerance.
            Assert.True(MathF.Abs(npc.transform.position.Z) > 0.5f || MathF.Abs(npc.transform.position.X) > 4.9f, "never through the wall");
        }
        // Looks at the closest approach of the whole run, not at the end. Arriving means coming
        // near the distance at which an NPC circles, as it need not come closer without a token.
        Assert.Equal(arrives, closest < npc.circleDistance + 1f);
    }

    [Fact]
    public void AnNpcWalksItsRouteInOrderAndTakesUpANewOneGivenAtRunTime()
    {
        using var f = new MeleeFixture();
        PatrolArea Route(string name, params Vector3[] points)
        {
            var area = new GameObject(f.World, name).AddComponent<PatrolArea>();
            // The waypoints are children of the area, and their order of creation is the order of
            // the route.
            foreach (var p in points) new GameObject(f.World, "Waypoint", area.transform).transform.position = p;
            return area;
        }
        var square = Route("square", new(0f, 0f, 0f), new(6f, 0f, 0f), new(6f, 0f, 6f), new(0f, 0f, 6f));
        var far = Route("far", new(-15f, 0f, -15f), new(-15f, 0f, -20f));
        var npc = f.Npc("Boss_Guards", new Vector3(0f, 0f, 0f));
        // Given before the first frame, so the NPC starts on this route.
        npc.patrolArea = square;
        var visits = new List<int>();
        for (int i = 0; i < 60 * 30; i++)
        {
            f.Step();
            // A corner counts from 0.7 m and is noted only when it differs from the last one, so
            // standing there for many frames adds a single visit.
            for (int w = 0; w < square.Count; w++)
                if (Vector3.Distance(npc.transform.position, square.GetWaypoint(w).position) < 0.7f && (visits.Count == 0 || visits[^1] != w)) visits.Add(w);
        }
        // No player was placed, so nothing can draw the NPC away from its patrol.
        Assert.Equal(MeleeNpcState.Patrol, npc.state);
        // Five visits are a full round of four corners and one more, so the step from the last
        // corner back to the first is covered.
        Assert.True(visits.Count >= 5, $"visited {string.Join(",", visits)}, at {npc.transform.position}, {npc.state}");
        // After corner 3 the remainder gives 0, the start of the next round.
        for (int k = 1; k < visits.Count; k++) Assert.Equal((visits[k - 1] + 1) % 4, visits[k]);

        npc.SetPatrolArea(far);
        f.Run(25f);
        // Measured from the middle of the new route, whose ends lie 2.5 m away at z = -15 and -20.
        // Four metres therefore hold wherever on it the NPC is, with some room for turning.
        Assert.True(Vector3.Distance(npc.transform.position, new Vector3(-15f, 0f, -17.5f)) < 4f);
    }
}
