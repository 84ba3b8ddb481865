/*
 * Checks the enter and exit callbacks of trigger volumes: who hears them, how often, and what ends
 * an overlap. CallbackLog components record events as "enter:name" or "exit:name", where the name
 * is that of the other side's collider object. The tests move, disable, destroy or copy one side,
 * step the world, and compare the logs and sometimes PhysicsWorld.TriggerPairCount. Whole lists
 * are mostly compared, so duplicates and missing events fail alike. Changes are followed by steps
 * before anything is read, because overlaps are worked out during a step.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone spans y 4 to 6 and the sphere has radius 0.3, so it touches from a centre height of
    /// 6.3 down to 3.7. Two seconds of fall from 9 take it far below that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingBodyPassesThroughVolumeAndBothSidesHearEnterThenExit(bool colliderOnChild)
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", new Vector3(0, 5, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();

        var body = new GameObject(world, "body");
        body.transform.position = new Vector3(0, 9, 0);
        var colliderObject = colliderOnChild ? new GameObject(world, "hull", body.transform) : body;
        colliderObject.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        var rb = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<CallbackLog>();
        // Without a child the collider sits on the body itself, and a second log there would only
        // repeat the first.
        var hullLog = colliderOnChild ? colliderObject.AddComponent<CallbackLog>() : null;

        world.Steps(100);

        // The zone is told the name of the object that holds the collider, "hull" or "body", and
        // not that of the body which owns it. On the other side both the body and the hull hear
        // the zone.
        string hullName = colliderObject.name;
        Assert.Equal(new[] { "enter:" + hullName, "exit:" + hullName }, zoneLog.events);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, bodyLog.events);
        if (hullLog != null) Assert.Equal(new[] { "enter:zone", "exit:zone" }, hullLog.events);
        // The volume pushed nothing: the body fell straight through it.
        Assert.True(body.transform.position.Y < 0f, $"body stopped at {body.transform.position.Y}");
        Assert.InRange(rb.velocity.X, -1e-3f, 1e-3f);
    }

    /// <summary>
    /// The ways an overlap can end without either side moving away.
    /// </summary>
    public enum Removal { SwitchOff, Destroy, DisableCollider }

    [Theory]
    [InlineData(Removal.SwitchOff, false)]
    [InlineData(Removal.Destroy, false)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.SwitchOff, true)]
    [InlineData(Removal.Destroy, true)]
    public void RemovingEitherSideInsideTheVolumeDeliversOneExitAndNoLaterEnter(Removal how, bool removeZone)
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();
        var guest = PhysicsScene.Crate(world, "guest", Vector3.Zero, 0.5f);
        // Kinematic, so gravity can't carry the guest out and add an exit of its own.
        guest.isKinematic = true;
        var guestLog = guest.gameObject.AddComponent<CallbackLog>();
        world.Steps(3);
        // The pair has to be open before the removal, otherwise a missing exit could be mistaken
        // for an enter that never came.
        Assert.Equal(new[] { "enter:guest" }, zoneLog.events);
        Assert.Equal(new[] { "enter:zone" }, guestLog.events);

        Collider removed = removeZone ? zone : guest.GetComponent<BoxCollider>()!;
        // The log on the side that stays is read, since the removed object may be switched off or
        // destroyed along with its own log.
        var survivorLog = removeZone ? guestLog : zoneLog;
        switch (how)
        {
            case Removal.SwitchOff: removed.gameObject.SetActive(false); break;
            case Removal.Destroy: GameObject.Destroy(removed.gameObject); break;
            case Removal.DisableCollider: removed.enabled = false; break;
        }
        // Ten steps rather than one, so that an enter wrongly raised again after the exit would
        // show up.
        world.Steps(10);

        // The name is read after the object may have been destroyed, so it has to remain readable
        // then.
        Assert.Equal(new[] { "enter:" + removed.name, "exit:" + removed.name }, survivorLog.events);
        // The pair must also be gone from the bookkeeping, not just reported as ended.
        Assert.Equal(0, world.GetSystem<PhysicsWorld>().TriggerPairCount);
    }

    [Fact]
    public void AZoneSweepingARowEndsEachPairOnceWhicheverWayItEnds()
    {
        using var world = new GameWorld(seed: 1);
        // The cells are one unit wide with centres at x = 0, 2, 4 and 6, so there is a gap of one
        // unit between neighbours.
        var cells = Enumerable.Range(0, 4).Select(i => PhysicsScene.Box(world, $"s{i}", new Vector3(2 * i, 0, 0), Vector3.One)).ToArray();
        var logs = cells.Select(c => c.gameObject.AddComponent<CallbackLog>()).ToArray();
        var zone = PhysicsScene.Crate(world, "zone", new Vector3(1, 0, 0), 1f);
        zone.isKinematic = true;
        var sight = zone.GetComponent<BoxCollider>()!;
        sight.isTrigger = true;
        // At 2.4 wide the zone reaches 1.2 to either side. Centred at 1 it covers -0.2 to 2.2 and
        // meets s0 and s1, at 3 it meets s1 and s2, and at 5 it meets s2 and s3.
        sight.size = new Vector3(2.4f, 1, 1);
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();
        var physics = world.GetSystem<PhysicsWorld>();

        // Two cells at a time: pairs end by moving off, by the zone switching off, by a cell going.
        world.Steps(2);
        zone.transform.position = new Vector3(3, 0, 0);
        world.Steps(2);
        zone.transform.position = new Vector3(5, 0, 0);
        world.Steps(2);
        // The pairs with s2 and s3 are open, while those with s0 and s1 ended when the zone moved
        // off.
        Assert.Equal(2, physics.TriggerPairCount);
        sight.enabled = false;
        world.Steps(2);
        Assert.Equal(0, physics.TriggerPairCount);
        sight.enabled = true;
        // Nothing has moved, so switching the zone's collider back on must open both pairs afresh.
        world.Steps(2);
        // Off and on again in one frame is an exit and a new enter, not an overlap that never broke.
        cells[2].enabled = false;
        cells[2].enabled = true;
        world.Steps(2);
        GameObject.Destroy(cells[3].gameObject);
        world.Steps(2);
        // With s3 destroyed, the pair with s2 is the one left, and the move to x = 20 ends it.
        Assert.Equal(1, physics.TriggerPairCount);
        zone.transform.position = new Vector3(20, 0, 0);
        world.Steps(2);

        Assert.Equal(0, physics.TriggerPairCount);
        Assert.Equal(["enter:zone", "exit:zone"], logs[0].events);
        Assert.Equal(["enter:zone", "exit:zone"], logs[1].events);
        // Three rounds for s2: ended by the zone switching off, by its own toggle, and by the zone
        // moving away.
        Assert.Equal(["enter:zone", "exit:zone", "enter:zone", "exit:zone", "enter:zone", "exit:zone"], logs[2].events);
        // The log of s3 stops at its second enter because the cell was destroyed while inside. The
        // zone survives and does get that last exit, as the next check shows.
        Assert.Equal(["enter:zone", "exit:zone", "enter:zone"], logs[3].events);
        Assert.Equal(["enter:s3", "exit:s3", "enter:s3", "exit:s3"], zoneLog.events.Where(e => e.EndsWith("s3")));
    }

    /// <summary>
    /// Both colliders are triggers, so the pair could be counted once from either side. Each log
    /// must still hold a single enter and a single exit.
    /// </summary>
    [Fact]
    public void TwoTriggersMeetingReportOnePairNotTwo()
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();
        var sensor = PhysicsScene.Crate(world, "sensor", new Vector3(6, 0, 0), 1f);
        sensor.GetComponent<BoxCollider>()!.isTrigger = true;
        sensor.isKinematic = true;
        var sensorLog = sensor.gameObject.AddComponent<CallbackLog>();

        // Sixty moves of 0.2 take the sensor from x = 6 to -6. The half widths are 1 and 0.5, so
        // the two overlap while the sensor is within 1.5 of the centre, and it passes right
        // through.
        for (int i = 0; i < 60; i++)
        {
            sensor.MovePosition(sensor.position - new Vector3(0.2f, 0, 0));
            world.Steps(1);
        }

        Assert.Equal(new[] { "enter:sensor", "exit:sensor" }, zoneLog.events);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, sensorLog.events);
    }

    [Fact]
    public void InstantiatedVolumesAreTrackedApartFromTheirTemplate()
    {
        using var world = new GameWorld(seed: 1);
        var template = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Added before the copy is made, so the copy carries a log too. The last check then shows
        // that the copy's events did not land in the template's list.
        template.gameObject.AddComponent<CallbackLog>();
        var copy = GameObject.Instantiate(template.gameObject, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        // Renamed so that the guest's log can tell the two volumes apart.
        copy.name = "copy";
        var guest = PhysicsScene.Crate(world, "guest", Vector3.Zero, 0.5f);
        guest.isKinematic = true;
        var guestLog = guest.gameObject.AddComponent<CallbackLog>();

        world.Steps(2);
        // Sorted because both enters can come in the same step, and their order is not part of
        // what is checked.
        Assert.Equal(new[] { "enter:copy", "enter:zone" }, guestLog.events.OrderBy(e => e));
        GameObject.Destroy(copy);
        world.Steps(2);

        Assert.Equal("exit:copy", guestLog.events.Last());
        // Two enters and one exit: losing the copy neither ended the template's pair nor reported
        // it again.
        Assert.Equal(3, guestLog.events.Count);
        Assert.Equal(new[] { "enter:guest" }, template.GetComponent<CallbackLog>()!.events);
    }

    /// <summary>
    /// Neither object has a Rigidbody, and a pair needs one on at least one side to be reported,
    /// even though the boxes overlap and one is a trigger.
    /// </summary>
    [Fact]
    public void OverlappingStaticCollidersNeverReport()
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var wall = PhysicsScene.Box(world, "wall", new Vector3(0.5f, 0, 0), new Vector3(1, 3, 3));
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();
        var wallLog = wall.gameObject.AddComponent<CallbackLog>();

        world.Steps(10);
        // Moved but still overlapping: shifting a static collider through its transform does not
        // make it count as a body.
        wall.transform.position = new Vector3(0.2f, 0, 0);
        world.Steps(10);

        Assert.Empty(zoneLog.events);
        Assert.Empty(wallLog.events);
    }

    [Fact]
    public void DisabledBehavioursAreSkippedButOthersOnTheObjectHear()
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var on = zone.gameObject.AddComponent<CallbackLog>();
        // A second log on the same object, so the enabled flag is shown to work per component and
        // not per object.
        var off = zone.gameObject.AddComponent<CallbackLog>();
        off.enabled = false;
        var guest = PhysicsScene.Crate(world, "guest", Vector3.Zero, 0.5f);
        guest.isKinematic = true;

        world.Steps(2);

        Assert.Equal(new[] { "enter:guest" }, on.events);
        Assert.Empty(off.events);
    }
}
