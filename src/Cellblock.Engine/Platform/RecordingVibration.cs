namespace Cellblock.Engine.Platform;

/// <summary>Headless stand-in: records each vibration and, having no motor, raises the camera-shake request.</summary>
public sealed class RecordingVibration : IVibration
{
    readonly List<CameraShakeRequest> _calls = new();

    public IReadOnlyList<CameraShakeRequest> Calls => _calls;

    public event Action<CameraShakeRequest>? ShakeRequested;

    public void Vibrate(float strength = 1f, float seconds = 0.25f)
    {
        if (!VibrationRequest.TryMake(strength, seconds, out var request)) return;
        _calls.Add(request);
        ShakeRequested?.Invoke(request);
    }
}
