/*
 * Converts between the text names of keys, mouse buttons, gamepad buttons and axes and their enum
 * values. The TryParse methods go from text to value: keys and gamepad buttons try an alias table
 * first, then all four share TryParseEnum, which accepts defined member names. Display goes the
 * other way for the screen, using a label table and falling back to the enum name split into
 * words. The two directions are separate, so a label such as "Left Ctrl" is not necessarily a name
 * the parsers accept.
 */
namespace Cellblock.Engine.Input;

/// <summary>Names of keys, buttons and axes as written in bindings and input scripts (case-insensitive).</summary>
public static class InputNames
{
    /// <summary>
    /// The digits need entries here because TryParseEnum refuses text that does not start with a
    /// letter: "5" reaches Key.Five only through this table. Modifiers named without a side mean
    /// the left one.
    /// </summary>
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

    /// <summary>
    /// Holds just the keys whose enum name, split by Words, is not the wanted label.
    /// </summary>
    static readonly Dictionary<Key, string> KeyLabels = new()
    {
        [Key.Apostrophe] = "'", [Key.Comma] = ",", [Key.Minus] = "-", [Key.Period] = ".", [Key.Slash] = "/",
        [Key.Semicolon] = ";", [Key.Equal] = "=", [Key.LeftBracket] = "[", [Key.Backslash] = "\\", [Key.RightBracket] = "]",
        [Key.Grave] = "`", [Key.Escape] = "Esc", [Key.Up] = "Up Arrow", [Key.Down] = "Down Arrow", [Key.Left] = "Left Arrow",
        [Key.Right] = "Right Arrow", [Key.LeftControl] = "Left Ctrl", [Key.RightControl] = "Right Ctrl",
    };

    /// <summary>
    /// The stick buttons say "Press" because Words would give "Left Stick", which is also the label
    /// of a whole stick axis.
    /// </summary>
    static readonly Dictionary<GamepadButton, string> PadLabels = new()
    {
        [GamepadButton.FaceDown] = "A", [GamepadButton.FaceRight] = "B", [GamepadButton.FaceLeft] = "X", [GamepadButton.FaceUp] = "Y",
        [GamepadButton.LeftBumper] = "LB", [GamepadButton.RightBumper] = "RB", [GamepadButton.LeftTrigger] = "LT",
        [GamepadButton.RightTrigger] = "RT", [GamepadButton.Select] = "Back", [GamepadButton.LeftStick] = "Left Stick Press",
        [GamepadButton.RightStick] = "Right Stick Press", [GamepadButton.DpadUp] = "D-pad Up", [GamepadButton.DpadDown] = "D-pad Down",
        [GamepadButton.DpadLeft] = "D-pad Left", [GamepadButton.DpadRight] = "D-pad Right",
    };

    /// <summary>The name a player knows a control by ("Left Shift", "A", "Left Mouse"), for the screen only; bindings keep <see cref="InputControl.ToString"/>.</summary>
    public static string Display(InputControl c) => c.Kind switch
    {
        InputControlKind.Key => KeyLabels.TryGetValue((Key)c.Code, out var k) ? k : Words(((Key)c.Code).ToString()),
        InputControlKind.MouseButton => ((MouseButton)c.Code) + " Mouse",
        InputControlKind.GamepadButton => PadLabels.TryGetValue((GamepadButton)c.Code, out var p) ? p : Words(((GamepadButton)c.Code).ToString()),
        InputControlKind.GamepadAxis => (GamepadAxis)c.Code switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            var a => (a is GamepadAxis.LeftX or GamepadAxis.LeftY ? "Left Stick" : "Right Stick") + StickDirection(a, c.Half),
        },
        InputControlKind.MouseWheel => c.Half > 0 ? "Wheel Up" : c.Half < 0 ? "Wheel Down" : "Wheel",
        _ => "Mouse",
    };

    /// <summary>
    /// Display handles the trigger axes before calling this, so whatever is not an X axis counts as
    /// vertical.
    /// </summary>
    static string StickDirection(GamepadAxis a, int half)
    {
        if (half == 0) return "";
        bool across = a is GamepadAxis.LeftX or GamepadAxis.RightX;
        // Positive Y reads as down: LeftY with half 1 gives "Left Stick Down", with half -1 "Left
        // Stick Up".
        return across ? (half > 0 ? " Right" : " Left") : (half > 0 ? " Down" : " Up");
    }

    // "LeftShift" -> "Left Shift", "PageUp" -> "Page Up", "F11" stays.
    static string Words(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows a lowercase letter, so a capital after
            // a digit or another capital stays joined.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    public static bool TryParseKey(string text, out Key key)
    {
        if (KeyAliases.TryGetValue(text, out key)) return true;
        // "None" is a defined member but not a key anyone can press, so naming it counts as a
        // failure.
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
        // The letter test also turns away signed numbers such as "-1" and names with a leading
        // space.
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0])) return false;
        return Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
