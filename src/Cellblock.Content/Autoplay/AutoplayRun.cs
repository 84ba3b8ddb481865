using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// One bot playing one level in a world that was started in that level: the bot's device becomes the world's
/// input source, and the referee scores the run. When the outcome is in, <see cref="Finished"/> is set, the line
/// is logged, and (if asked) the world is told to quit. Works the same in a window and headless.
/// </summary>
public sealed class AutoplayRun
{
    readonly GameWorld _world;
    readonly AutoplayReferee _referee;
    readonly bool _quitWhenDone;

    public AutoplayRun(GameWorld world, int mode, int level, int seed, AutoplaySettings? settings = null, bool quitWhenDone = true)
    {
        _world = world;
        _quitWhenDone = quitWhenDone;
        Settings = settings ?? new AutoplaySettings();
        Device = new BotDevice();
        Bot = new AutoplayBot(world, Device, Settings, seed, Places());
        _referee = new AutoplayReferee(world, mode, level, seed, Settings.GiveUpSeconds);
        var think = Device.BeforePoll!;
        Device.BeforePoll = frame =>
        {
            if (frame > 0) Referee();
            if (Result == null) think(frame);
            else Device.ReleaseAll();
        };
        world.Input.Source = Device;
    }

    public AutoplaySettings Settings { get; }
    public BotDevice Device { get; }
    public AutoplayBot Bot { get; }
    public AutoplayResult? Result => _referee.Result;
    public bool Finished => Result != null;
    /// <summary>Game seconds the run has lasted so far.</summary>
    public float Seconds => _referee.Seconds;
    /// <summary>Logs what the bot does every two seconds (with --debug).</summary>
    public bool Trace { get; set; }
    public float TraceEvery { get; set; } = 2f;
    float _nextTrace;
    bool _reported;

    void Referee()
    {
        _referee.Observe(_world.Time.UnscaledDeltaTime);
        if (Trace && _referee.Seconds >= _nextTrace)
        {
            _nextTrace += TraceEvery;
            var s = Bot.Senses;
            _world.Log.Info($"Autoplay trace {_referee.Seconds:F0} s at ({s.Self.X:F1}, {s.Self.Z:F1}) cam {s.CameraName} ({s.CameraPosition.X:F1}, {s.CameraPosition.Z:F1}) yaw {MathF.Atan2(s.CameraForward.X, s.CameraForward.Z) * 57.3f:F0} fp {s.FirstPerson} armed {s.Armed} edge {s.LeavingArea} health {(s.Health is { } h ? $"{h:P0}" : "?")} mag {s.Magazine}: {Bot.Activity} [{Bot.Route}; tells {Bot.TellsSeen}, blocked {Bot.Blocks}, dodged {Bot.Dodges}, cover {Bot.CoverTaken}, crouched {Bot.Crouched}]; sees {s.People.Count}, markers {s.Markers.Count}, objective '{s.Objective}' buttons [{string.Join(", ", s.Buttons.Select(b => b.Label))}] texts [{string.Join(" / ", s.Texts.Where(t => (t.Contains("bjective") || t.StartsWith("Go back")) && !t.Contains("Autoplay trace")).Select(t => t.Replace("\n", " ")))}]");
        }
        if (_referee.Result is not { } r || _reported) return;
        _reported = true;
        _world.Log.Info(r.Line);
        if (_quitWhenDone) _world.Quit();
    }

    /// <summary>The prison's named places, the map a player learns on their first walk through it.</summary>
    public static IReadOnlyDictionary<string, Vector3> Places()
    {
        var names = PrisonPlaces.Names.ToList();
        names.Sort(StringComparer.Ordinal);
        var map = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var n in names) map[n] = PrisonPlaces.Get(n).Position;
        return map;
    }
}
