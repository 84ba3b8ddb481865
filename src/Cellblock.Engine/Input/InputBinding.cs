/*
 * Turns a snapshot of the input devices into one action's value, and reads such a binding from
 * text and writes it back. An instance is a shape plus an ordered control array; the factories and
 * TryParse keep the two in step, because the private constructor checks nothing. Read1D and Read2D
 * choose by shape, take raw numbers from InputControl.Read and apply the dead zone, keeping
 * nothing between calls. A shape that does not suit the method reads as zero without an error, so
 * callers test Fits before giving a binding to an action.
 */
using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>One way to produce an action's value: a control, a pair or four of them, a stick, or the mouse motion.</summary>
public sealed class InputBinding
{
    /// <summary>
    /// Order carries the meaning: negative, positive for a pair; left, right, down, up for a quad;
    /// X, Y for a stick or the mouse. The read methods index by position without checking the
    /// length.
    /// </summary>
    readonly InputControl[] _controls;

    InputBinding(InputBindingShape shape, params InputControl[] controls)
    {
        Shape = shape;
        _controls = controls;
    }

    public InputBindingShape Shape { get; }
    public IReadOnlyList<InputControl> Controls => _controls;

    public static InputBinding Of(InputControl control) => new(InputBindingShape.Single, control);
    public static InputBinding Of(Key key) => Of(InputControl.Of(key));
    public static InputBinding Of(MouseButton button) => Of(InputControl.Of(button));
    public static InputBinding Of(GamepadButton button) => Of(InputControl.Of(button));
    public static InputBinding Of(GamepadAxis axis, int half = 0) => Of(InputControl.Of(axis, half));
    public static InputBinding Pair(InputControl negative, InputControl positive) => new(InputBindingShape.Pair, negative, positive);
    public static InputBinding Quad(InputControl left, InputControl right, InputControl down, InputControl up) =>
        new(InputBindingShape.Quad, left, right, down, up);
    public static InputBinding Keys(Key left, Key right, Key down, Key up) =>
        Quad(InputControl.Of(left), InputControl.Of(right), InputControl.Of(down), InputControl.Of(up));
    /// <summary>
    /// One shared instance, which TryParse also hands out. ToString recognises the left stick by
    /// its first control being LeftX, and prints any other stick as the right one.
    /// </summary>
    public static InputBinding LeftStick { get; } = new(InputBindingShape.Stick, InputControl.Of(GamepadAxis.LeftX), InputControl.Of(GamepadAxis.LeftY));
    public static InputBinding RightStick { get; } = new(InputBindingShape.Stick, InputControl.Of(GamepadAxis.RightX), InputControl.Of(GamepadAxis.RightY));
    public static InputBinding Mouse { get; } = new(InputBindingShape.MouseDelta,
        new InputControl(InputControlKind.MouseDeltaX, 0), new InputControl(InputControlKind.MouseDeltaY, 0));

    /// <summary>Whether this binding can drive an action of <paramref name="kind"/>.</summary>
    public bool Fits(InputActionKind kind) => kind switch
    {
        InputActionKind.Button => Shape == InputBindingShape.Single,
        InputActionKind.Axis => Shape is InputBindingShape.Single or InputBindingShape.Pair,
        InputActionKind.Axis2D => Shape is InputBindingShape.Quad or InputBindingShape.Stick or InputBindingShape.MouseDelta,
        _ => false,
    };

    /// <summary>1D value (buttons and axes); analog controls get the axial dead zone.</summary>
    public float Read1D(InputState s, float deadZone) => Shape switch
    {
        InputBindingShape.Single => ReadControl(_controls[0], s, deadZone),
        InputBindingShape.Pair => ReadControl(_controls[1], s, deadZone) - ReadControl(_controls[0], s, deadZone),
        _ => 0f,
    };

    /// <summary>2D value with up positive; sticks get the radial dead zone, mouse motion is in pixels.</summary>
    public Vector2 Read2D(InputState s, float deadZone)
    {
        switch (Shape)
        {
            case InputBindingShape.Quad:
                // Opposite controls cancel, so left and right held together give 0. Right and up
                // together give (1, 1), whose length of about 1.41 is not limited here.
                return new Vector2(ReadControl(_controls[1], s, deadZone) - ReadControl(_controls[0], s, deadZone),
                                   ReadControl(_controls[3], s, deadZone) - ReadControl(_controls[2], s, deadZone));
            // Reads the raw axes instead of using ReadControl, which would apply the axial dead
            // zone before the radial one.
            case InputBindingShape.Stick:
                // Stick Y and screen Y grow downwards; actions use up = positive.
                return RadialDeadZone(new Vector2(_controls[0].Read(s), -_controls[1].Read(s)), deadZone);
            case InputBindingShape.MouseDelta:
                return new Vector2(_controls[0].Read(s), -_controls[1].Read(s));
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>
    /// The dead zone comes after the control's half has been applied, and only for gamepad axes;
    /// keys, buttons, wheel and mouse motion pass unchanged.
    /// </summary>
    static float ReadControl(in InputControl c, InputState s, float deadZone)
    {
        float v = c.Read(s);
        return c.IsAnalog ? AxialDeadZone(v, deadZone) : v;
    }

    /// <summary>Zero inside the dead zone, then rescaled so the output still spans 0 to 1.</summary>
    public static float AxialDeadZone(float v, float deadZone)
    {
        // With a dead zone of 0.2, -0.6 becomes -(0.6 - 0.2) / 0.8 = -0.5. The formula expects a
        // dead zone of at least 0 and below 1.
        float a = MathF.Abs(v);
        if (a <= deadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    /// <summary>Dead zone on the stick's distance from centre, so diagonals are not cut off.</summary>
    public static Vector2 RadialDeadZone(Vector2 v, float deadZone)
    {
        float m = v.Length();
        // The zero test keeps the division below from computing 0 / 0, even if the dead zone is
        // negative.
        if (m <= deadZone || m == 0f) return Vector2.Zero;
        // The direction is kept and only the length is rescaled: (0.3, 0.4) with a dead zone of
        // 0.2 goes from length 0.5 to 0.375, giving (0.225, 0.3). A corner reading of (1, 1) is
        // cut to length 1.
        return v / m * MathF.Min(1f, (m - deadZone) / (1f - deadZone));
    }

    /// <summary>The binding text: a control, "a/b", "a/b/c/d", "stick:Left", "stick:Right" or "mousedelta".</summary>
    public override string ToString() => Shape switch
    {
        InputBindingShape.Stick => _controls[0].Code == (int)GamepadAxis.LeftX ? "stick:Left" : "stick:Right",
        InputBindingShape.MouseDelta => "mousedelta",
        _ => string.Join("/", _controls),
    };

    /// <summary>
    /// On failure the binding stays null and the error says why. Success does not mean the binding
    /// suits an action; that is left to Fits.
    /// </summary>
    public static bool TryParse(string text, out InputBinding? binding, out string error)
    {
        binding = null;
        error = "";
        text = text.Trim();
        // These whole words must be matched first, since InputControl.TryParse knows none of them.
        switch (text.ToLowerInvariant())
        {
            case "stick:left": binding = LeftStick; return true;
            case "stick:right": binding = RightStick; return true;
            case "mousedelta": binding = Mouse; return true;
        }
        string[] parts = text.Split('/');
        // Empty text still splits into one empty part, so it passes this count and is rejected by
        // InputControl.TryParse.
        if (parts.Length is not (1 or 2 or 4))
        {
            error = $"'{text}' has {parts.Length} parts (1, 2 or 4 expected)";
            return false;
        }
        var controls = new InputControl[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!InputControl.TryParse(parts[i], out controls[i], out error)) return false;
        // The number of parts alone decides the shape: "key:S/key:W" becomes a pair in which S
        // counts as negative.
        binding = parts.Length switch
        {
            1 => new InputBinding(InputBindingShape.Single, controls),
            2 => new InputBinding(InputBindingShape.Pair, controls),
            _ => new InputBinding(InputBindingShape.Quad, controls),
        };
        return true;
    }
}
