using Cellblock.Engine.Core;

namespace Cellblock.Engine.Platform;

/// <summary>
/// Whether the mouse cursor is captured (hidden, held in the window, raw motion for look) or free (visible, for
/// clicking). Game code asks; the desktop host applies the answer after each step. A look in control calls
/// <see cref="Capture"/> every frame it turns the view, so the cursor comes free by itself the first frame no look
/// does (a dialog is up, the game is paused, a menu is shown). The window losing focus always frees it.
/// </summary>
public sealed class CursorLock
{
    readonly GameTime _time;
    int _capturedFrame = -1;
    bool _held;
    bool _playerReleased;
    bool? _applied;

    public CursorLock(GameTime time) => _time = time;

    /// <summary>The cursor state of <paramref name="world"/>, created on first use.</summary>
    public static CursorLock Of(GameWorld world)
    {
        var lockState = world.Services.Get<CursorLock>();
        if (lockState == null) world.Services.Set(lockState = new CursorLock(world.Time));
        return lockState;
    }

    /// <summary>A look is in control this frame and wants the cursor captured.</summary>
    public void Capture() => _capturedFrame = _time.FrameCount;

    /// <summary>Holds the cursor captured across frames until <see cref="Unlock"/>.</summary>
    public void Lock() => _held = true;

    /// <summary>Drops a held capture: the cursor stays captured only while a look asks for it this frame.</summary>
    public void Unlock() => _held = false;

    /// <summary>True when game code wants the cursor captured this frame.</summary>
    public bool Wanted => _held || _capturedFrame == _time.FrameCount;

    /// <summary>The state the host should show: captured only when wanted, not let go by the player, and the window has the focus.</summary>
    public bool ShouldCapture(bool focused) => focused && Wanted && !_playerReleased;

    /// <summary>True while the player let the cursor go with Back and no pause took it over.</summary>
    public bool ReleasedByPlayer => _playerReleased;

    /// <summary>
    /// After each step: Back while a look still holds the cursor (a scene with no pause menu) lets it go until the
    /// next click; once no look wants it (a pause or dialog opened) the let-go is over.
    /// </summary>
    public void AfterStep(bool backPressed, bool clicked)
    {
        if (!Wanted) _playerReleased = false;
        else if (_playerReleased) _playerReleased = !clicked;
        else if (backPressed) _playerReleased = true;
    }

    /// <summary>
    /// The new state when it differs from the one last applied (null when unchanged), so the host touches the
    /// device once per change rather than every frame. The first call always reports.
    /// </summary>
    public bool? TakeChange(bool focused)
    {
        bool want = ShouldCapture(focused);
        if (_applied == want) return null;
        _applied = want;
        return want;
    }

    /// <summary>The state last handed to the host; null before the first.</summary>
    public bool? Applied => _applied;
}
