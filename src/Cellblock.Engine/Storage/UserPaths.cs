using Cellblock.Engine.Core;
namespace Cellblock.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the data folder (prefs store) and the state folder (logs).
/// Precedence: an explicit folder (the app's --data-dir) &gt; CELLBLOCK_DATA_DIR &gt; the platform's folders
/// (XDG on Linux). An explicit folder or the variable holds both data and logs.
/// </summary>
public sealed class UserPaths
{
    /// <summary>Environment variable that points the game at a folder of its own (tests, portable runs).</summary>
    public const string DataDirVariable = "CELLBLOCK_DATA_DIR";
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "cellblock.log";

    public UserPaths(string dataDir, string stateDir, string source)
    {
        DataDir = dataDir;
        StateDir = stateDir;
        Source = source;
    }

    public string DataDir { get; }
    public string StateDir { get; }
    /// <summary>Which rule chose the folders ("--data-dir", the variable, "XDG", "Windows", "macOS").</summary>
    public string Source { get; }
    public string PrefsPath => Path.Combine(DataDir, PrefsFileName);
    public string LogPath => Path.Combine(StateDir, LogFileName);

    /// <summary>Folders for this machine and process environment.</summary>
    public static UserPaths Resolve(string? explicitDir = null) => Resolve(explicitDir, Environment.GetEnvironmentVariable, CurrentPlatform(), HomeDir());

    /// <summary>Folders from explicit inputs, so every rule can be checked on any machine.</summary>
    public static UserPaths Resolve(string? explicitDir, Func<string, string?> env, UserPlatform platform, string home)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir))
        {
            string dir = Path.GetFullPath(explicitDir);
            return new UserPaths(dir, dir, "--data-dir");
        }
        string? fromEnv = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            string dir = Path.GetFullPath(fromEnv);
            return new UserPaths(dir, dir, DataDirVariable);
        }
        switch (platform)
        {
            case UserPlatform.Windows:
            {
                string roaming = NonEmpty(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                string local = NonEmpty(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new UserPaths(Path.Combine(roaming, "Cellblock"), Path.Combine(local, "Cellblock", "Logs"), "Windows");
            }
            case UserPlatform.MacOS:
                return new UserPaths(Path.Combine(home, "Library", "Application Support", "Cellblock"),
                                     Path.Combine(home, "Library", "Logs", "Cellblock"), "macOS");
            default:
            {
                // XDG: a variable that is unset, empty or relative is ignored.
                string data = AbsoluteOrNull(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                string state = AbsoluteOrNull(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
                return new UserPaths(Path.Combine(data, "cellblock"), Path.Combine(state, "cellblock"), "XDG");
            }
        }
    }

    /// <summary>Creates both folders; false (with a log line) when they cannot be made.</summary>
    public bool TryCreate(EngineLog? log)
    {
        try
        {
            Directory.CreateDirectory(DataDir);
            Directory.CreateDirectory(StateDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"User folders {DataDir} / {StateDir} could not be created ({e.Message})");
            return false;
        }
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
    static string? AbsoluteOrNull(string? s) => !string.IsNullOrWhiteSpace(s) && Path.IsPathRooted(s) ? s : null;

    static UserPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? UserPlatform.Windows : OperatingSystem.IsMacOS() ? UserPlatform.MacOS : UserPlatform.Linux;

    static string HomeDir()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? (Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath()) : home;
    }
}
