namespace Cellblock.Engine.Input;

/// <summary>What an action yields: a button (held, pressed, released), a 1D axis or a 2D axis.</summary>
public enum InputActionKind { Button, Axis, Axis2D }
