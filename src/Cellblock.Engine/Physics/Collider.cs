namespace Cellblock.Engine;

/// <summary>Base of the 3D colliders (box, sphere, capsule).</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
