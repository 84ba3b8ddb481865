namespace Cellblock.Engine.Tweens;

/// <summary>What a tween does when a setting is left out.</summary>
public static class TweenDefaults
{
    /// <summary>Ease of value tweens and shakes: fast start, soft landing.</summary>
    public const Ease Ease = Tweens.Ease.OutQuad;
    /// <summary>Ease of a sequence's own timeline; children keep theirs.</summary>
    public const Ease SequenceEase = Tweens.Ease.Linear;
    /// <summary>Passes played: one.</summary>
    public const int Loops = 1;
    /// <summary>How loops repeat unless told: from the start every pass.</summary>
    public const LoopType LoopType = Tweens.LoopType.Restart;
    /// <summary>Seconds before the first pass.</summary>
    public const float Delay = 0f;
    /// <summary>Tweens follow the time scale (stop during a pause) unless set unscaled.</summary>
    public const bool Unscaled = false;
    /// <summary>Direction changes per second of a shake.</summary>
    public const int Vibrato = 10;
    /// <summary>Degrees each shake direction may stray from straight back.</summary>
    public const float Randomness = 90f;
    /// <summary>Shakes do not round to whole units.</summary>
    public const bool Snapping = false;
    /// <summary>Shakes shrink to nothing over their duration.</summary>
    public const bool FadeOut = true;
    /// <summary>Shake strength of an anchored position, in canvas units.</summary>
    public const float AnchorShakeStrength = 100f;
    /// <summary>Shake strength of a world position, in metres.</summary>
    public const float PositionShakeStrength = 1f;
    /// <summary>Shake strength of a rotation, in degrees.</summary>
    public const float RotationShakeStrength = 90f;
}
