/*
 * Drives the assembled first-person rig with scripted mouse and keys and checks the camera look
 * (cursor lock, yaw, pitch, field of view) and the walker (steps, walls, crouch, jump, lean). Each
 * test creates a RigFixture, schedules input by frame number, steps the world and reads the state
 * from fx.Rig. Input for frame n is seen by the step that runs while fx.Frame is n, so it has to
 * be scheduled before that step.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

/// <summary>
/// RigFixture resets the game's statics when it is built. Sharing one collection keeps xUnit from
/// running these classes in parallel and resetting them under each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class LookAndWalkTests
{
    /// <summary>
    /// Heading in degrees from +Z towards +X: +Z gives 0, +X gives 90. The range is -180 to 180, so
    /// larger headings come out negative.
    /// </summary>
    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    // The look holds the mouse only while it is in control: input on, its action live, the game running.
    [Theory]
    [InlineData(true, true, 1f, true)]
    [InlineData(false, true, 1f, false)]
    [InlineData(true, false, 1f, false)]
    [InlineData(true, true, 0.0000001f, false)]
    public void TheLookCapturesTheCursorOnlyWhileItIsInControl(bool inputOn, bool lookShown, float timeScale, bool captured)
    {
        using var fx = new RigFixture();
        fx.Step(2);
        // The cursor must be wanted first, or a row that expects false would pass without any
        // release having happened.
        Assert.True(CursorLock.Of(fx.World).Wanted);
        fx.Rig.Look.InputComponent!.inputEnabled = inputOn;
        InputActions.Of(fx.World).SetGroupVisible("look", lookShown);
        // The last row uses a tiny scale instead of zero, and that must already count as a stopped
        // game.
        fx.World.Time.TimeScale = timeScale;
        fx.Step(2);
        Assert.Equal(captured, CursorLock.Of(fx.World).Wanted);
    }

    [Fact]
    public void AMouseMoveTurnsTheCameraInTheFrameItIsRead()
    {
        using var fx = new RigFixture();
        fx.Script.MouseDelta(10, 100f, 0f);
        // Ten steps run frames 0 to 9, so the move scheduled for frame 10 falls in the single step
        // after the first reading.
        fx.Step(10);
        float before = Yaw(fx.Rig.Camera.transform.forward);
        fx.Step(1);
        // 100 pixels at the default 0.15 degrees a pixel, already on the camera that frame draws with.
        Assert.Equal(before + 15f, Yaw(fx.Rig.Camera.transform.forward), 0);
        Assert.Equal(15f, fx.Rig.Look.yaw, 3);
        // The move belongs to one frame only; if it were applied again, the yaw would pass 15
        // here.
        fx.Step(1);
        Assert.Equal(15f, fx.Rig.Look.yaw, 3);
    }

    [Theory]
    [InlineData(null, 70f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 110f)]
    [InlineData(5f, 40f)]
    public void TheFieldOfViewComesFromTheSettingsWithinSaneLimits(float? stored, float expected)
    {
        // The value has to be stored through this callback, which runs before the rig is
        // assembled. Null stores nothing and so tests the default of 70, while 500 and 5 are held
        // to 110 and 40.
        using var fx = new RigFixture(s => { if (stored.HasValue) s.SetFloat(MyGameConstants.FieldOfViewKey, stored.Value); });
        fx.Step(3);
        Assert.Equal(expected, fx.Rig.Look.cam!.fieldOfView);
    }

    [Fact]
    public void AimingNarrowsTheViewAndSlowsTheLook()
    {
        // startSlot counts from 1 and Weapons from 0, so slot 7 is Weapons[6].
        using var fx = new RigFixture(setup: r => r.Rack.startSlot = 7);
        // The right button goes down at frame 5 and stays down, which leaves 55 frames for the
        // zoom to settle before the mouse moves at frame 60, the last of the 61 steps.
        fx.Script.MouseDown(5, MouseButton.Right).MouseDelta(60, 100f, 0f);
        fx.Step(61);
        var sniper = fx.Rig.Weapons[6];
        Assert.True(fx.Rig.PlayerState.zoomed);
        Assert.Equal(sniper.zoomFOV, fx.Rig.Look.cam!.fieldOfView);
        Assert.Equal(15f * sniper.zoomSensitivity, fx.Rig.Look.yaw, 3);
    }

    [Fact]
    public void PitchStopsAtItsLimitAndInvertFlipsIt()
    {
        using var fx = new RigFixture();
        InputActions.Of(fx.World).InvertY = true;
        // At 0.15 degrees a pixel this would be 300 degrees, so the pitch has to end exactly on
        // its limit. With InvertY on, the positive movement looks up, hence the forward.Y above
        // 0.9.
        fx.Script.MouseDelta(5, 0f, 2000f);
        fx.Step(7);
        Assert.Equal(fx.Rig.Look.maxPitch, fx.Rig.Look.pitch);
        Assert.True(fx.Rig.Camera.transform.forward.Y > 0.9f);
    }

    [Fact]
    public void OnAFirstPersonLevelTheLookStartsAtTheSpawnYaw()
    {
        // The callback runs before the first frame, so the level and its handler exist when the
        // look starts. No mouse input is scheduled, so the 135 degrees can only come from the
        // spawn point.
        using var fx = new RigFixture(setup: r =>
        {
            var spawn = new GameObject(r.Root.World, "Spawn");
            spawn.transform.eulerAngles = new Vector3(0f, 135f, 0f);
            var level = new GameObject(r.Root.World, "Level").AddComponent<LevelHandler>(l => { l.fpsLevel = true; l.SpawnPoint = spawn.transform; });
            new GameObject(r.Root.World, "Controller").AddComponent<Gameplay_Script_Handler>(g => g.levelHandler = level);
        });
        fx.Step(2);
        Assert.Equal(135f, fx.Rig.Look.yaw, 2);
        Assert.Equal(135f, MathUtil.Wrap360(Yaw(fx.Rig.Camera.transform.forward)), 0);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.9f, false)]
    public void TheWalkerClimbsStepsButNotWalls(float height, bool climbs)
    {
        using var fx = new RigFixture();
        // Centred at half its height, the block stands on the floor and its top is at the given
        // height. It reaches from z 2 to z 6, so a walker beyond z 3 is on top of it and one held
        // back stays below z 2.
        RigFixture.Wall(fx.World, new Vector3(0f, height * 0.5f, 4f), new Vector3(6f, height, 4f));
        fx.Script.KeyDown(2, Key.W);
        fx.Seconds(1.4f);
        var p = fx.Rig.Player.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"stuck at z {p.Z} y {p.Y} grounded {fx.Rig.Walker.grounded}");
            Assert.Equal(height, p.Y, 1);
        }
        else
        {
            Assert.True(p.Z < 2f, $"walked into the wall to z {p.Z}");
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Fact]
    public void SprintingIntoAThinWallAtLongFramesNeverPassesThrough()
    {
        using var fx = new RigFixture();
        // The wall is 0.05 m thick and the frames below last 0.1 s, so anything faster than 0.5
        // m/s covers more than its thickness in one frame.
        RigFixture.Wall(fx.World, new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.05f));
        fx.Script.KeyDown(2, Key.W).KeyDown(2, Key.LeftShift);
        // Stepping the world directly gives the long frames that fx.Step, with its fixed Dt,
        // cannot. fx.Frame does not count them, so input scheduled from it afterwards would be out
        // of place.
        for (int i = 0; i < 40; i++) fx.World.Step(0.1f);
        Assert.True(fx.Rig.Player.transform.position.Z < 3f);
    }

    [Fact]
    public void CrouchLowersTheEyeAndTheCapsuleAndAJumpLandsAgain()
    {
        using var fx = new RigFixture();
        fx.Step(10);
        fx.Script.Tap(fx.Frame, Key.C);
        fx.Seconds(1f);
        Assert.True(fx.Rig.Walker.crouched);
        Assert.Equal(fx.Rig.Walker.crouchHeight, fx.Rig.Walker.capsuleHeight, 2);
        Assert.True(fx.Rig.Camera.transform.position.Y < 1.2f);

        // C toggles the crouch, so this second tap stands the player up again before the jump.
        fx.Script.Tap(fx.Frame, Key.C);
        fx.Seconds(1f);
        fx.Script.Tap(fx.Frame, Key.Space);
        fx.Step(10);
        Assert.True(fx.Rig.Walker.jumping);
        Assert.True(fx.Rig.Player.transform.position.Y > 0.3f);
        fx.Seconds(1.5f);
        Assert.False(fx.Rig.Walker.jumping);
        Assert.True(fx.Rig.Walker.grounded);
    }

    [Fact]
    public void LeaningMovesTheLeanObjectSidewaysUntilAWallStopsIt()
    {
        using var fx = new RigFixture();
        fx.Script.KeyDown(2, Key.E);
        fx.Seconds(1f);
        Assert.Equal(fx.Rig.Walker.leanDistance, fx.Rig.Walker.leanObj!.localPosition.X, 2);
        Assert.Equal(1f, fx.Rig.Walker.leanAmt);

        using var walled = new RigFixture();
        // The near face of this wall is at x 0.65, so the lean has to end at least 0.25 m short of
        // it.
        RigFixture.Wall(walled.World, new Vector3(0.75f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f));
        walled.Script.KeyDown(2, Key.E);
        walled.Seconds(1f);
        Assert.True(walled.Rig.Walker.leanPos < 0.4f, $"leaned {walled.Rig.Walker.leanPos} into the wall");
    }
}
