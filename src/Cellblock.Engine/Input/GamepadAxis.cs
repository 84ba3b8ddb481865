namespace Cellblock.Engine.Input;

/// <summary>Gamepad axes; numbers match the desktop layer. Triggers read -1 released to 1 pressed.</summary>
public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }
