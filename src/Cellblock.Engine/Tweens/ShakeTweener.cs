using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tweens;

/// <summary>
/// Shakes a value (a position, Euler angles, an eye offset) around its start: a zig-zag through random points that each
/// turn back from the last one, shrinking toward the end when fading out, and ending on the start.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    readonly Func<Action<Vector3>> _begin;
    readonly Vector3 _strength;
    readonly int _vibrato;
    readonly float _randomness;
    readonly bool _fadeOut;
    readonly bool _planar;
    readonly GameRandom? _random;
    Action<Vector3> _writeOffset = static _ => { };
    Vector3[] _points = Array.Empty<Vector3>();

    /// <param name="begin">Called when the delay is over: takes the start value and returns what writes an offset from it.</param>
    /// <param name="random">The shake's own random source; the world's when left out.</param>
    public ShakeTweener(object target, Func<Action<Vector3>> begin, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, bool planar, GameRandom? random = null)
        : base(target, duration)
    {
        _begin = begin;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _fadeOut = fadeOut;
        _planar = planar;
        _random = random;
    }

    /// <summary>A shake of a vector value around where it is when the shake starts, optionally rounded to whole units.</summary>
    public static ShakeTweener OfValue(object target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, bool planar) =>
        new(target, () =>
        {
            var start = getter();
            return offset =>
            {
                var v = start + offset;
                setter(snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v);
            };
        }, duration, strength, vibrato, randomness, fadeOut, planar);

    internal override void Startup()
    {
        _writeOffset = _begin();
        BuildPoints(_random ?? World?.Random ?? new GameRandom(0));
    }

    void BuildPoints(GameRandom random)
    {
        // vibrato is direction changes per second; at least one point out and the way back.
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(0, _vibrato) * (float)_duration));
        _points = new Vector3[segments + 1];
        float spread = Math.Clamp(_randomness, 0f, 180f) * MathUtil.Deg2Rad;
        Vector3 dir = RandomDirection(random);
        for (int i = 1; i < segments; i++)
        {
            if (i > 1) dir = TurnBack(dir, random.Range(-spread, spread), random);
            float fade = _fadeOut ? 1f - (float)(i - 1) / (segments - 1) : 1f;
            var p = dir * _strength * fade;
            _points[i] = p;
        }
    }

    Vector3 RandomDirection(GameRandom random)
    {
        if (_planar)
        {
            float a = random.Range(0f, 2f * MathF.PI);
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        var v = random.InsideUnitSphere;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    /// <summary>The opposite of <paramref name="dir"/>, turned by <paramref name="angle"/> radians.</summary>
    Vector3 TurnBack(Vector3 dir, float angle, GameRandom random)
    {
        var back = -dir;
        Vector3 axis;
        if (_planar) axis = Vector3.UnitZ;
        else
        {
            axis = Vector3.Cross(back, RandomDirection(random));
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            axis = Vector3.Normalize(axis);
        }
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
    }

    internal override void Apply(float eased, int cycle) => _writeOffset(OffsetAt(Math.Clamp(eased, 0f, 1f)));

    Vector3 OffsetAt(float t)
    {
        int segments = _points.Length - 1;
        if (segments <= 0) return Vector3.Zero;
        float x = t * segments;
        int i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(_points[i], _points[i + 1], x - i);
    }
}
