namespace Cellblock.Desktop;

/// <summary>How the desktop window runs.</summary>
/// <param name="Frames">Frames to run before closing; 0 runs until the window is closed.</param>
/// <param name="ScreenshotPath">PNG written after the last frame (absolute, or relative to the current folder); null for none.</param>
/// <param name="FixedDeltaTime">Seconds per frame for reproducible runs; null uses the real frame time.</param>
/// <param name="VSync">Null follows the current quality level.</param>
/// <param name="Msaa">4x anti-aliasing; null follows the quality level at start-up.</param>
/// <param name="WrapInput">Wraps the devices' input source (a recorder); null uses the devices as they are.</param>
public sealed record DesktopOptions(
    int Width = 1280,
    int Height = 720,
    string Title = "Cellblock",
    int Frames = 0,
    string? ScreenshotPath = null,
    float? FixedDeltaTime = null,
    bool? VSync = null,
    bool? Msaa = null,
    Func<Cellblock.Engine.Input.IInputSource, Cellblock.Engine.Input.IInputSource>? WrapInput = null);
