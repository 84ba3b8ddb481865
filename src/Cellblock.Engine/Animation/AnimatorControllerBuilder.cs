namespace Cellblock.Engine.Animation;

/// <summary>Fluent construction of an <see cref="AnimatorController"/> for content code.</summary>
/// <example><code>
/// new AnimatorControllerBuilder("npc").Int("AnimState").Trigger("Attack")
///     .State("Idle", length: 2f).State("Walk", length: 1f)
///     .Transition("Idle", "Walk", AnimatorCondition.IntEquals("AnimState", 1))
///     .Build();
/// </code></example>
public sealed class AnimatorControllerBuilder
{
    readonly string _name;
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorControllerLayer> _layers = new();
    readonly List<(AnimatorControllerLayer layer, AnimatorTransition t)> _pending = new();
    readonly Dictionary<AnimatorControllerLayer, string> _defaults = new();
    AnimatorControllerLayer? _layer;
    AnimatorController? _built;

    public AnimatorControllerBuilder(string name) { _name = name; }

    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => Param(name, AnimatorControllerParameterType.Int, defaultValue);
    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f) => Param(name, AnimatorControllerParameterType.Float, defaultValue);
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => Param(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorControllerBuilder Trigger(string name) => Param(name, AnimatorControllerParameterType.Trigger, 0f);

    AnimatorControllerBuilder Param(string name, AnimatorControllerParameterType type, float value)
    {
        if (_parameters.Exists(p => p.Name == name)) AnimLog.Error($"Animator controller {_name}: parameter '{name}' declared twice; the first is kept");
        else _parameters.Add(new AnimatorControllerParameter(name, type, value));
        return this;
    }

    /// <summary>Starts a new layer; states and transitions that follow go into it. The first layer ("Base Layer") needs no call.</summary>
    public AnimatorControllerBuilder Layer(string name)
    {
        _layer = new AnimatorControllerLayer(name);
        _layers.Add(_layer);
        return this;
    }

    AnimatorControllerLayer Current => _layer ?? Layer("Base Layer")._layer!;

    /// <summary>
    /// Adds a state; its pose defaults to its name, its length and looping to the pose's own (1 s, looping, for a
    /// name that is no pose). The first state of a layer is its default unless <see cref="Default"/> says otherwise.
    /// </summary>
    public AnimatorControllerBuilder State(string name, string? pose = null, float? length = null, bool? loop = null, float speed = 1f, string? speedParameter = null)
    {
        var layer = Current;
        if (layer.IndexOf(name) >= 0)
        {
            AnimLog.Error($"Animator controller {_name}: state '{name}' declared twice in layer {layer.Name}; the first is kept");
            return this;
        }
        pose ??= name;
        bool known = HumanoidPoser.TryParsePose(pose, out var p);
        float len = length ?? (known ? HumanoidPoser.DefaultLength(p) : 1f);
        if (!(len > 0f) || !float.IsFinite(len))
        {
            AnimLog.Error($"Animator controller {_name}: state '{name}' has length {len}; using 1 s");
            len = 1f;
        }
        var state = new AnimatorState(name) { Pose = pose, Length = len, Loop = loop ?? (!known || HumanoidPoser.IsLooping(p)), Speed = speed, SpeedParameter = speedParameter };
        layer._stateIndex[name] = layer._states.Count;
        layer._stateHashIndex.TryAdd(state.Hash, layer._states.Count);
        layer._states.Add(state);
        return this;
    }

    public AnimatorControllerBuilder Default(string stateName)
    {
        _defaults[Current] = stateName;
        return this;
    }

    /// <summary>A transition that fires as soon as all conditions hold, with a 0.2 s cross-fade.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition { From = from, To = to, Conditions = conditions });

    /// <summary>A transition with a cross-fade of <paramref name="duration"/> seconds that, with <paramref name="exitTime"/>, waits for that normalised time of <paramref name="from"/>.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, float duration, float? exitTime, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition { From = from, To = to, Duration = duration, ExitTime = exitTime, Conditions = conditions });

    /// <summary>An any-state transition with a 0.1 s cross-fade.</summary>
    public AnimatorControllerBuilder AnyState(string to, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition { From = null, To = to, Duration = 0.1f, Conditions = conditions });

    public AnimatorControllerBuilder AnyState(string to, float duration, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition { From = null, To = to, Duration = duration, Conditions = conditions });

    /// <summary>Adds a fully specified transition to the current layer.</summary>
    public AnimatorControllerBuilder Add(AnimatorTransition transition)
    {
        _pending.Add((Current, transition));
        return this;
    }

    /// <summary>Resolves the states and transitions; a second call returns the same controller.</summary>
    public AnimatorController Build()
    {
        if (_built != null) return _built;
        if (_layers.Count == 0) Layer("Base Layer");
        foreach (var (layer, t) in _pending)
        {
            if (t.IsAnyState) { layer._anyState.Add(t); continue; }
            int from = layer.IndexOf(t.From!);
            if (from < 0) AnimLog.Error($"Animator controller {_name}: transition {t.From} -> {t.To} starts at a state that does not exist; dropped");
            else layer._states[from]._transitions.Add(t);
        }
        foreach (var layer in _layers)
        {
            if (!_defaults.TryGetValue(layer, out var def)) continue;
            int i = layer.IndexOf(def);
            if (i < 0) AnimLog.Error($"Animator controller {_name}: default state '{def}' does not exist in layer {layer.Name}; keeping the first state");
            else layer.DefaultStateIndex = i;
        }
        return _built = new AnimatorController(_name, _parameters, _layers);
    }
}
