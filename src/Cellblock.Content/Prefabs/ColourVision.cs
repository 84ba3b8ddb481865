using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// Colour distances as people see them: CIELAB (D65) ΔE*ab between two sRGB colours, and the same after a
/// deuteranopia simulation (Machado, Oliveira and Fernandes 2009, severity 1, applied in linear RGB).
/// </summary>
public static class ColourVision
{
    static readonly Matrix4x4 Deuteranopia = new(
        0.367322f, 0.860646f, -0.227968f, 0f,
        0.280085f, 0.672501f, 0.047413f, 0f,
        -0.011820f, 0.042940f, 0.968881f, 0f,
        0f, 0f, 0f, 1f);

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    static float ToSrgb(float c) => c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    public static Vector3 Lab(Color c)
    {
        float r = ToLinear(c.r), g = ToLinear(c.g), b = ToLinear(c.b);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>How <paramref name="c"/> looks to a deuteranope, as an sRGB colour.</summary>
    public static Color SimulateDeuteranopia(Color c)
    {
        var lin = new Vector3(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));
        float Row(float a, float b, float d) => Math.Clamp(a * lin.X + b * lin.Y + d * lin.Z, 0f, 1f);
        var m = Deuteranopia;
        return new Color(ToSrgb(Row(m.M11, m.M12, m.M13)), ToSrgb(Row(m.M21, m.M22, m.M23)), ToSrgb(Row(m.M31, m.M32, m.M33)), c.a);
    }

    public static float DeltaE(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    public static float DeltaEDeuteranopia(Color a, Color b) => DeltaE(SimulateDeuteranopia(a), SimulateDeuteranopia(b));
}
