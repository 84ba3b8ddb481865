namespace Cellblock.Engine.Core;

/// <summary>All running routines of the world, resumed once per frame in start order.</summary>
internal sealed class RoutineRunner
{
    readonly List<TimedRoutine> _running = new();
    readonly List<TimedRoutine> _added = new();
    readonly GameWorld _world;

    public RoutineRunner(GameWorld world) => _world = world;

    public int Count => _running.Count + _added.Count;

    public void Add(TimedRoutine r) => _added.Add(r);

    public void Tick()
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        bool anyDone = false;
        var time = _world.Time;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Tick(time)) continue;
            anyDone = true;
            r.Host._routines.Remove(r);
        }
        if (anyDone) _running.RemoveAll(static r => !r.IsRunning);
    }
}
