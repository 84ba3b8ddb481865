using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
namespace Cellblock.Engine.Input;

/// <summary>
/// The world's input actions (one per world, a system: <c>InputActions.Of(world)</c> or
/// <c>world.GetSystem&lt;InputActions&gt;()</c>). Holds the action table, the look settings, and which
/// on-screen control groups are hidden. When the world has a <see cref="PrefsStore"/> service on first use,
/// the saved bindings are loaded from it.
/// </summary>
public sealed class InputActions : IWorldSystem, IWorldBound
{
    public const float DefaultMouseSensitivity = 0.15f;
    public const float DefaultStickLookSpeed = 180f;

    public SystemPhase Phase => SystemPhase.InputActions;

    readonly Dictionary<string, InputAction> _byName = new(StringComparer.OrdinalIgnoreCase);
    readonly List<InputAction> _all = new();
    readonly HashSet<string> _hiddenGroups = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<object> _blockers = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    readonly InputAction _none;
    GameWorld? _world;

    public InputActions()
    {
        foreach (var d in InputBindings.Defaults)
        {
            var a = new InputAction(this, d);
            _byName[d.Name] = a;
            _all.Add(a);
        }
        _none = new InputAction(this, new InputActionDefinition("(none)", InputActionKind.Button, "", Array.Empty<InputBinding>()));
    }

    /// <summary>The actions of <paramref name="world"/>, created on first use.</summary>
    public static InputActions Of(GameWorld world) => world.GetSystem<InputActions>();

    /// <summary>Mouse look: degrees per pixel of motion.</summary>
    public float MouseSensitivity { get; set; } = DefaultMouseSensitivity;
    /// <summary>Stick (and key) look: degrees per second at full tilt.</summary>
    public float StickLookSpeed { get; set; } = DefaultStickLookSpeed;
    public bool InvertY { get; set; }

    public IReadOnlyList<InputAction> All => _all;

    /// <summary>The named action; an unknown name gives an action with no input, logged once.</summary>
    public InputAction this[string name] => Get(name);

    public InputAction Get(string name)
    {
        if (_byName.TryGetValue(name, out var a)) return a;
        if (_reportedUnknown.Add(name)) Log?.Error($"Input: no action named '{name}'; it gives no input");
        return _none;
    }

    public InputAction? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds an action of a kit's own (or returns the existing one of that name); bindings that do not fit are dropped.</summary>
    public InputAction Define(InputActionDefinition definition)
    {
        if (_byName.TryGetValue(definition.Name, out var existing))
        {
            if (existing.Kind != definition.Kind) Log?.Error($"Input: action '{definition.Name}' is already a {existing.Kind}; kept as it was");
            return existing;
        }
        var fitting = definition.DefaultBindings.Where(b => b.Fits(definition.Kind)).ToArray();
        if (fitting.Length != definition.DefaultBindings.Count) Log?.Error($"Input: some default bindings of '{definition.Name}' do not fit a {definition.Kind}; dropped");
        var action = new InputAction(this, definition with { DefaultBindings = fitting });
        _byName[definition.Name] = action;
        _all.Add(action);
        return action;
    }

    /// <summary>Back was pressed this frame (Escape, gamepad B or Start by default).</summary>
    public bool BackPressed => Get(ActionNames.Back).WasPressed;

    /// <summary>Shows or hides a control group; the actions of a hidden group give no input.</summary>
    public void SetGroupVisible(string group, bool visible)
    {
        if (visible) _hiddenGroups.Remove(group);
        else _hiddenGroups.Add(group);
    }

    public bool IsGroupVisible(string group) =>
        (_blockers.Count == 0 || string.Equals(group, SystemGroup, StringComparison.OrdinalIgnoreCase)) &&
        (_hiddenGroups.Count == 0 || !_hiddenGroups.Contains(group));

    /// <summary>The group of Back and the other actions that keep working while gameplay is blocked.</summary>
    public const string SystemGroup = "system";

    /// <summary>
    /// While any holder blocks gameplay (a loading screen, a dialog waiting for a click), every action outside the
    /// <see cref="SystemGroup"/> gives no input: no shot, blow, step or look gets past it, whichever kit reads it.
    /// </summary>
    public void SetGameplayBlocked(object holder, bool blocked)
    {
        if (blocked) _blockers.Add(holder);
        else _blockers.Remove(holder);
    }

    public bool GameplayBlocked => _blockers.Count > 0;

    /// <summary>Default bindings, groups and look settings (hidden groups stay hidden).</summary>
    public void ResetToDefaults()
    {
        foreach (var a in _all) a.ResetBindings();
        MouseSensitivity = DefaultMouseSensitivity;
        StickLookSpeed = DefaultStickLookSpeed;
        InvertY = false;
    }

    public void Load(PrefsStore store) => InputBindings.Load(this, store, Log);

    public void Save(PrefsStore store) => store.SetString(InputBindings.PrefsKey, InputBindings.Format(this));

    internal EngineLog? Log => _world?.Log;
    internal InputState CurrentState => _world?.Input.Current ?? Empty;
    internal InputState PreviousState => _world?.Input.Previous ?? Empty;
    internal float FrameDelta => _world?.Time.UnscaledDeltaTime ?? 0f;

    static readonly InputState Empty = new();

    void IWorldBound.Attach(GameWorld world)
    {
        _world = world;
        if (world.Services.Get<PrefsStore>() is { } store) Load(store);
    }
}
