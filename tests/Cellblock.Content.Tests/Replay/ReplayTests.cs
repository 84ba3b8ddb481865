/*
 * Records a bot's run of mode 0 level 2 and plays the recording back in a fresh world, comparing
 * state hashes. Record wraps the bot's input source in an InputRecorder and returns the file path
 * and the final hash. Replay starts the same level with the same seed, feeds it through a
 * ReplayCheck for the recorded number of frames and returns its own hash and the check. One test
 * expects both runs to agree; the other replays on altered level files and expects the drift to be
 * noticed and located.
 */
using Cellblock.Content.Autoplay;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Replay;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Tests.Replay;

[Collection(GameStaticsCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    // Forty seconds of the wave level: the opening cutscene, the walk out and the first blows of the fight.
    const int Frames = 2400;
    /// <summary>
    /// Used by both Record and Replay; the runs can only agree when they start from the same seed.
    /// </summary>
    const int Seed = 4;

    /// <summary>
    /// xUnit creates a new instance per test, so the Guid gives each one its own folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"cellblock-replay-{Guid.NewGuid():N}");
    readonly string _originalFolder = LevelLibrary.DefaultFolder;

    /// <summary>
    /// The folder may not exist if a test failed before Record created it, hence the check.
    /// </summary>
    public void Dispose()
    {
        GameWorld.ResetGameStatics();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string Record(out string finalHash)
    {
        string path = Path.Combine(_dir, "run.rec");
        InputRecorder? recorder = null;
        string hash = "";
        Directory.CreateDirectory(_dir);
        var result = AutoplaySession.Play(0, 2, Seed, Path.Combine(_dir, "record"), maxFrames: Frames,
            afterStart: w =>
            {
                // The recorder takes the current source as the one to listen to and only then
                // replaces it, so the bot keeps playing underneath.
                recorder = new InputRecorder(w, w.Input.Source, new StreamWriter(path),
                    [("seed", Seed.ToString()), ("start", "mode 0 level 2"), ("levels", LevelFingerprint.Of(LevelFolder.Of(w)))])
                { StateHash = () => StateHash.Compute(w) };
                w.Input.Source = recorder;
            },
            beforeDispose: w => { hash = StateHash.Compute(w); recorder!.Close(hash); });
        Assert.Equal("stopped", result.Reason);
        finalHash = hash;
        return path;
    }

    (string hash, ReplayCheck check) Replay(string path, string dataDir, string? levelFolder = null)
    {
        // The world is started exactly as Record starts it, apart from the optional level folder;
        // null leaves that choice to StartLevel.
        var recording = InputRecording.Load(path);
        var log = new EngineLog { EchoToConsole = false };
        var world = AutoplaySession.StartLevel(0, 2, Seed, dataDir, log, levelFolder);
        try
        {
            var check = new ReplayCheck(world, recording, LevelFolder.Of(world));
            world.Input.Source = check;
            // Steps with each frame's recorded delta rather than a fixed one, so simulated time
            // advances as it did in the recording.
            for (int f = 0; f < recording.Frames; f++) world.Step(recording.DeltaFor(f));
            // The hash needs the live world, so it is computed and passed to Finish before the
            // finally block disposes it.
            string hash = StateHash.Compute(world);
            check.Finish(hash);
            return (hash, check);
        }
        finally { world.Dispose(); log.Dispose(); }
    }

    [Fact]
    public void RecordedBotRunReplaysToTheSameStateHash()
    {
        string path = Record(out string recorded);
        var recording = InputRecording.Load(path);
        Assert.Equal(Frames, recording.Frames);
        // With 2400 frames this asks for at least 39 state checks, roughly one every 60 frames.
        Assert.True(recording.Checks.Count >= Frames / 60 - 1);
        // The bot really played: keys and mouse motion went into the recording.
        Assert.Contains(File.ReadLines(path), l => l.Contains(" kd "));
        Assert.Contains(File.ReadLines(path), l => l.Contains(" delta "));

        var (hash, check) = Replay(path, Path.Combine(_dir, "replay"));
        Assert.Equal(recorded, hash);
        Assert.Equal(-1, check.DivergedAt);
        Assert.False(check.LevelsChanged);
        Assert.Empty(check.Messages);
    }

    [Fact]
    public void ReplayOnAChangedLevelSaysSoAndWhereItDrifted()
    {
        string path = Record(out string recorded);

        // The same levels, but the wave level's enemies come from the other end of the yard.
        string levels = Path.Combine(_dir, "levels");
        // Relative paths keep the mode folders intact, since the copy is looked up by the same
        // layout as the default folder.
        foreach (var f in Directory.GetFiles(_originalFolder, "*.json", SearchOption.AllDirectories))
        {
            string to = Path.Combine(levels, Path.GetRelativePath(_originalFolder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string wave = Path.Combine(levels, "mode0", "level02.json");
        // Matches the exact text, spacing included. If level02.json stops containing it, Replace
        // changes nothing and this test has no altered level to replay.
        File.WriteAllText(wave, File.ReadAllText(wave).Replace("\"spawn\": \"block_a.hall_south\"", "\"spawn\": \"block_a.entrance\""));
        var (hash, check) = Replay(path, Path.Combine(_dir, "replay"), levels);
        Assert.True(check.LevelsChanged);
        Assert.Contains(check.Messages, m => m.Contains("level files differ from the recording's"));
        Assert.NotEqual(recorded, hash);
        // A replay without drift leaves DivergedAt at -1, which this range excludes.
        Assert.InRange(check.DivergedAt, 1, Frames);
        Assert.Contains(check.Messages, m => m.StartsWith("Replay: final state") && m.Contains("differs"));
    }
}
