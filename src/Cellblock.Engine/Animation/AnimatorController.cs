/*
 * Holds the state machine's parameters and layers and, on construction, turns the names in them
 * into indices that animators use at each step. Playback values live in each Animator, so one
 * controller can serve many.
 */
namespace Cellblock.Engine.Animation;

/// <summary>An animator state machine as data: parameters with defaults and layers of states and transitions. Built with <see cref="AnimatorControllerBuilder"/>; shared by any number of animators.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);

    internal AnimatorController(string name, List<AnimatorControllerParameter> parameters, List<AnimatorControllerLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        // Must come before Resolve, which looks names up in this index.
        for (int i = 0; i < parameters.Count; i++) _paramIndex[parameters[i].Name] = i;
        foreach (var layer in layers) Resolve(layer);
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers { get; }

    public int ParameterIndex(string name) => _paramIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;

    // Drops transitions that name a missing state or parameter, with a log line each, so a content slip never breaks the state machine.
    void Resolve(AnimatorControllerLayer layer)
    {
        foreach (var s in layer._states)
        {
            s._fullPathHash = Animator.StringToHash(layer.Name + "." + s.Name);
            if (s.SpeedParameter != null)
            {
                s._speedParamIndex = ParameterIndex(s.SpeedParameter);
                // With the index back at -1, the state simply plays at its own Speed.
                if (s._speedParamIndex < 0 || Parameters[s._speedParamIndex].Type != AnimatorControllerParameterType.Float)
                {
                    AnimLog.Error($"Animator controller {Name}: state '{s.Name}' speed parameter '{s.SpeedParameter}' is not a float parameter; ignored");
                    s._speedParamIndex = -1;
                }
            }
            // The predicate does more than filter: it also writes the resolved indices into each
            // transition it keeps. The lists are edited in place, so surviving transitions keep
            // their order and thus their priority.
            s._transitions.RemoveAll(t => !ResolveTransition(layer, t));
        }
        layer._anyState.RemoveAll(t => !ResolveTransition(layer, t));
    }

    bool ResolveTransition(AnimatorControllerLayer layer, AnimatorTransition t)
    {
        string what = $"Animator controller {Name}: transition {t.From ?? "Any State"} -> {t.To}";
        // Targets are looked up within the same layer only, so a transition cannot lead into
        // another one.
        t._toIndex = layer.IndexOf(t.To);
        if (t._toIndex < 0) { AnimLog.Error($"{what} goes to a state that does not exist; dropped"); return false; }
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            idx[i] = ParameterIndex(t.Conditions[i].Parameter);
            // One unknown parameter drops the whole transition; ignoring just that condition would
            // let it fire too readily.
            if (idx[i] < 0) { AnimLog.Error($"{what} tests unknown parameter '{t.Conditions[i].Parameter}'; dropped"); return false; }
        }
        t._conditionParams = idx;
        return true;
    }
}
