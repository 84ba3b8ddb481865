namespace Cellblock.Engine.Animation;

/// <summary>How a curve runs between its keys.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>Catmull-Rom through the keys, flat at the ends.</summary>
    Smooth,
}
