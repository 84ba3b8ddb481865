/*
 * Represents one node of the scene tree: the transform links it to its parent and children, and
 * the component list gives it behaviour. It keeps little logic of its own, passing activation,
 * component start-up and destruction to the world's Lifecycle, copying to ObjectCloner and global
 * lookups to the world's scenes. The find index has to hear of each rename, retag, attach and
 * detach, so those changes must go through the members here. Construction registers the object and
 * its transform first, then places it under a parent or in a scene's root list.
 */
using System.Numerics;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Core;

/// <summary>A scene object: a name, tag, layer, transform, children and components.</summary>
public sealed class GameObject
{
    bool _activeSelf = true;
    internal bool _destroyed;
    /// <summary>
    /// Set by the first Destroy call so that later ones don't queue the object again. Unlike
    /// _destroyed, it doesn't make activeInHierarchy false.
    /// </summary>
    internal bool _destroyQueued;
    internal bool _wakeQueued;
    internal readonly List<Component> _components = new();
    internal long _serial;
    /// <summary>
    /// True from registration in the constructor until Unindex. Outside that span, name and tag
    /// changes skip the index, which has no entry to move.
    /// </summary>
    bool _indexed;
    string _name;
    string _tag = "Untagged";

    public string name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            // The field already holds the new name, so the old one is passed along for the index
            // to find the existing entry.
            if (_indexed) World.Scenes.Index.Renamed(this, old);
        }
    }

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (_indexed) World.Scenes.Index.Retagged(this, old);
        }
    }
    int _layer;
    /// <summary>
    /// The range is checked before the store, so 31 is kept, while 32 or -1 throws and leaves the
    /// old layer in place.
    /// </summary>
    public int layer { get => _layer; set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31."); }

    /// <summary>Static objects never move; the renderer merges their meshes and navigation bakes them.</summary>
    public bool isStatic { get; set; }

    public Transform transform { get; private set; }
    public GameWorld World { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed => _destroyed;

    /// <summary>Creates an object in the world's current scene (the one being built during a load).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool rect = false)
        : this(GameWorld.Current, name, parent, rect) { }

    /// <summary>
    /// Takes its world as an argument and doesn't read GameWorld.Current, unlike the other
    /// constructor.
    /// </summary>
    public GameObject(GameWorld world, string name, Transform? parent = null, bool rect = false)
    {
        World = world;
        _name = name;
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        // The transform goes in through AttachComponent alone and never reaches OnComponentAdded,
        // which AddComponent calls, so it is marked as awoken here.
        transform._awoken = true;
        world.Scenes.Index.Add(this);
        _indexed = true;
        AttachComponent(transform);
        if (parent != null)
        {
            // Scene and layer are copied once; a later layer change on the parent doesn't reach
            // the child. A child isn't added to the scene's root list, which is for parentless
            // objects.
            Scene = parent.gameObject.Scene;
            layer = parent.gameObject.layer;
            transform.SetParent(parent, false);
        }
        else
        {
            Scene = world.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
    }

    /// <summary>Creates an interface element (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(GameWorld.Current, name, parent, rect: true);

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Climbs to the root on each read and stops at the first object that is switched off. Nothing
    /// is cached, so the cost grows with depth.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool before = activeInHierarchy;
        _activeSelf = value;
        // The lifecycle hears only of a change in the effective state. Switching on a child whose
        // parent is off stores true in _activeSelf, but activeInHierarchy is false before and
        // after, so no notification goes out.
        if (before != activeInHierarchy) World.Lifecycle.OnHierarchyActiveChanged(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before Awake, as a scene's stored values would.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) throw new InvalidOperationException("An object has exactly one transform.");
        var c = new T();
        c.gameObject = this;
        // The component knows its object by now but isn't in the list yet, so init can use
        // c.gameObject, while GetComponent won't return c. If init throws, the component is
        // neither attached nor indexed.
        init?.Invoke(c);
        AttachComponent(c);
        // Has to follow the attach, so that code the lifecycle runs can already find the component
        // through its object.
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        _components.Add(c);
        World.Scenes.Index.Add(c);
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        World.Scenes.Index.Remove(c);
    }

    /// <summary>Takes a destroyed object and its components out of the world's find indexes.</summary>
    internal void Unindex()
    {
        if (!_indexed) return;
        // Cleared first, so a second call returns early and later renames leave the index alone.
        _indexed = false;
        var index = World.Scenes.Index;
        index.Remove(this);
        foreach (var c in _components) index.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Derived classes and interfaces match too. The earliest attached match wins, and
        // components already destroyed but still listed are skipped.
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null even though its declared type doesn't say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// This is the live list, not a copy: adding or detaching a component while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Searches depth first, so a match deep under the first child wins over one directly on the
    /// second. Unless includeInactive is set, an inactive object closes off its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to one shared list, parent before children, so the recursion needs no array per
    /// level.
    /// </summary>
    static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in go.transform._children) CollectInChildren(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Keeps climbing instead of stopping: a switched-off parent makes the objects below it
            // inactive, yet an active grandparent can still hold a match.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- Object lifetime -------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go._destroyed || go._destroyQueued) return;
        go._destroyQueued = true;
        go.World.Lifecycle.QueueDestroy(go);
    }

    /// <summary>Destroys an object after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(GameObject? go, float delay)
    {
        if (go == null) return;
        if (delay <= 0f) { Destroy(go); return; }
        // The deadline is on the scaled clock: a delay of 3 given at time 12 means 15, and that
        // clock stands still at time scale 0. _destroyQueued stays unset, so a plain Destroy can
        // still come sooner.
        go.World.Lifecycle.QueueDestroyAt(go, go.World.Time.Time + delay);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c._destroyed) return;
        // The hierarchy walks here all go through the transform, so it may only go together with
        // its object.
        if (c is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        c.gameObject.World.Lifecycle.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        // Ignores _destroyQueued, so an object waiting for the end of the frame can still be
        // destroyed now.
        if (go == null || go._destroyed) return;
        go.World.Lifecycle.DestroyNow(go);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Only whole trees move, so calling this on a child takes the root and its other
        // descendants along.
        var root = go.transform.root.gameObject;
        root.MoveToScene(root.World.Scenes.PersistentScene);
    }

    internal void MoveToScene(Scene? target)
    {
        // An object already in the target scene ends the walk for its children too, which relies
        // on children sharing their parent's scene.
        if (target == null || Scene == target) return;
        // Descendants only change their Scene, as they are in no root list. The removal must come
        // before Scene is overwritten, because it needs the old scene.
        if (transform.parent == null) { Scene?.RemoveRoot(this); target.AddRoot(this); }
        Scene = target;
        foreach (var c in transform._children) c.gameObject.MoveToScene(target);
    }

    /// <summary>Deep copy of <paramref name="template"/>, its children and components (see <see cref="ObjectCloner"/> for what is copied how).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCloner.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(template, parent, position, rotation);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        // Copies the whole object, then returns the component in the copy that corresponds to the
        // template.
        var copy = Instantiate(template.gameObject, parent);
        return (T)ObjectCloner.MapClonedComponent(template, copy);
    }

    // ---- Finding ---------------------------------------------------------------------------

    // Indexed by name, tag and component type: each costs O(matches), in creation order.

    /// <summary>First active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name) => GameWorld.Current.Scenes.Find(name);
    /// <summary>
    /// Like Find, these throw when no world is running on this thread.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => GameWorld.Current.Scenes.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameWorld.Current.Scenes.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameWorld.Current.Scenes.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameWorld.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;
}
