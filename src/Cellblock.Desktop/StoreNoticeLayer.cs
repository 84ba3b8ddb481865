using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>
/// One line along the bottom of the window while the store is not saving (locked, disk full, read-only), over
/// every scene and dialog, so the player knows before playing on that progress is at risk. While writes fail for
/// want of space it also retries the held changes now and then, so freed space is used without waiting for a write.
/// </summary>
public sealed class StoreNoticeLayer : IDesktopLayer
{
    /// <summary>Text height in pixels; small enough to stay out of the way of the HUD's bottom row.</summary>
    const int FontSize = 18;

    /// <summary>Seconds between retries of held changes; a failing write costs little, but not every frame.</summary>
    const double RetrySeconds = 10;

    PrefsStore? _store;
    double _nextRetry;

    public void Init(GameWorld world) => _store = world.Services.Get<PrefsStore>();

    public void AfterStep(GameWorld world)
    {
        // Not while locked: each try would wait out the lock's timeout on the main thread.
        if (_store is not { PendingChanges: > 0, Status: PrefsStoreStatus.DiskFull or PrefsStoreStatus.WriteFailing }) return;
        double now = world.Time.RealtimeSinceStartup;
        if (now < _nextRetry) return;
        _nextRetry = now + RetrySeconds;
        _store.Flush();
    }

    public void DrawOverlay(GameWorld world)
    {
        if (_store?.Notice is not { } notice) return;
        // The interface's font, like every other line of the game (raylib's own only if that font could not load).
        var fonts = world.Services.Get<UiFonts>();
        var size = UiFonts.Measure(fonts, notice, FontSize, bold: false);
        int width = (int)MathF.Ceiling(size.X), height = (int)MathF.Ceiling(size.Y);
        int x = (Raylib.GetScreenWidth() - width) / 2, y = Raylib.GetScreenHeight() - height - 14;
        Raylib.DrawRectangle(x - 10, y - 6, width + 20, height + 12, new Raylib_cs.Color(20, 20, 20, 210));
        UiFonts.Draw(fonts, notice, new System.Numerics.Vector2(x, y), FontSize, false, new Raylib_cs.Color(255, 200, 80, 255));
    }
}
