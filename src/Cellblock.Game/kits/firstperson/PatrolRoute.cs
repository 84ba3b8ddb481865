using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>A patrol route: its waypoints are its child objects, in order.</summary>
public sealed class PatrolRoute : Behaviour
{
    public List<Transform> wayPoints = new();

    protected override void Awake()
    {
        if (wayPoints.Count > 0) return;
        for (int i = 0; i < transform.childCount; i++) wayPoints.Add(transform.GetChild(i));
    }

    /// <summary>Waypoint number <paramref name="number"/>, counted from 1; null past either end.</summary>
    public Transform? WaypointNumber(int number) => number >= 1 && number <= wayPoints.Count ? wayPoints[number - 1] : null;
}
