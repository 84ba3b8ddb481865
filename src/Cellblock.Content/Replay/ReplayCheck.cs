using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Replay;

/// <summary>
/// Plays a recording back into a world and compares as it goes: the level files against the recording's
/// fingerprint first, then the state hash at every check the recording holds; the first difference is reported.
/// </summary>
public sealed class ReplayCheck : IInputSource
{
    readonly GameWorld _world;
    readonly InputRecording _recording;

    public ReplayCheck(GameWorld world, InputRecording recording, string levelFolder)
    {
        _world = world;
        _recording = recording;
        string now = LevelFingerprint.Of(levelFolder);
        if (recording.Header.TryGetValue("levels", out var then) && then != now)
        {
            LevelsChanged = true;
            Report($"Replay: the level files differ from the recording's (recorded {then}, now {now}): this run will not match it");
        }
    }

    public bool LevelsChanged { get; }
    /// <summary>First frame whose state differed from the recording's, or -1.</summary>
    public int DivergedAt { get; private set; } = -1;
    public List<string> Messages { get; } = new();

    void Report(string message)
    {
        Messages.Add(message);
        _world.Log.Error(message);
    }

    public void Poll(InputState state, int frame)
    {
        if (DivergedAt < 0 && _recording.Checks.TryGetValue(frame, out var expected))
        {
            string got = StateHash.Compute(_world);
            if (got != expected)
            {
                DivergedAt = frame;
                Report($"Replay: diverged from the recording at frame {frame} (state {got}, recorded {expected})");
            }
        }
        _recording.Poll(state, frame);
    }

    /// <summary>Compares the final hash with the recording's; logs and returns whether they match.</summary>
    public bool Finish(string finalHash)
    {
        bool same = _recording.FinalHash == null || _recording.FinalHash == finalHash;
        if (same) _world.Log.Info($"Replay: final state matches the recording ({finalHash})");
        else Report($"Replay: final state {finalHash} differs from the recorded {_recording.FinalHash}");
        return same;
    }
}
