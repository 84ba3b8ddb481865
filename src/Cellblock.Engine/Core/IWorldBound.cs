namespace Cellblock.Engine.Core;

/// <summary>A system that needs its world, given once when it is added.</summary>
public interface IWorldBound
{
    void Attach(GameWorld world);
}
