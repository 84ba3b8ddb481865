namespace Cellblock.Engine.Platform;

/// <summary>Device vibration: gamepad rumble where a gamepad is present, else a camera-shake request.</summary>
public interface IVibration
{
    /// <summary>Vibrates at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>.</summary>
    void Vibrate(float strength = 1f, float seconds = 0.25f);

    /// <summary>Raised instead of rumbling when no gamepad can rumble; the platform's registration hands it to <see cref="Rendering.CameraShake"/>.</summary>
    event Action<CameraShakeRequest>? ShakeRequested;
}
