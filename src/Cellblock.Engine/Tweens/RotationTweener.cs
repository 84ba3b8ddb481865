using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tweens;

/// <summary>Turns a transform to a target rotation by the shortest way (under 180 degrees).</summary>
internal sealed class RotationTweener : Tweener
{
    readonly Transform _transform;
    readonly Quaternion _end;
    readonly bool _local;
    Quaternion _start;
    Vector3 _axis;
    float _angle;

    public RotationTweener(Transform transform, Quaternion end, float duration, bool local) : base(transform, duration)
    {
        _transform = transform;
        _end = Quaternion.Normalize(end);
        _local = local;
    }

    Quaternion Current { get => _local ? _transform.localRotation : _transform.rotation; set { if (_local) _transform.localRotation = value; else _transform.rotation = value; } }

    internal override void Startup()
    {
        _start = Current;
        // The turn start -> end as one rotation about one axis; picking the hemisphere with w >= 0 makes it the short one.
        var delta = Quaternion.Normalize(_end * Quaternion.Conjugate(_start));
        if (delta.W < 0f) delta = -delta;
        float w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        _axis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    internal override void Apply(float eased, int cycle)
    {
        if (_angle < 1e-7f) { Current = _start; return; }
        var step = Quaternion.CreateFromAxisAngle(_axis, _angle * (eased + cycle));
        Current = step * _start;
    }
}
