namespace Cellblock.Engine.Input;

/// <summary>The kind of physical control one <see cref="InputControl"/> reads.</summary>
public enum InputControlKind { Key, MouseButton, GamepadButton, GamepadAxis, MouseWheel, MouseDeltaX, MouseDeltaY }
