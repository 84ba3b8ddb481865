using Cellblock.Engine.Core;

namespace Cellblock.Engine.Platform;

/// <summary>
/// What the player asked of the window: mode, size, vsync, frame cap and the two scales. Game code sets it; the
/// desktop back end applies it whenever <see cref="Version"/> moves. Headless, it only records. Every setter clamps.
/// </summary>
public sealed class DisplaySettings
{
    public const int MinWidth = 640, MinHeight = 360, MaxWidth = 7680, MaxHeight = 4320;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinFrameCap = 30, MaxFrameCap = 500;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const float MinInterfaceScale = 0.8f, MaxInterfaceScale = 1.2f;

    WindowMode _mode;
    int _width = DefaultWidth, _height = DefaultHeight, _frameCap;
    bool? _vsync;
    float? _renderScale;
    float _interfaceScale = 1f;

    /// <summary>Counts changes; the back end applies when it differs from the one it last applied.</summary>
    public int Version { get; private set; }

    /// <summary>Called after every change (the game stores the settings here, whoever changed them).</summary>
    public Action<DisplaySettings>? Persist { get; set; }

    /// <summary>The monitor's size in pixels as the back end found it; 0 while unknown (headless).</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }

    public WindowMode Mode { get => _mode; set => Set(ref _mode, Enum.IsDefined(value) ? value : WindowMode.Windowed); }

    /// <summary>The window's size when windowed, the video mode in full screen; borderless always takes the monitor's.</summary>
    public int Width { get => _width; set => Set(ref _width, Math.Clamp(value, MinWidth, MaxWidth)); }
    public int Height { get => _height; set => Set(ref _height, Math.Clamp(value, MinHeight, MaxHeight)); }

    /// <summary>Null follows the quality level.</summary>
    public bool? VSync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Frames per second at most; 0 is no cap.</summary>
    public int FrameCap { get => _frameCap; set => Set(ref _frameCap, value <= 0 ? 0 : Math.Clamp(value, MinFrameCap, MaxFrameCap)); }

    /// <summary>Fraction of the window the 3D world is drawn at; null follows the quality level.</summary>
    public float? RenderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, value is { } v && float.IsFinite(v) && v > 0f ? Math.Clamp(v, MinRenderScale, MaxRenderScale) : null);
    }

    /// <summary>Multiplies every canvas's scale factor (bigger or smaller interface).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => Set(ref _interfaceScale, float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f);
    }

    /// <summary>The size clamped to the monitor when it is known.</summary>
    public (int Width, int Height) ClampedSize => (
        MonitorWidth > 0 ? Math.Min(_width, MonitorWidth) : _width,
        MonitorHeight > 0 ? Math.Min(_height, MonitorHeight) : _height);

    /// <summary>The full-screen key: windowed goes borderless, any full screen goes back to a window.</summary>
    public void ToggleFullScreen() => Mode = Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    public void SetResolution(int width, int height) { Width = width; Height = height; }

    /// <summary>How the settings read in the log and the dialog.</summary>
    public static string ModeName(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "Borderless",
        WindowMode.FullScreen => "Full screen",
        _ => "Windowed",
    };

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
        Persist?.Invoke(this);
    }

    /// <summary>The world's display settings, created with the defaults on first use.</summary>
    public static DisplaySettings Of(GameWorld world)
    {
        var d = world.Services.Get<DisplaySettings>();
        if (d == null) { d = new DisplaySettings(); world.Services.Set(d); }
        return d;
    }
}
