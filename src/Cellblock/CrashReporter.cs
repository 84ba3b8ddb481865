using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Cellblock.Engine.Core;

namespace Cellblock;

/// <summary>
/// Turns an exception nobody handled into <c>crash-&lt;time&gt;.txt</c> in the state folder: time, version and commit,
/// operating system, the exception with its stack, the last log lines. The next start says a report is waiting.
/// </summary>
/// <remarks>
/// The main thread's frame loop catches its own crash (so the window can say so); this class also hooks the
/// process's last-chance handler for every other thread. Exceptions inside components and routines are the
/// engine's to log and survive, so they never get here.
/// </remarks>
public static class CrashReporter
{
    public const string FilePrefix = "crash-";
    /// <summary>Exit code of a run that crashed (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;
    /// <summary>How many of the last log lines a report carries.</summary>
    public const int LogLines = 200;

    static EngineLog? _log;
    static string? _folder;
    static string _version = "dev";
    static int _written;
    static string? _report;
    static volatile Exception? _elsewhere;
    static readonly ManualResetEventSlim _shown = new(false);

    /// <summary>Path of the report written this run, if any.</summary>
    public static string? Report => _report;

    /// <summary>True when another thread crashed and waits for the main thread to have said so.</summary>
    public static bool CrashedElsewhere => _elsewhere != null;

    /// <summary>Set while the main thread runs frames, so a worker's crash can be shown in the window.</summary>
    public static bool MainLoopRunning { get; set; }

    /// <summary>Where reports go from now on; hooks the handler for exceptions no thread caught.</summary>
    public static void Install(EngineLog log, string stateFolder, string version)
    {
        _log = log;
        _folder = stateFolder;
        _version = version;
        Interlocked.Exchange(ref _written, 0);
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Says in the log that reports of earlier crashes are waiting, and where.</summary>
    public static void MentionWaitingReports(EngineLog log, string stateFolder)
    {
        string[] reports;
        try { reports = Directory.Exists(stateFolder) ? Directory.GetFiles(stateFolder, FilePrefix + "*.txt") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (reports.Length == 0) return;
        Array.Sort(reports, StringComparer.Ordinal);
        string more = reports.Length > 1 ? $" ({reports.Length} reports in {stateFolder})" : "";
        log.Info($"A crash report from an earlier run is waiting: {reports[^1]}{more}; please send it with a bug report, then delete it");
    }

    /// <summary>Writes the report for <paramref name="e"/>; returns its path, or null when none could be written. Only the first crash of a run is written.</summary>
    public static string? Write(Exception e, string where)
    {
        if (Interlocked.Exchange(ref _written, 1) == 1 || _folder == null) return _report;
        var now = DateTimeOffset.UtcNow;
        string text = Format(e, where, now, _version, _log?.Recent ?? []);
        try
        {
            Directory.CreateDirectory(_folder);
            string path = Path.Combine(_folder, $"{FilePrefix}{now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.txt");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(_folder, $"{FilePrefix}{now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}-{n}.txt");
            File.WriteAllText(path, text);
            _report = path;
            _log?.Error($"Cellblock crashed in {where} ({e.GetType().Name}: {e.Message}); crash report written to {path}");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // Better on the console than nowhere.
            Console.Error.WriteLine(text);
            _log?.Error($"Cellblock crashed in {where}; the crash report could not be written to {_folder} ({io.Message})");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Format(Exception e, string where, DateTimeOffset time, string version, IReadOnlyList<string> log)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Cellblock crash report");
        sb.AppendLine($"time: {time.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)}");
        int plus = version.IndexOf('+');
        sb.AppendLine($"version: {(plus >= 0 ? version[..plus] : version)}");
        sb.AppendLine($"commit: {(plus >= 0 ? version[(plus + 1)..] : "unknown")}");
        sb.AppendLine($"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        sb.AppendLine($"where: {where}");
        sb.AppendLine();
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        int from = Math.Max(0, log.Count - LogLines);
        sb.AppendLine($"last {log.Count - from} log lines:");
        for (int i = from; i < log.Count; i++) sb.AppendLine(log[i]);
        return sb.ToString();
    }

    static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception e) return;
        bool main = Environment.CurrentManagedThreadId == MainThreadId;
        string where = main ? "the main thread" : $"thread '{Thread.CurrentThread.Name ?? "worker"}'";
        if (Write(e, where) is { } path) Console.Error.WriteLine($"Cellblock crashed; report written to {path}");
        if (!main && MainLoopRunning)
        {
            // The process ends when this handler returns: give the main thread a moment to say so in the window.
            _elsewhere = e;
            _shown.Wait(TimeSpan.FromSeconds(10));
        }
        _log?.Dispose();
    }

    /// <summary>On the main thread: throws again what another thread's crash left, so the frame loop reports it.</summary>
    public static void ThrowIfCrashedElsewhere()
    {
        if (_elsewhere is { } e) throw new AggregateException("Another thread crashed", e);
    }

    /// <summary>Set by the app at start, so a report can say which thread crashed.</summary>
    public static int MainThreadId { get; set; } = -1;
}
