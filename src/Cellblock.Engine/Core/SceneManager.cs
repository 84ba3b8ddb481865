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

    IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { _active, PersistentScene })
            foreach (var root in scene.GetRootGameObjects())
                foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || !includeInactive && !go.activeSelf) yield break;
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
            foreach (var g in Walk(child.gameObject, includeInactive)) yield return g;
    }

    public GameObject? Find(string name) => AllObjects(false).FirstOrDefault(g => g.name == name);
    public GameObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(g => g.tag == tag);
    public GameObject[] FindAllWithTag(string tag) => AllObjects(false).Where(g => g.tag == tag).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive) where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        return list.ToArray();
    }
}
