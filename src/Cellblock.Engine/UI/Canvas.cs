using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;

namespace Cellblock.Engine.UI;

/// <summary>The root of an interface: lays out its elements from a reference resolution and is drawn in sorting order.</summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    /// <summary>0 matches the screen's width, 1 its height; 0.5 splits the difference logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScaleFactor = 1f;
    /// <summary>Higher draws later, on top, and takes the pointer first.</summary>
    public int sortingOrder;
    /// <summary>Off: arrow keys and the d-pad never focus this canvas's widgets (a HUD whose buttons must not catch Space or Enter).</summary>
    public bool focusable = true;

    /// <summary>Screen pixels per canvas unit, times the player's interface scale (drawing and hit-testing both go through this).</summary>
    public float scaleFactor => BaseScaleFactor * (World.Services.Get<DisplaySettings>()?.InterfaceScale ?? 1f);

    float BaseScaleFactor
    {
        get
        {
            var screen = World.Screen;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.Width <= 0 || screen.Height <= 0) return 1f;
            float lw = MathF.Log2(screen.Width / referenceResolution.X);
            float lh = MathF.Log2(screen.Height / referenceResolution.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas's extent in canvas units (the screen divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 size => World.Screen.Size / scaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2(screen.X / s, (World.Screen.Height - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float s = scaleFactor;
        return new Vector2(canvasPoint.X * s, World.Screen.Height - canvasPoint.Y * s);
    }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>().Remove(this);
}
