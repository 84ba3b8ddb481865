/*
 * Reads the start once through the getter, then works out every value from that start and the
 * fixed end, so snapping errors never accumulate.
 */
namespace Cellblock.Engine.Tweens;

/// <summary>A getter/setter tween of a float, vector or colour.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where T : struct where TMath : struct, ITweenMath<T>
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly T _end;
    readonly bool _snapping;
    T _start;

    public ValueTweener(object? target, Func<T> getter, Action<T> setter, T end, float duration, bool snapping = false)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _snapping = snapping;
    }

    internal override void Startup() => _start = _getter();

    internal override void Apply(float eased, int cycle)
    {
        // Whole cycles shift the range: from 0 to 10, eased 0.25 in cycle 2 writes 22.5.
        var v = TMath.Offset(_start, _end, eased + cycle);
        _setter(_snapping ? TMath.Snap(v) : v);
    }
}
