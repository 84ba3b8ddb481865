namespace Cellblock.Engine.Core;

/// <summary>
/// All running routines of the world, resumed once per frame in start order. Beside each routine it keeps the scaled
/// time before which that routine is surely still waiting out a timed wait, so a frame passes a sleeping routine by
/// without touching it: a crowd's routines sleep most frames, and reading each of thousands every frame is what cost.
/// </summary>
internal sealed class RoutineRunner
{
    TimedRoutine?[] _running = new TimedRoutine?[64];
    float[] _wakeAt = new float[64];
    int _count, _gone;
    readonly List<TimedRoutine> _added = new();
    readonly GameWorld _world;

    public RoutineRunner(GameWorld world) => _world = world;

    public int Count => _count - _gone + _added.Count;

    public void Add(TimedRoutine r) => _added.Add(r);

    /// <summary>The routine in <paramref name="slot"/> must be looked at on its next turn (stopped, or signalled).</summary>
    internal void Wake(int slot) => _wakeAt[slot] = float.NegativeInfinity;

    public void Tick()
    {
        if (_added.Count > 0) TakeAdded();
        var time = _world.Time;
        float now = time.Time;
        for (int i = 0; i < _count; i++)
        {
            if (now < _wakeAt[i]) continue;
            var r = _running[i];
            if (r == null) continue;
            if (r.Tick(time)) { _wakeAt[i] = r.SleepsUntil; continue; }
            r.Host._routines.Remove(r);
            Drop(i);
        }
        // Routines stopped from elsewhere this frame leave now, as finished ones do (their slots were woken).
        if (_gone > 0 && _gone * 4 >= _count) Compact();
    }

    void TakeAdded()
    {
        int need = _count + _added.Count;
        if (_running.Length < need)
        {
            int size = Math.Max(need, _running.Length * 2);
            Array.Resize(ref _running, size);
            Array.Resize(ref _wakeAt, size);
        }
        foreach (var r in _added)
        {
            _running[_count] = r;
            _wakeAt[_count] = float.NegativeInfinity;
            r.Slot(this, _count);
            _count++;
        }
        _added.Clear();
    }

    void Drop(int i)
    {
        _running[i]!.Slot(null, -1);
        _running[i] = null;
        _wakeAt[i] = float.PositiveInfinity;
        _gone++;
    }

    /// <summary>Closes the gaps, keeping the order; the moved routines learn their new slots.</summary>
    void Compact()
    {
        int j = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _running[i];
            if (r == null) continue;
            if (i != j)
            {
                _running[j] = r;
                _wakeAt[j] = _wakeAt[i];
                r.Slot(this, j);
            }
            j++;
        }
        Array.Clear(_running, j, _count - j);
        _count = j;
        _gone = 0;
    }
}
