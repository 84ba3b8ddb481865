using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>A list of listeners called when a widget fires (a button's click); a throwing listener is logged and the rest still run.</summary>
[CopyOnClone]
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>A separate event with the same listeners (for copied widgets).</summary>
    public UiEvent Clone()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { GameWorld.CurrentOrNull?.Log.Exception(e, "interface event listener"); }
        }
    }
}
