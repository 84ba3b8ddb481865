namespace Cellblock.Engine.Platform;

/// <summary>A vibration that had no rumble motor to go to: cameras shake instead.</summary>
/// <param name="Strength">0 to 1.</param>
/// <param name="Duration">Seconds of real time.</param>
public readonly record struct CameraShakeRequest(float Strength, float Duration);
