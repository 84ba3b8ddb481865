/*
 * Starts a level, resizes the window, brings up one of five screens and checks that the rectangles
 * of its adverts, controls and main panels keep clear of one another and stay on the screen. The
 * level must reach its objective dialog before another screen can be opened. ShowBanners then puts
 * up fresh adverts for the new window size, a few frames pass, and the bounds are read from the
 * live scene. Named and UnderBackdrop help choose which of those bounds count.
 */
using Cellblock.Content.Frontend;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.services;
using Rect = Cellblock.Engine.UI.Rect;

namespace Cellblock.Content.Tests.Hud;

/// <summary>No banner advert covers a control, the objective or the player's health, at the window sizes players use.</summary>
[Collection("GameStatics")]
public class AdvertLayoutTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Pairs five window sizes with five screens, 25 cases in all.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (1920, 1080), (2560, 1080), (3840, 2160) })
            foreach (var screen in new[] { "objective", "hud", "pause", "complete", "fail" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoBannerCoversAControlTheObjectiveOrTheHealth(int width, int height, string screen)
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 2);
        world.Screen.Width = width;
        world.Screen.Height = height;
        // No failures and no delay, so a banner is loaded after a single Tick and the case does
        // not hang on chance.
        var ads = new LocalAdService(3) { FailureRate = 0f, LoadDelay = 0f };
        world.Services.Set(ads);
        AdOverlay.Ensure(world);
        var g = Gameplay_Script_Handler.gsh!;
        // Waits at most 2400 frames, 40 seconds of game time, for either objective dialog; the
        // assert after it accepts only the main one.
        for (int i = 0; i < 60 * 40 && !(g.objective_dailoug!.activeSelf || g.Objective_Dialoug_Main!.activeSelf); i++) world.Step(Frame);
        Assert.True(g.Objective_Dialoug_Main!.activeSelf, "the level never reached its objective");

        // In play the top banner shows; the dialogs get the big one, and the top one too as the worst case.
        ShowBanners(world, ads, big: false);
        if (screen != "objective")
        {
            g.ok_objective_Dialoug_Main_Handler();
            g.Ok_dailoug_pressed();
            world.RunFrames(150);
            if (screen == "pause") g.pause_game_play();
            else if (screen == "complete") g.level_complete_dailoug();
            else if (screen == "fail") g.level_fail_dailoug();
            ShowBanners(world, ads, big: screen != "hud");
            // A new objective in play: its line must clear the HUD's controls and health as well.
            if (screen == "hud")
            {
                g.objective_text("Walk to the yard");
                g.listObjective_Shower(true);
            }
        }
        world.RunFrames(3);

        var adverts = world.Scenes.FindObjectsOfType<Image>(false)
            .Where(i => i.name is "Banner" or "Big Banner" && i.isActiveAndEnabled).Select(i => i.rectTransform.ScreenBounds).ToList();
        // Proves that the adverts are really up; with none found, the overlap checks would pass
        // without testing anything.
        Assert.Equal(screen is "objective" or "hud" ? 1 : 2, adverts.Count);
        var shown = new Rect(0f, 0f, width, height);
        // Leaves out the adverts' own controls, which would overlap the adverts they belong to,
        // and the ones a dialog's backdrop covers.
        var checkedRects = world.Scenes.FindObjectsOfType<Selectable>(false)
            .Where(s => s.IsInteractable() && s.rectTransform?.canvas is { isActiveAndEnabled: true } c && c.GetComponent<AdOverlay>() == null
                && !UnderBackdrop(s))
            .Select(s => (s.name, s.rectTransform!.ScreenBounds))
            .Concat(Named(world, "Player Status", "Objective Banner", "Objective List", "Window"))
            .ToList();
        Assert.NotEmpty(checkedRects);
        var objective = Named(world, "Objective Banner").Select(o => o.Item2).ToList();
        if (screen == "hud")
        {
            Assert.Single(objective);
            // The objective line, the list the player opened and the health keep clear of each other too.
            var panels = Named(world, "Player Status", "Objective Banner", "Objective List").ToList();
            Assert.Equal(3, panels.Count);
            for (int i = 0; i < panels.Count; i++)
                for (int j = i + 1; j < panels.Count; j++)
                    Assert.False(panels[i].Item2.Overlaps(panels[j].Item2), $"{width}x{height}: {panels[i].Item1} overlaps {panels[j].Item1}");
        }
        foreach (var (name, r) in checkedRects)
        {
            // The objective line is in the checked list too and would overlap itself.
            if (name != "Objective Banner")
                foreach (var o in objective) Assert.False(o.Overlaps(r), $"{screen} at {width}x{height}: {name} {r} is under the objective line {o}");
            foreach (var a in adverts) Assert.False(a.Overlaps(r), $"{screen} at {width}x{height}: {name} {r} is under an advert {a}");
            // Half a pixel over the edge still counts as on the screen.
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} {r} is off the {width}x{height} screen");
        }
    }

    static void ShowBanners(GameWorld world, LocalAdService ads, bool big)
    {
        // Old banners go first, or they would add to the count the test asserts. A copy of the
        // list is walked because Destroy may change VisibleBanners.
        foreach (var b in ads.VisibleBanners.ToList()) b.Destroy();
        var banners = new List<LocalBanner> { ads.CreateSmartBanner("top") };
        if (big)
        {
            var (w, h, x, y) = AdsUtility.BigBannerGeometry(world.Screen.Width, world.Screen.Height, world.Screen.Dpi, BigBannerPosition.Right, false);
            banners.Add(ads.CreateBanner("big", w, h, x, y));
        }
        foreach (var b in banners) b.LoadAd(new AdRequest.Builder().Build());
        // The order matters: LoadAd makes the request, Tick lets the load finish, and Show comes
        // last.
        ads.Tick(0.1f);
        foreach (var b in banners) b.Show();
    }

    // Controls of the HUD that sit under a dialog's dimmed backdrop cannot be reached while it is up.
    static bool UnderBackdrop(Selectable s)
    {
        var ui = s.World.GetSystem<UiSystem>();
        var hit = ui.Raycast(s.rectTransform!.ScreenBounds.center);
        // A control counts as covered when the hit at its centre is a backdrop, unless it sits
        // under that backdrop's parent: then it belongs to the open dialog and must be checked.
        return hit != null && hit.name == "Backdrop" && !s.transform.IsChildOf(hit.transform.parent!);
    }

    static IEnumerable<(string, Rect)> Named(GameWorld world, params string[] names) =>
        world.Scenes.FindObjectsOfType<RectTransform>(false)
            .Where(t => names.Contains(t.gameObject.name) && t.gameObject.activeInHierarchy && t.canvas?.GetComponent<AdOverlay>() == null)
            .Select(t => (t.gameObject.name, t.ScreenBounds));
}
