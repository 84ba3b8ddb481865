/*
 * Covers the camera's angle clamp, its pull-in before obstacles, the switch between first and
 * third person, and its behaviour when time is stopped. The clamp is called directly, and the
 * obstacle tests use a bare world with one wall and a lone camera component. The remaining tests
 * run the whole RigFixture, where key taps are scripted for frame numbers ahead of time and then
 * reached by stepping, so a tap must be scheduled before its frame is run.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.player;
using Cellblock.Game.Tests.kits.firstperson;

namespace Cellblock.Game.Tests.player;

[Collection(GameStaticsCollection.Name)]
public class CameraControlTests
{
    /// <summary>
    /// The angle is first reduced by whole turns, then clamped: 370 becomes 10 and passes, 445
    /// becomes 85 and sits on the limit, while 100 is unchanged by the reduction and is cut to 85.
    /// </summary>
    [Theory]
    [InlineData(45f, -25f, 85f, 45f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(370f, -25f, 85f, 10f)]
    [InlineData(-370f, -25f, 85f, -10f)]
    [InlineData(400f, -360f, 360f, 40f)]
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(720f, -360f, 360f, 0f)]
    [InlineData(-350f, -25f, 85f, -25f)] // the remainder keeps the minus sign: -350, not 10
    [InlineData(445f, -25f, 85f, 85f)]
    public void ClampAngleReducesWithTheDividendsSignThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 3);

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Wall", true)]
    [InlineData("Usable", false)]
    [InlineData("NoHitMark", false)]
    public void LineOfSightPullsInOnlyForBlockingTags(string tag, bool pulls)
    {
        using var world = new GameWorld(seed: 1);
        // A 1 m box whose near face is 2.5 m in front of the cast's origin.
        RigFixture.Wall(world, new Vector3(0f, 0f, 3f), Vector3.One, tag);
        var cam = new GameObject(world, "cam").AddComponent<CameraControl>(c => c.zoomDistance = 5f);
        // The result is an offset to the zoom distance, not a distance: 0 leaves the camera at its
        // full 5 m and a negative value draws it closer.
        float d = cam.AdjustLineOfSight(Vector3.Zero, Vector3.UnitZ);
        // The 0.3 m sphere stops at 2.2 m: 2.2 - 5 + (-0.5).
        if (pulls) Assert.Equal(-3.3f, d, 1);
        else Assert.Equal(0f, d);
    }

    [Fact]
    public void LineOfSightIsClearWithNothingInTheWay()
    {
        using var world = new GameWorld(seed: 1);
        // The near face is 7.5 m away, beyond the 5 m zoom even with the 0.3 m sphere added.
        RigFixture.Wall(world, new Vector3(0f, 0f, 8f), Vector3.One);
        var cam = new GameObject(world, "cam").AddComponent<CameraControl>(c => c.zoomDistance = 5f);
        Assert.Equal(0f, cam.AdjustLineOfSight(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void OneTapEntersThirdPersonAndTheNextZoomsBackToFirst()
    {
        using var fx = new RigFixture();
        var cam = fx.Rig.CameraControl;
        fx.Step(10);
        fx.Script.Tap(12, Key.V, frames: 2);
        fx.Step(30);
        Assert.True(cam.thirdPersonActive);
        Assert.False(cam.tpSwitching);
        Assert.True(fx.Rig.Body.activeSelf);

        fx.Script.Tap(60, Key.V, frames: 2);
        // Steps up to frame 63 whatever the current frame is, just after the tap at 60, to catch
        // the zoom while it is still running.
        fx.Step(63 - fx.Frame);
        // The tap started the zoom-in; the view is still third person while it runs.
        Assert.True(cam.tpSwitching);
        Assert.True(cam.thirdPersonActive);
        fx.Seconds(2f);
        Assert.False(cam.thirdPersonActive);
        Assert.False(cam.tpSwitching);
        Assert.False(cam.tpState);
        Assert.False(fx.Rig.Body.activeSelf);
        // Once the zoom has ended the camera must sit exactly on the pivot, with no leftover
        // offset.
        Assert.Equal(fx.Rig.Pivot.transform.position, cam.transform.position);
    }

    [Fact]
    public void ATapWhileFirstPersonIsNotAllowedStaysInThirdPerson()
    {
        using var fx = new RigFixture(setup: r => r.CameraControl.allowFirstPerson = false);
        // The first tap enters third person. The second would normally go back, and must neither
        // do so nor start a switch.
        fx.Script.Tap(10, Key.V, frames: 2).Tap(40, Key.V, frames: 2);
        fx.Seconds(2f);
        Assert.True(fx.Rig.CameraControl.thirdPersonActive);
        Assert.False(fx.Rig.CameraControl.tpSwitching);
    }

    /// <summary>
    /// Zero and the tiny pause scale are different cases. In both the player is moved 2 m and the
    /// view key is tapped: at 0 the camera neither follows nor reacts to the key, at 0.0000001 the
    /// tap still switches the view.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.0000001f, true)]
    public void AtTimeScaleZeroTheCameraStandsStillButThePauseScaleStillRunsIt(float scale, bool runs)
    {
        using var fx = new RigFixture();
        fx.Step(20);
        var cam = fx.Rig.CameraControl;
        var before = cam.transform.position;
        fx.World.Time.TimeScale = scale;
        fx.Rig.Player.transform.position += new Vector3(2f, 0f, 0f);
        fx.Script.Tap(fx.Frame + 2, Key.V, frames: 2);
        fx.Step(10);
        Assert.Equal(runs, cam.thirdPersonActive);
        if (!runs) Assert.Equal(before, cam.transform.position);
    }

    [Fact]
    public void TheLandingDipRunsEvenAtTimeScaleZero()
    {
        using var fx = new RigFixture();
        fx.Step(30);
        var cam = fx.Rig.CameraControl;
        fx.World.Time.TimeScale = 0f;
        // Airborne: the dip's grounded phase ends once its time is up, whatever the time scale.
        fx.Rig.Walker.jumping = true;
        cam.landState = true;
        // The start is set a second in the past, so the dip's time is already up at the next step
        // and the test need not wait on a clock that is stopped.
        cam.landStartTime = fx.World.Time.Time - 1f;
        fx.Step(1);
        Assert.False(cam.landState);
    }
}
