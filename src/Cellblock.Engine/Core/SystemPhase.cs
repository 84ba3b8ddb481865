namespace Cellblock.Engine.Core;

/// <summary>
/// The one order the world's systems run in, in every step of a frame (fixed steps, early step, late step)
/// and for scene notices: top of the list first. Each system takes exactly one phase and no two share one,
/// so a frame runs the same way however the systems came to be created.
/// </summary>
public enum SystemPhase
{
    /// <summary>Rigid bodies, trigger and collision callbacks, in the fixed steps.</summary>
    Physics,
    /// <summary>Input actions and bindings (no per-frame work; listed so every system has its place).</summary>
    InputActions,
    /// <summary>Pointer, clicks, drags and focus before Update; widget states after LateUpdate.</summary>
    Interface,
    /// <summary>Path requests and agent movement, before animation reads the agents' velocity.</summary>
    Navigation,
    /// <summary>Animators, legacy clips, procedural poses.</summary>
    Animation,
    /// <summary>Tweens, after animation so a tween can override an animated value.</summary>
    Tweens,
    /// <summary>2D zones, after tweens moved the interface, so zones are tested where they are drawn.</summary>
    Triggers2D,
    /// <summary>Mixing, after everything that can start or move a sound this frame.</summary>
    Audio,
    /// <summary>What there is to draw (scene notices only).</summary>
    Rendering,
    /// <summary>Faults injected on purpose to try the crash path (the app's --fail-at-frame); no engine system.</summary>
    Faults,
}
