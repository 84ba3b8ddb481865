/*
 * Stores one layer's states in order, with lookups from name and from hash to list position. The
 * builder fills the list and both lookups together, and they must stay in step because transitions
 * and animators refer to states by position.
 */
namespace Cellblock.Engine.Animation;

/// <summary>One state machine of a controller: its states, the default one, and the any-state transitions.</summary>
public sealed class AnimatorControllerLayer
{
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> _anyState = new();
    internal readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled with TryAdd, so if two names share a hash the earlier state keeps it.
    /// </summary>
    internal readonly Dictionary<int, int> _stateHashIndex = new();

    public AnimatorControllerLayer(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    /// <summary>
    /// Stays 0, the first state, unless the builder sets it.
    /// </summary>
    public int DefaultStateIndex { get; internal set; }
    public AnimatorState? DefaultState => _states.Count == 0 ? null : _states[DefaultStateIndex];

    public int IndexOf(string stateName) => _stateIndex.TryGetValue(stateName, out var i) ? i : -1;
    public int IndexOf(int stateHash) => _stateHashIndex.TryGetValue(stateHash, out var i) ? i : -1;
}
