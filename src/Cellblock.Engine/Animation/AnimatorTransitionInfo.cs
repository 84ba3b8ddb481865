namespace Cellblock.Engine.Animation;

/// <summary>Progress of the cross-fade a layer is in.</summary>
public readonly record struct AnimatorTransitionInfo(float normalizedTime, float duration);
