using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>
/// Puts the world's <see cref="DisplaySettings"/> on the raylib window, only when they changed, and turns the
/// full-screen key (F11, Alt+Enter) into a settings change so it is stored like a choice in the dialog.
/// </summary>
public sealed class DesktopDisplayApplier
{
    readonly bool? _vsyncOverride;
    int _appliedVersion = -1;
    bool _vsync;
    int _frameCap;
    bool _logPending;

    /// <param name="vsyncAtStart">What the window was created with (raylib takes the hint at creation).</param>
    /// <param name="vsyncOverride">A vsync forced by the host's options; wins over the settings and the level.</param>
    public DesktopDisplayApplier(bool vsyncAtStart, bool? vsyncOverride)
    {
        _vsync = vsyncAtStart;
        _vsyncOverride = vsyncOverride;
    }

    /// <summary>Call once per frame before the world steps.</summary>
    public void Frame(GameWorld world)
    {
        var display = DisplaySettings.Of(world);
        // The window reports its new size once its events arrive, so the change is logged a frame later.
        if (_logPending) { _logPending = false; Log(world, display); }
        int monitor = Raylib.GetCurrentMonitor();
        display.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        display.MonitorHeight = Raylib.GetMonitorHeight(monitor);

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) display.ToggleFullScreen();

        // The level's vsync can change without the display settings changing, so this is checked every frame.
        bool vsync = _vsyncOverride ?? display.VSync ?? QualitySettings.Of(world).Current.VSync;
        if (vsync != _vsync)
        {
            // Raylib reads the vsync hint when the window is made; on the desktop back end setting the state later
            // switches the swap interval, which is as much as a running window allows.
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }

        if (display.Version == _appliedVersion) return;
        bool first = _appliedVersion < 0;
        _appliedVersion = display.Version;
        if (display.FrameCap != _frameCap)
        {
            Raylib.SetTargetFPS(display.FrameCap);
            _frameCap = display.FrameCap;
        }
        // Untouched defaults on the first frame: leave the window as the host opened it.
        if (first && display.Version == 0) return;
        ApplyMode(display);
        _logPending = true;
    }

    void Log(GameWorld world, DisplaySettings display) =>
        world.Log.Info($"Display: {DisplaySettings.ModeName(display.Mode)} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
            $"vsync {(_vsync ? "on" : "off")}, frame cap {(display.FrameCap == 0 ? "none" : display.FrameCap.ToString())}, " +
            $"render scale {(display.RenderScale is { } r ? $"{r * 100f:0}%" : "of the level")}, interface scale {display.InterfaceScale * 100f:0}%");

    static void ApplyMode(DisplaySettings display)
    {
        var (width, height) = display.ClampedSize;
        var mode = display.Mode;
        // Leave the current mode first: raylib's toggles flip, they do not set.
        if (Raylib.IsWindowFullscreen() && mode != WindowMode.FullScreen) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
                break;
            case WindowMode.FullScreen:
                // Full screen takes the window's size as its video mode.
                if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
                if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
        }
    }
}
