using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>A list of listeners called with a widget's new value (slider, toggle); a throwing listener is logged and the rest still run.</summary>
[CopyOnClone]
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>A separate event with the same listeners (for copied widgets).</summary>
    public UiEvent<T> Clone()
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { GameWorld.CurrentOrNull?.Log.Exception(e, "interface event listener"); }
        }
    }
}
