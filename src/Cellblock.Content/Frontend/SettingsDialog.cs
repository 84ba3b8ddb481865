/*
 * Builds the settings dialog once, as a hidden object that the caller shows and hides through
 * SetActive. Rows of controls fill two columns at a fixed pitch. Controls take their starting
 * values while the dialog is being built, then write each change straight away, either through
 * GameSettings or, when a menu controller is passed, through it for volumes and presets. Quality
 * ticks and the level name follow the Changed event, while the display rows share one list of
 * relabel actions that runs after each step.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;
using Cellblock.Game.services;
using Cellblock.Content.Hud;
using Cellblock.Game.core;

namespace Cellblock.Content.Frontend;

/// <summary>
/// The one settings dialog, in the menu and over the pause menu: the two volumes and three presets, plus the desktop
/// settings, each applied at once and stored (<see cref="GameSettings"/>). In the menu the volumes and presets go
/// through the menu controller, which holds their sliders and tick marks.
/// </summary>
internal static class SettingsDialog
{
    /// <summary>Ranks above the pause menu, so opened from it the dialog takes the focus.</summary>
    const int FocusPriority = 7;

    /// <summary>
    /// A null menu selects the path that writes through the world, as over the pause menu. The
    /// returned object is inactive, and close runs only from the Close button, so the caller
    /// decides what closing does.
    /// </summary>
    public static GameObject Build(GameWorld world, Transform canvas, Menus_Script_Handler? menu, Action close)
    {
        var store = world.Services.Require<PrefsStore>();
        var dim = MenuStyle.Dialog(canvas, "Settings Dialog", 1500, 900, out var card);
        MenuStyle.Title(card, UiPlace.TopRow(20f, 80f), "SETTINGS", 56);

        // Insets run left, bottom, right, top. On a card 1500 wide, each column is 1500 - 60 - 780
        // = 660 wide with 60 between them, and 900 - 150 - 120 = 630 high, clear of the title and
        // the bottom buttons.
        var left = UiBuilder.Element(card, UiPlace.Stretch(60f, 150f, 780f, 120f), "Audio and Graphics");
        var right = UiBuilder.Element(card, UiPlace.Stretch(780f, 150f, 60f, 120f), "Controls and Extras");

        Row(left, 0, "Sound");
        // The menu path passes no value to the controller, which holds a reference to this slider,
        // while the world path passes v itself.
        var volume = MenuStyle.Slider(left, RowControl(0), 0f, 1f, GameSettings.SoundVolume(store),
            v => { if (menu != null) menu.ChangeVolume(); else GameSettings.SetSoundVolume(world, v); }, "Sound Volume");
        Row(left, 1, "Music");
        var music = MenuStyle.Slider(left, RowControl(1), 0f, 1f, GameSettings.MusicVolume(store),
            v => { if (menu != null) menu.ChangeMusicVolume(); else GameSettings.SetMusicVolume(world, v); }, "Music Volume");
        // Both sliders must exist before the controller can be given them, so this follows their
        // construction.
        if (menu != null) (menu.volumeSilder_ref, menu.musicSilder_ref) = (volume, music);

        Row(left, 2, "Preset");
        var presets = UiBuilder.Element(left, RowControl(2), "Presets");
        // Takes a position counted from 0 while presets count from 1: Medium is i = 1, sits 140 to
        // the right and chooses preset 2. It returns the tick rather than the button, because only
        // the tick changes afterwards.
        GameObject Preset(int i, string label)
        {
            void Choose()
            {
                // PresetLevel may give null, and then the click changes nothing. The ticks are not
                // touched here; they move when the quality change is announced.
                if (menu != null) menu.changeQuality_Settings(i + 1);
                else if (GameSettings.PresetLevel(i + 1) is { } level) GameSettings.ChooseQuality(world, level);
            }
            var b = MenuStyle.Button(presets, UiPlace.At(0f, 0.5f, i * 140f, 0f, 130f, 56f), label, Choose, 26, label + " Preset");
            var tick = UiBuilder.Panel(b.transform, UiPlace.At(1f, 1f, -6f, -6f, 16f, 16f), MenuStyle.Good, "Tick");
            // The tick lies over the button's corner, so it must let clicks through to the button.
            tick.raycastTarget = false;
            return tick.gameObject;
        }
        var (low, medium, high) = (Preset(0, "Low"), Preset(1, "Medium"), Preset(2, "High"));
        // The controller receives the same three tick objects that Ticks switches below.
        if (menu != null) (menu.lowCheck, menu.mediumCheck, menu.highCheck) = (low, medium, high);
        var quality = QualitySettings.Of(world);
        // A tick marks the preset nearest the current level, whichever control set it.
        void Ticks(QualityLevel l)
        {
            // The handler stays subscribed when the dialog is destroyed, so it has to stop before
            // touching dead objects. One tick stands for all three, as they share the dialog.
            if (low.IsDestroyed) return;
            // The three tests cover every index without overlap, so exactly one tick shows: levels
            // 0 and 1 give Low, 2 gives Medium, 3 and above give High.
            low.SetActive(l.Index <= 1);
            medium.SetActive(l.Index == 2);
            high.SetActive(l.Index >= 3);
        }
        // Sets the ticks for the level already in force; the event covers only later changes.
        Ticks(quality.Current);
        quality.Changed += Ticks;

        Row(left, 3, "Graphics");
        var levelRow = UiBuilder.Element(left, RowControl(3), "Quality Level");
        var levelText = UiBuilder.Label(levelRow, UiPlace.Stretch(70f, 0f, 70f, 0f), quality.Current.Name, 30, TextAnchor.MiddleCenter);
        // Stepping stops at the ends instead of wrapping: with four levels, a step up from index 3
        // clamps 4 back to 3.
        void StepLevel(int d) => GameSettings.ChooseQuality(world, Math.Clamp(quality.CurrentIndex + d, 0, quality.Levels.Count - 1));
        quality.Changed += l => { if (!levelText.IsDestroyed) levelText.text = l.Name; };
        MenuStyle.Button(levelRow, UiPlace.At(0f, 0.5f, 0f, 0f, 60f, 56f), "<", () => StepLevel(-1), 30, "Quality Down");
        MenuStyle.Button(levelRow, UiPlace.At(1f, 0.5f, 0f, 0f, 60f, 56f), ">", () => StepLevel(1), 30, "Quality Up");

        // The display rows: each shows its value between a step down and a step up; all relabel after any step,
        // so a change that moves another (borderless hides the resolution) shows at once.
        var display = DisplaySettings.Of(world);
        // Shared by the display rows of both columns. Clicks walk the list when they happen, so
        // rows added further down are relabelled too.
        var relabel = new List<Action>();
        // Builds one row from two functions: show turns the current settings into text, and step
        // changes them by -1 or +1. The limits of each setting are left to step.
        void Choice(Transform column, int row, string title, string name, Func<DisplaySettings, string> show, Action<DisplaySettings, int> step)
        {
            Row(column, row, title);
            var box = UiBuilder.Element(column, RowControl(row), name);
            var text = UiBuilder.Label(box, UiPlace.Stretch(70f, 0f, 70f, 0f), show(display), 30, TextAnchor.MiddleCenter);
            relabel.Add(() => { if (!text.IsDestroyed) text.text = show(display); });
            // The step must come before the relabelling, or the labels would show the old values.
            void Click(int d) { step(display, d); foreach (var r in relabel) r(); }
            MenuStyle.Button(box, UiPlace.At(0f, 0.5f, 0f, 0f, 60f, 56f), "<", () => Click(-1), 30, name + " Down");
            MenuStyle.Button(box, UiPlace.At(1f, 0.5f, 0f, 0f, 60f, 56f), ">", () => Click(1), 30, name + " Up");
        }
        Choice(left, 4, "Render scale", "Render Scale", DisplayChoices.RenderScaleLabel, DisplayChoices.StepRenderScale);
        Choice(left, 5, "Window", "Window Mode", DisplayChoices.ModeLabel, DisplayChoices.StepMode);
        Choice(left, 6, "Resolution", "Resolution", DisplayChoices.ResolutionLabel, DisplayChoices.StepResolution);
        Choice(left, 7, "Vsync", "Vsync", DisplayChoices.VSyncLabel, DisplayChoices.StepVSync);

        var actions = InputActions.Of(world);
        Row(right, 0, "Mouse");
        // The starting value comes from the live input actions, not from the store as the volumes
        // do.
        MenuStyle.Slider(right, RowControl(0), GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity, actions.MouseSensitivity,
            v => GameSettings.SetMouseSensitivity(world, v), "Mouse Sensitivity");
        Row(right, 1, "Field of view");
        // Whole numbers are switched on after the slider is made, so dragging gives no fractions
        // of a degree.
        MenuStyle.Slider(right, RowControl(1), GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, GameSettings.FieldOfView(store),
            v => GameSettings.SetFieldOfView(world, v), "Field Of View").wholeNumbers = true;
        // Toggles carry their own caption, so they take the full row and need no separate Row
        // label.
        MenuStyle.Toggle(right, RowFull(2), "Invert look", actions.InvertY, on => GameSettings.SetInvertLook(world, on), "Invert Look");
        MenuStyle.Toggle(right, RowFull(3), "Subtitles", GameSettings.Subtitles(store), on => GameSettings.SetSubtitles(world, on), "Subtitles");
        MenuStyle.Toggle(right, RowFull(4), "Adverts (off: rewards are granted at once)", GameSettings.Adverts(store), on => GameSettings.SetAdverts(world, on), "Adverts");

        Choice(right, 5, "Frame cap", "Frame Cap", DisplayChoices.FrameCapLabel, DisplayChoices.StepFrameCap);
        Choice(right, 6, "Interface", "Interface Scale", DisplayChoices.InterfaceScaleLabel, DisplayChoices.StepInterfaceScale);
        UiBuilder.Label(right, UiPlace.TopRow(7 * RowHeight + 10f, 60f), "F11 or Alt+Enter switches full screen.", 24, TextAnchor.UpperLeft, MenuStyle.Dim);

        // Built on the same canvas after this dialog, so the panel is drawn over it. The settings
        // dialog stays open underneath.
        var bindings = KeyBindingsPanel.Build(world, canvas);
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, -220f, 40f, 400f, 80f), "Key bindings", () => bindings.SetActive(true), name: "Key Bindings");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, 220f, 40f, 400f, 80f), "Close", close, name: "Close Settings");
        dim.gameObject.AddComponent<DialogFocus>(f => { f.first = volume; f.priority = FocusPriority; });
        // Hidden last, once everything is wired. Showing it later enables DialogFocus, which
        // blocks gameplay input and focuses the sound slider.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>
    /// The vertical pitch both columns share. Eight rows take 8 * 78 = 624 of the 630 available, so
    /// a ninth row would run out of the column.
    /// </summary>
    const float RowHeight = 78f;

    /// <summary>
    /// Anchored at the column's top left with y going down as a negative: row 2 starts at -156. The
    /// label is 220 wide, ending 20 short of the control.
    /// </summary>
    static void Row(Transform column, int row, string label) =>
        UiBuilder.Label(column, new UiPlace(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(0f, -row * RowHeight), new(220f, 70f)), label, 32);

    /// <summary>
    /// Stretches from 240 to the column's right edge: the width of -240 cancels the offset, giving
    /// 420 in a 660 column. Row 1 starts at -78 - 12 = -90.
    /// </summary>
    static UiPlace RowControl(int row) =>
        new(new(0f, 1f), new(1f, 1f), new(0f, 1f), new(240f, -row * RowHeight - 12f), new(-240f, 46f));

    static UiPlace RowFull(int row) =>
        new(new(0f, 1f), new(1f, 1f), new(0f, 1f), new(0f, -row * RowHeight - 8f), new(0f, 54f));
}
