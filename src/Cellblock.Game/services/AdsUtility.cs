using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;

namespace Cellblock.Game.services;

/// <summary>Where the game places its adverts: each call finds the ad manager and forwards; without one it only logs.</summary>
public static class AdsUtility
{
    public static void showBanner() => AdMediationManager.Instance?.showBanner();

    public static void showAd() => AdMediationManager.Instance?.showInterstitialAd();

    public static void showBigBanner(BigBannerPosition bigBannerPosition, bool isGamePlay)
    {
        Log("Show_BigBanner ");
        var manager = AdMediationManager.Instance;
        if (manager == null) return;
        var screen = manager.World.Screen;
        var (width, height, posX, posY) = BigBannerGeometry(screen.Width, screen.Height, screen.Dpi, bigBannerPosition, isGamePlay);
        manager.ShowLargeBanner(width, height, posX, posY);
    }

    public static void hideBanner()
    {
        Log("Hiding Banner in Utils.");
        AdMediationManager.Instance?.hideBanner();
    }

    public static void hideBigBanner()
    {
        Log("Hiding Banner in Utils.");
        AdMediationManager.Instance?.hideBigBanner();
    }

    public static void showRewardedVideo(object? callback)
    {
        Log("Rewarded Button Clicked... showRewardedVideo");
        var manager = AdMediationManager.Instance;
        if (manager != null && manager.showRewardedAd(callback)) Log("Rewarded Button Clicked... IsRewardedVideoAvailable 4");
    }

    /// <summary>
    /// The big banner's size and top-left position in density-independent units for a screen of
    /// <paramref name="widthPx"/> x <paramref name="heightPx"/> pixels; a density of 0 (or nonsense) counts as 160.
    /// </summary>
    public static (int width, int height, int posX, int posY) BigBannerGeometry(int widthPx, int heightPx, float dpi,
        BigBannerPosition side, bool isGamePlay)
    {
        if (!(dpi > 0f) || !float.IsFinite(dpi)) dpi = ScreenInfo.DefaultDpi;
        float scale = dpi / 160f;
        int screenW = (int)(widthPx / scale);
        int screenH = (int)(heightPx / scale);
        int width = (int)(screenW / 3.2f);
        int height = (int)(screenH / 2.2f);
        int posX = side == BigBannerPosition.Right ? screenW - screenW / 30 - width : screenW / 100;
        int posY = screenH / 2 - height / 2 + (isGamePlay ? -40 : 15);
        return (width, height, posX, posY);
    }

    static void Log(string line) => GameWorld.CurrentOrNull?.Log.Info(line);
}
