/*
 * Checks keyframe curves, wrap modes and the clip player by comparing sampled values with
 * hand-worked ones. The curve and wrap tests evaluate the clip from Slide directly, with no world.
 * The playback tests get a fresh world from Arrow, start a clip by name, step the world in fixed
 * 1/60 s frames and read the pose back from the transforms. Each of them disposes the world it was
 * handed.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The path has a corner: x climbs to 2 in the first half, then y climbs to 2 in the second. A
    /// wrong choice of segment therefore shows up in the other axis; at 0.75 the answer is (2, 1).
    /// </summary>
    static AnimationClip Slide(WrapMode mode, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new AnimationClip("Slide", 1f, mode).SetCurve("", AnimatedProperty.LocalPosition, interpolation,
            new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(2f, 0f, 0f)), new Keyframe(1f, new Vector3(2f, 2f, 0f)));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(5f, 2f, 2f)]
    public void LinearCurveHitsKeysAndInterpolatesBetween(float time, float x, float y)
    {
        var v = Slide(WrapMode.Once).Curves[0].Evaluate(time);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void SmoothCurvePassesThroughKeysAndEasesOutOfTheEnds()
    {
        var c = Slide(WrapMode.Once, CurveInterpolation.Smooth).Curves[0];
        Assert.Equal(2f, c.Evaluate(0.5f).X, 4);
        Assert.Equal(2f, c.Evaluate(1f).Y, 4);
        // Flat at the first key: slower than the straight line early on.
        Assert.InRange(c.Evaluate(0.05f).X, 0f, 0.2f);
        // Between keys it stays continuous on both sides of a key.
        Assert.Equal(c.Evaluate(0.499f).X, c.Evaluate(0.501f).X, 1);
    }

    /// <summary>
    /// Past the 1 s end, Loop keeps the remainder (1.25 gives 0.25), while PingPong runs back on
    /// odd passes (1.25 gives 0.75) and forward on even ones (2.5 gives 0.5).
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, 1f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2f, 0f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    public void WrapModeMapsPlayTimeToClipTime(WrapMode mode, float playTime, float clipTime) =>
        Assert.Equal(clipTime, Slide(mode).WrapTime(playTime), 4);

    /// <summary>
    /// The caller owns the returned world and must dispose it. Both clips are added inside the
    /// AddComponent callback, so they are in place when automatic playback starts the component's
    /// clip.
    /// </summary>
    static (GameWorld world, LegacyAnimation anim, Transform mesh) Arrow(bool playAutomatically = false)
    {
        var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var arrow = new GameObject(world, "Arrow");
        var mesh = new GameObject(world, "Mesh", arrow.transform).transform;
        var clip = new AnimationClip("ArrowShaking", 0.4f, WrapMode.Loop)
            .Rotation("Mesh", new Keyframe(0f, Vector3.Zero), new Keyframe(0.1f, new Vector3(0f, 0f, 20f)),
                new Keyframe(0.3f, new Vector3(0f, 0f, -20f)), new Keyframe(0.4f, Vector3.Zero));
        var pop = new AnimationClip("Pop", 0.5f, WrapMode.Once).Scale("", new Keyframe(0f, Vector3.One), new Keyframe(0.5f, new Vector3(2f)));
        var anim = arrow.AddComponent<LegacyAnimation>(a => { a.playAutomatically = playAutomatically; a.AddClip(clip); a.AddClip(pop); });
        return (world, anim, mesh);
    }

    [Fact]
    public void PlayingALoopingClipWobblesTheNamedChild()
    {
        var (world, anim, mesh) = Arrow();
        using var _ = world;
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("ArrowShaking"));
        world.RunFrames(6, Dt);     // 0.1 s: at the +20 key
        // Euler angles may be read back as 0 to 360, so Wrap180 turns 340 into -20 before the
        // comparison.
        Assert.Equal(20f, MathUtil.Wrap180(mesh.localEulerAngles.Z), 0);
        world.RunFrames(12, Dt);    // 0.3 s: at the -20 key
        Assert.Equal(-20f, MathUtil.Wrap180(mesh.localEulerAngles.Z), 0);
        // 78 frames make 1.3 s, more than three passes of the 0.4 s clip.
        world.RunFrames(60, Dt);
        Assert.True(anim.IsPlaying("ArrowShaking"));
        Assert.False(anim.IsPlaying("Pop"));
    }

    [Fact]
    public void OnceClipHoldsItsLastPoseAndStops()
    {
        var (world, anim, _) = Arrow();
        using var __ = world;
        anim.Play("Pop");
        world.RunFrames(15, Dt);
        Assert.Equal(1.5f, anim.transform.localScale.X, 2);
        // 45 frames make 0.75 s, well past the 0.5 s end, yet the scale must stay at the last key.
        world.RunFrames(30, Dt);
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, anim.transform.localScale.X, 3);
    }

    [Fact]
    public void PlayAutomaticallyStartsTheDefaultClipOnEnable()
    {
        var (world, anim, mesh) = Arrow(playAutomatically: true);
        using var _ = world;
        Assert.True(anim.IsPlaying("ArrowShaking"));
        anim.Stop();
        Assert.False(anim.isPlaying);
        // Read after Stop, so the exact comparison shows that stopping freezes the pose where it
        // is.
        var z = mesh.localEulerAngles.Z;
        world.RunFrames(10, Dt);
        Assert.Equal(z, mesh.localEulerAngles.Z);
    }

    [Fact]
    public void UnknownClipLogsOnceAndKeepsTheCurrentOne()
    {
        var (world, anim, _) = Arrow();
        using var __ = world;
        anim.Play("ArrowShaking");
        Assert.False(anim.Play("Nope"));
        Assert.False(anim.Play("Nope"));
        // Two failed calls leave one log line, so a script that asks every frame cannot flood the
        // log.
        Assert.Equal(1, world.Log.Recent.Count(l => l.Contains("'Nope'")));
        Assert.True(anim.IsPlaying("ArrowShaking"));
    }
}
