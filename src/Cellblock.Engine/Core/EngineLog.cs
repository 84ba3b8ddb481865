namespace Cellblock.Engine.Core;

/// <summary>The engine log and error log: plain text lines to the console and, when set, to a log file.</summary>
public sealed class EngineLog : IDisposable
{
    readonly object _gate = new();
    readonly List<string> _recent = new();
    StreamWriter? _file;

    /// <summary>How many recent lines are kept in memory for tests and the QA bot.</summary>
    public const int RecentCapacity = 2000;

    public bool EchoToConsole { get; set; } = true;
    public string? FilePath { get; private set; }

    /// <summary>Fires for every line written; the flag says whether it went to the error log.</summary>
    public event Action<string, bool>? LineWritten;

    /// <summary>Appends to <paramref name="path"/>; a file that can't be opened leaves logging console-only.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Log file {path} could not be opened ({e.Message}); logging to the console only");
        }
    }

    public void Info(string line) => Write(line, false);
    public void Error(string line) => Write(line, true);

    public void Exception(Exception e, string context) => Write($"Exception in {context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}", true);

    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public bool Contains(string fragment) { lock (_gate) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal)); }

    void Write(string line, bool error)
    {
        lock (_gate)
        {
            if (_recent.Count >= RecentCapacity) _recent.RemoveRange(0, RecentCapacity / 4);
            _recent.Add(line);
            if (EchoToConsole)
            {
                if (error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try { _file?.WriteLine(error ? "[error] " + line : line); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line, error);
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
