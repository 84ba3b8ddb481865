using System.Runtime.ExceptionServices;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// A few long-lived threads that serve a burst of path requests together with the stepping thread.
/// Shared by every world of the process and allocation-free per batch (Parallel.For is not); a batch that finds
/// the workers busy with another world's batch runs on its own thread. Each request writes only its own agent, so
/// the paths do not depend on which thread served them.
/// </summary>
internal sealed class NavPlanWorkers
{
    static readonly Lock SharedGate = new();
    static NavPlanWorkers? _shared;

    readonly Lock _busy = new();
    readonly SemaphoreSlim _go = new(0);
    readonly CountdownEvent _done = new(1);
    readonly int _workers;
    NavSystem? _sys;
    List<NavAgent>? _items;
    NavSurface? _surface;
    int _next;
    ExceptionDispatchInfo? _failure;

    NavPlanWorkers(int workers)
    {
        _workers = workers;
        for (int i = 0; i < workers; i++)
            new Thread(WorkerLoop) { IsBackground = true, Name = $"Nav planner {i + 1}" }.Start();
    }

    /// <summary>The process's workers: <paramref name="threads"/> minus one (the caller works too), made on first use.</summary>
    public static NavPlanWorkers Shared(int threads)
    {
        lock (SharedGate) return _shared ??= new NavPlanWorkers(Math.Max(1, threads - 1));
    }

    /// <summary>Serves every request of <paramref name="items"/> on the surface; returns when all are done.</summary>
    public void Serve(NavSystem sys, List<NavAgent> items, NavSurface surface)
    {
        if (!_busy.TryEnter())
        {
            foreach (var a in items) a.Serve(sys, surface.Finder);
            return;
        }
        try
        {
            _sys = sys;
            _items = items;
            _surface = surface;
            _failure = null;
            Volatile.Write(ref _next, -1);
            _done.Reset(_workers);
            _go.Release(_workers);
            Work(surface.Finder);
            _done.Wait();
            _failure?.Throw();
        }
        finally
        {
            _sys = null;
            _items = null;
            _surface = null;
            _busy.Exit();
        }
    }

    void WorkerLoop()
    {
        while (true)
        {
            _go.Wait();
            var s = _surface!;
            var finder = s.RentFinder();
            try { Work(finder); }
            finally
            {
                s.ReturnFinder(finder);
                _done.Signal();
            }
        }
    }

    void Work(NavPathfinder finder)
    {
        var items = _items!;
        var sys = _sys!;
        int i;
        while ((i = Interlocked.Increment(ref _next)) < items.Count)
        {
            try { items[i].Serve(sys, finder); }
            catch (Exception e)
            {
                // Kept for the stepping thread: a worker thread must not die of it.
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }
}
