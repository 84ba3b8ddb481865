namespace Cellblock.Engine.Physics;

/// <summary>Is shown the hits of a ray one by one, in the order <see cref="Physics.RaycastAll"/> would list them.</summary>
public interface IRaycastVisitor
{
    /// <summary>True when this hit settles what the caller wanted: no further hit is tested.</summary>
    bool Visit(in RaycastHit hit);
}
