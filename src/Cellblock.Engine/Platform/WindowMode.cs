namespace Cellblock.Engine.Platform;

/// <summary>How the game's window sits on the desktop; the numbers are what the store keeps.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A window without borders covering the monitor, at the desktop's video mode (instant to switch).</summary>
    Borderless = 1,
    /// <summary>Exclusive full screen at the chosen resolution.</summary>
    FullScreen = 2,
}
