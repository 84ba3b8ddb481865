using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
namespace Cellblock.Engine.Core;

/// <summary>
/// One running game: scenes, objects, clocks, random source, log, input, services and subsystems,
/// stepped one frame at a time by a host (the desktop window or the headless runner); <see cref="Step"/> says what a frame runs.
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] static GameWorld? _current;
    static readonly List<Action> _staticResets = new();

    readonly List<IWorldSystem> _systems = new();
    // What the steps walk: replaced, never changed, when a system is added, so one created mid-step joins at the next step.
    IWorldSystem[] _running = [];
    readonly Dictionary<Type, IWorldSystem> _systemsByType = new();
    float _fixedAccumulator;

    /// <summary>A frame runs at most this many fixed steps, so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>The world running on this thread; game code reaches the engine through it.</summary>
    public static GameWorld Current => _current ?? throw new InvalidOperationException("No game world is running on this thread.");
    public static GameWorld? CurrentOrNull => _current;

    public GameWorld(int seed = 0, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Random = new GameRandom(seed);
        Time = new GameTime();
        Lifecycle = new ObjectLifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputSystem();
        _current = this;
    }

    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }
    public ServiceRegistry Services { get; } = new();
    public ScreenInfo Screen { get; } = new();
    internal ObjectLifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>True while a host draws this world on a screen (false headless).</summary>
    public bool HasDisplay { get; set; }

    public void MakeCurrent() => _current = this;

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame (the game's quit button).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Registers code that clears one of the game's static singletons; <see cref="ResetGameStatics"/> runs it.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (_staticResets) _staticResets.Add(reset);
    }

    /// <summary>
    /// Starts a run afresh for the game's static singletons, so one run never leaks into the next. Hosts call
    /// it when a run starts (the app at start-up, tests of game code before building their world); making a
    /// world does not, so worlds on other threads keep their state. The engine itself keeps no such statics.
    /// </summary>
    public static void ResetGameStatics()
    {
        Action[] resets;
        lock (_staticResets) resets = _staticResets.ToArray();
        foreach (var reset in resets) reset();
    }

    /// <summary>The world's subsystem of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system at its phase's place; a second system for a phase that is taken is refused.</summary>
    public void AddSystem(IWorldSystem system)
    {
        var phase = system.Phase;
        if (!Enum.IsDefined(phase)) throw new ArgumentOutOfRangeException(nameof(system), $"{system.GetType().Name} has no known phase ({phase}).");
        if (_systemsByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already added.");
        int at = 0;
        while (at < _systems.Count && _systems[at].Phase < phase) at++;
        if (at < _systems.Count && _systems[at].Phase == phase)
            throw new InvalidOperationException($"{system.GetType().Name} and {_systems[at].GetType().Name} both take the {phase} phase; a phase has one system.");
        _systemsByType.Add(system.GetType(), system);
        _systems.Insert(at, system);
        _running = _systems.ToArray();
        if (system is IWorldBound bound) bound.Attach(this);
    }

    /// <summary>The world's systems in <see cref="SystemPhase"/> order, the order they run in.</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>
    /// Runs one frame with <paramref name="realDelta"/> seconds of real time: the clocks advance and a pending
    /// scene load happens; input is read; the fixed steps that are due run (each: FixedUpdate, then the systems'
    /// fixed step, which is physics and its callbacks), at most <see cref="MaxFixedStepsPerFrame"/>; the systems'
    /// early step routes the interface's pointer, clicks and focus, so Update sees them this frame; Start for
    /// behaviours new since the last frame, then Update; routines; LateUpdate; the systems' late step
    /// (navigation, animation, tweens, 2D zones, audio); last, what was destroyed this frame goes.
    /// Systems run in <see cref="SystemPhase"/> order within each step.
    /// </summary>
    public void Step(float realDelta)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        Scenes.ProcessPendingLoad();
        Input.BeginFrame();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            Time.FixedTime += GameTime.FixedDeltaTime;
            Lifecycle.RunFixedUpdate();
            foreach (var system in _running) system.FixedStep(GameTime.FixedDeltaTime);
            steps++;
        }
        // Time still due after the cap is dropped, not carried: a slow frame must not make the next one slow too.
        if (_fixedAccumulator >= GameTime.FixedDeltaTime) _fixedAccumulator = 0f;

        foreach (var system in _running) system.EarlyStep(Time);
        Lifecycle.RunStartAndUpdate();
        Routines.Tick();
        Lifecycle.RunLateUpdate();
        foreach (var system in _running) system.LateStep(Time);
        Lifecycle.FlushDestroyed();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (headless).</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        int index = Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not registered.");
        Scenes.LoadNow(index);
    }

    public void LoadSceneNow(int index)
    {
        MakeCurrent();
        Scenes.LoadNow(index);
    }

    internal void NotifySceneUnloaded(Scene s) { foreach (var system in _running) system.OnSceneUnloaded(s); }
    internal void NotifySceneLoaded(Scene s) { foreach (var system in _running) system.OnSceneLoaded(s); }

    public void Dispose()
    {
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Services.Dispose();
        if (_current == this) _current = null;
    }
}
