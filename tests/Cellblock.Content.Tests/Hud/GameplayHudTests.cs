/*
 * Runs whole levels frame by frame, some with scripted input, and checks what the HUD does: its
 * widgets, pause and settings dialogs, keyboard focus, cursor capture, and layout around banner
 * adverts. Tests that start through Level reach the running game's handler through the static gsh,
 * which is why the class belongs to the GameStatics collection. Tests that need play must first
 * run past the loading screen and close the objective dialogs, which hold the gameplay actions
 * back. Frame counts therefore matter: a check made too early sees a screen that still blocks
 * input.
 */
using Cellblock.Content.Hud;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.UI;
using Cellblock.Engine.Storage;
using Rect = Cellblock.Engine.UI.Rect;
using Cellblock.Game.core;
using Cellblock.Game.frontend;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.services;

namespace Cellblock.Content.Tests.Hud;

[Collection("GameStatics")]
public class GameplayHudTests
{
    static GameWorld Level(string script, int mode = 0) => SceneWorld.StartLevel(seed: 4, mode, script: script);

    [Fact]
    public void TheControllerGetsEveryWidgetItDrivesEachInsideItsOwnPanel()
    {
        using var world = Level("");
        var view = Gameplay_Script_Handler.gsh!.hud;
        // Reads the view's public fields by reflection, so a widget field added later is covered
        // too and a null one is named in the failure.
        var missing = typeof(GameplayHudView).GetFields().Where(f => f.GetValue(view) == null).Select(f => f.Name).ToArray();
        Assert.Empty(missing);
        static bool Under(Component c, GameObject panel) => c.transform.IsChildOf(panel.transform);
        Assert.True(Under(view.BannerText!, view.objective_dailoug!));
        Assert.True(Under(view.ObjectiveDialogText!, view.Objective_Dialoug_Main!));
        Assert.True(Under(view.Joystick!, view.gp_3!));
    }

    // The pause menu opens the game's one settings dialog; a change there applies at once, music included.
    [Fact]
    public void PauseSettingsIsTheSettingsDialogAndItsChangesApplyAtOnce()
    {
        using var world = Level("");
        var g = Gameplay_Script_Handler.gsh!;
        var ui = world.GetSystem<UiSystem>();
        world.RunFrames(300);
        g.pause_game_play();
        world.RunFrames(2);
        Button InPause(string name) => g.pause_dailoug!.GetComponentsInChildren<Button>().Single(b => b.name == name);
        InPause("Settings").onClick.Invoke();
        world.RunFrames(2);
        var dialog = GameObject.Find("Settings Dialog")!;
        Assert.True(dialog.activeInHierarchy);
        Assert.Equal("Sound Volume", ui.Selected?.name);
        dialog.GetComponentsInChildren<Slider>().Single(s => s.name == "Music Volume").value = 0.3f;
        // The music source and the store are both read while the dialog is still open, so the
        // change cannot be waiting for Close.
        Assert.Equal(0.3f, SoundManager_Script._instance!.MusicSource!.volume);
        Assert.Equal(0.3f, world.Services.Require<PrefsStore>().GetFloat(MyGameConstants.SavedMusicVolume, 1f));
        dialog.GetComponentsInChildren<Button>().Single(b => b.name == "Close Settings").onClick.Invoke();
        world.RunFrames(2);
        Assert.False(dialog.activeSelf);
        Assert.True(g.pause_dailoug!.activeSelf);
        // Closing the settings must hand the focus back to the pause menu beneath, or the keyboard
        // would be left without a target there.
        Assert.Equal("Resume", ui.Selected?.name);
    }

    [Fact]
    public void EscapeOpensPauseWithResumeFocusedTabMovesOnAndEnterPressesTheFocusedButton()
    {
        // Escape over the objective dialog, Tab twice (Resume -> Restart -> Home), Enter: back to the menu.
        using var world = Level("");
        int shown = SceneWorld.SkipToTheObjective(world);
        // A plus sign counts from the entry before, so after shown the keys go down at 90
        // (Escape), 102 and 114 (Tab) and 126 (Enter). The runs below stop at 95, 107, 119 and
        // 133, each a few frames after its key.
        world.Input.Source = ScriptedInput.Parse($"{shown + 90} down Escape\n+2 up Escape\n+10 down Tab\n+2 up Tab\n+10 down Tab\n+2 up Tab\n+10 down Enter\n+2 up Enter");
        var g = Gameplay_Script_Handler.gsh!;
        var ui = world.GetSystem<UiSystem>();
        world.RunFrames(95);
        Assert.True(g.pause_dailoug!.activeSelf);
        Assert.Equal(Gameplay_Script_Handler.PausedTimeScale, world.Time.TimeScale);
        Assert.Equal("Resume", ui.Selected?.name);
        world.RunFrames(12);
        Assert.Equal("Restart", ui.Selected?.name);
        world.RunFrames(12);
        Assert.Equal("Home", ui.Selected?.name);
        world.RunFrames(14);
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.name);
        // The pause changed the time scale, which must be back at 1 or the menu would run at the
        // pause's pace.
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void ClickingAPromptTapsItsKeyAndHiddenControlsGiveNoInput()
    {
        using var world = Level("");
        var g = Gameplay_Script_Handler.gsh!;
        var jump = InputActions.Of(world).Get(ActionNames.Jump);
        // Past the loading screen and the objective dialogs, which hold every gameplay action.
        world.RunFrames(250);
        g.ok_objective_Dialoug_Main_Handler();
        g.Ok_dailoug_pressed();
        world.RunFrames(130);
        var prompt = g.gp_2!.GetComponentsInChildren<ControlPrompt>().Single(p => p.action == ActionNames.Jump);
        Assert.Equal("[Space | A] Jump", prompt.label!.text);
        int presses = 0;
        prompt.Press();
        // Counts the frames with WasPressed rather than testing once, so a click that came through
        // as several presses would fail.
        for (int i = 0; i < 10; i++) { world.Step(1f / 60f); if (jump.WasPressed) presses++; }
        Assert.Equal(1, presses);

        g.hide_all_game_play_buttons();
        // With the gameplay buttons hidden, the same click must not reach the action in any of the
        // next ten frames.
        prompt.Press();
        for (int i = 0; i < 10; i++) { world.Step(1f / 60f); Assert.False(jump.IsHeld); }
        Assert.False(InputActions.Of(world).Get(ActionNames.Move).IsLive);
        g.show_all_game_play_buttons();
        Assert.True(InputActions.Of(world).Get(ActionNames.Move).IsLive);
    }

    [Fact]
    public void ARatingPromptOpenedBeforeTheResultKeepsTheFocusUntilItCloses()
    {
        // Resets the statics itself, as it builds a bare world instead of starting a level through
        // Level.
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        var canvas = UiBuilder.Canvas(world, "Dialogs");
        // Builds a dialog that starts inactive, so that switching it on later is what makes it ask
        // for the focus. The button goes out through a parameter for comparison with the selected
        // one.
        GameObject Dialog(string name, int priority, out Button button)
        {
            var root = UiBuilder.Element(canvas.transform, UiPlace.Fill(), name).gameObject;
            var b = UiBuilder.Button(root.transform, UiPlace.Center(0f, 0f, 200f, 60f), name);
            root.AddComponent<DialogFocus>(f => { f.first = b; f.priority = priority; });
            root.SetActive(false);
            button = b;
            return root;
        }
        var complete = Dialog("Complete", 3, out var next);
        var rate = Dialog("Rate", 4, out var rateButton);
        world.RunFrames(1);
        var ui = world.GetSystem<UiSystem>();
        rate.SetActive(true);
        // Complete opens last but has priority 3 against 4, so the focus stays on Rate. Closing
        // Rate passes it to Complete, still open beneath, and closing that leaves nothing
        // selected.
        complete.SetActive(true);
        Assert.Same(rateButton, ui.Selected);
        rate.SetActive(false);
        Assert.Same(next, ui.Selected);
        complete.SetActive(false);
        Assert.Null(ui.Selected);
    }

    [Fact]
    public void LosingTheWindowFocusPausesOnceAndRegainingItDoesNotResume()
    {
        using var world = Level("");
        var g = Gameplay_Script_Handler.gsh!;
        world.RunFrames(10);
        world.Screen.Focused = false;
        world.RunFrames(3);
        Assert.True(g.pause_dailoug!.activeSelf);
        // The focus was gone for three frames; a pause repeated in each of them would have logged
        // this line three times.
        Assert.Equal(1, world.Log.Recent.Count(l => l == "Interstitial Call Sent Now Show Ad = Pause Interstitial"));
        world.Screen.Focused = true;
        world.RunFrames(3);
        Assert.True(g.pause_dailoug.activeSelf);
        Assert.Equal(Gameplay_Script_Handler.PausedTimeScale, world.Time.TimeScale);
    }

    [Fact]
    public void OnAFirstPersonLevelTheCursorIsCapturedOnlyInPlayAndClicksOnScreensFireNothing()
    {
        // A click on the loading screen, OK on the objective dialog, look and fire, then a click in the pause.
        using var world = Level("60 click left\n260 mouse 640 486\n262 click left\n290 delta 30 0\n320 click left\n" +
            "360 tap Escape 2\n380 click left\n381 delta 30 0", mode: 1);
        var g = Gameplay_Script_Handler.gsh!;
        var cursor = CursorLock.Of(world);
        string Ammo() => world.Scenes.FindObjectsOfType<FpsHud>(false).Single().ammoText!.text;
        LookController Look() => world.Scenes.FindObjectsOfType<LookController>(false).Single();

        // The runs end 30, 70, 250, 280, 340, 365 and 385 frames in, so the checks follow their
        // scripted events: the click at 60 on the loading screen, OK at 262, look at 290 and fire
        // at 320, Escape at 360, then click and look at 380 and 381 in the pause.
        world.RunFrames(30);
        Assert.True(g.loadingScreenObject!.activeSelf);
        string full = Ammo();
        world.RunFrames(40);
        Assert.Equal(full, Ammo());
        Assert.False(cursor.Wanted);

        world.RunFrames(180);
        Assert.True(g.Objective_Dialoug_Main!.activeSelf);
        Assert.False(cursor.Wanted);
        Assert.False(InputActions.Of(world)[ActionNames.Fire].IsLive);
        world.RunFrames(30);
        Assert.False(g.Objective_Dialoug_Main.activeSelf);
        Assert.Equal(full, Ammo());
        Assert.True(cursor.Wanted);
        // TakeChange reports a change once: true for capture here, then null until the wish
        // changes, and false for release in the pause below.
        Assert.True(cursor.TakeChange(focused: true));
        Assert.Null(cursor.TakeChange(focused: true));

        float yaw = Look().yaw;
        world.RunFrames(60);
        Assert.NotEqual(yaw, Look().yaw);
        Assert.NotEqual(full, Ammo());
        Assert.True(cursor.Wanted);
        Assert.False(cursor.ShouldCapture(focused: false));

        world.RunFrames(25);
        Assert.True(g.pause_dailoug!.activeSelf);
        string paused = Ammo();
        // Taken again because the look at 290 has turned the view; the one at 381 must leave this
        // value alone.
        yaw = Look().yaw;
        world.RunFrames(20);
        Assert.False(cursor.Wanted);
        Assert.False(cursor.TakeChange(focused: true));
        Assert.Equal(paused, Ammo());
        Assert.Equal(yaw, Look().yaw);
        Assert.True(InputActions.Of(world).BackPressed || InputActions.Of(world)[ActionNames.Back].IsLive);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 720)]
    [InlineData(720, 1280)]
    public void FirstPersonControlPromptsClearTheCountersAndMinimapAndFitTheWindow(int width, int height)
    {
        using var world = Level("", mode: 1);
        // The tightest case: a top banner advert pushes the minimap down.
        var ads = new LocalAdService(3) { FailureRate = 0f, LoadDelay = 0f };
        world.Services.Set(ads);
        var banner = ads.CreateSmartBanner("top");
        banner.LoadAd(new AdRequest.Builder().Build());
        ads.Tick(0.1f);
        banner.Show();
        var g = Gameplay_Script_Handler.gsh!;
        world.RunFrames(250);
        g.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(200);
        // Without a visible banner the minimap would not be pushed down and the tight case would
        // go untested.
        Assert.True(banner.IsVisible);
        // Resized only after the level is up, so the layout has to follow a live change of window
        // size; the frames after it let that happen.
        world.Screen.Width = width;
        world.Screen.Height = height;
        world.RunFrames(2);
        Assert.True(g.gp_Fps!.activeInHierarchy);

        var fps = world.Scenes.FindObjectsOfType<FpsHud>(false).Single();
        var shooter = fps.ammoText!.transform.parent!;
        // Gathers what the prompts must not cover: the counters, the ammo and health panels, the
        // minimap, and the panel around the kill count.
        var others = new List<RectTransform> { fps.ammoText.rectTransform, fps.reserveText!.rectTransform, fps.weaponText!.rectTransform };
        foreach (var name in new[] { "Ammo panel", "Health panel" }) others.Add((RectTransform)shooter.Find(name)!);
        others.Add((RectTransform)g.minimapFps!.transform);
        others.Add((RectTransform)g.TargetsKilled!.transform.parent!);
        var screen = new Rect(0f, 0f, width, height);
        var prompts = g.gp_Fps.GetComponentsInChildren<ControlPrompt>();
        Assert.Equal(6, prompts.Length);
        // Measures the parent of each prompt, the whole cell, not the prompt alone.
        var cells = prompts.Select(p => ((RectTransform)p.transform.parent!).ScreenBounds).ToList();
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            Assert.True(cell.xMin >= 0f && cell.yMin >= 0f && cell.xMax <= width && cell.yMax <= height, $"{prompts[i].caption} {cell} leaves {screen}");
            foreach (var o in others) Assert.False(cell.Overlaps(o.ScreenBounds), $"{prompts[i].caption} {cell} overlaps {o.name} {o.ScreenBounds}");
            for (int j = i + 1; j < cells.Count; j++) Assert.False(cell.Overlaps(cells[j]), $"{prompts[i].caption} overlaps {prompts[j].caption}");
            var label = prompts[i].label!;
            // A cell can fit the window while its text runs out of it, so the width the label
            // needs is checked against its own rectangle.
            Assert.True(label.preferredWidth <= label.rectTransform.rect.width, $"'{label.text}' {label.preferredWidth} is wider than its prompt {label.rectTransform.rect.width}");
        }
    }

    [Fact]
    public void ATopBannerAdvertPushesTheTopOfTheHudDownAndGivesItBackWhenItGoes()
    {
        using var world = Level("", mode: 1);
        var ads = new LocalAdService(3) { FailureRate = 0f, LoadDelay = 0f };
        world.Services.Set(ads);
        Cellblock.Content.Frontend.AdOverlay.Ensure(world);
        var g = Gameplay_Script_Handler.gsh!;
        world.RunFrames(250);
        g.ok_objective_Dialoug_Main_Handler();
        // The level asks for a banner of its own; adverts off first, as for a player who bought them off.
        ads.AdvertsEnabled = false;
        world.RunFrames(30);
        var top = new[] { (RectTransform)g.TargetsKilled!.transform.parent!, (RectTransform)g.minimapFps!.transform,
            (RectTransform)world.Scenes.FindObjectsOfType<ControlPrompt>(false).Single(p => p.action == ActionNames.Back).transform.parent! };
        var before = top.Select(t => t.ScreenBounds).ToArray();

        var banner = ads.CreateSmartBanner("top");
        banner.LoadAd(new AdRequest.Builder().Build());
        ads.AdvertsEnabled = true;
        ads.Tick(0.1f);
        banner.Show();
        world.RunFrames(2);
        Assert.True(banner.IsVisible);
        // Takes the strip from the banner image in the scene, so a banner that the service calls
        // visible but the overlay does not draw fails here.
        var strip = world.Scenes.FindObjectsOfType<Image>(false).Single(i => i.name == "Banner").rectTransform.ScreenBounds;
        for (int i = 0; i < top.Length; i++)
        {
            Assert.False(strip.Overlaps(top[i].ScreenBounds), $"{top[i].name} {top[i].ScreenBounds} under the banner {strip}");
            for (int j = i + 1; j < top.Length; j++) Assert.False(top[i].ScreenBounds.Overlaps(top[j].ScreenBounds), $"{top[i].name} overlaps {top[j].name}");
        }

        // Had these two panels never been in the banner's way, the overlap checks above would pass
        // without anything having moved. The minimap is left out of this claim.
        Assert.True(strip.Overlaps(before[0]) && strip.Overlaps(before[2]), "the kills and pause panels sit where the banner goes");

        ads.AdvertsEnabled = false;
        world.RunFrames(2);
        // Exact equality: the panels must return to the same place, with no leftover offset.
        Assert.Equal(before, top.Select(t => t.ScreenBounds).ToArray());
    }

    // The shooter's panels would sit over the third-person control prompts.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheShooterScreenShowsOnlyOnFirstPersonLevels(int mode, bool shown)
    {
        using var world = Level("", mode);
        // Runs well into the level first, or a missing screen could just mean that it had not been
        // built yet.
        world.RunFrames(260);
        Assert.Equal(shown, world.Scenes.FindObjectsOfType<Canvas>(false).Any(c => c.name == "Shooter HUD"));
    }
}
