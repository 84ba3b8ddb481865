/*
 * Builds the gameplay interface in one call, on five canvases whose sorting orders stack them: HUD
 * 0, third-person HUD 1, dialogs 10, loading screen 50 and fade 100. Widgets go into the view
 * inside Parts, which the caller gets back. Buttons look the controller or story handler up at the
 * moment of the click, so the interface can be built before either exists. Dialogs carry a
 * DialogFocus whose priority settles which one holds the focus when several are open. Within a
 * canvas, later widgets are drawn over earlier ones, so the order of construction matters.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Hud;

/// <summary>
/// The gameplay scene's interface: HUD, on-screen control prompts, the objective banner and dialog, the story box,
/// the pause, result and rating dialogs, the revive panel, the loading screen and the fade. It fills the controller's
/// widget fields; every button calls the controller operation it stands for.
/// </summary>
public static class GameplayHud
{
    /// <summary>
    /// Title colours for a good and a bad outcome; Bad also colours the enemy's health.
    /// </summary>
    static readonly Color Good = new(0.35f, 0.8f, 0.4f);
    static readonly Color Bad = new(0.9f, 0.3f, 0.25f);

    /// <summary>What the scene needs back: the controller's widgets in one typed view, and the few the scene wires itself.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The view exists from the start, but its widgets and the null! fields below are filled
        /// only by Build, which sets them all before it returns.
        /// </summary>
        public readonly GameplayHudView view = new();
        public GameObject hud = null!, storyBox = null!, errorPanel = null!;
        public LetterTyping_Handler storyTyper = null!;
        public Text errorText = null!;
        public Hint_Populate_Data hints = null!;
    }

    /// <summary>
    /// Both handlers come as functions that may return null, because they are asked for at each
    /// click instead of being captured here.
    /// </summary>
    public static Parts Build(GameWorld world, Func<Gameplay_Script_Handler?> controller, Func<Story_TextBased_Handler?> story, string[] hintLines)
    {
        var p = new Parts();
        var v = p.view;
        // Runs an operation on the current controller, or does nothing while there is none.
        void Call(Action<Gameplay_Script_Handler> op) { if (controller() is { } g) op(g); }

        // HUD shared by both rigs: kill counter, crosshair, first-person minimap and controls, enemy health.
        var hudCanvas = UiBuilder.Canvas(world, "HUD", sortingOrder: 0);
        // Keeps the HUD's buttons out of keyboard and gamepad focus, which belongs to the dialogs.
        hudCanvas.focusable = false;
        p.hud = hudCanvas.gameObject;
        var hud = hudCanvas.transform;
        var killsPanel = UiBuilder.Panel(hud, UiPlace.At(1f, 1f, -30f, -30f, 260f, 70f), name: "Kills Panel");
        v.TargetsKilled = UiBuilder.Label(killsPanel.transform, UiPlace.Fill(8f), "0 / 0", 40, TextAnchor.MiddleCenter, name: "TargetsKilled");
        // Two thin bars, 34 by 4 and 4 by 34, cross at the screen's centre. Neither takes clicks,
        // so they don't block what is beneath them.
        v.CrossHair = UiBuilder.Element(hud, UiPlace.Center(0f, 0f, 40f, 40f), "CrossHair").gameObject;
        UiBuilder.Image(v.CrossHair.transform, UiPlace.Center(0f, 0f, 34f, 4f), color: Color.white, name: "H").raycastTarget = false;
        UiBuilder.Image(v.CrossHair.transform, UiPlace.Center(0f, 0f, 4f, 34f), color: Color.white, name: "V").raycastTarget = false;
        v.minimapFps = Minimap(hud, "MinimapFps");
        v.minimapFps.SetActive(false);
        // Two columns right above the shooter's ammunition panel, as wide as it: clear of the counters and, down to
        // 32:9 windows with a top banner, of the minimap above.
        v.gp_Fps = ControlGroup(hud, "gp_Fps", UiPlace.At(1f, 0f, -FpsHud.CornerMargin, FpsHud.AmmoPanelTop + 10f, FpsHud.AmmoPanelWidth, 3 * FpsPromptPitch),
            ["shoot", "weapons", "lean", "joystick", "look", "jump", "crouch", "use", "camera"], 2, FpsPromptPitch, 22,
            (ActionNames.Fire, "Fire"), (ActionNames.Aim, "Aim"), (ActionNames.Reload, "Reload"), (ActionNames.Grenade, "Grenade"),
            (ActionNames.WeaponWheel, "Weapons"), (ActionNames.Use, "Use"));
        // Label and bar sit under one element, so showing or hiding that element handles both. It
        // starts hidden.
        var health = UiBuilder.Element(hud, UiPlace.At(0.5f, 1f, 0f, -40f, 520f, 60f), "EnemyHealth");
        UiBuilder.Label(health, UiPlace.TopRow(0f, 26f), "ENEMY", 22, TextAnchor.MiddleCenter, Bad);
        UiBuilder.Bar(health, UiPlace.Stretch(0f, 0f, 0f, 30f), 1f, Bad, name: "Health Bar");
        v.enemyHealth_Canvas = health.gameObject;
        v.enemyHealth_Canvas.SetActive(false);
        // The caption is left empty because the prompt below writes it, with the keys bound to the
        // action.
        var pauseButton = UiBuilder.Button(hud, UiPlace.At(0f, 1f, 30f, -30f, 300f, 64f), "", () => Call(g => g.pause_game_play()), 26, "Pause Prompt");
        Prompt(pauseButton.GetComponentInChildren<Text>()!, ActionNames.Back, "Pause");

        // Third-person HUD: objective box, minimap, the three control groups (gp_3 holds the movement stick).
        var tpCanvas = UiBuilder.Canvas(world, "ThirdPersonCanvas", sortingOrder: 1);
        tpCanvas.focusable = false;
        v.thirdPersonCanvas = tpCanvas.gameObject;
        var tp = tpCanvas.transform;
        // The button flips the list: an open list asks for false, a closed one for true. A missing
        // list counts as closed and so asks for true.
        var objectiveButton = UiBuilder.Button(tp, UiPlace.At(0f, 1f, 350f, -30f, 260f, 64f), "[O] Objective",
            () => Call(g => g.listObjective_Shower(!(g.objectiveList_Object?.activeSelf ?? false))), 28, "ThirdPersonObjective");
        v.thirdPersonObjective = objectiveButton.gameObject;
        v.miniMap = Minimap(tp, "Minimap");
        // The status bars come back only so that they can join the top edge widgets collected near
        // the end.
        PlayerStatusView.Build(tp, out var statusBars);
        // Four prompts at the default pitch of 56 take 224 of the 240 height. The names in
        // brackets are the input groups that stay live while this group is shown.
        v.gp_1 = ControlGroup(tp, "gp_1", UiPlace.At(1f, 0f, -30f, 30f, 380f, 240f), ["melee"],
            (ActionNames.Attack, "Attack"), (ActionNames.HeavyAttack, "Heavy"), (ActionNames.Block, "Block"), (ActionNames.LockOn, "Lock on"));
        // Starts 430 from the right edge: the 30 margin and 380 width of gp_1, plus a gap of 20.
        // The two groups would overlap if gp_1 were widened alone.
        v.gp_2 = ControlGroup(tp, "gp_2", UiPlace.At(1f, 0f, -430f, 30f, 380f, 240f), ["jump", "crouch", "use", "camera"],
            (ActionNames.Jump, "Jump"), (ActionNames.Crouch, "Crouch"), (ActionNames.Sprint, "Sprint"), (ActionNames.Use, "Use"));
        // The joystick and look groups are also held by the first-person prompts. ControlGroupGate
        // counts holders, so hiding one set leaves them live while the other is shown.
        v.gp_3 = ControlGroup(tp, "gp_3", UiPlace.At(0f, 0f, 30f, 30f, 380f, 190f), ["joystick", "look", "lean"],
            (ActionNames.Look, "Look"), (ActionNames.CameraToggle, "Camera"), (ActionNames.Move, "Move"));
        // Finds the row by its object name, which ControlGroup takes from the caption. Changing
        // the "Move" caption above would make Find return null and stop the build here.
        v.Joystick = v.gp_3.transform.Find("Move")!.gameObject.AddComponent<Cellblock.Game.kits.touch.TouchJoystick>();

        // Dialogs, in front of the HUD; these take keyboard and gamepad focus.
        var dlgCanvas = UiBuilder.Canvas(world, "Dialogs", sortingOrder: 10);
        var dlg = dlgCanvas.transform;
        v.objectiveList_Object = UiBuilder.Panel(dlg, UiPlace.At(0f, 1f, 30f, -220f, 620f, 300f), name: "Objective List").gameObject;
        UiBuilder.Label(v.objectiveList_Object.transform, UiPlace.TopRow(12f, 44f, 20f), "OBJECTIVES", 32, TextAnchor.MiddleLeft, UiBuilder.AccentColor).bold = true;
        var listLine = UiBuilder.Label(v.objectiveList_Object.transform, UiPlace.Stretch(20f, 20f, 20f, 64f), "", 28, TextAnchor.UpperLeft);
        // The panel component gets the text line it works on, while the heading above it stays
        // fixed.
        v.objectiveList_Object.AddComponent<ObjectiveListPanel>(o => o.line = listLine);
        v.objectiveList_Object.SetActive(false);

        // A separate object from the objective dialog, made before it so that it lies behind. The
        // dialog's OK button therefore has to hide it explicitly.
        v.ObjectiveBlackBg = UiBuilder.Image(dlg, UiPlace.Fill(), color: new Color(0f, 0f, 0f, 0.85f), name: "ObjectiveBlackBg").gameObject;
        v.ObjectiveBlackBg.SetActive(false);

        // Banner: the objective line and its OK.
        v.objective_dailoug = UiBuilder.Element(dlg, UiPlace.TopRow(110f, 100f, 380f), "Objective Banner").gameObject;
        // A line that shows a new objective in play; it asks for nothing and takes no clicks.
        var bannerFrame = UiBuilder.Panel(v.objective_dailoug.transform, UiPlace.Fill(), name: "Frame");
        bannerFrame.raycastTarget = false;
        v.BannerText = UiBuilder.Label(bannerFrame.transform, UiPlace.Stretch(24f, 0f, 24f, 0f), "Objective:", 34, TextAnchor.MiddleCenter, UiBuilder.AccentColor, "Text");
        v.objective_dailoug.SetActive(false);

        // Objective dialog: the level's objective after loading.
        v.Objective_Dialoug_Main = UiBuilder.Element(dlg, UiPlace.Fill(), "Objective Dialog").gameObject;
        UiBuilder.Image(v.Objective_Dialoug_Main.transform, UiPlace.Fill(), color: new Color(0f, 0f, 0f, 0.35f), name: "Backdrop");
        var window = UiBuilder.Panel(v.Objective_Dialoug_Main.transform, UiPlace.Center(0f, -40f, 1000f, 440f), name: "Window");
        window.gameObject.AddComponent<Frontend.AvoidAdverts>();
        UiBuilder.Label(window.transform, UiPlace.TopRow(24f, 60f), "OBJECTIVE", 48, TextAnchor.MiddleCenter, UiBuilder.AccentColor, "Title").bold = true;
        v.ObjectiveDialogText = UiBuilder.Label(window.transform, UiPlace.Stretch(50f, 130f, 50f, 100f), "", 36, TextAnchor.MiddleCenter, name: "Text");
        // The controller's handler runs first, then the backdrop is hidden. With no controller,
        // the click does neither.
        var dialogOk = UiBuilder.Button(window.transform, UiPlace.At(0.5f, 0f, 0f, 30f, 260f, 80f), "OK", () => Call(g =>
        {
            g.ok_objective_Dialoug_Main_Handler();
            // The backdrop belongs to the dialog on first-person levels and goes with it.
            g.ObjectiveBlackBg?.SetActive(false);
        }), 38, "OK");
        // Priorities in use here: 2 for objective and story, 3 for results, 4 for rating and
        // revive, 5 for pause, 6 for the load error. Settings ranks above them with 7. Among
        // equals, the dialog opened last holds the focus.
        v.Objective_Dialoug_Main.AddComponent<DialogFocus>(f => { f.first = dialogOk; f.priority = 2; });
        v.Objective_Dialoug_Main.SetActive(false);

        // Story box: the typewriter and its Continue.
        p.storyBox = UiBuilder.Element(dlg, UiPlace.At(0.5f, 0f, 0f, 40f, 1300f, 300f), "Dialogue Box").gameObject;
        var storyFrame = UiBuilder.Panel(p.storyBox.transform, UiPlace.Fill(), name: "Frame");
        var storyText = UiBuilder.Label(storyFrame.transform, UiPlace.Stretch(30f, 90f, 30f, 20f), "", 32, TextAnchor.LowerLeft, name: "Text");
        // Text longer than the box is let run past it; being aligned to the bottom, its last lines
        // stay in place and the excess goes upwards.
        storyText.overflow = TextOverflow.Overflow;
        p.storyTyper = storyText.gameObject.AddComponent<LetterTyping_Handler>(t => t.MyText = storyText);
        // Each click asks for the story handler again and does nothing when there is none.
        var next = UiBuilder.Button(storyFrame.transform, UiPlace.At(1f, 0f, -20f, 16f, 260f, 64f), "Continue", () => story()?.nextDialoug(), 30, "Continue");
        p.storyBox.AddComponent<DialogFocus>(f => { f.first = next; f.priority = 2; });
        p.storyBox.SetActive(false);

        // Pause: resume, restart, home and the settings a player reaches for mid-game.
        // Settings opens the game's one settings dialog over the pause menu.
        GameObject? settings = null;
        // The body returned through pauseBody is the area under the title. Buttons 76 high every
        // 90 leave gaps of 14.
        v.pause_dailoug = Dialog(dlg, "Pause", "PAUSED", 760f, 500f, out var pauseBody);
        var resume = UiBuilder.Button(pauseBody, UiPlace.TopRow(0f, 76f, 40f), "Resume", () => Call(g => g.resume_game_play()), 36, "Resume");
        UiBuilder.Button(pauseBody, UiPlace.TopRow(90f, 76f, 40f), "Restart", () => Call(g => g.restart_game_play()), 36, "Restart");
        UiBuilder.Button(pauseBody, UiPlace.TopRow(180f, 76f, 40f), "Home", () => Call(g => g.home()), 36, "Home");
        // The lambda captures the variable, not its value, so it finds the dialog assigned just
        // below. Pause stays open underneath, and closing settings returns the focus to Resume
        // through DialogFocus.
        UiBuilder.Button(pauseBody, UiPlace.TopRow(270f, 76f, 40f), "Settings", () => settings?.SetActive(true), 36, "Settings");
        // Built after the pause menu, so it is drawn over it.
        settings = Frontend.SettingsDialog.Build(world, dlg, null, () => settings!.SetActive(false));
        // Ranks above the results, rating and revive dialogs, so pausing over one of them moves
        // the focus to Resume.
        v.pause_dailoug.AddComponent<DialogFocus>(f => { f.first = resume; f.priority = 5; });

        v.level_fail = Dialog(dlg, "Level Failed", "LEVEL FAILED", 700f, 440f, out var failBody, Bad);
        // Left empty here; the view exposes it so that the reason can be written when a level
        // fails.
        v.FailReasonText = UiBuilder.Label(failBody, UiPlace.TopRow(0f, 50f, 40f), "", 36, TextAnchor.MiddleCenter, name: "Fail Reason");
        var failRestart = UiBuilder.Button(failBody, UiPlace.TopRow(60f, 80f, 40f), "Restart", () => Call(g => g.restart_game_play()), 36, "Restart");
        UiBuilder.Button(failBody, UiPlace.TopRow(155f, 80f, 40f), "Home", () => Call(g => g.home()), 36, "Home");
        v.level_fail.AddComponent<DialogFocus>(f => { f.first = failRestart; f.priority = 3; });

        v.level_complete = Dialog(dlg, "Level Complete", "LEVEL COMPLETE", 760f, 620f, out var doneBody, Good);
        UiBuilder.Label(doneBody, UiPlace.TopRow(0f, 40f, 40f), "Reward", 30, TextAnchor.MiddleLeft);
        v.LevelReward = UiBuilder.Label(doneBody, UiPlace.TopRow(40f, 90f, 40f), "0", 80, TextAnchor.MiddleCenter, UiBuilder.AccentColor, "LevelReward");
        v.LevelReward.bold = true;
        // The sound must not play merely because the dialog appears, so playing on awake is off
        // and the clip waits for an explicit play.
        v.LevelReward.gameObject.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.clip = Audio.SoundBank.Shared.Get(Audio.SoundBank.CoinTick); });
        UiBuilder.Label(doneBody, UiPlace.TopRow(140f, 40f, 40f), "Coins", 30, TextAnchor.MiddleLeft);
        v.TotalReward = UiBuilder.Label(doneBody, UiPlace.TopRow(180f, 60f, 40f), "0", 48, TextAnchor.MiddleCenter, name: "TotalReward");
        var nextButton = UiBuilder.Button(doneBody, UiPlace.TopRow(270f, 80f, 40f), "Next", () => Call(g => g.next_button_pressed()), 36, "Next");
        UiBuilder.Button(doneBody, UiPlace.TopRow(365f, 80f, 40f), "Home", () => Call(g => g.home()), 36, "Home");
        v.level_complete.AddComponent<DialogFocus>(f => { f.first = nextButton; f.priority = 3; });

        v.rate_us_dialoug = Dialog(dlg, "Rate Us", "ENJOYING CELLBLOCK?", 700f, 380f, out var rateBody);
        var rateButton = UiBuilder.Button(rateBody, UiPlace.TopRow(20f, 80f, 40f), "Rate", () => Call(g => g.rateUSButton()), 36, "Rate");
        UiBuilder.Button(rateBody, UiPlace.TopRow(120f, 80f, 40f), "Not now", () => Call(g => g.not_now_rate()), 36, "Not Now");
        // One above the result dialogs, so the rating prompt keeps the focus when it is open over
        // a finished level.
        v.rate_us_dialoug.AddComponent<DialogFocus>(f => { f.first = rateButton; f.priority = 4; });

        v.revivePanel = Dialog(dlg, "Revive Panel", "YOU ARE BADLY HURT", 700f, 380f, out var reviveBody, Bad);
        // Time is set running before the controller is asked for, so it resumes even when there is
        // none. The panel is hidden before the player is revived, and a missing level handler or
        // player is skipped.
        var keepGoing = UiBuilder.Button(reviveBody, UiPlace.TopRow(20f, 80f, 40f), "Keep fighting", () =>
        {
            world.Time.TimeScale = 1f;
            Call(g => { g.revivePanel?.SetActive(false); g.levelHandler?.player?.Revive(); });
        }, 36, "Keep Fighting");
        // Here the whole action depends on the controller. Time resumes and the panel closes
        // before the level fails, so this panel, of higher priority, no longer holds the focus
        // from the failure dialog.
        UiBuilder.Button(reviveBody, UiPlace.TopRow(120f, 80f, 40f), "Give up", () => Call(g => { world.Time.TimeScale = 1f; g.revivePanel?.SetActive(false); g.FailLevel("You gave up"); }), 36, "Give Up");
        v.revivePanel.AddComponent<DialogFocus>(f => { f.first = keepGoing; f.priority = 4; });

        p.errorPanel = Dialog(dlg, "Level Error", "THIS LEVEL COULD NOT BE LOADED", 1500f, 620f, out var errorBody, Bad);
        // Keeps 110 free at the bottom for the Home button, which reaches up to 10 + 80 = 90.
        p.errorText = UiBuilder.Label(errorBody, UiPlace.Stretch(40f, 110f, 40f, 0f), "", 28, TextAnchor.UpperLeft, name: "Errors");
        var errorHome = UiBuilder.Button(errorBody, UiPlace.At(0.5f, 0f, 0f, 10f, 300f, 80f), "Home", () => Call(g => g.home()), 36, "Home");
        p.errorPanel.AddComponent<DialogFocus>(f => { f.first = errorHome; f.priority = 6; });

        // Loading screen over everything but the fade.
        var loadCanvas = UiBuilder.Canvas(world, "Loading Canvas", sortingOrder: 50);
        // The loading screen has nothing to select, so its canvas stays out of focus handling.
        loadCanvas.focusable = false;
        v.loadingScreenObject = UiBuilder.Image(loadCanvas.transform, UiPlace.Fill(), color: new Color(0.05f, 0.055f, 0.07f), name: "Loading Screen").gameObject;
        UiBuilder.Label(v.loadingScreenObject.transform, UiPlace.Center(0f, 160f, 1400f, 160f), "CELLBLOCK", 140, TextAnchor.MiddleCenter, UiBuilder.AccentColor).bold = true;
        UiBuilder.Label(v.loadingScreenObject.transform, UiPlace.Center(0f, 30f, 1400f, 60f), "Loading...", 44, TextAnchor.MiddleCenter);
        // Starts empty; the LoadingProgressBar added next receives this bar as its fill.
        var bar = UiBuilder.Bar(v.loadingScreenObject.transform, UiPlace.Center(0f, -60f, 1000f, 36f), 0f, UiBuilder.AccentColor, name: "Progress");
        v.loadingScreenObject.AddComponent<LoadingProgressBar>(l => l.fill = bar);
        v.loadingScreenObject.AddComponent<GameplayInputBlock>();
        var hint = UiBuilder.Label(v.loadingScreenObject.transform, UiPlace.Center(0f, -180f, 1500f, 120f), "", 36, TextAnchor.MiddleCenter, name: "Hint");
        // The caller's lines go to the component on the hint label, which is also returned in
        // Parts for the scene to use.
        p.hints = hint.gameObject.AddComponent<Hint_Populate_Data>(h => h.hint_data = hintLines);
        v.loadingScreenObject.SetActive(false);

        // The highest order of the five, so the black image covers even the loading screen while
        // it is active.
        var fadeCanvas = UiBuilder.Canvas(world, "Fade Canvas", sortingOrder: 100);
        fadeCanvas.focusable = false;
        v.fadeIN_OUT_Anim = UiBuilder.Image(fadeCanvas.transform, UiPlace.Fill(), color: Color.black, name: "FadeInOut").gameObject;
        v.fadeIN_OUT_Anim.SetActive(false);

        // Widgets along the top of the screen, handed to TopBannerInset as its targets. Hidden
        // ones are listed too, since the references are collected once; a new widget placed at the
        // top has to be added here to be among them.
        var topEdge = new[] { pauseButton.gameObject, killsPanel.gameObject, v.minimapFps, v.enemyHealth_Canvas, objectiveButton.gameObject, v.miniMap, statusBars.gameObject,
            v.objective_dailoug, v.objectiveList_Object };
        // Created directly in the world, not under a canvas, so hiding the HUD leaves these
        // components active.
        var shortcuts = new GameObject(world, "HUD Shortcuts");
        // The cast throws if a listed object has no RectTransform, so only interface elements may
        // go into topEdge.
        shortcuts.AddComponent<TopBannerInset>(t => t.targets = topEdge.Select(g => (RectTransform)g.transform).ToArray());
        shortcuts.AddComponent<HudShortcuts>();
        shortcuts.AddComponent<PauseOnFocusLoss>();
        return p;
    }

    // The gameplay dialogs keep the interface's own panel colour over the menu's card colour.
    static GameObject Dialog(Transform parent, string name, string title, float width, float height, out Transform body, Color? titleColor = null) =>
        Frontend.MenuStyle.Dialog(parent, name, title, width, height, out body, titleColor, UiBuilder.PanelColor);

    /// <summary>
    /// Starts 120 below the top: the kills panel ends at 30 + 70 = 100, leaving 20 between them.
    /// Both minimaps use this same spot on their own canvases. The player mark is fixed at the
    /// centre, and the map takes no clicks.
    /// </summary>
    static GameObject Minimap(Transform parent, string name)
    {
        var map = UiBuilder.Panel(parent, UiPlace.At(1f, 1f, -30f, -120f, 260f, 260f), new Color(0.1f, 0.14f, 0.12f, 0.75f), name);
        map.raycastTarget = false;
        UiBuilder.Image(map.transform, UiPlace.Center(0f, 0f, 16f, 16f), color: UiBuilder.AccentColor, name: "Player Mark").raycastTarget = false;
        UiBuilder.Label(map.transform, UiPlace.TopRow(4f, 30f), "N", 24, TextAnchor.MiddleCenter);
        return map.gameObject;
    }

    /// <summary>
    /// Also sets the height of the first-person group: six prompts in two columns make three rows,
    /// or 150. Less the gap, each row is 44 high.
    /// </summary>
    const float FpsPromptPitch = 50f;

    /// <summary>
    /// The single-column form for the third-person groups: rows 56 apart, each 50 high after the
    /// gap, with text size 24.
    /// </summary>
    static GameObject ControlGroup(Transform parent, string name, UiPlace place, string[] gatedGroups, params (string action, string caption)[] prompts) =>
        ControlGroup(parent, name, place, gatedGroups, 1, 56f, 24, prompts);

    // Prompts fill the group row by row, `columns` to a row, each row `pitch` tall.
    static GameObject ControlGroup(Transform parent, string name, UiPlace place, string[] gatedGroups, int columns, float pitch, int fontSize,
        params (string action, string caption)[] prompts)
    {
        var group = UiBuilder.Element(parent, place, name);
        const float gap = 6f;
        for (int i = 0; i < prompts.Length; i++)
        {
            var (action, caption) = prompts[i];
            // The casts matter, since whole-number division would give 0 for each left edge. With
            // two columns, prompt 3 is in column 1 and spans 0.5 to 1.
            float x0 = (float)(i % columns) / columns, x1 = (float)(i % columns + 1) / columns;
            // Whole-number division picks the row here: prompt 3 of two columns is in row 1, at y
            // = -50 for a pitch of 50. Each column but the last gives up 6 of its width, so the
            // group's right edge stays flush.
            var cell = new UiPlace(new Vector2(x0, 1f), new Vector2(x1, 1f), new Vector2(0f, 1f),
                new Vector2(0f, -(i / columns) * pitch), new Vector2(i % columns < columns - 1 ? -gap : 0f, pitch - gap));
            // Made without a click action, because the action belongs to the prompt, which first
            // needs this button's text. The caption becomes the object's name, not its text.
            var row = UiBuilder.Button(group, cell, "", null, fontSize, caption);
            row.targetGraphic!.color = new Color(0.1f, 0.11f, 0.13f, 0.7f);
            var prompt = Prompt(row.GetComponentInChildren<Text>()!, action, caption);
            // A click holds the action's first bound key down for a few frames. Actions that are
            // not of the button kind, or have no key bound, ignore it.
            row.onClick.AddListener(prompt.Press);
        }
        // The names are given in the set-up callback because the gate reads them in OnEnable to
        // count its groups as shown.
        group.gameObject.AddComponent<ControlGroupGate>(g => g.groups = gatedGroups);
        return group.gameObject;
    }

    /// <summary>
    /// Turns a label into a live prompt. ControlPrompt writes the text only when enabled, so a
    /// changed binding appears the next time the label is shown; without its label field it would
    /// write nothing.
    /// </summary>
    static ControlPrompt Prompt(Text label, string action, string caption)
    {
        label.alignment = TextAnchor.MiddleLeft;
        return label.gameObject.AddComponent<ControlPrompt>(c => { c.action = action; c.caption = caption; c.label = label; });
    }
}
