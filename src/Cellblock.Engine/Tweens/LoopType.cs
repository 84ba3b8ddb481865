namespace Cellblock.Engine.Tweens;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,
    /// <summary>Forward, then backward along the same curve, and so on.</summary>
    Yoyo,
    /// <summary>Every pass continues from where the last one ended, by the same change (sequences treat this as restart).</summary>
    Incremental,
}
