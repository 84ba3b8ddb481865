namespace Cellblock.Engine.Input;

/// <summary>Gamepad buttons by position (Xbox names in comments); numbers match the desktop layer.</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    FaceUp = 5,     // Y
    FaceRight = 6,  // B
    FaceDown = 7,   // A
    FaceLeft = 8,   // X
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}
