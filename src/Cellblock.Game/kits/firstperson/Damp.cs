/*
 * Eases a value toward a target one frame at a time without overshooting it; the vector overload
 * runs the scalar one on each axis, and the caller must hand the same velocity variable back on
 * every call.
 */
using System.Numerics;

namespace Cellblock.Game.kits.firstperson;

/// <summary>Critically damped smoothing toward a target, with a velocity state the caller keeps.</summary>
public static class Damp
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // With no time passed, the value and the stored velocity both stay as they are.
        if (deltaTime <= 0f) return current;
        if (smoothTime < 1e-4f) { velocity = 0f; return target; }
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x: smoothTime 0.2 and deltaTime 0.02 give omega 10, x 0.2 and exp about
        // 0.819.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = deltaTime > 0f ? (result - target) / deltaTime : 0f; }
        return result;
    }

    /// <summary>
    /// Axes are smoothed and stopped at the target separately, so one can arrive while the others
    /// still move.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Spherical interpolation with the factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));
}
