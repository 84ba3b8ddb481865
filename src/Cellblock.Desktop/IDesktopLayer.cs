using Cellblock.Engine.Core;

namespace Cellblock.Desktop;

/// <summary>A piece of the desktop back end that the host drives each frame (interface drawing, audio output).</summary>
public interface IDesktopLayer
{
    /// <summary>Called once after the window opened.</summary>
    void Init(GameWorld world);

    /// <summary>Called after the world's frame step, before drawing (read devices, stream audio).</summary>
    void AfterStep(GameWorld world) { }

    /// <summary>
    /// Called before the frame is drawn; true when this layer will paint every pixel opaquely (a loading screen),
    /// so the 3D world under it is not drawn at all.
    /// </summary>
    bool BeforeDraw(GameWorld world) => false;

    /// <summary>After <see cref="BeforeDraw"/>: the see-through layer this layer lays over the whole world (a dialog's backdrop), alpha 0 for none.</summary>
    Color WorldDim => default;

    /// <summary>Told before <see cref="DrawOverlay"/> which dim the world was drawn with (alpha 0 when none was).</summary>
    void WorldDimmed(Color dim) { }

    /// <summary>Called inside the frame's drawing, after the 3D world (interface canvases).</summary>
    void DrawOverlay(GameWorld world) { }

    /// <summary>Called once before the window closes.</summary>
    void Shutdown() { }
}
