namespace Cellblock.Engine.Input;

/// <summary>Names of keys, buttons and axes as written in bindings and input scripts (case-insensitive).</summary>
public static class InputNames
{
    static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["0"] = Key.Zero, ["1"] = Key.One, ["2"] = Key.Two, ["3"] = Key.Three, ["4"] = Key.Four,
        ["5"] = Key.Five, ["6"] = Key.Six, ["7"] = Key.Seven, ["8"] = Key.Eight, ["9"] = Key.Nine,
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
    };

    static readonly Dictionary<string, GamepadButton> PadAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = GamepadButton.FaceDown, ["B"] = GamepadButton.FaceRight, ["X"] = GamepadButton.FaceLeft, ["Y"] = GamepadButton.FaceUp,
        ["LB"] = GamepadButton.LeftBumper, ["RB"] = GamepadButton.RightBumper, ["LT"] = GamepadButton.LeftTrigger,
        ["RT"] = GamepadButton.RightTrigger, ["Back"] = GamepadButton.Select,
    };

    public static bool TryParseKey(string text, out Key key)
    {
        if (KeyAliases.TryGetValue(text, out key)) return true;
        return TryParseEnum(text, out key) && key != Key.None;
    }

    public static bool TryParseMouseButton(string text, out MouseButton button) => TryParseEnum(text, out button);

    public static bool TryParseGamepadButton(string text, out GamepadButton button)
    {
        if (PadAliases.TryGetValue(text, out button)) return true;
        return TryParseEnum(text, out button) && button != GamepadButton.None;
    }

    public static bool TryParseGamepadAxis(string text, out GamepadAxis axis) => TryParseEnum(text, out axis);

    // Enum.TryParse also takes numbers ("7"), which would let typos through as undefined values.
    static bool TryParseEnum<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0])) return false;
        return Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
