/*
 * Steps a small physics world a fixed number of times and checks where bodies end up, how fast
 * they move and which collision callbacks were logged. A test builds its bodies through
 * PhysicsScene, runs world.Steps, then reads the transform, the velocity or a CallbackLog attached
 * to the object beforehand. A step is 0.02 s, so 50 steps make one second of motion. The step
 * counts leave time to fall and settle, and the expected heights follow from half the collider's
 * size above the floor.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Runs once per threading mode, so the same landing and the same callbacks are demanded of the
    /// solver whether or not it uses several threads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrateFallsRestsOnTheFloorAndBothSidesHearTheHitOnce(bool multiThreaded)
    {
        using var world = new GameWorld(seed: 1);
        world.GetSystem<PhysicsWorld>().MultiThreaded = multiThreaded;
        var floor = PhysicsScene.Floor(world);
        // The logs are attached before the first step, so the landing can't happen unheard.
        var floorLog = floor.gameObject.AddComponent<CallbackLog>();
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 3, 0));
        var crateLog = crate.gameObject.AddComponent<CallbackLog>();

        world.Steps(150);

        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.True(crate.velocity.Length() < 0.05f, $"still moving at {crate.velocity}");
        Assert.True(MathUtil.Angle(Quaternion.Identity, crate.transform.rotation) < 1f);
        // The whole list is compared, so a second hit reported while the crate lies on the floor
        // would fail as well.
        Assert.Equal(new[] { "hit:floor" }, crateLog.events);
        Assert.Equal(new[] { "hit:crate" }, floorLog.events);
        // Normals point away from the other body; relative velocity is the other's minus one's own, at impact.
        var onCrate = crateLog.collisions[0];
        Assert.True(onCrate.normal.Y > 0.9f, $"normal {onCrate.normal}");
        // The floor is at rest, so floor minus crate is the crate's fall speed turned upwards. A
        // drop of 2.5 m gives about 7 m/s, well above the limit, while a velocity read after the
        // contact was solved would be near zero.
        Assert.True(onCrate.relativeVelocity.Y > 5f, $"relative velocity {onCrate.relativeVelocity}");
        Assert.True(floorLog.collisions[0].normal.Y < -0.9f);
        Assert.InRange(onCrate.point.Y, -0.1f, 0.6f);
    }

    [Fact]
    public void SleepingCrateFallsWhenItsFloorIsDestroyed()
    {
        using var world = new GameWorld(seed: 1);
        var floor = PhysicsScene.Floor(world);
        PhysicsScene.Floor(world, -5f, name: "basement");
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 0.5f, 0));
        world.Steps(300);
        // The crate must really be asleep here, or the rest would only show an awake body falling
        // and not that losing its support wakes it.
        Assert.True(crate.IsSleeping());

        GameObject.Destroy(floor.gameObject);
        world.Steps(100);

        // The basement lies 5 m lower, so the crate comes to rest at -5 + 0.5 = -4.5.
        Assert.Equal(-4.5f, crate.transform.position.Y, 1);
    }

    [Fact]
    public void ChildColliderCarriesItsParentBody()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var body = new GameObject(world, "body");
        body.transform.position = new Vector3(0, 4, 0);
        // With rotation frozen the foot stays straight below the body, which the expected heights
        // depend on.
        var rb = body.AddComponent<Rigidbody>(r => r.freezeRotation = true);
        var foot = new GameObject(world, "foot", body.transform);
        foot.transform.localPosition = new Vector3(0, -1, 0);
        foot.transform.localScale = new Vector3(2, 2, 2);
        foot.AddComponent<SphereCollider>(c => c.radius = 0.25f);

        world.Steps(150);

        // The scaled sphere (radius 0.5) rests on the floor, one metre below the body's origin.
        Assert.Equal(1.5f, rb.transform.position.Y, 1);
        Assert.Equal(0.5f, foot.transform.position.Y, 1);
    }

    /// <summary>
    /// The mass is 2 and the step 0.02 s. Impulse divides by mass (4 / 2 = 2), VelocityChange is
    /// taken as it is, Force uses both (100 / 2 * 0.02 = 1), and Acceleration uses time alone (100
    /// * 0.02 = 2).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void AddForceChangesVelocityAsItsModeSays(ForceMode mode, float amount, float expectedSpeed)
    {
        using var world = new GameWorld(seed: 1);
        var ball = PhysicsScene.Ball(world, "ball", Vector3.Zero);
        // Gravity and drag are off so that the added force is the sole thing that changes the
        // velocity.
        ball.useGravity = false;
        ball.mass = 2f;
        ball.drag = 0f;
        world.Steps(1);

        ball.AddForce(new Vector3(amount, 0, 0), mode);
        world.Steps(1);
        Assert.Equal(expectedSpeed, ball.velocity.X, 3);

        world.Steps(25);
        // It has coasted on at that speed through both steps.
        Assert.Equal(26 * GameTime.FixedDeltaTime * expectedSpeed, ball.transform.position.X, 0.01);
    }

    [Fact]
    public void ImpulseOnACrateShovesItAcrossTheFloor()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 0.5f, 0));
        crate.mass = 5f;
        // One second to settle first, so the shove acts on a crate in contact with the floor.
        world.Steps(50);

        crate.AddForce(new Vector3(0, 0, 25f), ForceMode.Impulse);
        world.Steps(100);

        // 5 m/s for two seconds would be 10 m in free flight; floor friction takes some of that away.
        var p = crate.transform.position;
        Assert.True(p.Z is > 1f and < 9.5f, $"crate at {p}");
        Assert.Equal(0.5f, p.Y, 1);
        Assert.Equal(0f, p.X, 1);
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionAndItsTransformAndPushesACrate()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(2, 0.5f, 0));
        var door = PhysicsScene.Crate(world, "door", new Vector3(0, 0.5f, 0));
        door.isKinematic = true;
        world.Steps(20);

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.04 m carry the door from 0 to 2. Its front face is then at 2.5, so
            // a crate one metre wide has to be pushed to about 3.
            door.MovePosition(door.position + new Vector3(0.04f, 0, 0));
            world.Steps(1);
        }
        Assert.Equal(2f, door.transform.position.X, 2);
        Assert.True(crate.transform.position.X > 2.9f, $"crate at {crate.transform.position}");

        // A direct write to the transform must reach the body too, which is why the body's own
        // position is read after the step.
        door.transform.position = new Vector3(-5, 0.5f, 0);
        world.Steps(1);
        Assert.Equal(-5f, door.position.X, 3);
    }
}
