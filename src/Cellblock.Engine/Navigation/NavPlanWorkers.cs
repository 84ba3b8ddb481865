using System.Runtime.ExceptionServices;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// A few long-lived threads that work through a batch (path requests, avoidance) together with the stepping thread.
/// Shared by every world of the process and allocation-free per batch (Parallel.For is not); a batch that finds
/// the workers busy with another world's batch runs on its own thread. Items only write their own results, so what
/// comes out does not depend on which thread did which item.
/// </summary>
internal sealed class NavPlanWorkers
{
    static readonly Lock SharedGate = new();
    static NavPlanWorkers? _shared;

    readonly Lock _busy = new();
    readonly SemaphoreSlim _go = new(0);
    readonly CountdownEvent _done = new(1);
    readonly int _workers;
    INavBatch? _batch;
    int _count;
    int _chunk = 1;
    int _next;
    int _nextWorker;
    ExceptionDispatchInfo? _failure;

    NavPlanWorkers(int workers)
    {
        _workers = workers;
        for (int i = 0; i < workers; i++)
            new Thread(WorkerLoop) { IsBackground = true, Name = $"Nav worker {i + 1}" }.Start();
    }

    /// <summary>Threads a batch may use, the caller included: the worker numbers run from 0 to this minus one.</summary>
    public int Threads => _workers + 1;

    /// <summary>The process's workers: <paramref name="threads"/> minus one (the caller works too), made on first use.</summary>
    public static NavPlanWorkers Shared(int threads)
    {
        lock (SharedGate) return _shared ??= new NavPlanWorkers(Math.Max(1, threads - 1));
    }

    /// <summary>
    /// Runs items 0 to <paramref name="count"/> - 1 of the batch; returns when all are done. Threads take
    /// <paramref name="chunk"/> items at a time: many small items would otherwise queue on the one shared counter.
    /// </summary>
    public void Run(INavBatch batch, int count, int chunk = 1)
    {
        if (!_busy.TryEnter())
        {
            batch.Begin(0);
            try { for (int i = 0; i < count; i++) batch.Run(0, i); }
            finally { batch.End(0); }
            return;
        }
        try
        {
            _batch = batch;
            _count = count;
            _chunk = Math.Max(1, chunk);
            _failure = null;
            Volatile.Write(ref _next, 0);
            Volatile.Write(ref _nextWorker, 0);
            _done.Reset(_workers);
            _go.Release(_workers);
            Work(0);
            _done.Wait();
            _failure?.Throw();
        }
        finally
        {
            _batch = null;
            _busy.Exit();
        }
    }

    void WorkerLoop()
    {
        while (true)
        {
            _go.Wait();
            try { Work(Interlocked.Increment(ref _nextWorker)); }
            finally { _done.Signal(); }
        }
    }

    void Work(int worker)
    {
        var batch = _batch!;
        try
        {
            batch.Begin(worker);
            try
            {
                int chunk = _chunk, start;
                while ((start = Interlocked.Add(ref _next, chunk) - chunk) < _count)
                    for (int i = start, end = Math.Min(_count, start + chunk); i < end; i++) batch.Run(worker, i);
            }
            finally { batch.End(worker); }
        }
        catch (Exception e)
        {
            // Kept for the stepping thread: a worker thread must not die of it.
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
        }
    }
}
