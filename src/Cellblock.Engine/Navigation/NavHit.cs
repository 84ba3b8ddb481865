using System.Numerics;

namespace Cellblock.Engine.Navigation;

/// <summary>The answer of a surface query: a point on the surface and how far it was.</summary>
public struct NavHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}
