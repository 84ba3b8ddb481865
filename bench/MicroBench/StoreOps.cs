using BenchmarkDotNet.Attributes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;

/// <summary>One read and one durable write (its own transaction, synced to disk) of the prefs store, on a file in the temp folder.</summary>
[MemoryDiagnoser]
public class StoreOps
{
    string _dir = "";
    PrefsStore _store = null!;
    int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cellblock-microbench-" + Guid.NewGuid().ToString("N"));
        _store = PrefsStore.Open(Path.Combine(_dir, "prefs.db"), new EngineLog { EchoToConsole = false });
        _store.SetInt("CoinsAvailable", 250);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Read() => _store.GetInt("CoinsAvailable", 0);

    [Benchmark]
    public void DurableWrite() => _store.SetInt("CoinsAvailable", ++_value);
}
