using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Rendering;

/// <summary>Shakes the drawing camera's eye for vibrations that have no rumble motor to go to.</summary>
public static class CameraShake
{
    /// <summary>Largest eye offset, in metres, of a full-strength shake: enough to feel, not enough to lose the aim.</summary>
    public const float MaxOffset = 0.08f;
    /// <summary>Direction changes per second: a buzz rather than a sway.</summary>
    public const int Vibrato = 30;

    /// <summary>From now on every shake request of <paramref name="vibration"/> shakes <paramref name="world"/>'s main camera.</summary>
    public static void Follow(GameWorld world, IVibration vibration) => vibration.ShakeRequested += request => Shake(world, request);

    /// <summary>
    /// Shakes the main camera for the request's real-time duration (it plays through a pause), fading out and
    /// ending on the camera's own pose. A new shake replaces a running one. Null when there is no camera.
    /// </summary>
    public static Tween? Shake(GameWorld world, CameraShakeRequest request)
    {
        var camera = world.FindSystem<RenderRegistry>()?.MainCamera;
        if (camera == null) return null;
        var tweens = world.GetSystem<TweenSystem>();
        tweens.Kill(camera);
        camera.ShakeOffset = Vector3.Zero;
        // Its own random source: whether a gamepad took the rumble must not change the game's random numbers.
        var random = new GameRandom(world.Time.FrameCount);
        var shake = new ShakeTweener(camera, () => offset => camera.ShakeOffset = offset, request.Duration,
            new Vector3(request.Strength * MaxOffset), Vibrato, TweenDefaults.Randomness, fadeOut: true, planar: false, random);
        return tweens.Add(shake).SetEase(Ease.Linear).SetUpdate(true);
    }
}
