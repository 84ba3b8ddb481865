using Cellblock.Engine.Input;

namespace Cellblock.Game.frontend;

/// <summary>Rebinding of button actions: one keyboard-or-mouse control and one gamepad control per action, with the clashes shown.</summary>
public static class KeyRebinding
{
    public static bool IsPad(InputControl c) => c.Kind is InputControlKind.GamepadButton or InputControlKind.GamepadAxis;

    /// <summary>The action's first single control on the keyboard and mouse (<paramref name="pad"/> false) or on the gamepad.</summary>
    public static InputControl? Current(InputAction action, bool pad)
    {
        foreach (var b in action.Bindings)
            if (b.Shape == InputBindingShape.Single && IsPad(b.Controls[0]) == pad) return b.Controls[0];
        return null;
    }

    /// <summary>Other button actions that <paramref name="control"/> also drives.</summary>
    public static List<string> Conflicts(InputActions actions, string actionName, InputControl control)
    {
        var names = new List<string>();
        foreach (var a in actions.All)
        {
            if (a.Name == actionName || a.Kind != InputActionKind.Button) continue;
            if (a.Bindings.Any(b => b.Shape == InputBindingShape.Single && b.Controls[0] == control)) names.Add(a.Name);
        }
        return names;
    }

    /// <summary>
    /// Binds <paramref name="control"/> to the action in place of its first control of the same device, keeping the rest;
    /// returns the actions it now clashes with (the clash is allowed and shown, as players sometimes want it).
    /// </summary>
    public static List<string> Rebind(InputActions actions, string actionName, InputControl control)
    {
        var action = actions.Get(actionName);
        var bindings = action.Bindings.ToList();
        int i = bindings.FindIndex(b => b.Shape == InputBindingShape.Single && IsPad(b.Controls[0]) == IsPad(control));
        var binding = InputBinding.Of(control);
        if (i >= 0) bindings[i] = binding;
        else bindings.Add(binding);
        action.SetBindings(bindings.ToArray());
        return Conflicts(actions, actionName, control);
    }
}
