namespace Cellblock.Engine.Tweens;

/// <summary>A tween of one value from its start (read when the delay is over) to an end, along an <see cref="Ease"/>.</summary>
public abstract class Tweener : Tween
{
    internal Tweener(object? target, float duration)
    {
        Target = target;
        Ease = TweenDefaults.Ease;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0.0;
    }

    internal sealed override void ApplyAt(int loop, double progress)
    {
        var (cycle, p) = Shape(loop, progress);
        Apply(Eases.Evaluate(Ease, (float)p), cycle);
    }

    /// <summary>Writes the value at eased position <paramref name="eased"/>; <paramref name="cycle"/> whole changes are added for incremental loops.</summary>
    internal abstract void Apply(float eased, int cycle);
}
