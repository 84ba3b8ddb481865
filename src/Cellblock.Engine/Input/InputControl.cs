/*
 * Identifies one key, button, axis, wheel or mouse direction as a small value, reads its number
 * from an input snapshot and converts it to and from text. Kind picks the part of the snapshot to
 * look in, Code the entry there, and Half an optional direction. Read answers 0 for a button or
 * axis code outside the snapshot's arrays instead of throwing. TryParse accepts the prefixes and
 * sign suffixes that ToString writes, and leaves the key, button and axis names to InputNames.
 */
using System.Globalization;

namespace Cellblock.Engine.Input;

/// <summary>
/// One physical control read as a number: buttons and keys give 0 or 1, axes their value. An axis can be
/// limited to one half (<see cref="Half"/> +1 or -1), which then reads 0 to 1 in that direction.
/// </summary>
public readonly record struct InputControl(InputControlKind Kind, int Code, int Half = 0)
{
    public static InputControl Of(Key key) => new(InputControlKind.Key, (int)key);
    public static InputControl Of(MouseButton button) => new(InputControlKind.MouseButton, (int)button);
    public static InputControl Of(GamepadButton button) => new(InputControlKind.GamepadButton, (int)button);
    /// <summary>
    /// Math.Sign reduces any number to -1, 0 or 1, so controls made with halves of 1 and 5 compare
    /// equal as records.
    /// </summary>
    public static InputControl Of(GamepadAxis axis, int half = 0) => new(InputControlKind.GamepadAxis, (int)axis, Math.Sign(half));
    public static InputControl Wheel(int half = 0) => new(InputControlKind.MouseWheel, 0, Math.Sign(half));

    /// <summary>True for gamepad axes, whose rest position wobbles and needs a dead zone.</summary>
    public bool IsAnalog => Kind == InputControlKind.GamepadAxis;

    /// <summary>The raw value in <paramref name="s"/>; gamepad controls read 0 while no gamepad is connected.</summary>
    public float Read(InputState s)
    {
        // Keys and buttons return straight from the switch, so Half has no effect on them. The
        // other kinds store their value in v and share the checks after the switch.
        float v;
        switch (Kind)
        {
            case InputControlKind.Key: return s.KeysDown.Contains((Key)Code) ? 1f : 0f;
            // The cast to uint rejects negative and too large codes in one comparison, because -1
            // turns into 4294967295.
            case InputControlKind.MouseButton: return (uint)Code < (uint)s.MouseButtons.Length && s.MouseButtons[Code] ? 1f : 0f;
            case InputControlKind.GamepadButton:
                return s.GamepadConnected && (uint)Code < (uint)s.GamepadButtons.Length && s.GamepadButtons[Code] ? 1f : 0f;
            case InputControlKind.GamepadAxis:
                v = s.GamepadConnected && (uint)Code < (uint)s.GamepadAxes.Length ? s.GamepadAxes[Code] : 0f;
                break;
            case InputControlKind.MouseWheel: v = s.MouseWheel; break;
            case InputControlKind.MouseDeltaX: v = s.MouseDelta.X; break;
            case InputControlKind.MouseDeltaY: v = s.MouseDelta.Y; break;
            default: return 0f;
        }
        // NaN must stop here: it would fail the "inside the dead zone" comparison and spread into
        // the action's value.
        if (!float.IsFinite(v)) return 0f;
        // For a raw value of -0.4, the positive half gives 0 and the negative half gives 0.4. This
        // is how "wheel-" can drive a button with a positive number. Nothing is capped at 1 here,
        // so wheel and mouse values can be larger.
        return Half > 0 ? MathF.Max(v, 0f) : Half < 0 ? MathF.Max(-v, 0f) : v;
    }

    string HalfText => Half > 0 ? "+" : Half < 0 ? "-" : "";

    /// <summary>The binding text: key:W, mouse:Left, pad:FaceDown, axis:LeftX+, wheel-, mousex.</summary>
    public override string ToString() => Kind switch
    {
        InputControlKind.Key => "key:" + (Key)Code,
        InputControlKind.MouseButton => "mouse:" + (MouseButton)Code,
        InputControlKind.GamepadButton => "pad:" + (GamepadButton)Code,
        InputControlKind.GamepadAxis => "axis:" + (GamepadAxis)Code + HalfText,
        InputControlKind.MouseWheel => "wheel" + HalfText,
        InputControlKind.MouseDeltaX => "mousex" + HalfText,
        InputControlKind.MouseDeltaY => "mousey" + HalfText,
        _ => Code.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Parses the text written by <see cref="ToString"/>; <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(string text, out InputControl control, out string error)
    {
        // Stays the default value on every failing path, so callers should use it only when the
        // result is true.
        control = default;
        error = "";
        text = text.Trim();
        // Splits at the first colon. Only the head is lower-cased; the argument reaches InputNames
        // in the case it was written.
        int colon = text.IndexOf(':');
        string head = (colon < 0 ? text : text[..colon]).ToLowerInvariant();
        string arg = colon < 0 ? "" : text[(colon + 1)..].Trim();
        int half = 0;

        if (colon < 0)
        {
            // The sign has to come off before the switch: "wheel-" becomes "wheel" with half -1.
            // The error message still quotes the whole text.
            if (head.EndsWith('+')) { half = 1; head = head[..^1]; }
            else if (head.EndsWith('-')) { half = -1; head = head[..^1]; }
            switch (head)
            {
                case "wheel": control = new(InputControlKind.MouseWheel, 0, half); return true;
                case "mousex": control = new(InputControlKind.MouseDeltaX, 0, half); return true;
                case "mousey": control = new(InputControlKind.MouseDeltaY, 0, half); return true;
                default: error = $"unknown control '{text}'"; return false;
            }
        }
        // A sign suffix is understood only for "axis" here; "key:W+" would pass "W+" to InputNames
        // as the key's name.
        switch (head)
        {
            case "key":
                if (InputNames.TryParseKey(arg, out var key)) { control = Of(key); return true; }
                error = $"unknown key '{arg}'"; return false;
            case "mouse":
                if (InputNames.TryParseMouseButton(arg, out var mb)) { control = Of(mb); return true; }
                error = $"unknown mouse button '{arg}'"; return false;
            case "pad":
                if (InputNames.TryParseGamepadButton(arg, out var pb)) { control = Of(pb); return true; }
                error = $"unknown gamepad button '{arg}'"; return false;
            case "axis":
                // "axis:LeftTrigger+" looks up "LeftTrigger" with half 1. Without a sign the half
                // stays 0 and the full range is read.
                if (arg.EndsWith('+')) { half = 1; arg = arg[..^1]; }
                else if (arg.EndsWith('-')) { half = -1; arg = arg[..^1]; }
                if (InputNames.TryParseGamepadAxis(arg, out var axis)) { control = Of(axis, half); return true; }
                error = $"unknown gamepad axis '{arg}'"; return false;
            default:
                // A stick used as one part of a pair or quad, such as "stick:Left/key:W", ends
                // here, since sticks are only recognised as a complete binding.
                error = $"unknown control '{text}'"; return false;
        }
    }
}
