using System.Numerics;

namespace Cellblock.Engine.Animation;

/// <summary>A keyframed three-component curve driving one property of one transform (by child path; "" for the object itself).</summary>
public sealed class AnimationCurve3
{
    readonly Keyframe[] _keys;

    public AnimationCurve3(string path, AnimatedProperty property, CurveInterpolation interpolation, IEnumerable<Keyframe> keys)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        _keys = keys.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public CurveInterpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    /// <summary>The value at <paramref name="time"/> seconds; before the first key and after the last it holds.</summary>
    public Vector3 Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return Property == AnimatedProperty.LocalScale ? Vector3.One : Vector3.Zero;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int hi = 1;
        while (k[hi].time < time) hi++;
        int lo = hi - 1;
        float span = k[hi].time - k[lo].time;
        float u = span > 1e-9f ? (time - k[lo].time) / span : 1f;
        if (Interpolation == CurveInterpolation.Linear) return Vector3.Lerp(k[lo].value, k[hi].value, u);
        // Tangents from the neighbours (flat at the ends), scaled to this segment's span.
        Vector3 m0 = lo > 0 ? (k[hi].value - k[lo - 1].value) / (k[hi].time - k[lo - 1].time) * span : Vector3.Zero;
        Vector3 m1 = hi < k.Length - 1 ? (k[hi + 1].value - k[lo].value) / (k[hi + 1].time - k[lo].time) * span : Vector3.Zero;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * k[lo].value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * k[hi].value + (u3 - u2) * m1;
    }
}
