namespace Cellblock.Engine.Animation;

/// <summary>The transform property a clip curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, interpolated per axis so that keys can turn past 180.</summary>
    LocalRotation,
    LocalScale,
}
