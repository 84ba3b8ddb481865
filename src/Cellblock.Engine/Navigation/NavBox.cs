using System.Numerics;

namespace Cellblock.Engine.Navigation;

/// <summary>An oriented solid box in world space, as fed to the surface bake.</summary>
public readonly struct NavBox
{
    public readonly Vector3 Center;
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;

    public NavBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Center = center;
        HalfExtents = Vector3.Abs(size) * 0.5f;
        Rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
    }

    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    /// <summary>A box given by its min and max corners, axis-aligned.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}
