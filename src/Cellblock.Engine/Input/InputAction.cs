using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>
/// A named action (jump, fire, move, look...) read through its bindings from the frame's raw input.
/// Values are worked out when asked, from this frame's and last frame's device state, so they are the same
/// from any component in the frame. An action whose control group is hidden gives no input at all.
/// </summary>
public sealed class InputAction
{
    /// <summary>A button counts as held from this value on (analog triggers and axes bound as buttons).</summary>
    public const float PressThreshold = 0.5f;

    readonly InputActions _owner;
    InputBinding[] _bindings;

    internal InputAction(InputActions owner, InputActionDefinition definition)
    {
        _owner = owner;
        Definition = definition;
        Group = definition.Group;
        _bindings = definition.DefaultBindings.ToArray();
    }

    public InputActionDefinition Definition { get; }
    public string Name => Definition.Name;
    public InputActionKind Kind => Definition.Kind;

    /// <summary>The on-screen control group that gates this action; <see cref="InputActions.SetGroupVisible"/>.</summary>
    public string Group { get; set; }

    /// <summary>Stick dead zone (0 to 1) for the gamepad axes of this action.</summary>
    public float DeadZone { get; set; } = 0.2f;

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while this action gives input (its group is shown).</summary>
    public bool IsLive => _owner.IsGroupVisible(Group);

    public bool IsHeld => IsLive && Magnitude(_owner.CurrentState) >= PressThreshold;
    public bool WasPressed => IsLive && Magnitude(_owner.CurrentState) >= PressThreshold && Magnitude(_owner.PreviousState) < PressThreshold;
    public bool WasReleased => IsLive && Magnitude(_owner.CurrentState) < PressThreshold && Magnitude(_owner.PreviousState) >= PressThreshold;

    /// <summary>Buttons: 0 to 1; 1D axes: -1 to 1 (unbounded for wheel and mouse); 2D axes: the vector's length.</summary>
    public float Value => !IsLive ? 0f : Kind == InputActionKind.Axis2D ? Read2D(_owner.CurrentState).Length() : Read1D(_owner.CurrentState);

    /// <summary>2D axes: x right, y up (or forward). Look actions are in degrees for this frame. Other kinds: (Value, 0).</summary>
    public Vector2 Vector => !IsLive ? Vector2.Zero : Kind == InputActionKind.Axis2D ? Read2D(_owner.CurrentState) : new Vector2(Read1D(_owner.CurrentState), 0f);

    /// <summary>Replaces the bindings; those that do not fit the action's kind are dropped with a log line.</summary>
    public void SetBindings(params InputBinding[] bindings)
    {
        var fitting = new List<InputBinding>(bindings.Length);
        foreach (var b in bindings)
        {
            if (b.Fits(Kind)) fitting.Add(b);
            else _owner.Log?.Error($"Input: binding '{b}' cannot drive {Kind} action '{Name}'; dropped");
        }
        _bindings = fitting.ToArray();
    }

    public void ResetBindings()
    {
        _bindings = Definition.DefaultBindings.ToArray();
        Group = Definition.Group;
    }

    float Magnitude(InputState s) => Kind == InputActionKind.Axis2D ? Read2D(s).Length() : MathF.Abs(Read1D(s));

    float Read1D(InputState s)
    {
        float sum = 0f;
        for (int i = 0; i < _bindings.Length; i++) sum += _bindings[i].Read1D(s, DeadZone);
        if (Kind == InputActionKind.Button) return Math.Clamp(sum, 0f, 1f);
        return Definition.ClampToUnit ? Math.Clamp(sum, -1f, 1f) : sum;
    }

    Vector2 Read2D(InputState s)
    {
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < _bindings.Length; i++)
        {
            var b = _bindings[i];
            Vector2 v = b.Read2D(s, DeadZone);
            if (Definition.IsLook)
                v *= b.Shape == InputBindingShape.MouseDelta ? _owner.MouseSensitivity : _owner.StickLookSpeed * _owner.FrameDelta;
            sum += v;
        }
        if (Definition.IsLook && _owner.InvertY) sum.Y = -sum.Y;
        if (Definition.ClampToUnit)
        {
            float m = sum.Length();
            if (m > 1f) sum /= m;
        }
        return sum;
    }

    public override string ToString() => $"{Name}={string.Join(",", _bindings.Select(b => b.ToString()))}";
}
