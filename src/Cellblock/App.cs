/*
 * Turns a command line into one run of the game. Init parses the flags and completes the one-shot
 * commands itself (help, level check, report, soak, autoplay of every level); otherwise it builds
 * the world, its services and the first scene and returns an App. A null return means the exit
 * code is already settled. Run then steps the world by one of three routes, recorded frame times,
 * a headless loop or a desktop window, and turns an escaping exception into a crash report.
 * Dispose comes last: it takes the final state hash, then closes the recording, the audio file,
 * the world or its store, and the log.
 */
using Cellblock.Content.Audio;
using Cellblock.Content.Autoplay;
using Cellblock.Content.Replay;
using Cellblock.Engine.Audio;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Scenes;
using Cellblock.Desktop;
using Cellblock.Desktop.Platform;
using Cellblock.Engine.Core;
using Cellblock.Engine.Hosting;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Game.frontend;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.services;
using Cellblock.Game.npc;

namespace Cellblock;

/// <summary>The application: reads the command line, sets up the world and its services, and picks the host.</summary>
public sealed class App : IDisposable
{
    readonly CommandLineOptions _options;
    readonly GameWorld _world;
    readonly EngineLog _log;
    readonly bool _headless;
    readonly IReadOnlyList<IDesktopLayer> _platformLayers = [];
    /// <summary>
    /// Set once an exception has escaped the frame loop; Dispose then closes the store alone
    /// instead of the whole world.
    /// </summary>
    bool _crashed;
    WavFileTap? _audioOut;
    /// <summary>
    /// Null unless recording has started. It stands in as the world's input source, and in a
    /// windowed run RunHost gives it the window's devices to read from.
    /// </summary>
    InputRecorder? _recorder;
    InputRecording? _replay;
    /// <summary>
    /// Both the input source of a replay and its judge: Dispose hands it the final state hash.
    /// </summary>
    ReplayCheck? _replayCheck;

    App(CommandLineOptions options, GameWorld world, EngineLog log, bool headless, IReadOnlyList<IDesktopLayer> platformLayers)
    {
        _options = options; _world = world; _log = log; _headless = headless; _platformLayers = platformLayers;
    }

    public GameWorld World => _world;

    /// <summary>Sets everything up; returns null with an exit code when the run should not go on (help, bad flags).</summary>
    public static App? Init(IReadOnlyList<string> args, out int exitCode)
    {
        exitCode = 0;
        var options = CommandLineOptions.Parse(args, out var error);
        if (options == null) return Refuse(error!, out exitCode);
        if (options.Help)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return null;
        }
        // Handled before the paths and the log are set up, so a level check opens no log file.
        if (options.CheckLevels != null)
        {
            exitCode = LevelFileChecker.Run(options.CheckLevels.Length > 0 ? options.CheckLevels : LevelLibrary.DefaultFolder, Console.Out);
            return null;
        }

        var paths = UserPaths.Resolve(options.DataDir);
        var log = new EngineLog();
        log.OpenFile(paths.LogPath);
        log.Info($"Cellblock starting; data in {paths.DataDir} ({paths.Source})");
        CrashReporter.MainThreadId = Environment.CurrentManagedThreadId;
        CrashReporter.MentionWaitingReports(log, paths.StateDir);
        CrashReporter.Install(log, paths.StateDir, BuildVersion);
        string analyticsPath = Path.Combine(paths.DataDir, JsonLinesAnalytics.FileName);
        // Runs before this run's own analytics service is created on the same path, and closes the
        // log itself because no App will exist to do it.
        if (options.Report)
        {
            exitCode = AnalyticsReport.Run(analyticsPath, options.OutDir, log, Console.Out);
            log.Dispose();
            return null;
        }

        if (options.Soak is { } minutes)
        {
            int soakSeed = options.SeedGiven ? options.Seed : 1;
            string soakDir = Path.Combine(paths.DataDir, "soak");
            log.Info($"Soak: {minutes} min of game time, seed {soakSeed}, store in {soakDir}");
            // The old soak folder goes first, so leftovers of an earlier soak cannot change the
            // result for the same seed.
            if (Directory.Exists(soakDir)) Directory.Delete(soakDir, recursive: true);
            var summary = AutoplaySoak.Run(minutes, soakSeed, soakDir, r => log.Info(r.Line));
            log.Info(summary.Line);
            log.Dispose();
            // Success needs both: no exceptions during the soak and a store check that answers
            // "ok".
            exitCode = summary.Exceptions == 0 && summary.StoreCheck == "ok" ? 0 : 1;
            return null;
        }
        if (options.AutoplayAll)
        {
            exitCode = AutoplayAll(options, paths, log);
            log.Dispose();
            return null;
        }

        InputRecording? replay = null;
        if (options.Replay != null)
        {
            // Loaded before the world exists, because the recording's header decides the seed and
            // the starting place used below.
            try { replay = InputRecording.Load(options.Replay); }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                log.Dispose();
                return Refuse($"--replay: {options.Replay} could not be read ({e.Message})", out exitCode);
            }
            // The header wins over the command line: with --seed 9 and a recording made with seed
            // 5, the run uses 5.
            options = ReplayStart(options, replay);
        }

        // A window without a display kills the process, so decide before any drawing call.
        bool headless = options.Headless || replay != null || !DesktopHost.DisplayAvailable;
        // A replay counts as headless even when a display is present, so --tour together with
        // --replay is refused here too.
        if (options.Tour != null && headless)
        {
            log.Dispose();
            return Refuse("--tour takes pictures and needs a window: run it with a display or under xvfb-run, without --headless", out exitCode);
        }
        if (!options.Headless && headless) log.Info("No display found (DISPLAY and WAYLAND_DISPLAY are unset): running headless");

        // A new run: the game's static singletons start fresh before its world is built.
        GameWorld.ResetGameStatics();
        // Without --seed the world gets seed 1, not a random one. StartRecording writes the same
        // default into the header, so the two must stay equal.
        var world = new GameWorld(options.SeedGiven ? options.Seed : 1, log);
        // The store has to be registered before StartScene, which requires it to save the selected
        // level.
        world.Services.Set(PrefsStore.Open(paths.PrefsPath, log));
        world.Services.Set<IAnalyticsSdk>(new JsonLinesAnalytics(analyticsPath, BuildVersion));
        IReadOnlyList<IDesktopLayer> platformLayers = [];
        if (headless) HeadlessPlatform.Register(world);
        else platformLayers = DesktopPlatform.Register(world);

        // Later steps build on this source: a replay replaces it, and a recorder wraps whatever is
        // in place by then. Until the App exists, each refusal must dispose the world and then the
        // log itself.
        if (options.InputScript != null)
        {
            var script = ScriptedInput.TryLoad(options.InputScript, log);
            if (script == null) { world.Dispose(); log.Dispose(); return Refuse($"--input-script: {options.InputScript} could not be read (see the log line above)", out exitCode); }
            world.Input.Source = script;
        }
        WavFileTap? audioOut = null;
        if (options.AudioOut != null)
        {
            try { audioOut = new WavFileTap(Path.GetFullPath(options.AudioOut)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                world.Dispose(); log.Dispose();
                return Refuse($"--audio-out: {options.AudioOut} could not be written ({e.Message})", out exitCode);
            }
            world.GetSystem<AudioMixer>().Tap = audioOut;
            log.Info($"Audio out: the mix goes to {Path.GetFullPath(options.AudioOut)} ({AudioMixer.SampleRate} Hz, {AudioMixer.Channels} channels, 32-bit float)");
        }
        // The quality level is settled before any host exists: the one chosen in Settings, unless this run names one.
        GameSettings.ApplyQuality(world);
        // Applied after the saved setting, so the level named on the command line is the one in
        // force.
        if (options.Quality is { } q) QualitySettings.Of(world).SetLevel(q);
        log.Info($"Graphics quality: {QualitySettings.Of(world).Current.Name}{(options.Quality != null ? " (--quality)" : "")}");
        world.AddSystem(new CrashTrap(options.FailAtFrame));
        world.Services.Set(new NpcDebugSettings { show = options.Debug });
        world.Services.Set(new LevelWatch { enabled = options.WatchLevels });

        // The sound bank is synthesised in the background while the first scene is set up.
        _ = SoundBank.Preload();
        // Registration must come before StartScene, which looks scenes up by name and index.
        GameScenes.Register(world);
        // More than a lookup: it also puts the chosen mode into the game's statics and the level
        // into the store. It must therefore run before the scene is loaded.
        string? start = StartScene(world, options, out error);
        if (start == null) { world.Dispose(); log.Dispose(); return Refuse(error!, out exitCode); }
        world.LoadSceneNow(start);
        // StartScene has set currentmode by now, and the bot plays that mode. The trace interval
        // comes from the environment variable, read with a decimal point in every locale; unset or
        // unreadable, it is 2.
        if (options.Autoplay)
        {
            // With --frames the run goes on to that frame after the outcome line (a minute of sound, a screenshot of the result).
            var run = new AutoplayRun(world, MyGameConstants.currentmode, options.Level ?? 1, options.SeedGiven ? options.Seed : 1, quitWhenDone: options.Frames == 0) { Trace = options.Debug, TraceEvery = float.TryParse(Environment.GetEnvironmentVariable("CELLBLOCK_AUTOPLAY_TRACE"), System.Globalization.CultureInfo.InvariantCulture, out float every) ? every : 2f };
            log.Info($"Autoplay: the bot plays mode {MyGameConstants.currentmode} level {options.Level ?? 1} (reaction {run.Settings.ReactionSeconds} s, look at most {run.Settings.MaxLookDegreesPerSecond} degrees/s)");
        }
        // From here on the App owns the world, the log and the audio file, so a later failure
        // calls its Dispose instead of closing them one by one.
        var app = new App(options, world, log, headless, platformLayers) { _audioOut = audioOut, _replay = replay };
        if (replay != null)
        {
            app._replayCheck = new ReplayCheck(world, replay, LevelFolder.Of(world));
            world.Input.Source = app._replayCheck;
            log.Info($"Replay: {options.Replay}, {replay.Frames} frames, seed {options.Seed}, start {replay.Header.GetValueOrDefault("start", "?")}");
        }
        // Recording starts last, so the recorder wraps the final input source, be it a script, a
        // replay or the platform's own.
        if (options.Record != null && !app.StartRecording(options.Record, out error))
        {
            app.Dispose();
            return Refuse(error!, out exitCode);
        }
        return app;
    }

    /// <summary>Runs until the frame limit, the window closes or the game quits; returns the exit code.</summary>
    public int Run()
    {
        // The finally block runs after the catch has finished, so the flag is still true while
        // Crashed writes its report and shows its screen.
        CrashReporter.MainLoopRunning = true;
        try { return RunHost(); }
        catch (Exception e) { return Crashed(e); }
        finally { CrashReporter.MainLoopRunning = false; }
    }

    /// <summary>
    /// Replay is tested first because a replay is also marked headless; with the tests swapped, its
    /// recorded frame times would never be used. Returning 0 here says the frames ran, not that the
    /// hashes agree.
    /// </summary>
    int RunHost()
    {
        if (_replay != null)
        {
            // The recorded frame times, one by one, so the replay steps exactly as the recorded run did.
            for (int frame = 0; frame < _replay.Frames; frame++) _world.Step(_replay.DeltaFor(frame));
            _log.Info($"Replay finished after {_replay.Frames} frames in scene {_world.Scenes.ActiveScene.name}");
            return 0;
        }
        if (_headless)
        {
            if (_options.Screenshot != null) _log.Info($"No screenshot in a headless run (nothing is drawn): {_options.Screenshot} not written");
            int frames = HeadlessHost.Run(_world, _options.Frames, _options.FixedDt ?? HeadlessHost.DefaultFrameTime);
            _log.Info($"Headless run finished after {frames} frames in scene {_world.Scenes.ActiveScene.name}");
            return 0;
        }
        // When recording, the host's devices become the recorder's inner source and the recorder
        // is handed back in their place, so the game reads its input through it. Otherwise no
        // wrapper is passed.
        var desktop = new DesktopOptions
        {
            Frames = _options.Frames,
            ScreenshotPath = _options.Screenshot,
            FixedDeltaTime = _options.FixedDt,
            WrapInput = _recorder != null ? devices => { _recorder.SetInner(devices); return _recorder; } : null,
        };
        var layers = new List<IDesktopLayer> { new UiLayer(), new AudioLayer(), new StoreNoticeLayer() };
        if (_options.Tour != null) layers.Add(new TourLayer(_options.Tour));
        layers.AddRange(_platformLayers);
        return DesktopHost.Run(_world, desktop, layers);
    }

    /// <summary>An exception escaped the frame loop: a report, a word in the window if there is one, a non-zero exit.</summary>
    int Crashed(Exception e)
    {
        _crashed = true;
        // If a crash has already been reported from outside this loop, that report is reused
        // rather than written a second time; a null result changes the message on the screen.
        string? report = CrashReporter.CrashedElsewhere ? CrashReporter.Report : CrashReporter.Write(e, "the frame loop");
        if (!_headless)
        {
            // A frame limit marks an unattended run, so the prompt for a key is left blank.
            bool scripted = _options.Frames > 0;
            CrashScreen.Show(_world, "Cellblock stopped because of an error",
            [
                report != null ? $"A crash report was saved to {report}" : "No crash report could be written; the log has the details.",
                "Your settings and progress up to the last save are kept.",
                scripted ? "" : "Press any key to close.",
            ], scripted ? 30 : 0, _options.Screenshot);
        }
        return CrashReporter.ExitCode;
    }

    /// <summary>
    /// Written to crash reports, analytics and recording headers; an assembly without the version
    /// attribute gives "dev".
    /// </summary>
    static string BuildVersion =>
        typeof(App).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "dev";

    /// <summary>Every level of every mode, one bot run each on a store of its own; prints the lines and the table.</summary>
    static int AutoplayAll(CommandLineOptions options, UserPaths paths, EngineLog log)
    {
        // Modes count from 0 and levels from 1. Each run has its own folder, such as
        // mode0-level3-seed1, emptied beforehand so that no progress carries over from an earlier
        // run.
        int seed = options.SeedGiven ? options.Seed : 1;
        var library = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        var results = new List<AutoplayResult>();
        for (int mode = 0; mode < Level1Scene.ModeCount; mode++)
            for (int level = 1; level <= library.LevelCount(mode); level++)
            {
                // A level number within the count can still have no level behind it; it is skipped
                // and gets no row in the table.
                if (library.Get(mode, level) == null) continue;
                string dir = Path.Combine(paths.DataDir, "autoplay", $"mode{mode}-level{level}-seed{seed}");
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                var r = AutoplaySession.Play(mode, level, seed, dir);
                log.Info(r.Line);
                results.Add(r);
            }
        Console.WriteLine(AutoplayTable.Format(results));
        // Lost levels do not change the exit code; the outcome is in the table.
        return 0;
    }

    /// <summary>
    /// Picks the first scene in a fixed order: autoplay with no level named, then a mode or level,
    /// then the tour, then --scene, and failing all of these the scene at index 0. Null comes with
    /// an error text for Refuse.
    /// </summary>
    static string? StartScene(GameWorld world, CommandLineOptions options, out string? error)
    {
        error = null;
        if (options.Autoplay && options.Mode == null && options.Level == null)
        {
            MyGameConstants.currentmode = 0;
            world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, 1);
            return SceneNames.Level1;
        }
        // One of the two flags is enough, as the other takes its default: --level 4 alone means
        // mode 0, level 4.
        if (options.Mode != null || options.Level != null)
        {
            // Straight into a level, as the menu would do it: the mode in memory, the level in the store.
            MyGameConstants.currentmode = options.Mode ?? 0;
            world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, options.Level ?? 1);
            if (options.Autoplay || options.ArriveAtLevel) AutoplaySession.ArriveAt(world.Services.Require<PrefsStore>(), options.Mode ?? 0, options.Level ?? 1);
            return SceneNames.Level1;
        }
        if (options.Tour != null) return SceneNames.PrisonTour;
        if (options.Scene == null) return world.Scenes.NameOf(0);
        // A number is taken as an index and never tried as a name, so one out of range falls
        // through to the error that lists the scenes.
        if (int.TryParse(options.Scene, out int index))
        {
            if (index >= 0 && index < world.Scenes.SceneCountInBuild) return world.Scenes.NameOf(index);
        }
        else if (world.Scenes.IndexOf(options.Scene) >= 0) return options.Scene;
        var names = Enumerable.Range(0, world.Scenes.SceneCountInBuild).Select(i => $"{i} {world.Scenes.NameOf(i)}");
        error = $"--scene: no scene '{options.Scene}'; the scenes are {string.Join(", ", names)}";
        return null;
    }

    /// <summary>
    /// Always returns null so that Init can return the call directly, with exit code 2. It closes
    /// nothing; callers dispose what they have opened first.
    /// </summary>
    static App? Refuse(string message, out int exitCode)
    {
        Console.Error.WriteLine($"Cellblock: {message}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLineOptions.Usage);
        exitCode = 2;
        return null;
    }

    bool StartRecording(string path, out string? error)
    {
        error = null;
        StreamWriter writer;
        // The file is opened before anything else changes, so a bad path leaves the input source
        // and the recorder field as they were.
        try { writer = new StreamWriter(Path.GetFullPath(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = $"--record: {path} could not be written ({e.Message})";
            return false;
        }
        // ReplayStart splits this text on spaces, so its shape must stay "mode 0 level 3" or
        // "scene" and a name. Autoplay counts as a level start even with neither flag given.
        string start = _options.Mode != null || _options.Level != null || _options.Autoplay
            ? $"mode {MyGameConstants.currentmode} level {_options.Level ?? 1}"
            : $"scene {_world.Scenes.ActiveScene.name}";
        var header = new List<(string, string)>
        {
            ("seed", (_options.SeedGiven ? _options.Seed : 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("start", start),
            ("levels", LevelFingerprint.Of(LevelFolder.Of(_world))),
            ("build", BuildVersion),
        };
        // The bot's run unlocked its level in the store before it began (the guns it owns follow): the replay must too.
        if (_options.Autoplay && (_options.Mode != null || _options.Level != null)) header.Add(("arrive", "yes"));
        // The recorder takes the current source as its inner one before it is installed as the
        // source on the next line; in the other order it would wrap itself. The hash is a
        // callback, computed from the world's state at the moment it is asked for.
        _recorder = new InputRecorder(_world, _world.Input.Source, writer, header) { StateHash = () => StateHash.Compute(_world) };
        _world.Input.Source = _recorder;
        _log.Info($"Recording the input to {Path.GetFullPath(path)}");
        return true;
    }

    /// <summary>The options a recording was made with: its seed and its start.</summary>
    static CommandLineOptions ReplayStart(CommandLineOptions options, InputRecording replay)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // A missing or unreadable seed falls back to 1, the default of a run without --seed.
        int seed = replay.Header.TryGetValue("seed", out var s) && int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, inv, out int v) ? v : 1;
        options = options with { Seed = seed, SeedGiven = true };
        // For example, "mode 1 level 4" splits into four parts, with the mode at index 1 and the
        // level at index 3.
        var start = replay.Header.GetValueOrDefault("start", "").Split(' ');
        if (start.Length == 4 && start[0] == "mode" && int.TryParse(start[1], inv, out int m) && int.TryParse(start[3], inv, out int n))
            return options with { Mode = m, Level = n, ArriveAtLevel = replay.Header.GetValueOrDefault("arrive") == "yes" };
        if (start.Length == 2 && start[0] == "scene") return options with { Scene = start[1] };
        // A start in neither form keeps the command line's own choice of scene; the seed has still
        // been replaced.
        return options;
    }

    public void Dispose()
    {
        _log.Info("Cellblock shutting down");
        // The hash must be taken while the world is still whole, so this precedes its disposal. A
        // recording stores it as its closing value, and a replay is checked against it.
        if (_recorder != null || _replay != null)
        {
            string hash = StateHash.Compute(_world);
            _log.Info($"Final state hash: {hash}");
            _recorder?.Close(hash);
            _replayCheck?.Finish(hash);
        }
        if (_audioOut != null)
        {
            // The mixer lets go of the tap before the file is closed, so no later mix is written
            // to a disposed file. The length is frames over rate: 96000 frames at 48000 Hz would
            // read 2.0 s.
            _world.GetSystem<AudioMixer>().Tap = null;
            _log.Info($"Audio out: {_audioOut.FramesWritten / (double)_audioOut.SampleRate:F1} s written");
            _audioOut.Dispose();
        }
        if (_crashed)
        {
            // A broken world is not torn down (its OnDestroy handlers could write half a state); only the store is
            // closed, and it already holds every acknowledged write.
            _log.Info("Shutting down after a crash: the world is left as it was, the store is closed");
            _world.Services.Get<PrefsStore>()?.Dispose();
        }
        else _world.Dispose();
        // The log closes after the steps that write to it, and before Environment.Exit, which does
        // not return.
        _log.Dispose();
        // The crashed thread is still inside the runtime's last-chance handler; end the process with our own code.
        if (CrashReporter.CrashedElsewhere) Environment.Exit(CrashReporter.ExitCode);
    }
}
