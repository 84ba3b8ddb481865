namespace Cellblock.Engine.Core;

/// <summary>Scenes registered by build index and name; a load request is carried out at the start of the next frame.</summary>
public sealed class SceneManager
{
    readonly GameWorld _world;
    readonly List<(string name, Action<Scene> build)> _registered = new();
    object? _pending;
    Scene _active;

    internal SceneManager(GameWorld world)
    {
        _world = world;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        _active = new Scene("Untitled", -1);
    }

    /// <summary>Holds the objects that survive loads.</summary>
    public Scene PersistentScene { get; }
    public Scene ActiveScene => _active;
    internal Scene SceneForNewObjects => _active;

    public int SceneCountInBuild => _registered.Count;

    /// <summary>Fires after a scene was built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene at the next build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already registered.");
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public int IndexOf(string name) => _registered.FindIndex(s => s.name == name);
    public string NameOf(int index) => _registered[index].name;

    public bool Exists(string nameOrIndex) =>
        int.TryParse(nameOrIndex, out var i) ? i >= 0 && i < _registered.Count : IndexOf(nameOrIndex) >= 0;

    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0) { _world.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered"); return; }
        _pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count) { _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered"); return; }
        _pending = buildIndex;
    }

    public bool HasPendingLoad => _pending != null;

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        int index = _pending is int i ? i : IndexOf((string)_pending);
        _pending = null;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene (survivors stay) and builds the requested one now.</summary>
    internal void LoadNow(int index)
    {
        var old = _active;
        foreach (var root in old.GetRootGameObjects()) _world.Lifecycle.DestroyNow(root);
        old.isLoaded = false;
        _world.NotifySceneUnloaded(old);

        var (name, build) = _registered[index];
        _active = new Scene(name, index);
        _world.Time.OnLevelLoaded();
        _world.Lifecycle.SuspendWake();
        try { build(_active); }
        catch (Exception e) { _world.Log.Exception(e, $"building scene {name}"); }
        finally { _world.Lifecycle.ResumeWake(); }
        _world.NotifySceneLoaded(_active);
        SceneLoaded?.Invoke(_active);
    }

    /// <summary>Every live object by name and tag and every component by type, for the finds below.</summary>
    internal ObjectIndex Index { get; } = new();

    public GameObject? Find(string name) => Index.FirstNamed(name);
    public GameObject? FindWithTag(string tag) => Index.FirstTagged(tag);
    public GameObject[] FindAllWithTag(string tag) => Index.AllTagged(tag);
    public T? FindObjectOfType<T>(bool includeInactive) where T : class => Index.FirstOfType<T>(includeInactive);
    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class => Index.AllOfType<T>(includeInactive);
}
