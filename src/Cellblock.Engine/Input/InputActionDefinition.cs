namespace Cellblock.Engine.Input;

/// <summary>
/// What an action is: its name, kind, default control group and default bindings.
/// <see cref="IsLook"/> actions scale mouse motion by the sensitivity and sticks by the look speed, and
/// honour invert-Y; <see cref="ClampToUnit"/> keeps the combined value within length 1 (movement).
/// </summary>
public sealed record InputActionDefinition(
    string Name,
    InputActionKind Kind,
    string Group,
    IReadOnlyList<InputBinding> DefaultBindings,
    bool IsLook = false,
    bool ClampToUnit = false);
