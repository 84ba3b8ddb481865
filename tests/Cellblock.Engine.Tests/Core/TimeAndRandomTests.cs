/*
 * Tests the world's clocks, its fixed-step loop and GameRandom. The clock tests drive a world with
 * chosen frame lengths and time scales, and count fixed steps through a FixedCounter component.
 * The random tests need no world: they use fixed seeds, so each run draws the same numbers and a
 * failure can be repeated.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tests.Physics;

namespace Cellblock.Engine.Tests.Core;

public class TimeAndRandomTests
{
    [Fact]
    public void StallIsClampedAndScaleAppliesToScaledClocksOnly()
    {
        using var world = new GameWorld();
        world.Time.TimeScale = 0.5f;
        world.Step(2.0f);
        // The 2 s frame is cut to MaxDeltaTime before the scale is applied, so DeltaTime is half
        // the clamped value. The realtime clock still takes the full 2 s.
        Assert.Equal(GameTime.MaxDeltaTime, world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(GameTime.MaxDeltaTime * 0.5f, world.Time.DeltaTime, 6);
        Assert.Equal(2.0, world.Time.RealtimeSinceStartup, 6);
        Assert.Equal(1, world.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScaleIsRefused(float scale)
    {
        using var world = new GameWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = scale);
        // A refused value must leave the old scale in place. NaN matters here because a plain
        // "less than zero" test would let it through.
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        using var world = new GameWorld();
        int steps = 0;
        new GameObject(world, "f").AddComponent<FixedCounter>(f => f.onFixed = () => steps++);
        world.RunFrames(60, 1f / 60f);           // 1 s at 50 Hz
        // The range leaves room for the fiftieth step to miss the last frame through float
        // rounding.
        Assert.InRange(steps, 49, 50);
        world.Time.TimeScale = 1e-7f;
        int before = steps;
        // 600 frames are 10 s of real time but only a millionth of a second of scaled time, far
        // less than one fixed interval.
        world.RunFrames(600, 1f / 60f);
        Assert.Equal(before, steps);
    }

    [Theory]
    [InlineData(1f, 0.1f, 5)]    // exactly the cap: nothing left over
    [InlineData(2f, 0.03f, 3)]   // under the cap
    [InlineData(3f, 0.1f, 5)]    // 15 steps due
    [InlineData(40f, 0.1f, 5)]   // 200 steps due
    public void LongFrameRunsAtMostTheCapAndDropsTheRestOfTheBacklog(float timeScale, float dt, int expected)
    {
        using var world = new GameWorld();
        int steps = 0;
        // At height 100 the crate falls freely, with nothing to touch, so its speed changes by the
        // same amount in each fixed step and shows how many the physics really took.
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 100, 0));
        crate.gameObject.AddComponent<FixedCounter>(f => f.onFixed = () => steps++);
        world.Step(GameTime.FixedDeltaTime); // starts the counter and the crate's fall
        steps = 0;
        float v0 = crate.velocity.Y;
        world.Time.TimeScale = timeScale;

        world.Step(dt);
        Assert.Equal(expected, steps);
        Assert.True(expected <= GameWorld.MaxFixedStepsPerFrame);
        // The bodies moved by the steps that ran, not by the time that was due.
        Assert.Equal(Cellblock.Engine.Physics.Physics.gravity.Y * GameTime.FixedDeltaTime * expected, crate.velocity.Y - v0, 3);

        // A frame of no time has no steps to catch up on.
        world.Step(0f);
        Assert.Equal(expected, steps);
        world.Time.TimeScale = 1f;
        // These two frames measure what was left in the backlog. 0.019 s falls short of the 0.02 s
        // interval and 0.021 s passes it, so a leftover of even 0.001 s would bring the step too
        // early.
        world.Step(0.019f);
        Assert.Equal(expected, steps);
        world.Step(0.002f);
        Assert.Equal(expected + 1, steps);
    }

    sealed class FixedCounter : Behaviour
    {
        public Action? onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }

    [Fact]
    public void SameSeedGivesSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void IntRangeReachesLowerBoundButNeverUpper(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(r.Range(min, max));
        // Set equality checks both directions: nothing outside the range was drawn and no value
        // was missed. For -2 and 2 the set is -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void EmptyIntRangeReturnsMin()
    {
        var r = new GameRandom(7);
        Assert.Equal(4, r.Range(4, 4));
        // A reversed range counts as empty and gives min as well, instead of throwing.
        Assert.Equal(4, r.Range(4, 1));
    }

    [Fact]
    public void ValueStaysInClosedUnitIntervalAndFloatRangeHitsBothEnds()
    {
        var r = new GameRandom(1);
        float lo = 1, hi = 0;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
        }
        // With 200,000 draws, about 20 should fall within 1e-4 of each end, so missing either
        // would point to a skewed generator.
        Assert.True(lo < 1e-4f && hi > 1 - 1e-4f);
        // The extreme draws map exactly onto 0 and 1, so both ends are reachable.
        Assert.Equal(0f, GameRandom.ToUnit(0));
        Assert.Equal(1f, GameRandom.ToUnit(GameRandom.UnitSteps));
        // The draw just below the top must not round up to 1 in float.
        Assert.True(GameRandom.ToUnit(GameRandom.UnitSteps - 1) < 1f);
    }
}
