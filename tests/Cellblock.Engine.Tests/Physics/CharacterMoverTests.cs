using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Physics;

public class CharacterMoverTests
{
    const float Frame = 1f / 60f;

    /// <summary>Walks the mover with SimpleMove for <paramref name="seconds"/> at 60 fps.</summary>
    static void Walk(GameWorld world, CharacterMover mover, Vector3 speed, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            mover.SimpleMove(speed);
            world.Step(Frame);
        }
    }

    [Fact]
    public void FallsLandsAndReportsGrounded()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var mover = PhysicsScene.Mover(world, new Vector3(0, 3, 0));
        world.Step(Frame);
        mover.SimpleMove(Vector3.Zero);
        Assert.False(mover.isGrounded);

        Walk(world, mover, Vector3.Zero, 1.5f);

        Assert.True(mover.isGrounded);
        Assert.Equal(CollisionFlags.Below, mover.collisionFlags);
        Assert.InRange(mover.transform.position.Y, 0f, 0.05f);
    }

    [Theory]
    [InlineData(0f, -0.1f, CollisionFlags.Below)]
    [InlineData(0f, 1f, CollisionFlags.Above)]
    [InlineData(1f, 0f, CollisionFlags.Sides | CollisionFlags.Below)]
    [InlineData(-1f, 0f, CollisionFlags.Below)]
    public void CollisionFlagsNameTheSideThatTouched(float dx, float dy, CollisionFlags expected)
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        PhysicsScene.Box(world, "ceiling", new Vector3(0, 2.7f, 0), new Vector3(10, 1, 10));
        PhysicsScene.Box(world, "wall", new Vector3(1f, 1f, 0), new Vector3(0.2f, 2, 10));
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        Walk(world, mover, Vector3.Zero, 0.2f);

        Assert.Equal(expected, mover.Move(new Vector3(dx, dy, 0)));
        Assert.Equal(expected, mover.collisionFlags);
        Assert.Equal((expected & CollisionFlags.Below) != 0, mover.isGrounded);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        PhysicsScene.Box(world, "wall", new Vector3(1.5f, 1.5f, 0), new Vector3(1, 3, 40));
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        Walk(world, mover, Vector3.Zero, 0.2f);

        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1)) * 4f;
        Walk(world, mover, diagonal, 1f);

        var p = mover.transform.position;
        // Held off the wall's face (x = 1) by its radius, but still travelling along it at the full along-wall speed.
        Assert.InRange(p.X, 0.5f, 0.6f);
        Assert.InRange(p.Z, 2.6f, 2.9f);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, mover.collisionFlags);
        Assert.True(mover.isGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsStepsUpToItsStepOffset(float stepHeight, bool climbs)
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        PhysicsScene.Box(world, "step", new Vector3(0, stepHeight / 2f, 3f), new Vector3(4, stepHeight, 2));
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        Walk(world, mover, Vector3.Zero, 0.2f);

        Walk(world, mover, new Vector3(0, 0, 3f), 1.2f);

        var p = mover.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"did not get onto the step: {p}");
            Assert.InRange(p.Y, stepHeight, stepHeight + 0.05f);
        }
        else
        {
            Assert.InRange(p.Z, 1.5f, 1.65f);
            Assert.InRange(p.Y, 0f, 0.05f);
        }
        Assert.True(mover.isGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpRampsWithinItsSlopeLimitOnly(float degrees, bool climbs)
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        float a = degrees * MathUtil.Deg2Rad;
        // The ramp's surface meets the floor at z = 2 and rises toward +Z.
        var ramp = PhysicsScene.Box(world, "ramp", new Vector3(0, 0, 2) - 0.5f * new Vector3(0, MathF.Cos(a), -MathF.Sin(a)), new Vector3(4, 1, 12));
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        Walk(world, mover, Vector3.Zero, 0.2f);

        Walk(world, mover, new Vector3(0, 0, 3f), 2f);

        float y = mover.transform.position.Y;
        if (climbs) Assert.True(y > 1.2f, $"stayed at {mover.transform.position}");
        else Assert.True(y < 0.5f, $"climbed to {mover.transform.position}");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(40f)]
    public void DoesNotTunnelThroughAThinWallAtSprintSpeed(float speed)
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        PhysicsScene.Box(world, "wall", new Vector3(0, 1.5f, 2f), new Vector3(10, 3, 0.2f));
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        Walk(world, mover, Vector3.Zero, 0.2f);

        Walk(world, mover, new Vector3(0, 0, speed), 1f);

        Assert.InRange(mover.transform.position.Z, 1.4f, 1.5f);
    }

    [Fact]
    public void WalksThroughATriggerAndBothSidesHearIt()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var zone = PhysicsScene.Box(world, "checkpoint", new Vector3(0, 1, 3), new Vector3(4, 2, 1), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<CallbackLog>();
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        var moverLog = mover.gameObject.AddComponent<CallbackLog>();

        Walk(world, mover, new Vector3(0, 0, 4f), 2f);

        Assert.True(mover.transform.position.Z > 7f, $"blocked at {mover.transform.position}");
        Assert.Equal(new[] { "enter:player", "exit:player" }, zoneLog.events);
        Assert.Equal(new[] { "enter:checkpoint", "exit:checkpoint" }, moverLog.events);
    }

    [Fact]
    public void ItsOwnChildCollidersNeitherBlockNorReport()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        var log = mover.gameObject.AddComponent<CallbackLog>();
        var fist = new GameObject(world, "fist", mover.transform);
        fist.transform.localPosition = new Vector3(0, 1f, 0.5f);
        fist.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f));
        var sensor = new GameObject(world, "sensor", mover.transform);
        sensor.AddComponent<SphereCollider>(c => { c.radius = 1f; c.isTrigger = true; c.center = new Vector3(0, 1, 0); });

        Walk(world, mover, new Vector3(0, 0, 3f), 1f);

        Assert.True(mover.transform.position.Z > 2.8f, $"held back at {mover.transform.position}");
        Assert.Empty(log.events);
    }

    [Fact]
    public void PushesACrateItWalksInto()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 0.5f, 2f));
        var mover = PhysicsScene.Mover(world, Vector3.Zero);
        world.Steps(20);

        Walk(world, mover, new Vector3(0, 0, 3f), 1.5f);

        Assert.True(crate.transform.position.Z > 3f, $"crate at {crate.transform.position}");
        Assert.True(mover.transform.position.Z > 1.5f);
    }
}
