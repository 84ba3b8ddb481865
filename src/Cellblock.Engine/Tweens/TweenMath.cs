/*
 * Supplies the arithmetic ValueTweener needs for each value type, as static members chosen through
 * its type argument, so no instance is ever made.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tweens;

/// <summary>Value arithmetic for <see cref="ValueTweener{T, TMath}"/>: start + (end - start) * k, written so that k = 0 and k = 1 give the ends exactly; and rounding for snapping.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// k is not clamped, since incremental loops pass more than 1: from 2 to 6, k = 1.5 gives 2 *
    /// -0.5 + 6 * 1.5 = 8.
    /// </summary>
    static abstract T Offset(T start, T end, float k);
    static abstract T Snap(T value);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Offset(float start, float end, float k) => start * (1f - k) + end * k;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Offset(Vector2 start, Vector2 end, float k) => start * (1f - k) + end * k;
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Offset(Vector3 start, Vector3 end, float k) => start * (1f - k) + end * k;
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Offset(Color s, Color e, float k) =>
        new(s.r * (1f - k) + e.r * k, s.g * (1f - k) + e.g * k, s.b * (1f - k) + e.b * k, s.a * (1f - k) + e.a * k);
    /// <summary>
    /// Left unrounded, as whole numbers would reduce fractional channels to 0 or 1.
    /// </summary>
    public static Color Snap(Color v) => v;
}
