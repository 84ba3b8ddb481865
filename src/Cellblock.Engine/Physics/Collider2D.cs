using Cellblock.Engine.Core;
namespace Cellblock.Engine.Physics;

/// <summary>A 2D trigger zone for interface elements.</summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger = true;
}
