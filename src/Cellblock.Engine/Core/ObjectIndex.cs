/*
 * Answers lookups by name, tag and type from buckets that callers keep current through Add,
 * Remove, Renamed and Retagged. One counter stamps serials on objects and components alike, and
 * queries order their results by those serials rather than by bucket position, which a rename or
 * retag disturbs. Type queries go through Covering, which caches the concrete buckets for an asked
 * type, and adding a component of a new concrete type extends those cached lists. Whether an
 * object is active or a behaviour enabled is tested at query time, so toggling either needs no
 * index update.
 */
namespace Cellblock.Engine.Core;

/// <summary>
/// A world's live objects by name and tag, and its components by concrete type, so finds cost
/// O(matches) rather than a walk of every object. Results come in creation order: objects by when
/// they were made, components by their object's creation and then their place on it.
/// </summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, OrderedRegistry<GameObject>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, OrderedRegistry<GameObject>> _byTag = new(StringComparer.Ordinal);
    readonly Dictionary<Type, OrderedRegistry<Component>> _byType = new();
    // For each type asked for, the concrete-type buckets it covers (a base class or interface spans several).
    readonly Dictionary<Type, List<OrderedRegistry<Component>>> _covering = new();
    long _nextSerial;
    // Reused by AllOfType so that only the result array is allocated; nothing runs game code meanwhile.
    readonly List<Component> _scratch = new();

    /// <summary>
    /// The object's serial decides first: a component with serial 9 on object 3 sorts before one
    /// with serial 8 on object 7. The component's own serial only breaks ties on one object.
    /// </summary>
    static readonly Comparison<Component> ByCreation = static (a, b) =>
    {
        int byObject = a.gameObject._serial.CompareTo(b.gameObject._serial);
        return byObject != 0 ? byObject : a._serial.CompareTo(b._serial);
    };

    public void Add(GameObject go)
    {
        go._serial = ++_nextSerial;
        Bucket(_byName, go.name).Add(go);
        Bucket(_byTag, go.tag).Add(go);
    }

    public void Remove(GameObject go)
    {
        Unlist(_byName, go.name, go);
        Unlist(_byTag, go.tag, go);
    }

    /// <summary>
    /// Expects go.name to hold the new name already; oldName is needed to find the bucket to leave.
    /// The object joins the end of its new bucket, so object 2 renamed into a bucket holding 5
    /// leaves the order 5, 2.
    /// </summary>
    public void Renamed(GameObject go, string oldName)
    {
        Unlist(_byName, oldName, go);
        Bucket(_byName, go.name).Add(go);
    }

    public void Retagged(GameObject go, string oldTag)
    {
        Unlist(_byTag, oldTag, go);
        Bucket(_byTag, go.tag).Add(go);
    }

    public void Add(Component c)
    {
        c._serial = ++_nextSerial;
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var bucket))
        {
            _byType[type] = bucket = new OrderedRegistry<Component>();
            // Queries already cached must learn of the new concrete type, or they would keep
            // missing its components.
            foreach (var (asked, buckets) in _covering)
                if (asked.IsAssignableFrom(type)) buckets.Add(bucket);
        }
        bucket.Add(c);
    }

    public void Remove(Component c)
    {
        // An emptied bucket stays registered because lists in _covering refer to it; later
        // components of the type reuse that same bucket.
        if (_byType.TryGetValue(c.GetType(), out var bucket)) bucket.Remove(c);
    }

    public GameObject? FirstNamed(string name) => First(_byName, name);
    public GameObject? FirstTagged(string tag) => First(_byTag, tag);

    public GameObject[] AllTagged(string tag)
    {
        if (!_byTag.TryGetValue(tag ?? "", out var bucket)) return [];
        var found = new List<GameObject>(bucket.Count);
        foreach (var go in bucket) if (IsLive(go, includeInactive: false)) found.Add(go);
        // Sorting is needed only after a rename or retag has put an older object behind a newer
        // one.
        if (!IsAscending(found)) found.Sort(static (a, b) => a._serial.CompareTo(b._serial));
        return found.ToArray();
    }

    public T? FirstOfType<T>(bool includeInactive) where T : class
    {
        // Keeps the earliest match while scanning, which avoids a sort. It cannot stop at the
        // first hit, since a later bucket may hold an older component.
        Component? best = null;
        foreach (var bucket in Covering(typeof(T)))
            foreach (var c in bucket)
                if (Counts(c, includeInactive) && (best == null || ByCreation(c, best) < 0)) best = c;
        return best as T;
    }

    public T[] AllOfType<T>(bool includeInactive) where T : class
    {
        var found = _scratch;
        foreach (var bucket in Covering(typeof(T)))
            foreach (var c in bucket)
                if (Counts(c, includeInactive)) found.Add(c);
        found.Sort(ByCreation);
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (T)(object)found[i];
        // Leaves the shared list empty for the next query and drops its references to components.
        found.Clear();
        return result;
    }

    List<OrderedRegistry<Component>> Covering(Type asked)
    {
        if (_covering.TryGetValue(asked, out var buckets)) return buckets;
        buckets = new List<OrderedRegistry<Component>>();
        foreach (var (type, bucket) in _byType)
            if (asked.IsAssignableFrom(type)) buckets.Add(bucket);
        _covering[asked] = buckets;
        return buckets;
    }

    static bool Counts(Component c, bool includeInactive) =>
        !c._destroyed && IsLive(c.gameObject, includeInactive) && (includeInactive || c is not Behaviour b || b.enabled);

    static bool IsLive(GameObject go, bool includeInactive) => includeInactive ? !go._destroyed : go.activeInHierarchy;

    static GameObject? First(Dictionary<string, OrderedRegistry<GameObject>> index, string key)
    {
        if (!index.TryGetValue(key ?? "", out var bucket)) return null;
        GameObject? best = null;
        foreach (var go in bucket)
            if ((best == null || go._serial < best._serial) && IsLive(go, includeInactive: false)) best = go;
        return best;
    }

    static bool IsAscending(List<GameObject> list)
    {
        for (int i = 1; i < list.Count; i++) if (list[i - 1]._serial > list[i]._serial) return false;
        return true;
    }

    static OrderedRegistry<GameObject> Bucket(Dictionary<string, OrderedRegistry<GameObject>> index, string key)
    {
        // Null and the empty string share one bucket; Unlist and the queries apply the same rule,
        // so they find what was stored here.
        key ??= "";
        if (!index.TryGetValue(key, out var bucket)) index[key] = bucket = new OrderedRegistry<GameObject>();
        return bucket;
    }

    // Empty buckets go, so a run that names thousands of objects once ("Bullet 912") does not grow the index.
    static void Unlist(Dictionary<string, OrderedRegistry<GameObject>> index, string key, GameObject go)
    {
        key ??= "";
        if (index.TryGetValue(key, out var bucket) && bucket.Remove(go) && bucket.Count == 0) index.Remove(key);
    }
}
