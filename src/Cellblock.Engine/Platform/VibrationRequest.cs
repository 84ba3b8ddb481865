namespace Cellblock.Engine.Platform;

/// <summary>Checks and clamps vibration arguments the same way for every implementation.</summary>
public static class VibrationRequest
{
    /// <summary>Longest rumble honoured, in seconds; a stuck motor is worse than a short one.</summary>
    public const float MaxSeconds = 5f;

    /// <summary>False for non-finite or zero requests; otherwise strength in [0, 1] and duration in (0, 5] s.</summary>
    public static bool TryMake(float strength, float seconds, out CameraShakeRequest request)
    {
        request = default;
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0f || seconds <= 0f) return false;
        request = new CameraShakeRequest(MathF.Min(strength, 1f), MathF.Min(seconds, MaxSeconds));
        return true;
    }
}
