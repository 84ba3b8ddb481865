using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Hud;

/// <summary>A small on-screen prompt naming the key and the gamepad button of an action as they are bound now.</summary>
public sealed class ControlPrompt : Behaviour
{
    public string action = "";
    public string caption = "";
    public Text? label;

    /// <summary>Smallest size a long binding may shrink the prompt's text to.</summary>
    public const int MinFontSize = 14;

    int _fontSize;

    protected override void OnEnable()
    {
        if (label == null) return;
        label.text = Describe(InputActions.Of(World).Find(action), caption);
        // A long binding shrinks the text rather than spilling over the next prompt.
        if (_fontSize == 0) _fontSize = label.fontSize;
        label.fontSize = _fontSize;
        float room = label.rectTransform.rect.width;
        while (label.fontSize > MinFontSize && label.preferredWidth > room) label.fontSize--;
    }

    /// <summary>A click on the prompt taps the action's first key.</summary>
    public void Press()
    {
        var bound = InputActions.Of(World).Find(action);
        if (bound == null || bound.Kind != InputActionKind.Button) return;
        foreach (var b in bound.Bindings)
            foreach (var c in b.Controls)
                if (c.Kind == InputControlKind.Key)
                {
                    ControlPromptInput.Of(World).Tap((Key)c.Code);
                    return;
                }
    }

    /// <summary>"[Space | A] Jump": the first keyboard or mouse binding and the first gamepad one.</summary>
    public static string Describe(InputAction? action, string caption)
    {
        if (action == null) return caption;
        string? key = null, pad = null;
        foreach (var b in action.Bindings)
        {
            string text = b.ToString();
            if (pad == null && (text.StartsWith("pad:", StringComparison.Ordinal) || text.StartsWith("stick:", StringComparison.Ordinal) || text.StartsWith("axis:", StringComparison.Ordinal))) pad = PadName(text);
            else if (key == null && !text.StartsWith("pad:", StringComparison.Ordinal) && !text.StartsWith("stick:", StringComparison.Ordinal) && !text.StartsWith("axis:", StringComparison.Ordinal)) key = KeyName(text);
        }
        string keys = string.Join(" | ", new[] { key, pad }.Where(s => s != null));
        return keys.Length > 0 ? $"[{keys}] {caption}" : caption;
    }

    static string KeyName(string binding)
    {
        if (binding == "mousedelta") return "Mouse";
        if (binding == "key:A/key:D/key:S/key:W") return "WASD";
        return binding.Replace("key:", "").Replace("mouse:Left", "LMB").Replace("mouse:Right", "RMB").Replace("mouse:Middle", "MMB")
            .Replace("wheel+", "Wheel").Replace("LeftShift", "Shift").Replace("LeftControl", "Ctrl");
    }

    static string PadName(string binding) => binding switch
    {
        "pad:FaceDown" => "A",
        "pad:FaceRight" => "B",
        "pad:FaceLeft" => "X",
        "pad:FaceUp" => "Y",
        "stick:Left" => "L-stick",
        "stick:Right" => "R-stick",
        "axis:LeftTrigger+" => "LT",
        "axis:RightTrigger+" => "RT",
        _ => binding.Replace("pad:", "").Replace("LeftBumper", "LB").Replace("RightBumper", "RB").Replace("LeftTrigger", "LT").Replace("RightTrigger", "RT")
            .Replace("LeftStick", "L3").Replace("RightStick", "R3"),
    };
}
