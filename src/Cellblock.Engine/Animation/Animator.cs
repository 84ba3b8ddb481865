/*
 * Runs each layer of an AnimatorController as its own small state machine, holding only this
 * object's playback data while the controller stays shared. Setters merely store numbers in
 * _values; nothing reacts until Advance calls StepLayer for each layer, which moves the times,
 * then tests transitions with Passes and starts the chosen one with Fire. Play and the CrossFade
 * methods change a layer directly, after FindState has turned a name into indices. _values and
 * _layers run parallel to the controller's parameter and layer lists, so Rebuild must resize them
 * whenever the controller changes.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states with normalised time, transitions and cross-fades.
/// Advanced by <see cref="AnimationSystem"/> after LateUpdate. Unknown names log once and change nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// A value type stored in _layers. Methods that change it take it by ref, since writes to a
    /// plain local would go to a copy and be lost.
    /// </summary>
    struct LayerRun
    {
        /// <summary>
        /// Index into the layer's States, or -1 for a layer without states, which StepLayer then
        /// skips.
        /// </summary>
        public int Current;
        public float Time;      // normalised
        public float PrevTime;  // normalised, before this frame's advance; exit times are crossings
        public int Next;        // -1 when not cross-fading
        public float NextTime;
        /// <summary>
        /// Seconds scaled by the animator's speed but not by either state's speed, compared with
        /// FadeDuration.
        /// </summary>
        public float FadeElapsed;
        public float FadeDuration;
    }

    AnimatorController? _controller;
    /// <summary>
    /// One slot per controller parameter, in the same order. Every type is held as a float: bools
    /// and triggers are 0 or 1.
    /// </summary>
    float[] _values = Array.Empty<float>();
    LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Keys already reported. Prefixes keep the kinds of warning apart, so a complaint about a
    /// missing controller does not silence a later one about a missing name.
    /// </summary>
    HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Multiplies every state's playback speed; 0 freezes the animator.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>The controller played; assigning another restarts every layer in its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        // Rebuilds even when the same controller is assigned again, which discards parameter
        // values and running fades.
        set { _controller = value; Rebuild(); }
    }

    public int layerCount => _layers.Length;
    public int parameterCount => _values.Length;

    /// <summary>Stable hash of a state or parameter name (FNV-1a), the same on every run.</summary>
    public static int StringToHash(string name)
    {
        // The hash relies on multiplication wrapping at 32 bits, so it must not run checked. It
        // mixes in whole UTF-16 units, not bytes.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // The clone gets its own set and arrays, so its parameters, playback and warnings part
        // from the source's from here on. LayerRun holds only numbers, so a shallow array clone is
        // enough.
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _values = (float[])((Animator)source)._values.Clone();
        _layers = (LayerRun[])((Animator)source)._layers.Clone();
    }

    void Rebuild()
    {
        // Empty arrays make layerCount and parameterCount 0 and let the range checks turn down
        // every layer.
        if (_controller == null) { _values = Array.Empty<float>(); _layers = Array.Empty<LayerRun>(); return; }
        _values = new float[_controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller.Parameters[i].DefaultValue;
        _layers = new LayerRun[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerRun { Current = _controller.Layers[i].States.Count == 0 ? -1 : _controller.Layers[i].DefaultStateIndex, Next = -1 };
    }

    // ---- parameters ----

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    /// <summary>
    /// NaN and infinities are stored as 0, which keeps them out of conditions and state speeds.
    /// </summary>
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, float.IsFinite(value) ? value : 0f);
    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    /// <summary>A bool's value, or whether a trigger is still set.</summary>
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(name) >= 0;

    void Set(string name, AnimatorControllerParameterType type, float value)
    {
        int i = Find(name, type);
        if (i >= 0) _values[i] = value;
    }

    float Get(string name, AnimatorControllerParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    int Find(string name, AnimatorControllerParameterType type)
    {
        // Each failure returns -1, which Set takes as "do nothing" and Get as 0.
        if (_controller == null) { WarnOnce("\0" + name, $"Animator on {gameObject?.name}: no controller, parameter '{name}' ignored"); return -1; }
        int i = _controller.ParameterIndex(name);
        if (i < 0) { WarnOnce(name, $"Animator on {gameObject?.name}: controller {_controller.Name} has no parameter '{name}'"); return -1; }
        var actual = _controller.Parameters[i].Type;
        // Bool access also accepts a trigger, which is how GetBool can read one. The reverse
        // fails: SetTrigger on a bool parameter warns and changes nothing.
        bool ok = actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (!ok) { WarnOnce(name, $"Animator on {gameObject?.name}: parameter '{name}' of {_controller.Name} is {actual}, not {type}"); return -1; }
        return i;
    }

    void WarnOnce(string key, string line)
    {
        if (!_warned.Add(key)) return;
        if (gameObject?.World is { } w) w.Log.Error(line);
        else AnimLog.Error(line);
    }

    // ---- states ----

    public bool HasState(int layer, string stateName) =>
        _controller != null && layer >= 0 && layer < _layers.Length && _controller.Layers[layer].IndexOf(stateName) >= 0;

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Next >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Current < 0) return default;
        var l = _controller!.Layers[layer];
        var s = l.States[_layers[layer].Current];
        return new AnimatorStateInfo(s, _layers[layer].Time, StateSpeed(s));
    }

    /// <summary>The state being faded into; empty when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Next < 0) return default;
        var l = _controller!.Layers[layer];
        var s = l.States[_layers[layer].Next];
        return new AnimatorStateInfo(s, _layers[layer].NextTime, StateSpeed(s));
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Next < 0) return default;
        ref var r = ref _layers[layer];
        // Elapsed over total, so 0.05 s into a 0.2 s fade gives 0.25.
        return new AnimatorTransitionInfo(r.FadeDuration > 0f ? Math.Clamp(r.FadeElapsed / r.FadeDuration, 0f, 1f) : 1f, r.FadeDuration);
    }

    bool ValidLayer(int layer) => _controller != null && layer >= 0 && layer < _layers.Length;

    /// <summary>Jumps to a state at once. With no time given, a state already playing keeps its time and another starts at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out int index)) return;
        ref var r = ref _layers[layer];
        // A state that is current but being faded out does not count as already playing, so
        // without a given time it restarts at 0.
        bool same = r.Current == index && r.Next < 0;
        r.Next = -1;
        r.FadeElapsed = r.FadeDuration = 0f;
        if (float.IsNegativeInfinity(normalizedTime)) { if (!same) r.Time = 0f; }
        else r.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        r.Current = index;
        // Matching the two times leaves no stretch behind the jump in which an exit time could
        // seem to be crossed.
        r.PrevTime = r.Time;
    }

    /// <summary>Cross-fades to a state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out int index)) return;
        var cur = _layers[layer].Current;
        // The fraction becomes seconds through the current state's length: 0.25 of a 2 s state
        // fades for 0.5 s. During a fade that is still the outgoing state; with no state the
        // length counts as 1 s.
        float len = cur >= 0 ? _controller!.Layers[layer].States[cur].Length : 1f;
        StartFade(layer, index, MathF.Max(0f, normalizedDuration) * len, normalizedTimeOffset);
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out int index)) return;
        StartFade(layer, index, MathF.Max(0f, seconds), normalizedTimeOffset);
    }

    void StartFade(int layer, int index, float seconds, float offset)
    {
        ref var r = ref _layers[layer];
        // Repeated calls are harmless: a fade already heading to this state goes on undisturbed,
        // even if a new offset is given. A settled layer restarts its own state only when an
        // offset is passed.
        if (r.Next == index || (r.Next < 0 && r.Current == index && float.IsNegativeInfinity(offset))) return;
        float start = float.IsFinite(offset) ? offset : 0f;
        // With nothing to fade from, or a duration that is zero, NaN or infinite, the layer
        // switches at once.
        if (r.Current < 0 || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            r.Current = index; r.Time = r.PrevTime = start; r.Next = -1;
            return;
        }
        if (r.Next >= 0) { r.Current = r.Next; r.Time = r.NextTime; }   // interrupted fade: carry on from the state it was heading to
        r.Next = index;
        r.NextTime = start;
        r.FadeElapsed = 0f;
        r.FadeDuration = seconds;
    }

    bool FindState(string stateName, ref int layer, out int index)
    {
        index = -1;
        if (_controller == null) { WarnOnce("\0state:" + stateName, $"Animator on {gameObject?.name}: no controller, state '{stateName}' ignored"); return false; }
        if (layer < 0)
        {
            // A negative layer means the first layer that has the state, and its index is handed
            // back through the ref. If none has it, layer stays negative and the warning names no
            // layer.
            for (int i = 0; i < _layers.Length && index < 0; i++) { index = _controller.Layers[i].IndexOf(stateName); if (index >= 0) layer = i; }
        }
        else if (layer < _layers.Length) index = _controller.Layers[layer].IndexOf(stateName);
        if (index >= 0) return true;
        WarnOnce("state:" + stateName, $"Animator on {gameObject?.name}: controller {_controller.Name} has no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}");
        return false;
    }

    /// <summary>
    /// The parameter multiplies the fixed speed: Speed 1.5 with a parameter value of 2 gives 3. The
    /// index is -1 when the state has no usable speed parameter.
    /// </summary>
    float StateSpeed(AnimatorState s) => s._speedParamIndex >= 0 ? s.Speed * _values[s._speedParamIndex] : s.Speed;

    // ---- stepping ----

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and fires at most one transition per layer.</summary>
    public void Advance(float deltaTime)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // steps.
        if (_controller == null || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        float dt = deltaTime * speed;
        if (!float.IsFinite(dt) || dt == 0f) return;
        for (int li = 0; li < _layers.Length; li++) StepLayer(li, dt);
    }

    void StepLayer(int li, float dt)
    {
        ref var r = ref _layers[li];
        if (r.Current < 0) return;
        var layer = _controller!.Layers[li];
        var cur = layer.States[r.Current];
        r.PrevTime = r.Time;
        // Seconds become a share of the cycle: 0.1 s at speed 1 in a 2 s state adds 0.05. The
        // whole part is kept, because Passes needs it to tell loops apart.
        r.Time += dt * StateSpeed(cur) / cur.Length;
        if (r.Next >= 0)
        {
            var next = layer.States[r.Next];
            r.NextTime += dt * StateSpeed(next) / next.Length;
            r.FadeElapsed += dt;
            if (r.FadeElapsed >= r.FadeDuration)
            {
                // The target becomes current with the time it gathered during the fade, so its
                // motion does not jump.
                r.Current = r.Next;
                r.Time = r.PrevTime = r.NextTime;
                r.Next = -1;
                r.FadeElapsed = r.FadeDuration = 0f;
            }
            // No transition is tested while a fade runs, nor in the step that ends it. Triggers
            // set meanwhile stay set until a later step.
            return;
        }
        // Any-state transitions come before the state's own, and within each list the first that
        // passes wins, so the order of declaration is the priority.
        var any = layer._anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t._toIndex == r.Current && !t.CanTransitionToSelf) continue;
            if (Passes(t, cur, r.PrevTime, r.Time)) { Fire(ref r, t); return; }
        }
        var own = cur._transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], cur, r.PrevTime, r.Time)) { Fire(ref r, own[i]); return; }
    }

    bool Passes(AnimatorTransition t, AnimatorState from, float prev, float now)
    {
        if (t.ExitTime is float exit)
        {
            // Exit 0.75 with time going from 2.7 to 2.8: k is floor(2.05) = 2, so the crossing
            // lies at 2.75 and passes. The next step, 2.8 to 2.9, finds the same 2.75 behind it
            // and fails until 3.75.
            if (from.Loop && exit < 1f)
            {
                // Short exit times of looping states come round once per loop.
                float k = MathF.Floor(now - exit);
                float at = k + exit;
                if (!(at > prev && at <= now)) return false;
            }
            else if (now < exit) return false;
        }
        // Conditions and _conditionParams share their indices. With no conditions, the exit time
        // alone decides.
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!conds[i].Holds(_values[t._conditionParams[i]])) return false;
        return true;
    }

    void Fire(ref LayerRun r, AnimatorTransition t)
    {
        // Values are shared by all layers, which step in order, so a trigger used here already
        // reads as unset for later layers in the same Advance.
        if (t.ConsumesTriggers)
        {
            for (int i = 0; i < t._conditionParams.Length; i++)
                if (_controller!.Parameters[t._conditionParams[i]].Type == AnimatorControllerParameterType.Trigger) _values[t._conditionParams[i]] = 0f;
        }
        if (!(t.Duration > 0f))
        {
            r.Current = t._toIndex;
            r.Time = r.PrevTime = 0f;
            return;
        }
        // Current is left alone: the old state keeps advancing until StepLayer completes the fade.
        r.Next = t._toIndex;
        r.NextTime = 0f;
        r.FadeElapsed = 0f;
        r.FadeDuration = t.Duration;
    }
}
