using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Animation;

/// <summary>A legacy clip: keyframed curves of local position, rotation and scale of an object and its named children.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationCurve3> _curves = new();
    float _length;

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        _length = length;
        this.wrapMode = wrapMode;
    }

    public string name { get; }
    public WrapMode wrapMode { get; set; }
    /// <summary>Seconds; when not given, the time of the last key.</summary>
    public float length => _length > 0f ? _length : _curves.Count == 0 ? 0f : _curves.Max(c => c.EndTime);
    public IReadOnlyList<AnimationCurve3> Curves => _curves;

    public AnimationClip SetCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, params Keyframe[] keys)
    {
        _curves.Add(new AnimationCurve3(path, property, interpolation, keys));
        return this;
    }

    public AnimationClip Position(string path, params Keyframe[] keys) => SetCurve(path, AnimatedProperty.LocalPosition, CurveInterpolation.Linear, keys);
    public AnimationClip Rotation(string path, params Keyframe[] keys) => SetCurve(path, AnimatedProperty.LocalRotation, CurveInterpolation.Linear, keys);
    public AnimationClip Scale(string path, params Keyframe[] keys) => SetCurve(path, AnimatedProperty.LocalScale, CurveInterpolation.Linear, keys);

    /// <summary>Clip-local time for a play time, by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        float len = length;
        if (len <= 0f) return 0f;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                float t = time % len;
                return t < 0 ? t + len : t;
            case WrapMode.PingPong:
                float p = time % (2f * len);
                if (p < 0) p += 2f * len;
                return p <= len ? p : 2f * len - p;
            default:
                return Math.Clamp(time, 0f, len);
        }
    }

    /// <summary>Applies the clip at play time <paramref name="time"/> to <paramref name="root"/> and its children (resolves paths; use <see cref="LegacyAnimation"/> in the frame loop).</summary>
    public void SampleAnimation(Transform root, float time)
    {
        float t = WrapTime(time);
        foreach (var c in _curves)
        {
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (target != null) Apply(c, target, t);
        }
    }

    internal static void Apply(AnimationCurve3 c, Transform target, float t)
    {
        Vector3 v = c.Evaluate(t);
        switch (c.Property)
        {
            case AnimatedProperty.LocalPosition: target.localPosition = v; break;
            case AnimatedProperty.LocalRotation: target.localRotation = MathUtil.FromEuler(v); break;
            case AnimatedProperty.LocalScale: target.localScale = v; break;
        }
    }

    public override string ToString() => name;
}
