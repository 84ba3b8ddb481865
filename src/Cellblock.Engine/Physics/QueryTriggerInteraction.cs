namespace Cellblock.Engine.Physics;

/// <summary>Whether a query reports trigger volumes: as the world's default says, never, or always.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}
