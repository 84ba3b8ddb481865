using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>An ordered loop of waypoints a melee NPC walks; the object's children when no list is set.</summary>
public sealed class PatrolArea : Component
{
    public Transform[] waypoints = Array.Empty<Transform>();

    public int Count => waypoints.Length > 0 ? waypoints.Length : transform.childCount;

    public Transform GetWaypoint(int index)
    {
        int n = Count;
        int i = ((index % n) + n) % n;
        return waypoints.Length > 0 ? waypoints[i] : transform.GetChild(i);
    }

    /// <summary>The waypoint nearest to <paramref name="position"/>, where a newly assigned NPC joins the route.</summary>
    public int Nearest(System.Numerics.Vector3 position)
    {
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            float sq = System.Numerics.Vector3.DistanceSquared(GetWaypoint(i).position, position);
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        return best;
    }
}
