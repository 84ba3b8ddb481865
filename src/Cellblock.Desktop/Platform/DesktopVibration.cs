using Cellblock.Engine.Platform;
using Raylib_cs;

namespace Cellblock.Desktop.Platform;

/// <summary>Rumbles the first gamepad when one is present; otherwise asks the cameras to shake.</summary>
public sealed class DesktopVibration : IVibration
{
    const int Gamepad = 0;

    public event Action<CameraShakeRequest>? ShakeRequested;

    public void Vibrate(float strength = 1f, float seconds = 0.25f)
    {
        if (!VibrationRequest.TryMake(strength, seconds, out var request)) return;
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Gamepad))
            Raylib.SetGamepadVibration(Gamepad, request.Strength, request.Strength, request.Duration);
        else
            ShakeRequested?.Invoke(request);
    }
}
