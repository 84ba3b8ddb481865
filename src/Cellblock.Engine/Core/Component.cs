namespace Cellblock.Engine.Core;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    internal bool _awoken;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal long _serial;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed => _destroyed;

    public GameWorld World => gameObject.World;

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Called once when the object first becomes active, before any OnEnable.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Deep copy hook: the clone starts as a member-wise copy; references are remapped afterwards.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Lets a component reset per-instance state (lists, caches) after it was copied by Instantiate.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
