using System.Globalization;
using System.Text;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Input;

/// <summary>
/// The default action table for both rigs, and the text form in which bindings are saved as a setting.
/// </summary>
/// <remarks>
/// Text form: entries separated by ';', each <c>action=binding,binding,...</c> (an empty list unbinds the
/// action). A binding is one control (<c>key:W</c>, <c>mouse:Left</c>, <c>pad:FaceDown</c>, <c>axis:LeftX</c>,
/// <c>axis:LeftTrigger+</c>, <c>wheel+</c>, <c>mousex</c>), two controls negative/positive (<c>key:S/key:W</c>),
/// four controls left/right/down/up (<c>key:A/key:D/key:S/key:W</c>), <c>stick:Left</c>, <c>stick:Right</c> or
/// <c>mousedelta</c>. Settings are entries starting with '$': <c>$mouse_sensitivity</c> (degrees per pixel),
/// <c>$stick_look_speed</c> (degrees per second), <c>$invert_y</c> (0 or 1). Names are case-insensitive.
/// An action missing from the text keeps its default; a broken entry falls back to the default with a log line.
/// </remarks>
public static class InputBindings
{
    /// <summary>The prefs store key the bindings are saved under.</summary>
    public const string PrefsKey = "input_bindings";

    const string MouseSensitivityOption = "$mouse_sensitivity";
    const string StickLookSpeedOption = "$stick_look_speed";
    const string InvertYOption = "$invert_y";

    /// <summary>Every action of the game with its default group and bindings (keyboard and mouse, then gamepad).</summary>
    public static IReadOnlyList<InputActionDefinition> Defaults { get; } = BuildDefaults();

    static IReadOnlyList<InputActionDefinition> BuildDefaults()
    {
        var list = new List<InputActionDefinition>();
        void Add(string name, InputActionKind kind, string group, string bindings, bool look = false, bool clamp = false) =>
            list.Add(new InputActionDefinition(name, kind, group, ParseDefault(name, kind, bindings), look, clamp));
        const InputActionKind B = InputActionKind.Button;

        Add(ActionNames.Move, InputActionKind.Axis2D, "joystick", "key:A/key:D/key:S/key:W, key:Left/key:Right/key:Down/key:Up, stick:Left", clamp: true);
        Add(ActionNames.Look, InputActionKind.Axis2D, "look", "mousedelta, stick:Right", look: true);
        Add(ActionNames.Sprint, B, "joystick", "key:LeftShift, pad:LeftStick");
        Add(ActionNames.Crouch, B, "crouch", "key:C, key:LeftControl, pad:RightStick");
        Add(ActionNames.Prone, B, "crouch", "key:Z, pad:DpadDown");
        Add(ActionNames.LeanLeft, B, "lean", "key:Q, pad:DpadLeft");
        Add(ActionNames.LeanRight, B, "lean", "key:E, pad:DpadRight");
        Add(ActionNames.Jump, B, "jump", "key:Space, pad:FaceDown");
        // The melee and the shooting rig share mouse buttons and face buttons; only one rig plays at a time.
        Add(ActionNames.Attack, B, "melee", "mouse:Left, pad:FaceLeft");
        Add(ActionNames.HeavyAttack, B, "melee", "mouse:Right, pad:FaceUp");
        Add(ActionNames.Block, B, "melee", "key:X, pad:LeftTrigger");
        Add(ActionNames.LockOn, B, "melee", "key:T, mouse:Middle, pad:RightStick");
        Add(ActionNames.Aim, B, "shoot", "mouse:Right, pad:LeftTrigger");
        Add(ActionNames.Fire, B, "shoot", "mouse:Left, pad:RightTrigger");
        Add(ActionNames.Reload, B, "shoot", "key:R, pad:FaceLeft");
        Add(ActionNames.Grenade, B, "shoot", "key:G, pad:RightBumper");
        string[] digits = { "One", "Two", "Three", "Four", "Five" };
        for (int i = 0; i < ActionNames.WeaponSlots.Length; i++) Add(ActionNames.WeaponSlots[i], B, "weapons", "key:" + digits[i]);
        Add(ActionNames.WeaponWheel, B, "weapons", "key:Tab, pad:Select");
        Add(ActionNames.WeaponNext, B, "weapons", "wheel+, pad:FaceUp");
        Add(ActionNames.WeaponPrevious, B, "weapons", "wheel-");
        Add(ActionNames.Use, B, "use", "key:F, pad:LeftBumper");
        Add(ActionNames.CameraToggle, B, "camera", "key:V, pad:DpadUp");
        Add(ActionNames.Back, B, "system", "key:Escape, pad:Start, pad:FaceRight");
        return list;
    }

    static InputBinding[] ParseDefault(string action, InputActionKind kind, string text)
    {
        if (!TryParseList(text, kind, out var bindings, out string error))
            throw new InvalidOperationException($"Default bindings of '{action}' are broken: {error}");
        return bindings;
    }

    /// <summary>Parses a comma-separated binding list for an action of <paramref name="kind"/>.</summary>
    public static bool TryParseList(string text, InputActionKind kind, out InputBinding[] bindings, out string error)
    {
        bindings = Array.Empty<InputBinding>();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        var list = new List<InputBinding>();
        foreach (string part in text.Split(','))
        {
            if (!InputBinding.TryParse(part, out var b, out error)) return false;
            if (!b!.Fits(kind)) { error = $"'{part.Trim()}' cannot drive a {kind} action"; return false; }
            list.Add(b);
        }
        bindings = list.ToArray();
        return true;
    }

    /// <summary>The text form of every action's bindings and the look settings.</summary>
    public static string Format(InputActions actions)
    {
        var sb = new StringBuilder();
        foreach (var a in actions.All)
        {
            sb.Append(a.Name).Append('=');
            for (int i = 0; i < a.Bindings.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(a.Bindings[i]);
            }
            sb.Append(';');
        }
        sb.Append(MouseSensitivityOption).Append('=').Append(actions.MouseSensitivity.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        sb.Append(StickLookSpeedOption).Append('=').Append(actions.StickLookSpeed.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        sb.Append(InvertYOption).Append('=').Append(actions.InvertY ? '1' : '0');
        return sb.ToString();
    }

    /// <summary>Resets <paramref name="actions"/> to the defaults, then applies <paramref name="text"/>; bad entries are logged and skipped.</summary>
    public static void Apply(InputActions actions, string text, EngineLog? log)
    {
        actions.ResetToDefaults();
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (string raw in text.Split(';'))
        {
            string entry = raw.Trim();
            if (entry.Length == 0) continue;
            int eq = entry.IndexOf('=');
            if (eq <= 0)
            {
                log?.Error($"Input bindings: entry '{entry}' has no 'action=' part; ignored");
                continue;
            }
            string name = entry[..eq].Trim().ToLowerInvariant();
            string value = entry[(eq + 1)..].Trim();
            if (name.StartsWith('$'))
            {
                ApplyOption(actions, name, value, log);
                continue;
            }
            var action = actions.Find(name);
            if (action == null)
            {
                log?.Error($"Input bindings: unknown action '{name}' ignored");
                continue;
            }
            if (TryParseList(value, action.Kind, out var bindings, out string error)) action.SetBindings(bindings);
            else log?.Error($"Input bindings: entry '{entry}' is broken ({error}); using the default for {action.Name}");
        }
    }

    static void ApplyOption(InputActions actions, string name, string value, EngineLog? log)
    {
        bool okNumber = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
        switch (name)
        {
            case MouseSensitivityOption when okNumber && f > 0f: actions.MouseSensitivity = f; return;
            case StickLookSpeedOption when okNumber && f > 0f: actions.StickLookSpeed = f; return;
            case InvertYOption when value is "0" or "1": actions.InvertY = value == "1"; return;
            case MouseSensitivityOption or StickLookSpeedOption or InvertYOption:
                log?.Error($"Input bindings: setting '{name}={value}' is out of range; using the default");
                return;
            default:
                log?.Error($"Input bindings: unknown setting '{name}' ignored");
                return;
        }
    }
}
