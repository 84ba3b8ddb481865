namespace Cellblock.Engine.Navigation;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or the nearest walkable point to it).</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the closest reachable point.</summary>
    PathPartial,
    /// <summary>No path: no surface, or the start is off the surface.</summary>
    PathInvalid,
}
