using System.Collections;

namespace Cellblock.Engine.Core;

/// <summary>
/// Items in the order they were added, with O(1) add, remove and contains. A removal leaves a hole
/// that the next read closes in one pass, so tearing down N items costs O(N), not O(N²).
/// </summary>
internal sealed class OrderedRegistry<T> : IReadOnlyList<T> where T : class
{
    readonly List<T?> _items = new();
    readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    int _holes;
    int _walkers;

    // Below this many holes compaction waits for a read; it keeps a burst of removals linear.
    const int MinHolesToCompact = 64;

    public int Count => _slots.Count;

    public bool Contains(T item) => _slots.ContainsKey(item);

    /// <summary>Appends <paramref name="item"/>; false when it is already in.</summary>
    public bool Add(T item)
    {
        if (!_slots.TryAdd(item, _items.Count)) return false;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_slots.Remove(item, out int slot)) return false;
        if (slot == _items.Count - 1 && _holes == 0) _items.RemoveAt(slot);
        else { _items[slot] = null; _holes++; }
        // A registry nobody reads (the "Untagged" bucket) must not grow with every spawn and destroy;
        // not while someone walks it, though, or the walk would skip what moved.
        if (_walkers == 0 && _holes > MinHolesToCompact && _holes * 2 > _items.Count) Compact();
        return true;
    }

    /// <summary>Slots held, live or empty; for checking that holes are reclaimed.</summary>
    internal int StoredSlots => _items.Count;

    public int IndexOf(T item)
    {
        Compact();
        return _slots.TryGetValue(item, out int slot) ? slot : -1;
    }

    public T this[int index]
    {
        get
        {
            Compact();
            return _items[index]!;
        }
    }

    /// <summary>Removes every item that matches, in one pass; returns how many went.</summary>
    public int RemoveAll(Func<T, bool> match)
    {
        int removed = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null || !match(item)) continue;
            _slots.Remove(item);
            _items[i] = null;
            _holes++;
            removed++;
        }
        if (_walkers == 0) Compact();
        return removed;
    }

    public void Clear()
    {
        _items.Clear();
        _slots.Clear();
        _holes = 0;
    }

    public T[] ToArray()
    {
        Compact();
        return _items.ToArray()!;
    }

    void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            _items[write] = item;
            _slots[item] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        _walkers++;
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Skips items removed while the caller walks, as a walk over a copy would.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly OrderedRegistry<T> _owner;
        readonly List<T?> _items;
        int _index;
        bool _done;

        internal Enumerator(OrderedRegistry<T> owner)
        {
            _owner = owner;
            _items = owner._items;
            _index = -1;
            _done = false;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _items.Count)
                if (_items[_index] is { } item) { Current = item; return true; }
            return false;
        }

        public void Reset() => _index = -1;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _owner._walkers--;
        }
    }
}
