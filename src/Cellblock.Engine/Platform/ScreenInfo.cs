using System.Numerics;

namespace Cellblock.Engine.Platform;

/// <summary>The screen the world is shown on, in pixels; the desktop host updates it every frame.</summary>
public sealed class ScreenInfo
{
    /// <summary>Density assumed when the device reports none.</summary>
    public const float DefaultDpi = 160f;

    float _dpi = DefaultDpi;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>False while the window does not have the input focus (another window is in front).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Dots per inch; a reported 0 (or nonsense) falls back to 160.</summary>
    public float Dpi { get => _dpi; set => _dpi = value > 0f && float.IsFinite(value) ? value : DefaultDpi; }

    public Vector2 Size => new(Width, Height);
}
