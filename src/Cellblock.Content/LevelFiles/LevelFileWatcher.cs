using System.Security.Cryptography;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Watches the file of the level on screen: when it is saved, the checker reads it; a broken file shows its messages
/// in the game (and the level plays on as it was), a sound one restarts the level where it spawns. The file is
/// polled on real time, so a paused game still notices.
/// </summary>
public sealed class LevelFileWatcher : Behaviour
{
    public string path = "";
    public string shownName = "";
    public int mode, level;
    public GameObject? errorPanel;
    public Text? errorText;
    public float interval = 0.5f;

    /// <summary>How many saves were read, and how many of those were refused (for tests and the log).</summary>
    public int reads, refusals;

    float _wait;
    byte[]? _lastHash;
    (DateTime time, long length) _lastStamp;

    protected override void Start() => (_lastStamp, _lastHash) = (Stamp(), Hash());

    protected override void Update()
    {
        _wait -= World.Time.UnscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = interval;
        var stamp = Stamp();
        if (stamp == _lastStamp) return;
        _lastStamp = stamp;
        var hash = Hash();
        // A save that wrote the same bytes (or an editor touching the file) changes nothing.
        if (hash != null && _lastHash != null && hash.AsSpan().SequenceEqual(_lastHash)) return;
        _lastHash = hash;
        reads++;

        var errors = new List<LevelFileError>();
        var warnings = new List<LevelFileError>();
        var data = LevelFileLoader.Load(path, PrisonPlaces.Names, errors, shownName, warnings);
        if (data != null && (data.Mode != mode || data.Number != level))
            errors.Add(new LevelFileError(shownName, 1, "number", $"the file is named for mode {mode} level {level} but holds mode {data.Mode} level {data.Number}"));
        foreach (var w in warnings) World.Log.Info("Level file: " + w);
        if (errors.Count > 0)
        {
            refusals++;
            string why = string.Join("\n", errors.Select(e => e.ToString()));
            World.Log.Error($"Level file saved with {errors.Count} error(s); the level plays on as it was:\n{why}");
            if (errorText != null) errorText.text = why + "\n\nFix the file and save it again: the level restarts.";
            errorPanel?.SetActive(true);
            return;
        }
        World.Log.Info($"Level file {shownName} saved and sound: restarting mode {mode} level {level}");
        World.Time.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.ActiveScene.buildIndex);
    }

    (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (DateTime.MinValue, -1); }
    }

    byte[]? Hash()
    {
        try { return File.Exists(path) ? SHA256.HashData(File.ReadAllBytes(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
