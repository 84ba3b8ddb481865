/*
 * Drives camera shake through the IVibration service of a headless world and reads the result from
 * the camera after each step. HeadlessWorld registers the platform services first, because the
 * tests require IVibration from them. The second argument of Vibrate acts as the length in
 * seconds, so frame counts times Dt decide whether a shake is running or over.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class CameraShakeTests
{
    /// <summary>
    /// A power of two, so adding up frames is exact: 7 frames are 0.4375 s, still inside a 0.5 s
    /// shake, and 9 are 0.5625 s, past it.
    /// </summary>
    const float Dt = 1f / 16f;

    static GameWorld HeadlessWorld()
    {
        var world = new GameWorld(seed: 7, new EngineLog { EchoToConsole = false });
        HeadlessPlatform.Register(world);
        return world;
    }

    static Camera AddCamera(GameWorld world)
    {
        var go = new GameObject(world, "camera");
        go.transform.position = new Vector3(2, 1.7f, -3);
        go.transform.localEulerAngles = new Vector3(10, 40, 0);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused: the shake runs on real time and still ends
    public void AVibrationWithoutRumbleShakesTheMainCameraThenLeavesItWhereItWas(float timeScale)
    {
        using var world = HeadlessWorld();
        // Same seed, camera and time scale, but no vibration: a baseline for the random sequence.
        using var twin = HeadlessWorld();
        var camera = AddCamera(world);
        AddCamera(twin);
        var still = camera.ViewMatrix;
        world.Time.TimeScale = twin.Time.TimeScale = timeScale;

        world.Services.Require<IVibration>().Vibrate(0.5f, 0.5f);
        float largest = 0f;
        for (int frame = 0; frame < 7; frame++)
        {
            world.Step(Dt);
            largest = MathF.Max(largest, camera.ShakeOffset.Length());
            Assert.True(camera.ShakeOffset.Length() <= 0.5f * CameraShake.MaxOffset + 1e-5f);
        }
        Assert.True(largest > 0.1f * CameraShake.MaxOffset, $"largest offset {largest}");
        Assert.NotEqual(still, camera.ViewMatrix);

        world.RunFrames(2, Dt);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        // Exact equality, so the shake may leave no residue in the view.
        Assert.Equal(still, camera.ViewMatrix);
        Assert.Equal(camera.transform.position, new Vector3(2, 1.7f, -3));

        // The shake drew from its own random source, not the game's.
        twin.RunFrames(9, Dt);
        for (int i = 0; i < 4; i++) Assert.Equal(twin.Random.Value, world.Random.Value);
    }

    [Fact]
    public void ANewShakeReplacesTheRunningOneAndNothingHappensWithoutACamera()
    {
        using var world = HeadlessWorld();
        Assert.Null(CameraShake.Shake(world, new CameraShakeRequest(1f, 1f)));

        var camera = AddCamera(world);
        var vibration = world.Services.Require<IVibration>();
        vibration.Vibrate(1f, 2f);
        world.RunFrames(4, Dt);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        // Lasts 0.25 s, or 4 frames, so the 5 frames below outlive it, while the 2 s one would
        // have 1.4 s left.
        vibration.Vibrate(0.2f, 0.25f);
        world.RunFrames(5, Dt);   // the long first shake would still be running
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }
}
