/*
 * Builds the menu scene in code, with no scene asset. Build lays out the 3D backdrop, adds the
 * consent component and the menu handler, then calls one builder for each screen; those share one
 * canvas, and most of the returned objects go into fields of the handler. From then on control
 * runs through button callbacks, which call the menu, consent or character handlers or switch
 * panels with SetActive. Screens therefore start hidden unless they are wanted at once. Mode
 * numbers 0 to 2 and character indexes tie the parallel arrays together, so their order has to
 * match.
 */
using System.Numerics;
using Cellblock.Content.Frontend;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Scenes;

/// <summary>
/// Build index 1: the consent dialog, the main menu, character selection on a turntable, mode and level selection,
/// settings, the loading screen and the quit confirmation, over a lit cell-block backdrop.
/// </summary>
public static class MenuScene
{
    /// <summary>Levels of each mode.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>
    /// The index is the mode number: it also picks the blurb, the picture, the level panel in
    /// menu.Modes and the row in menu.levelLocks. The loops that use it run to a fixed 3, so a new
    /// mode needs an entry in each array and a change to those loops.
    /// </summary>
    public static readonly string[] ModeNames = ["Story", "Shootout", "Lockdown"];
    static readonly string[] ModeBlurbs =
    [
        "Sneak and brawl your way out of Block C.",
        "First-person firefights with your crew.",
        "The riot is on. Survive the night.",
    ];
    static readonly string[] Hints =
    [
        "Guards that have not seen you can be passed by crouching.",
        "Finish a level to unlock the next one and earn coins.",
        "Coins unlock new inmates on the character screen.",
        "A gang that fights with you stays friendly.",
        "Block (X) out of a combo, then strike back.",
    ];

    /// <summary>
    /// Needs a world that already holds the RenderRegistry and UiSystem systems, since the builders
    /// use both without a null check. Backdrop has to run before the consent component is added,
    /// because that component is given the main character.
    /// </summary>
    public static void Build(GameWorld world)
    {
        PersistentFrontend.Build(world);
        Backdrop(world, out var mainCharacter);

        // The consent component comes first, so on a first launch it hides the menu before the menu's first frame.
        var menuObject = new GameObject(world, "Menus_Script_Handler");
        // Sorting order 0 here against 50 for the consent canvas puts the dialog in front of the
        // menu, whatever is added to the menu canvas later.
        var canvas = UiBuilder.Canvas(world, "Main Menu Canvas", sortingOrder: 0);
        var consentCanvas = UiBuilder.Canvas(world, "Consent Dialog", sortingOrder: 50);
        var consent = consentCanvas.gameObject.AddComponent<Consent>(c =>
        {
            // The menu object is handed over while it is still empty; Menus_Script_Handler is
            // added to it further down, so the consent component holds the object and not the
            // handler.
            c.mainmenuscript = menuObject;
            c.MainMenuCanvas = canvas.gameObject;
            c.MainMenuCharacter = mainCharacter;
        });
        ConsentDialog(consentCanvas.transform, consent);
        var menu = menuObject.AddComponent<Menus_Script_Handler>();

        // Panels in drawing order, the loading screen last so it covers everything.
        menu.main_menu_screen = MainMenu(world, canvas.transform, menu);
        CharacterScreen(world, canvas.transform);
        menu.mode_selection = ModeSelection(world, canvas.transform, menu);
        menu.level_selection = LevelSelection(world, canvas.transform, menu);
        // The settings dialog gets its closing action as a callback, so it closes through the same
        // settingsDialoug method that the main menu's Settings button calls with true.
        menu.settings_Dialoug = SettingsDialog.Build(world, canvas.transform, menu, () => menu.settingsDialoug(false));
        menu.loadingScreenObject = LoadingScreen(canvas.transform);
        new GameObject(world, "Ready Probe").AddComponent<MenuReadyProbe>();
    }

    /// <summary>
    /// Sets the sky and ambient colours, then builds the floor, wall, bars, lights, camera and
    /// posing inmate. The inmate is passed out because Build hands it to the consent component.
    /// </summary>
    static void Backdrop(GameWorld world, out GameObject mainCharacter)
    {
        var look = world.GetSystem<RenderRegistry>().Settings;
        look.skyTop = new Color(0.05f, 0.06f, 0.09f);
        look.skyHorizon = new Color(0.12f, 0.12f, 0.15f);
        look.skyBottom = new Color(0.05f, 0.05f, 0.06f);
        look.ambientColor = new Color(0.3f, 0.3f, 0.34f);

        var wall = new Material("menu-wall", new Color(0.55f, 0.53f, 0.5f)) { texture = ProceduralTextures.Bricks(256, new Color(0.5f, 0.45f, 0.42f)), textureScale = new Vector2(6f, 2f) };
        var floor = new Material("menu-floor", new Color(0.4f, 0.42f, 0.45f)) { texture = ProceduralTextures.FloorTiles(), textureScale = new Vector2(6f, 4f) };
        var bars = new Material("menu-bars", new Color(0.22f, 0.24f, 0.27f));
        var root = new GameObject(world, "Backdrop");
        // A centre at y = -0.05 with a thickness of 0.1 puts the top of the floor at y = 0, the
        // height the character stands at. In depth it runs from z = -6 to 10, so it also reaches
        // under the camera at z = -5.5.
        Box(world, root, new Vector3(0, -0.05f, 2), new Vector3(30, 0.1f, 16), floor);
        Box(world, root, new Vector3(0, 3, 6), new Vector3(30, 6, 0.3f), wall);
        // Bars stand 0.5 apart from x = -6 to x = 5.5 (i = 23) and rise from y = 0 to 4. The rail
        // below is centred at y = 4 and spans -6.25 to 6.25, so it covers both ends; change the
        // count or spacing and its length has to follow.
        for (int i = 0; i < 24; i++) Box(world, root, new Vector3(-6f + i * 0.5f, 2f, 3.5f), new Vector3(0.07f, 4f, 0.07f), bars);
        Box(world, root, new Vector3(0, 4f, 3.5f), new Vector3(12.5f, 0.12f, 0.12f), bars);

        var sun = new GameObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(45, 160, 0);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.9f; l.color = new Color(1f, 0.95f, 0.85f); });
        var lamp = new GameObject(world, "Lamp");
        lamp.transform.position = new Vector3(1.5f, 3.2f, -1f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 10f; l.intensity = 1.3f; l.color = new Color(1f, 0.8f, 0.55f); });

        var cam = new GameObject(world, "Menu Camera");
        cam.transform.position = new Vector3(0f, 1.6f, -5.5f);
        // The position is set first because LookAt works out the rotation from where the camera
        // stands at that moment.
        cam.transform.LookAt(new Vector3(0f, 1.2f, 0f));
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);

        mainCharacter = new GameObject(world, "MainMenuCharacter");
        // Stands right of the centre, clear of the title and button column, which are anchored to
        // the left edge of the screen.
        mainCharacter.transform.position = new Vector3(2.3f, 0f, 0.5f);
        mainCharacter.transform.eulerAngles = new Vector3(0, 200f, 0);
        HumanoidRig.Build(mainCharacter, HumanoidLook.Inmate());
        mainCharacter.AddComponent<Animator>(a => a.runtimeAnimatorController = MenuCharacters.PoseController("anim_num", "Cheer"));
        mainCharacter.AddComponent<MainMenu_Animation_Selector>();
    }

    /// <summary>
    /// The size goes straight into the local scale of the shared cube mesh. Positions are local to
    /// the parent, and the backdrop root stays at the origin, so here they equal world positions.
    /// Boxes are marked static, so don't use this for something that moves.
    /// </summary>
    static void Box(GameWorld world, GameObject parent, Vector3 pos, Vector3 size, Material mat)
    {
        var go = new GameObject(world, "Box", parent.transform) { isStatic = true };
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = mat; });
    }

    /// <summary>
    /// Builds the title, the button column and the coin counter, and returns the panel so that the
    /// handler can show and hide it. The buttons bind to methods of the handler, which must
    /// therefore exist already.
    /// </summary>
    static GameObject MainMenu(GameWorld world, Transform canvas, Menus_Script_Handler menu)
    {
        var panel = UiBuilder.Element(canvas, UiPlace.Fill(), "Main Menu");
        var title = UiBuilder.Label(panel, UiPlace.At(0f, 1f, 120f, -80f, 900f, 150f), "CELLBLOCK", 130, TextAnchor.MiddleLeft, MenuStyle.Accent, "Title");
        title.bold = true;
        UiBuilder.Label(panel, UiPlace.At(0f, 1f, 126f, -220f, 900f, 50f), "Break out. Fight back. Run the block.", 36, TextAnchor.MiddleLeft, MenuStyle.Dim);

        var column = UiBuilder.Element(panel, UiPlace.At(0f, 0.5f, 120f, -130f, 520f, 640f), "Buttons");
        // Made after the menu panel on the same canvas, so it is drawn over the menu, and before
        // the item list, whose Quit action captures it. It is a sibling of the panel, not a child,
        // so hiding the panel does not hide the dialog.
        var quit = QuitDialog(world, canvas);
        (string label, Action click)[] items =
        [
            ("Play", menu.DirectFromCS),
            ("Settings", () => menu.settingsDialoug(true)),
            ("Rate us", menu.rateUSButton),
            ("More games", menu.moreAppsButton),
            ("Privacy policy", menu.privacyPolicy),
            ("Quit", () => { menu.buttonclicksound(); quit.SetActive(true); }),
        ];
        Button? first = null;
        for (int i = 0; i < items.Length; i++)
        {
            // Rows are 100 apart and 84 high, leaving a gap of 16. Six rows end at 5 * 100 + 84 =
            // 584 of the column's 640; a seventh would end at 684, past its lower edge.
            var b = MenuStyle.Button(column, UiPlace.At(0f, 1f, 0f, -i * 100f, 520f, 84f), items[i].label, items[i].click, 40);
            // Only the first pass assigns, so Play stays the first selection however many items
            // follow.
            first ??= b;
        }
        world.GetSystem<UiSystem>().FirstSelected = first;

        var coins = UiBuilder.Label(panel, UiPlace.At(1f, 1f, -60f, -90f, 500f, 60f), "", 38, TextAnchor.MiddleRight, MenuStyle.Accent, "Coins");
        // The label starts empty; CoinLabel is given it to fill in, so no coin count is read while
        // the menu is being built.
        panel.gameObject.AddComponent<CoinLabel>(c => c.label = coins);
        return panel.gameObject;
    }

    /// <summary>
    /// Returns the dialog hidden; the main menu's Quit button shows it. Quit ends the world
    /// directly and Stay only hides the dialog, so neither goes through the menu handler.
    /// </summary>
    static GameObject QuitDialog(GameWorld world, Transform canvas)
    {
        var dim = MenuStyle.Dialog(canvas, "Quit Dialog", 900, 420, out var card);
        UiBuilder.Label(card, UiPlace.TopRow(50f, 120f, 40f), "Leave the block?\nYour progress is saved.", 44, TextAnchor.MiddleCenter);
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, -200f, 50f, 340f, 90f), "Quit", world.Quit, name: "Confirm Quit");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, 200f, 50f, 340f, 90f), "Stay", () => dim.gameObject.SetActive(false), name: "Cancel Quit");
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>
    /// Lays out the dialog on the canvas that also carries the Consent component, which must be
    /// added first because the four buttons bind to its methods. Unlike the other dialogs it is
    /// left active and not returned, since it is meant to be up on a first launch.
    /// </summary>
    static void ConsentDialog(Transform root, Consent consent)
    {
        // Nearly opaque: the first question a new player meets stands on its own.
        MenuStyle.Dialog(root, "Consent", 1300, 700, out var card, backdrop: new Color(0.02f, 0.02f, 0.03f, 0.94f));
        MenuStyle.Title(card, UiPlace.TopRow(40f, 90f), "YOUR PRIVACY", 60);
        var text = UiBuilder.Label(card, UiPlace.TopRow(150f, 260f, 80f),
            "Cellblock shows adverts for its own modes and characters. May we pick them by how you play (personalised adverts)? " +
            "Your answer is kept on this computer and you are asked only once. Nothing is sent anywhere.", 34, TextAnchor.UpperCenter);
        text.wrap = true;
        var yes = MenuStyle.Button(card, UiPlace.At(0.5f, 0f, -260f, 170f, 460f, 96f), "Yes, personalise", consent.Yes, 36, "Consent Yes");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, 260f, 170f, 460f, 96f), "No, thanks", consent.No, 36, "Consent No");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, -260f, 50f, 460f, 80f), "Privacy policy", consent.openPrivacyPolicy, 30, "Privacy Link");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, 260f, 50f, 460f, 80f), "Terms and conditions", consent.openTermPolicy, 30, "Terms Link");
        // Selects the button directly, whereas MainMenu only registers Play as the UI system's
        // FirstSelected.
        consent.World.GetSystem<UiSystem>().SetSelected(yes);
    }

    /// <summary>
    /// Select passes the mode to the handler, switches on that mode's level panel, hides this
    /// screen and then calls playButton. LevelSelection fills menu.Modes after this method has run;
    /// that works because the callback reads the field when clicked, not when built.
    /// </summary>
    static GameObject ModeSelection(GameWorld world, Transform canvas, Menus_Script_Handler menu)
    {
        var panel = UiBuilder.Panel(canvas, UiPlace.Fill(), MenuStyle.Backdrop, "Mode Selection");
        MenuStyle.Title(panel.transform, UiPlace.TopRow(60f, 110f), "CHOOSE A MODE", 72);
        Texture[] pictures =
        [
            ProceduralTextures.Bricks(128, new Color(0.6f, 0.35f, 0.25f), seed: 11),
            ProceduralTextures.MetalPlate(128, new Color(0.45f, 0.55f, 0.7f), seed: 12),
            ProceduralTextures.HazardStripes(128, 5, new Color(0.95f, 0.7f, 0.1f), new Color(0.1f, 0.1f, 0.1f)),
        ];
        for (int m = 0; m < 3; m++)
        {
            // A for loop has one shared variable, so a callback capturing m itself would see 3
            // after the loop. The copy gives each card its own number.
            int mode = m;
            // Card centres fall at x = -560, 0 and 560; with a width of 500 that leaves 60 between
            // cards.
            var card = UiBuilder.Panel(panel.transform, UiPlace.Center((m - 1) * 560f, 0f, 500f, 600f), MenuStyle.Card, $"Mode {m} Card");
            UiBuilder.Image(card.transform, UiPlace.TopRow(20f, 300f, 20f), pictures[m], Color.white, "Picture");
            UiBuilder.Label(card.transform, UiPlace.TopRow(335f, 70f, 20f), ModeNames[m], 52, TextAnchor.MiddleCenter, MenuStyle.Accent).bold = true;
            UiBuilder.Label(card.transform, UiPlace.TopRow(410f, 80f, 30f), ModeBlurbs[m], 28, TextAnchor.UpperCenter).wrap = true;
            MenuStyle.Button(card.transform, UiPlace.At(0.5f, 0f, 0f, 24f, 420f, 80f), "Select", () =>
            {
                menu.GameMode(mode);
                // Leaves just the chosen mode's level panel on: for mode 1, entries 0 and 2 go off
                // and entry 1 goes on. Null entries are skipped.
                for (int i = 0; i < menu.Modes.Length; i++) menu.Modes[i]?.SetActive(i == mode);
                menu.mode_selection?.SetActive(false);
                menu.playButton();
            }, 36, $"Mode {m}");
        }
        // This Back switches the two panels itself and so has to play the click sound too; the
        // level screen's Back leaves its work to menu.backButton.
        MenuStyle.Button(panel.transform, UiPlace.At(0f, 0f, 60f, 50f, 300f, 80f), "Back", () =>
        {
            menu.buttonclicksound();
            menu.mode_selection?.SetActive(false);
            menu.main_menu_screen?.SetActive(true);
        }, name: "Modes Back");
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds one level grid per mode under a shared panel and gives the handler the grids and
    /// their lock overlays. The level buttons pass only a level number to PlayLevel, so the mode
    /// must have been set earlier through GameMode.
    /// </summary>
    static GameObject LevelSelection(GameWorld world, Transform canvas, Menus_Script_Handler menu)
    {
        var panel = UiBuilder.Panel(canvas, UiPlace.Fill(), MenuStyle.Backdrop, "Level Selection");
        var modes = new GameObject?[3];
        var locks = new GameObject[3][];
        for (int m = 0; m < 3; m++)
        {
            locks[m] = new GameObject[LevelsPerMode];
            var modePanel = UiBuilder.Element(panel.transform, UiPlace.Fill(), $"Mode {m} Levels");
            var buttons = UiBuilder.Element(modePanel, UiPlace.Center(0f, 40f, 1500f, 520f), "Level Buttons");
            MenuStyle.Title(modePanel, UiPlace.TopRow(60f, 110f), ModeNames[m].ToUpperInvariant() + " - LEVELS", 72);
            for (int i = 0; i < LevelsPerMode; i++)
            {
                // Levels count from 1 while the arrays count from 0, so level 1 has its lock at
                // locks[m][0]. Being declared inside the loop, it is also a separate variable for
                // each button's callback.
                int level = i + 1;
                // Two rows of five: i = 7 gives column 2, so level 8 sits at x = 0, y = -130.
                // There are just two y values, so with more than ten levels the eleventh (i = 10)
                // would land on top of the sixth.
                float x = (i % 5 - 2) * 290f, y = i < 5 ? 130f : -130f;
                var b = MenuStyle.Button(buttons, UiPlace.Center(x, y, 250f, 220f), level.ToString(), () => menu.PlayLevel(level), 80, $"Level {level}");
                var lockOverlay = UiBuilder.Panel(b.transform, UiPlace.Fill(), new Color(0f, 0f, 0f, 0.72f), "Lock");
                // Lets clicks through to the button underneath, so PlayLevel is called for a level
                // shown as locked as well; the overlay only marks the state.
                lockOverlay.raycastTarget = false;
                locks[m][i] = lockOverlay.gameObject;
                UiBuilder.Label(lockOverlay.transform, UiPlace.Stretch(0f, 12f, 0f, 160f), "LOCKED", 30, TextAnchor.MiddleCenter, MenuStyle.Dim);
            }
            modes[m] = modePanel.gameObject;
            // Mode 0 stays on, so the screen has a grid to show even before a mode card has
            // switched the panels.
            if (m != 0) modePanel.gameObject.SetActive(false);
        }
        // Both arrays are indexed by mode, and the locks then by level minus one. Keep that
        // layout, as the mode cards index Modes in the same way.
        menu.Modes = modes;
        menu.levelLocks = locks;
        // A child of the shared panel and not of a mode's grid, so this one button serves the
        // three modes and stays put when the grids are switched.
        var watch = MenuStyle.Button(panel.transform, UiPlace.At(0.5f, 0f, 250f, 60f, 640f, 96f), "Watch a video: unlock next level", menu.watchVid_Pressed, 32, "Watch Video");
        menu.watchVid_Button = watch.gameObject;
        MenuStyle.Button(panel.transform, UiPlace.At(0.5f, 0f, -330f, 60f, 300f, 96f), "Back", menu.backButton, 36, "Levels Back");
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Opaque (alpha 1) and added last to the canvas, so nothing of the menu shows through. It is
    /// returned hidden, with its bar at 0 and an empty hint for LoadingScreenView to work on.
    /// </summary>
    static GameObject LoadingScreen(Transform canvas)
    {
        var panel = UiBuilder.Panel(canvas, UiPlace.Fill(), new Color(0.03f, 0.03f, 0.04f, 1f), "Loading Screen");
        UiBuilder.Label(panel.transform, UiPlace.Center(0f, 80f, 1200f, 140f), "LOADING", 110, TextAnchor.MiddleCenter, MenuStyle.Accent).bold = true;
        var bar = UiBuilder.Bar(panel.transform, UiPlace.Center(0f, -60f, 1100f, 36f), 0f, MenuStyle.Accent, null, "Progress");
        var hint = UiBuilder.Label(panel.transform, UiPlace.Center(0f, -170f, 1500f, 80f), "", 36, TextAnchor.MiddleCenter, MenuStyle.Dim, "Hint");
        // The fill time comes from the menu handler's own constant, so the bar and the handler
        // share one number and changing it there keeps them in step.
        panel.gameObject.AddComponent<LoadingScreenView>(v => { v.bar = bar; v.hint = hint; v.hints = Hints; v.fillSeconds = Menus_Script_Handler.LoadingScreenSeconds; });
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds a 3D stage with a model and a camera per character, and the canvas screen that
    /// controls them, then joins the two through RobotSelectionHandler. The list must hold at least
    /// one character, as the name label starts with the first, and PlayableCharacters.All must have
    /// the same order and at least as many entries, as heights are taken by index.
    /// </summary>
    static GameObject CharacterScreen(GameWorld world, Transform canvas)
    {
        var chars = MenuCharacters.All;
        var stage = new GameObject(world, "Character Stage");
        // Far enough from the backdrop, which ends at x = 15, to stay out of its picture. The lamp
        // there has a range of 10 and the stage light one of 8, so neither point light reaches the
        // other set.
        stage.transform.position = new Vector3(40f, 0f, 0f);
        var plinth = new GameObject(world, "Plinth", stage.transform);
        plinth.transform.localScale = new Vector3(2.2f, 0.2f, 2.2f);
        plinth.transform.localPosition = new Vector3(0, -0.1f, 0);
        plinth.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = new Material("plinth", new Color(0.3f, 0.3f, 0.33f)); });
        var spot = new GameObject(world, "Stage Light", stage.transform);
        spot.transform.localPosition = new Vector3(0.5f, 3f, -2f);
        spot.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 8f; l.intensity = 1.6f; l.color = new Color(1f, 0.9f, 0.75f); });

        var models = new GameObject?[chars.Count];
        var cams = new GameObject?[chars.Count];
        for (int i = 0; i < chars.Count; i++)
        {
            // The models all stand on the same spot at the stage's origin, so two active at once
            // would overlap. Each starts hidden together with its camera, at matching indexes in
            // the two arrays.
            var model = new GameObject(world, chars[i].Name, stage.transform);
            HumanoidRig.Build(model, chars[i].Look, Prefabs.PlayableCharacters.All[i].Height);
            model.AddComponent<Animator>(a => a.runtimeAnimatorController = MenuCharacters.PoseController("animID", "Talk"));
            model.AddComponent<SelectingDefault_AnimationState>();
            model.AddComponent<Turntable>(t => t.speed = 35f);
            models[i] = model;
            // Each character has its own camera; the active one out-ranks the menu camera.
            var cam = new GameObject(world, chars[i].Name + " Camera", stage.transform);
            cam.transform.localPosition = new Vector3(1.1f, 1.3f, -4.2f);
            // LookAt takes a world point, so the stage position is added to the local offset.
            // Camera and target share x = 1.1, so the view runs straight and the model at x = 0
            // appears left of centre, beside the details panel.
            cam.transform.LookAt(stage.transform.position + new Vector3(1.1f, 1.0f, 0f));
            cam.AddComponent<Camera>(c => { c.depth = 1f; c.fieldOfView = 45f; });
            cams[i] = cam;
            model.SetActive(false);
            cam.SetActive(false);
        }

        // The screen's own object is its root: showing it shows the panel, hiding it hides everything.
        var r = UiBuilder.Element(canvas, UiPlace.Fill(), "RobotSelectionHandler").gameObject;
        var screen = UiBuilder.Element(r.transform, UiPlace.Fill(), "Character Selection");
        // Anchors from (0.5, 0) to (1, 1) with zero offsets make the panel fill the right half of
        // the screen at any size, leaving the left half to the model.
        var side = UiBuilder.Panel(screen, new UiPlace(new(0.5f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), MenuStyle.Backdrop, "Details").rectTransform;
        MenuStyle.Title(side, UiPlace.TopRow(40f, 90f), "CHOOSE YOUR INMATE", 58);
        var name = UiBuilder.Label(side, UiPlace.TopRow(140f, 70f), chars[0].Name, 52, TextAnchor.MiddleCenter, MenuStyle.Dim, "Name");
        // Adds a caption and its bar on one line and returns the bar. Rows are 70 apart from y =
        // -250, so row 3 lies at -460, and a fifth at -530 would run into the price line at -540.
        Image Stat(int row, string label, Color c)
        {
            UiBuilder.Label(side, UiPlace.At(0f, 1f, 80f, -250f - row * 70f, 220f, 50f), label, 32);
            return UiBuilder.Bar(side, UiPlace.At(0f, 1f, 300f, -250f - row * 70f, 520f, 36f), 0.5f, c, null, label + " Bar");
        }
        UiBuilder.Label(side, UiPlace.At(1f, 0f, -200f, 210f, 200f, 50f), "Coins", 30, TextAnchor.MiddleRight, MenuStyle.Dim);
        var coinsText = UiBuilder.Label(side, UiPlace.At(1f, 0f, -50f, 210f, 150f, 50f), "0", 36, TextAnchor.MiddleRight, MenuStyle.Accent, "Coins");
        UiBuilder.Label(side, UiPlace.At(0.5f, 1f, -120f, -540f, 200f, 60f), "Price", 36, TextAnchor.MiddleRight, MenuStyle.Dim);
        var costText = UiBuilder.Label(side, UiPlace.At(0.5f, 1f, 96f, -540f, 200f, 60f), "0", 44, TextAnchor.MiddleLeft, MenuStyle.Accent, "Cost");
        var arrows = UiBuilder.Element(side, UiPlace.At(0.5f, 1f, 0f, -640f, 900f, 100f), "Arrows");

        // The detail arrays are made from the same list as the models and cameras, so one index
        // selects a character in all of them. Don't sort or filter one of them alone.
        var handler = r.AddComponent<RobotSelectionHandler>(h =>
        {
            h.robotSprites = models;
            h.Cameras = cams;
            h.staminaDetails = chars.Select(c => c.Stamina).ToArray();
            h.healthDetails = chars.Select(c => c.Health).ToArray();
            h.energyDetails = chars.Select(c => c.Energy).ToArray();
            h.powerDetails = chars.Select(c => c.Power).ToArray();
            h.costDetails = chars.Select(c => c.Price).ToArray();
            h.stamina = Stat(0, "Stamina", new Color(0.3f, 0.8f, 0.4f));
            h.health = Stat(1, "Health", new Color(0.85f, 0.25f, 0.25f));
            h.energy = Stat(2, "Energy", new Color(0.3f, 0.6f, 0.95f));
            h.power = Stat(3, "Power", new Color(0.95f, 0.65f, 0.15f));
            h.cost = costText;
            h.totalCoinsText = coinsText;
        });
        r.AddComponent<CharacterStageSwitch>(c => c.handler = handler);
        screen.gameObject.AddComponent<CharacterNameLabel>(n => { n.label = name; n.handler = handler; n.names = chars.Select(c => c.Name).ToArray(); });

        // The buttons from here on are made once the handler exists, because their callbacks call
        // into it. Both arrows share one method: true means left and false means right.
        handler.leftArrow = MenuStyle.Button(arrows, UiPlace.At(0f, 0.5f, 0f, 0f, 140f, 90f), "<", () => handler.ArrowClicked(true), 56, "Left Arrow").gameObject;
        handler.rightArrow = MenuStyle.Button(arrows, UiPlace.At(1f, 0.5f, 0f, 0f, 140f, 90f), ">", () => handler.ArrowClicked(false), 56, "Right Arrow").gameObject;
        var buy = MenuStyle.Button(arrows, UiPlace.Center(0f, 0f, 420f, 90f), "Buy", handler.BuyClicked, 40, "Buy");
        // The pulse grows the button from 1 to 1.08 at 0.45 seconds and back to 1 at 0.9. The
        // first and last keys are equal, so the loop repeats without a jump.
        buy.gameObject.AddComponent<LegacyAnimation>(a => a.clip = Pulse());
        handler.buyButton = buy.gameObject;
        // Occupies the same place and size as Buy, so the two are alternatives and the handler
        // holds both objects to switch between them.
        handler.selectButton = MenuStyle.Button(arrows, UiPlace.Center(0f, 0f, 420f, 90f), "Select", handler.SelectClicked, 40, "Select").gameObject;
        handler.BuySprite = null;
        handler.UnlockSprite = ProceduralTextures.HazardStripes(64, 4, new Color(0.95f, 0.7f, 0.1f), new Color(0.6f, 0.4f, 0.05f));
        var mark = UiBuilder.Label(side, UiPlace.At(0.5f, 1f, 0f, -770f, 600f, 50f), "Your inmate", 32, TextAnchor.MiddleCenter, MenuStyle.Good, "Selected Mark");
        handler.selectedImage = mark.gameObject;
        // Shares its place with the "Your inmate" mark, so showing both would print one text over
        // the other. This one starts hidden.
        var free = UiBuilder.Label(side, UiPlace.At(0.5f, 1f, 0f, -770f, 600f, 50f), "FREE!", 40, TextAnchor.MiddleCenter, MenuStyle.Good, "Free");
        free.gameObject.SetActive(false);
        handler.FreeOfCost = free.gameObject;
        handler.backButton = MenuStyle.Button(side, UiPlace.At(0f, 0f, 50f, 40f, 260f, 84f), "Back", handler.BackClicked, 36, "Characters Back").gameObject;
        // The 400 here and in the effect label below are plain text; the coins themselves are
        // granted through watchVideoToGetCoins, so a change of amount has to be made in all these
        // places.
        MenuStyle.Button(side, UiPlace.At(1f, 0f, -50f, 40f, 520f, 84f), "Watch a video: +400 coins", handler.watchVideoToGetCoins, 30, "Watch For Coins");
        var coinFx = UiBuilder.Label(side, UiPlace.At(1f, 0f, -50f, 270f, 520f, 60f), "+400", 56, TextAnchor.MiddleCenter, MenuStyle.Accent, "Coin Effect");
        coinFx.gameObject.SetActive(false);
        handler.watchVideoButtonanim = coinFx.gameObject;

        // The three dialogs hang from the root and not from the details screen, and come after it,
        // so they are drawn over it and still vanish when the root is hidden. Each starts hidden
        // and is handed to the handler.
        var confirm = MenuStyle.Dialog(r.transform, "Confirmation Dialog", 900, 420, out var cCard);
        handler.ConfirmationText = UiBuilder.Label(cCard, UiPlace.TopRow(60f, 120f, 40f), "You want to buy this character?", 42, TextAnchor.MiddleCenter);
        var yes = MenuStyle.Button(cCard, UiPlace.At(0.5f, 0f, -200f, 50f, 320f, 90f), "Yes", handler.YesClicked, name: "Yes");
        yes.gameObject.AddComponent<LegacyAnimation>(a => a.clip = Pulse());
        handler.yesButton = yes.gameObject;
        handler.noButton = MenuStyle.Button(cCard, UiPlace.At(0.5f, 0f, 200f, 50f, 320f, 90f), "No", handler.NoClicked, name: "No").gameObject;
        confirm.gameObject.SetActive(false);
        handler.confirmationDialogue = confirm.gameObject;

        var success = MenuStyle.Dialog(r.transform, "Purchase Successful Dialog", 900, 420, out var sCard);
        handler.PurchaseText = UiBuilder.Label(sCard, UiPlace.TopRow(60f, 120f, 40f), "Character Purchased!", 48, TextAnchor.MiddleCenter, MenuStyle.Good);
        // OkButtonClicked serves two dialogs and the flag tells them apart: false from the
        // purchase message, true from the one about too few coins.
        var ok = MenuStyle.Button(sCard, UiPlace.At(0.5f, 0f, 0f, 50f, 320f, 90f), "OK", () => handler.OkButtonClicked(false), name: "OK");
        ok.gameObject.AddComponent<LegacyAnimation>(a => a.clip = Pulse());
        handler.okButton = ok.gameObject;
        success.gameObject.SetActive(false);
        handler.purchaseSuccessfulDialogue = success.gameObject;

        var tooFew = MenuStyle.Dialog(r.transform, "Not Enough Coins Dialog", 900, 420, out var nCard);
        UiBuilder.Label(nCard, UiPlace.TopRow(60f, 120f, 40f), "Not enough coins.\nWin levels or watch a video for more.", 40, TextAnchor.MiddleCenter, MenuStyle.Bad);
        MenuStyle.Button(nCard, UiPlace.At(0.5f, 0f, 0f, 50f, 320f, 90f), "OK", () => handler.OkButtonClicked(true), name: "OK Too Few");
        tooFew.gameObject.SetActive(false);
        handler.notEnoughCoinsDialogue = tooFew.gameObject;
        return r;
    }

    /// <summary>The attention pulse of the buy, yes and OK buttons.</summary>
    static AnimationClip Pulse() =>
        new AnimationClip("pulse", 0.9f, WrapMode.Loop).Scale("", new Keyframe(0f, Vector3.One), new Keyframe(0.45f, new Vector3(1.08f)), new Keyframe(0.9f, Vector3.One));
}
