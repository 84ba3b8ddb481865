using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;

namespace Cellblock.Engine.Input;

/// <summary>
/// The default action table for both rigs, and the JSON form in which bindings are saved as a setting.
/// </summary>
/// <remarks>
/// Saved form: <c>{"version":1,"actions":{"jump":["key:Space","pad:FaceDown"],...},"mouse_sensitivity":0.15,
/// "stick_look_speed":180,"invert_y":false}</c>. An action's list holds its bindings (an empty list unbinds it);
/// a binding is one control (<c>key:W</c>, <c>mouse:Left</c>, <c>pad:FaceDown</c>, <c>axis:LeftX</c>,
/// <c>axis:LeftTrigger+</c>, <c>wheel+</c>, <c>mousex</c>), two controls negative/positive (<c>key:S/key:W</c>),
/// four controls left/right/down/up (<c>key:A/key:D/key:S/key:W</c>), <c>stick:Left</c>, <c>stick:Right</c> or
/// <c>mousedelta</c>. Look settings: mouse sensitivity in degrees per pixel, stick look speed in degrees per
/// second. Names are case-insensitive. An action missing from the text keeps its default; a broken entry
/// falls back to the default with a log line. Bindings saved by earlier builds as
/// <c>action=binding,...;$setting=value</c> text are read once and saved back as JSON.
/// </remarks>
public static class InputBindings
{
    /// <summary>The prefs store key the bindings are saved under.</summary>
    public const string PrefsKey = "input_bindings";

    const int FormatVersion = 1;
    const string ActionsMember = "actions";
    const string MouseSensitivityMember = "mouse_sensitivity";
    const string StickLookSpeedMember = "stick_look_speed";
    const string InvertYMember = "invert_y";

    const string LegacyMouseSensitivity = "$mouse_sensitivity";
    const string LegacyStickLookSpeed = "$stick_look_speed";
    const string LegacyInvertY = "$invert_y";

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
        // RB: the right stick press is crouch, and the melee rig has both.
        Add(ActionNames.LockOn, B, "melee", "key:T, mouse:Middle, pad:RightBumper");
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
            if (!TryParseOne(part, kind, out var b, out error)) return false;
            list.Add(b!);
        }
        bindings = list.ToArray();
        return true;
    }

    /// <summary>The saved (JSON) form of every action's bindings and the look settings.</summary>
    public static string Format(InputActions actions)
    {
        var list = new JsonObject();
        foreach (var a in actions.All)
        {
            var bindings = new JsonArray();
            foreach (var b in a.Bindings) bindings.Add(b.ToString());
            list[a.Name] = bindings;
        }
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            [ActionsMember] = list,
            [MouseSensitivityMember] = actions.MouseSensitivity,
            [StickLookSpeedMember] = actions.StickLookSpeed,
            [InvertYMember] = actions.InvertY,
        };
        return root.ToJsonString();
    }

    /// <summary>
    /// Loads the bindings saved in <paramref name="store"/>; bindings in the earlier text form are converted
    /// and saved back as JSON, so the old form is read only once.
    /// </summary>
    public static void Load(InputActions actions, PrefsStore store, EngineLog? log)
    {
        string text = store.GetString(PrefsKey);
        if (!Apply(actions, text, log) || !IsLegacy(text)) return;
        store.SetString(PrefsKey, Format(actions));
        log?.Info("Input bindings: converted the saved bindings to the current format");
    }

    /// <summary>
    /// Resets <paramref name="actions"/> to the defaults, then applies <paramref name="text"/> (JSON, or the earlier
    /// text form); bad entries are logged and skipped. False when the text as a whole could not be read.
    /// </summary>
    public static bool Apply(InputActions actions, string text, EngineLog? log)
    {
        actions.ResetToDefaults();
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (IsLegacy(text))
        {
            ApplyLegacy(actions, text, log);
            return true;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                log?.Error("Input bindings: the saved bindings are not a JSON object; using the defaults");
                return false;
            }
            ApplyJson(actions, root, log);
            return true;
        }
        // Objects are built on first look, which is where a name given twice shows up.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            actions.ResetToDefaults();
            log?.Error($"Input bindings: the saved bindings are not readable JSON ({e.Message}); using the defaults");
            return false;
        }
    }

    static void ApplyJson(InputActions actions, JsonObject root, EngineLog? log)
    {
        foreach (var (name, value) in root)
        {
            switch (name.ToLowerInvariant())
            {
                case "version": break;
                case ActionsMember when value is JsonObject list:
                    foreach (var (action, bindings) in list) ApplyEntry(actions, action, bindings, log);
                    break;
                case ActionsMember:
                    log?.Error("Input bindings: 'actions' is not an object of action lists; using the default bindings");
                    break;
                case MouseSensitivityMember:
                    if (PositiveNumber(value) is { } sensitivity) actions.MouseSensitivity = sensitivity;
                    else OutOfRange(name, value, log);
                    break;
                case StickLookSpeedMember:
                    if (PositiveNumber(value) is { } speed) actions.StickLookSpeed = speed;
                    else OutOfRange(name, value, log);
                    break;
                case InvertYMember:
                    if (value?.GetValueKind() is JsonValueKind.True or JsonValueKind.False) actions.InvertY = value.GetValue<bool>();
                    else OutOfRange(name, value, log);
                    break;
                default:
                    log?.Error($"Input bindings: unknown setting '{name}' ignored");
                    break;
            }
        }
    }

    static void ApplyEntry(InputActions actions, string name, JsonNode? bindings, EngineLog? log)
    {
        var action = actions.Find(name);
        if (action == null)
        {
            log?.Error($"Input bindings: unknown action '{name}' ignored");
            return;
        }
        string entry = $"{name}: {bindings?.ToJsonString() ?? "null"}";
        if (bindings is not JsonArray array || array.Any(b => b?.GetValueKind() != JsonValueKind.String))
        {
            log?.Error($"Input bindings: entry '{entry}' is broken (a list of binding texts expected); using the default for {action.Name}");
            return;
        }
        var list = new List<InputBinding>(array.Count);
        foreach (var node in array)
        {
            string text = node!.GetValue<string>();
            if (!TryParseOne(text, action.Kind, out var binding, out string error))
            {
                log?.Error($"Input bindings: entry '{entry}' is broken ({error}); using the default for {action.Name}");
                return;
            }
            list.Add(binding!);
        }
        action.SetBindings(list.ToArray());
    }

    static float? PositiveNumber(JsonNode? value) =>
        value?.GetValueKind() == JsonValueKind.Number && value.GetValue<float>() is var f && float.IsFinite(f) && f > 0f ? f : null;

    static void OutOfRange(string name, JsonNode? value, EngineLog? log) =>
        log?.Error($"Input bindings: setting '{name}' = {value?.ToJsonString() ?? "null"} is out of range; using the default");

    static bool TryParseOne(string text, InputActionKind kind, out InputBinding? binding, out string error)
    {
        if (!InputBinding.TryParse(text, out binding, out error)) return false;
        if (binding!.Fits(kind)) return true;
        error = $"'{text.Trim()}' cannot drive a {kind} action";
        return false;
    }

    // The earlier form starts with an action or setting name; JSON with a bracket.
    static bool IsLegacy(string text) => text.AsSpan().TrimStart() is var t && t.Length > 0 && !t.StartsWith("{") && !t.StartsWith("[");

    // ---- the earlier text form, read for the one conversion ----------------------------------------

    /// <summary>Earlier form: entries separated by ';', each <c>action=binding,binding,...</c>, settings as <c>$name=value</c>.</summary>
    static void ApplyLegacy(InputActions actions, string text, EngineLog? log)
    {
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
                ApplyLegacyOption(actions, name, value, log);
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

    static void ApplyLegacyOption(InputActions actions, string name, string value, EngineLog? log)
    {
        bool okNumber = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
        switch (name)
        {
            case LegacyMouseSensitivity when okNumber && f > 0f: actions.MouseSensitivity = f; return;
            case LegacyStickLookSpeed when okNumber && f > 0f: actions.StickLookSpeed = f; return;
            case LegacyInvertY when value is "0" or "1": actions.InvertY = value == "1"; return;
            case LegacyMouseSensitivity or LegacyStickLookSpeed or LegacyInvertY:
                log?.Error($"Input bindings: setting '{name}={value}' is out of range; using the default");
                return;
            default:
                log?.Error($"Input bindings: unknown setting '{name}' ignored");
                return;
        }
    }
}
