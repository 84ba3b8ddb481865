/*
 * Runs one gameplay scene from load to outcome. Awake picks the level from saved preferences and
 * the current mode, and loadNextLevel sends it to an opening cutscene, a third-person spawn or a
 * first-person spawn. Both spawns lead to the objective dialog, whose OK handler begins play.
 * Update then watches the back button, the enemy count and crouching. Completing and failing share
 * the level_complete_or_fail_event latch, so the first outcome wins, while outcomeUnderway blocks
 * pausing during the wait before a delayed one. Restart, next and home leave by loading a scene;
 * what must outlive it goes through PrefsStore.
 */
using System.Collections;
using System.Globalization;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.kits.touch;
using Cellblock.Game.npc;
using Cellblock.Game.player;
using Cellblock.Game.scripting;
using Cellblock.Game.services;

namespace Cellblock.Game.core;

/// <summary>The controller of the gameplay scene: sets the level up, spawns the player, runs the HUD and the outcome flow.</summary>
public partial class Gameplay_Script_Handler : Behaviour
{
    /// <summary>The running world's Gameplay_Script_Handler; kept in the world's services.</summary>
    public static Gameplay_Script_Handler? gsh { get => WorldSingleton.Get<Gameplay_Script_Handler>(); set => WorldSingleton.Set(value); }

    /// <summary>The interface widgets the controller drives; the scene hands them over in one piece.</summary>
    public GameplayHudView hud = new();

    public GameObject? fpsObjects;
    public GameObject? FPS_Player;
    public GameObject? Fps_Camera;
    /// <summary>
    /// The properties that forward to hud keep no copy here, so assigning a new hud swaps all of
    /// those widgets at once.
    /// </summary>
    public GameObject? CrossHair { get => hud.CrossHair; set => hud.CrossHair = value; }
    public GameObject? minimapFps { get => hud.minimapFps; set => hud.minimapFps = value; }
    public GameObject? ObjectiveBlackBg { get => hud.ObjectiveBlackBg; set => hud.ObjectiveBlackBg = value; }
    public Text? TargetsKilled { get => hud.TargetsKilled; set => hud.TargetsKilled = value; }
    public GameObject? thirdPersonCanvas { get => hud.thirdPersonCanvas; set => hud.thirdPersonCanvas = value; }
    public GameObject? thirdPersonPlayer;
    public GameObject? thirdPersonCamera;
    public GameObject? thirdPersonObjective { get => hud.thirdPersonObjective; set => hud.thirdPersonObjective = value; }
    public GameObject? thirdPersonCharacterHead;
    public Material[] HeadMaterial = [];
    public GameObject? objective_dailoug { get => hud.objective_dailoug; set => hud.objective_dailoug = value; }
    public GameObject? Objective_Dialoug_Main { get => hud.Objective_Dialoug_Main; set => hud.Objective_Dialoug_Main = value; }
    public GameObject? objectiveList_Object { get => hud.objectiveList_Object; set => hud.objectiveList_Object = value; }
    public string[] objectiveText = [];
    public string[] secObjective_Text = [];
    public string[] shootModeObjectiveText = [];
    public string[] objectiveTextMode3 = [];
    public GameObject? gp_1 { get => hud.gp_1; set => hud.gp_1 = value; }
    public GameObject? gp_2 { get => hud.gp_2; set => hud.gp_2 = value; }
    public GameObject? gp_3 { get => hud.gp_3; set => hud.gp_3 = value; }
    public GameObject? gp_Fps { get => hud.gp_Fps; set => hud.gp_Fps = value; }
    public GameObject? loadingScreenObject { get => hud.loadingScreenObject; set => hud.loadingScreenObject = value; }
    public GameObject? pause_dailoug { get => hud.pause_dailoug; set => hud.pause_dailoug = value; }
    public GameObject? level_fail { get => hud.level_fail; set => hud.level_fail = value; }
    public GameObject? level_complete { get => hud.level_complete; set => hud.level_complete = value; }
    public Text? LevelReward { get => hud.LevelReward; set => hud.LevelReward = value; }
    public Text? TotalReward { get => hud.TotalReward; set => hud.TotalReward = value; }
    /// <summary>
    /// Indexed by MyGameConstants.currentmode. Child n of an entry holds level n; child 0 is not
    /// playable, because Awake accepts levels from 1 up.
    /// </summary>
    public GameObject[] Modes = [];
    /// <summary>
    /// The outcome latch: the complete and fail dialogs both return at once when it is set, and
    /// nothing in this class clears it. A retry gets a fresh controller by reloading the scene.
    /// </summary>
    public bool level_complete_or_fail_event;
    public bool displayAdsOnce;
    /// <summary>
    /// Polled by Update, which clears the flag and opens the matching outcome dialog with no wait
    /// before it.
    /// </summary>
    public bool level_complete_test, level_fail_test;
    public bool walkOnly;
    public bool initialVersion;
    public bool unlimited_Stamina;
    public GameObject? rate_us_dialoug { get => hud.rate_us_dialoug; set => hud.rate_us_dialoug = value; }
    public GameObject? mainCamera;
    public GameObject? directionalLight;
    /// <summary>
    /// The level number, counted from 1. It indexes the mode container directly, but the objective
    /// text arrays with 1 taken off.
    /// </summary>
    public int selectedLevel_Prefs;
    public int tatooNumber;
    public Texture[] gangScripture_Texture = [];
    public Material? bodyMaterial;
    public List<MeleeNpcBrain> aiControllers = new();
    /// <summary>
    /// Starts as the scene's reference; spawnPLayer points it at the object tagged Player once that
    /// is active. It may refer to a destroyed object after an outcome, so test PlayerAlive before
    /// use.
    /// </summary>
    public Transform? playerTransform;
    public GameObject? enemyHealth_Canvas { get => hud.enemyHealth_Canvas; set => hud.enemyHealth_Canvas = value; }
    public GameObject? fadeIN_OUT_Anim { get => hud.fadeIN_OUT_Anim; set => hud.fadeIN_OUT_Anim = value; }
    public GameObject? miniMap { get => hud.miniMap; set => hud.miniMap = value; }
    public GameObject[] playerWeapon = [];
    /// <summary>
    /// The wear drawn by setWeaponDestruction; it keeps its former value on levels whose rule sets
    /// no wear.
    /// </summary>
    public int randomWeapon_Destroy;
    /// <summary>
    /// Saved under GangSelected when a level is completed, and so read back as tatooNumber by the
    /// next Awake.
    /// </summary>
    public int tempFaction;
    public Material? nightTimeSkyBox, afternoonSkyBox;
    public GameObject? revivePanel { get => hud.revivePanel; set => hud.revivePanel = value; }
    /// <summary>
    /// Set in Awake only when the level was found, so LevelStarted being true means this is not
    /// null.
    /// </summary>
    public LevelHandler? levelHandler;
    /// <summary>
    /// The level number as text for the analytics events. It is taken once in Awake, so it still
    /// names the level played after the next button moves selectedLevel_Prefs on.
    /// </summary>
    public string tempLevelNo = "";
    public int TextureNoHead;
    /// <summary>
    /// Keeps Update from starting a new completion routine on each frame while the enemy count
    /// stays at 0.
    /// </summary>
    public bool once;
    public bool detectingCrouchState;
    /// <summary>
    /// Enemies still standing, copied from the level in Awake. ShowKillCounter subtracts it from
    /// the level's total, and reaching exactly 0 completes a level that ends by count.
    /// </summary>
    public int totalNumber_Enemies;
    /// <summary>False when the chosen level is missing or broken: no start, no outcome, no pause; only its error screen.</summary>
    public bool LevelStarted { get; private set; }

    /// <summary>Address the rating button opens.</summary>
    public string rateUsUrl = "https://example.org/cellblock";

    /// <summary>Engine time scale while paused; a hair above 0 so scaled waits still move (by nothing noticeable).</summary>
    public const float PausedTimeScale = 0.0000001f;

    PrefsStore Prefs => World.Services.Require<PrefsStore>();
    static SoundManager_Script? Sound => SoundManager_Script._instance;

    /// <summary>
    /// Null when the current mode has no entry in Modes, which makes ModeChildCount 0 and so rules
    /// out every level number in Awake.
    /// </summary>
    GameObject? ModeContainer =>
        MyGameConstants.currentmode >= 0 && MyGameConstants.currentmode < Modes.Length ? Modes[MyGameConstants.currentmode] : null;

    /// <summary>The number of children of the current mode's container (the mode has one level fewer).</summary>
    int ModeChildCount => ModeContainer?.transform.childCount ?? 0;

    bool IsFpsLevel => levelHandler != null && levelHandler.fpsLevel;

    /// <summary>What the current level's number implies (completion by count, sneaking, milestones, stamina, wear).</summary>
    public LevelRule Rules => LevelRules.For(MyGameConstants.currentmode, selectedLevel_Prefs);

    /// <summary>
    /// The saved level number has to be read before the level is looked up, since the lookup, the
    /// rules and the event names depend on it. The time scale goes back to 1 because a scene can be
    /// left while paused.
    /// </summary>
    protected override void Awake()
    {
        WorldSingleton.Set(this);
        TextureNoHead = Prefs.GetInt(MyGameConstants.characterPrefs, 0);
        var head = thirdPersonCharacterHead?.GetComponent<MeshRenderer>();
        if (head != null && TextureNoHead >= 0 && TextureNoHead < HeadMaterial.Length) head.material = HeadMaterial[TextureNoHead];
        Sound?.playMusic_Sound(Sound.gpSound);
        selectedLevel_Prefs = Prefs.GetInt(MyGameConstants.selectedPref, 1);
        tatooNumber = Prefs.GetInt(MyGameConstants.GangSelected, 0);
        World.Time.TimeScale = 1f;
        tempLevelNo = selectedLevel_Prefs.ToString(CultureInfo.InvariantCulture);
        // A slot inside the range may be a placeholder (a missing or broken file between two good ones): no level there.
        bool found = selectedLevel_Prefs >= 1 && selectedLevel_Prefs < ModeChildCount
            && ModeContainer!.transform.GetChild(selectedLevel_Prefs).GetComponent<LevelHandler>() != null;
        // With 11 children in the container, levels 1 to 10 can be found; 0 and 11 fall outside.
        // Without a level nothing is spawned and Update stops right after freeing the cursor.
        LevelStarted = found;
        if (found)
        {
            CustomAnalytics.logDesignEvent("Game Mode " + MyGameConstants.currentmode.ToString(CultureInfo.InvariantCulture) + " - LevelStarted_" + tempLevelNo);
            // Must be set before loadNextLevel, because the spawn methods take the spawn point,
            // the recovery values and the first-person choice from this field.
            levelHandler = ModeContainer!.transform.GetChild(selectedLevel_Prefs).GetComponent<LevelHandler>();
            loadNextLevel(selectedLevel_Prefs);
        }
        selectedTatoo(1);
        if (found && levelHandler != null) totalNumber_Enemies = levelHandler.totalEnemies;
    }

    protected override void Start()
    {
        // Third-person levels only. Passing false ends the ignoring, so these layer pairs collide.
        if (fpsObjects == null || !fpsObjects.activeInHierarchy)
        {
            var physics = World.FindSystem<PhysicsWorld>();
            if (physics != null)
                foreach (var (a, b) in new[] { (11, 12), (12, 12), (8, 2), (8, 13), (8, 12), (8, 11), (8, 10) })
                    physics.IgnoreLayerCollision(a, b, false);
        }
        AdsUtility.hideBigBanner();
        AdsUtility.showBanner();
    }

    /// <summary>
    /// Activates the level's object, then takes one of three ways: the loading screen followed by
    /// the cutscene, the third-person spawn, or the first-person spawn with the third-person set
    /// hidden. An out-of-range number or a child without a LevelHandler spawns nobody.
    /// </summary>
    public void loadNextLevel(int levelNumber)
    {
        var container = ModeContainer;
        if (container == null || levelNumber < 0 || levelNumber >= container.transform.childCount) return;
        // Which guns are his comes from his progress, before the level's gun choice looks at them.
        if (container.transform.GetChild(levelNumber).GetComponent<LevelHandler>() is { fpsLevel: true } next)
            OwnedGuns.Prepare(Prefs, container, MyGameConstants.currentmode, next.Rack);
        container.transform.GetChild(levelNumber).gameObject.SetActive(true);
        // The handler comes from selectedLevel_Prefs while the object switched on comes from
        // levelNumber; Awake passes the same number for both, and a new caller must keep them
        // equal.
        var level = selectedLevel_Prefs >= 0 && selectedLevel_Prefs < container.transform.childCount
            ? container.transform.GetChild(selectedLevel_Prefs).GetComponent<LevelHandler>()
            : null;
        if (level == null) return;
        if (level.startCutscene)
        {
            // The loading screen comes first and the opening cutscene after it, as the player expects of a level.
            StartRoutine(LoadingThenCutscene(level));
            return;
        }
        if (!level.fpsLevel)
        {
            spawnPLayer();
            return;
        }
        thirdPersonObjective?.SetActive(false);
        thirdPersonPlayer?.SetActive(false);
        thirdPersonCamera?.SetActive(false);
        thirdPersonCanvas?.SetActive(false);
        SpawnFpsPlayer();
    }

    /// <summary>
    /// True once the cutscene path has shown its loading screen. spawnPLayer then opens the
    /// objective dialog straight away, sparing the player a second four-second wait.
    /// </summary>
    bool _loadingShown;

    IEnumerator LoadingThenCutscene(LevelHandler level)
    {
        _loadingShown = true;
        loadingScreenObject?.SetActive(true);
        yield return new WaitForSeconds(4f);
        loadingScreenObject?.SetActive(false);
        level.HandleStartCutScene();
    }

    /// <summary>
    /// Places the player at the spawn point before activating the object, so it does not appear
    /// first at its scene position. Without a spawn point it stays where the scene put it.
    /// </summary>
    public void spawnPLayer()
    {
        fpsObjects?.SetActive(false);
        if (_loadingShown) initializeObjective_Text();
        else StartRoutine(loadScreenDisplay());
        if (playerTransform != null && levelHandler?.SpawnPoint is { } spawn)
        {
            playerTransform.SetPositionAndRotation(spawn.position, spawn.rotation);
            // The orbit camera took its heading at scene load; W must walk the way the player now faces.
            if (thirdPersonCamera?.GetComponent<ThirdPersonCamera>() is { } orbit) orbit.yaw = MathUtil.ToEuler(spawn.rotation).Y;
        }
        playerTransform?.gameObject.SetActive(true);
        // The object tagged Player takes over from the scene's reference if there is one. This
        // comes before staminaPer_Levels, which looks for the rig on playerTransform.
        var tagged = GameObject.FindWithTag("Player");
        if (tagged != null) playerTransform = tagged.transform;
        staminaPer_Levels();
    }

    /// <summary>
    /// The objective dialog follows at the end of loadScreenDisplay, four seconds later, while the
    /// move to the spawn point happens at once behind the loading screen.
    /// </summary>
    public void SpawnFpsPlayer()
    {
        StartRoutine(loadScreenDisplay());
        if (FPS_Player != null && levelHandler?.SpawnPoint is { } spawn)
            FPS_Player.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
    }

    /// <summary>
    /// An index outside the texture array leaves the body material as it was.
    /// </summary>
    public void selectedTatoo(int temp)
    {
        if (bodyMaterial != null && temp >= 0 && temp < gangScripture_Texture.Length) bodyMaterial.texture = gangScripture_Texture[temp];
    }

    public void listObjective_Shower(bool temp) => objectiveList_Object?.SetActive(temp);

    public void objective_text(string temp)
    {
        var text = BannerText;
        if (text == null) return;
        string line = "Objective: " + temp;
        // Compared before the text is overwritten. Sending the same objective twice therefore does
        // not bring the banner up again.
        bool changed = text.text != line;
        text.text = line;
        // A new objective in play shows for a while on its own; the one a level opens with is the dialog's.
        if (changed && _objectiveConfirmed && !IsFpsLevel) StartRoutine(ShowObjectiveBanner());
    }

    /// <summary>Seconds a new objective stays on the banner.</summary>
    public const float ObjectiveBannerSeconds = 5f;

    /// <summary>
    /// Turns true when OK is pressed on the objective dialog and is not reset here. Until then
    /// objective_text changes the banner's text without showing the banner.
    /// </summary>
    bool _objectiveConfirmed;
    /// <summary>
    /// Serial number of the latest banner showing; each routine compares its own number with it
    /// before hiding.
    /// </summary>
    int _bannerShows;

    IEnumerator ShowObjectiveBanner()
    {
        // Only the latest showing may hide the banner. If one starts at 0 s as number 1 and
        // another at 3 s as number 2, the first wakes at 5 s, sees 2 and leaves the banner up; the
        // second hides it at 8 s.
        int mine = ++_bannerShows;
        objective_dailoug?.SetActive(true);
        yield return new WaitForSeconds(ObjectiveBannerSeconds);
        if (mine == _bannerShows) objective_dailoug?.SetActive(false);
    }

    /// <summary>The banner's text widget.</summary>
    public Text? BannerText { get => hud.BannerText; set => hud.BannerText = value; }

    /// <summary>The objective dialog's text widget.</summary>
    public Text? ObjectiveDialogText { get => hud.ObjectiveDialogText; set => hud.ObjectiveDialogText = value; }

    public void secondaryObjective_modifier(int temp)
    {
        // Through the third mode's substitution: its level 1 keeps its own line when the cell door opens.
        if (temp >= 0 && temp < secObjective_Text.Length) ShowSecondaryObjective(secObjective_Text[temp]);
    }

    /// <summary>
    /// In mode 2 the caller's text gives way to the level's own line: level 3 shows
    /// objectiveTextMode3[2] whatever is passed in. If that array has no entry for the level, the
    /// passed text is used.
    /// </summary>
    public void ShowSecondaryObjective(string text)
    {
        if (MyGameConstants.currentmode == 2 && selectedLevel_Prefs - 1 >= 0 && selectedLevel_Prefs - 1 < objectiveTextMode3.Length)
            text = objectiveTextMode3[selectedLevel_Prefs - 1];
        objective_text(text);
    }

    public void objective_Dialoug_Main_Handler(string temp)
    {
        var text = ObjectiveDialogText;
        if (text != null) text.text = temp;
    }

    public void initializeObjective_Text()
    {
        // One objective, one confirmation: the dialog alone, its OK starts play.
        if (IsFpsLevel) ObjectiveBlackBg?.SetActive(true);
        Objective_Dialoug_Main?.SetActive(true);
        // Each mode has its own list, and level 1 reads entry 0. For an unknown mode or a level
        // past the end of the list the dialog still opens, with the text it already had, so the
        // player can press OK.
        string[]? texts = MyGameConstants.currentmode switch
        {
            0 => objectiveText,
            1 => shootModeObjectiveText,
            2 => objectiveTextMode3,
            _ => null,
        };
        if (texts == null) return;
        int i = selectedLevel_Prefs - 1;
        if (i >= 0 && i < texts.Length) objective_Dialoug_Main_Handler(texts[i]);
    }

    public void ok_objective_Dialoug_Main_Handler()
    {
        Sound?.buttonSound_Play();
        Objective_Dialoug_Main?.SetActive(false);
        // Set before StartPlay, so that objectives changed from here on can show on the banner by
        // themselves.
        _objectiveConfirmed = true;
        if (!IsFpsLevel)
        {
            StartPlay();
            return;
        }
        // Cannot be null here, because IsFpsLevel is true only with a level handler. First-person
        // levels skip StartPlay: their enemies are switched on now, and FpsEnemiesActive depends
        // on that.
        var level = levelHandler!;
        level.fpsEnemies?.SetActive(true);
        var cam = Fps_Camera?.GetComponent<CameraControl>();
        if (cam != null) cam.thirdPersonActive = false;
        minimapFps?.SetActive(true);
        miniMap?.SetActive(false);
        if (level.player != null && level.SpawnPoint != null)
        {
            level.player.transform.position = level.SpawnPoint.position;
            level.player.transform.localRotation = level.SpawnPoint.rotation;
        }
    }

    /// <summary>
    /// Starts play like the objective dialog's OK, but leaves _objectiveConfirmed untouched.
    /// </summary>
    public void Ok_dailoug_pressed()
    {
        Sound?.buttonSound_Play();
        StartPlay();
    }

    /// <summary>
    /// Hides the banner and brings the play buttons back two scaled seconds later, so pausing
    /// within that time holds them back too.
    /// </summary>
    void StartPlay()
    {
        objective_dailoug?.SetActive(false);
        StartRoutine(disable_game_play_buttons_on_start(2f));
        GetComponent<ObjectiveList_Handler>()?.updateEvent();
    }

    /// <summary>Third-person levels that end when their enemy count reaches 0; the others end by story or trigger.</summary>
    bool CompletesByMeleeCount => Rules.CompletesByCount;

    /// <summary>
    /// The killed count and total last written. They start at -1, a value neither can take, so the
    /// first count is written even when it is 0 killed.
    /// </summary>
    int _shownKills = -1, _shownTotal = -1;

    // The counter shows the level's own count where the count ends the level, and nothing where it does not.
    void ShowKillCounter()
    {
        if (TargetsKilled == null || levelHandler == null) return;
        // The text's parent is the counter's panel; switching the parent hides the background
        // along with the number.
        var panel = TargetsKilled.transform.parent?.gameObject;
        bool counted = IsFpsLevel ? levelHandler.TotalNoEnemies > 0 : CompletesByMeleeCount && levelHandler.totalEnemies > 0;
        if (panel != null && panel.activeSelf != counted) panel.SetActive(counted);
        // For first-person levels this method only decides whether the panel is visible; the
        // numbers have to come through UpdateTotalKills.
        if (!counted || IsFpsLevel) return;
        // With a total of 10 and 7 left, killed is 3 and the text reads "3 / 10". The clamp keeps
        // it between 0 and the total if the remaining count goes above the total or below 0.
        int total = levelHandler.totalEnemies, killed = Math.Clamp(total - totalNumber_Enemies, 0, total);
        // Update calls this every frame, so the text is rebuilt only when a number has changed.
        if (killed == _shownKills && total == _shownTotal) return;
        (_shownKills, _shownTotal) = (killed, total);
        UpdateTotalKills(total, total - killed);
    }

    /// <summary>
    /// Takes the remaining count but shows the killed one: (10, 7) gives "3 / 10".
    /// </summary>
    public void UpdateTotalKills(int TotalNoEnemies, int RemainingNoEnemies)
    {
        if (TargetsKilled != null)
            TargetsKilled.text = (TotalNoEnemies - RemainingNoEnemies).ToString(CultureInfo.InvariantCulture) + " / " + TotalNoEnemies.ToString(CultureInfo.InvariantCulture);
    }

    public void EnemyKilled() => levelHandler?.EnemiesKilled();

    public float GetYRotation() => levelHandler?.SpawnPoint?.eulerAngles.Y ?? 0f;

    public void setWeaponDestruction(int temp)
    {
        // The pattern does not match when the level's rule has no wear, and nothing is drawn then.
        // The upper bound is exclusive: a wear of (20, 30) would give 20 to 29.
        if (LevelRules.For(MyGameConstants.currentmode, temp).WeaponWear is var (lo, hi)) randomWeapon_Destroy = World.Random.Range(lo, hi);
    }

    /// <summary>The third-person rig of the player, if the player is in.</summary>
    ThirdPersonRig? PlayerRig => PlayerAlive ? playerTransform!.GetComponent<ThirdPersonRig>() : null;

    public void staminaPer_Levels()
    {
        var rig = PlayerRig;
        if (rig == null) return;
        // One number from the level's rule serves as both the ceiling and the recovery, so raising
        // it for a level raises the two together.
        float stamina = Rules.Stamina;
        rig.maxStamina = stamina;
        rig.staminaRecovery = stamina;
        // Health back out of a fight is the level's: generous early in a mode, slower and capped later.
        if (levelHandler is not { } level) return;
        rig.healthRecovery = level.healthRecovery;
        rig.healthRecoveryDelay = level.healthRecoveryDelay;
        rig.healthRecoveryCap = level.healthRecoveryCap;
    }

    /// <summary>
    /// Called by Update the first time the player crouches on a sneaking level. The change is
    /// one-way: standing up does not restore the NPCs, and one added to aiControllers later keeps
    /// its own values.
    /// </summary>
    public void detectingForCrouch()
    {
        detectingCrouchState = true;
        foreach (var brain in aiControllers)
        {
            if (brain == null) continue;
            brain.sensor.maxDetectionDistance = 1f;
            brain.sensor.minDetectionDistance = 0f;
            brain.maxHealth = 1f;
        }
    }

    /// <summary>The movement stick among the third-person controls.</summary>
    public TouchJoystick? Joystick { get => hud.Joystick; set => hud.Joystick = value; }

    /// <summary>
    /// False until OK on the objective dialog has switched the level's enemies on. Before that,
    /// hiding or showing the play buttons leaves gp_Fps and the crosshair alone.
    /// </summary>
    bool FpsEnemiesActive => IsFpsLevel && levelHandler!.fpsEnemies != null && levelHandler.fpsEnemies.activeInHierarchy;

    public void hide_all_game_play_buttons()
    {
        var stick = Joystick;
        if (stick != null)
        {
            stick.Release();
            stick.stopMovement = true;
        }
        gp_1?.SetActive(false);
        gp_2?.SetActive(false);
        gp_3?.SetActive(false);
        if (FpsEnemiesActive)
        {
            gp_Fps?.SetActive(false);
            CrossHair?.SetActive(false);
        }
    }

    public void show_all_game_play_buttons()
    {
        var stick = Joystick;
        if (stick != null) stick.stopMovement = false;
        gp_1?.SetActive(true);
        gp_2?.SetActive(true);
        gp_3?.SetActive(true);
        if (FpsEnemiesActive)
        {
            gp_Fps?.SetActive(true);
            CrossHair?.SetActive(true);
        }
    }

    public IEnumerator disable_game_play_buttons_on_start(float disable_time)
    {
        yield return new WaitForSeconds(disable_time);
        show_all_game_play_buttons();
    }

    public IEnumerator loadScreenDisplay()
    {
        loadingScreenObject?.SetActive(true);
        yield return new WaitForSeconds(4f);
        loadingScreenObject?.SetActive(false);
        initializeObjective_Text();
    }

    public void HandleFadeInOut() => StartRoutine(handleFadeInOut());

    /// <summary>
    /// Waits in real time, so the fade lasts 0.9 seconds even when the time scale is nearly 0.
    /// </summary>
    IEnumerator handleFadeInOut()
    {
        fadeIN_OUT_Anim?.SetActive(true);
        yield return new WaitForSecondsRealtime(0.9f);
        fadeIN_OUT_Anim?.SetActive(false);
        yield return null;
    }

    protected override void Update()
    {
        // Unlocking every frame means no held capture: the cursor is captured only while a look is in control.
        CursorLock.Of(World).Unlock();
        // Past this point levelHandler is set. Without the check, a missing level would still
        // react to the back button and the outcome flags.
        if (!LevelStarted) return;
        // Back belongs to the cutscene skip while one plays and just after, and to nothing behind the loading screen.
        if (InputActions.Of(World).BackPressed && !CutSceneSkip.OwnsBack(World) && loadingScreenObject is not { activeSelf: true }) pause_game_play();
        if (level_complete_test)
        {
            // Cleared before the call, so one setting of the flag asks for one outcome.
            level_complete_test = false;
            level_complete_dailoug();
        }
        if (level_fail_test)
        {
            level_fail_test = false;
            level_fail_dailoug();
        }
        ShowKillCounter();
        // The count stays at 0 during the four-second wait before the dialog, which is why once is
        // needed next to the comparison.
        if (totalNumber_Enemies == 0 && Rules.CompletesByCount && !once)
        {
            once = true;
            StartRoutine(delayedlevelComplete());
        }
        if (Rules.SneakByCrouch && PlayerAlive && PlayerRig is { isCrouching: true } && !detectingCrouchState)
            detectingForCrouch();
    }

    // ---- outcome flow ----

    public void LevelComplete() => StartRoutine(LevelOver(true));

    public const string KnockedOut = "Knocked out";

    public void PlayerDied()
    {
        // Has to be set before the routine starts, because level_fail_dailoug copies FailReason to
        // the dialog after the wait.
        FailReason = KnockedOut;
        StartRoutine(LevelOver(false));
    }

    public IEnumerator LevelOver(bool isComplete)
    {
        // Set before the wait, so CanPause is already false during the two seconds in which no
        // dialog is up yet.
        outcomeUnderway = true;
        hide_all_game_play_buttons();
        yield return new WaitForSeconds(2f);
        if (isComplete) level_complete_dailoug();
        else level_fail_dailoug();
    }

    /// <summary>
    /// Waits twice as long as LevelOver, and whichever dialog opens first wins. If the last enemy
    /// falls at 0 s and PlayerDied is called at 1 s, failure opens at 3 s and this completion finds
    /// the latch set at 4 s.
    /// </summary>
    public IEnumerator delayedlevelComplete()
    {
        outcomeUnderway = true;
        hide_all_game_play_buttons();
        yield return new WaitForSeconds(4f);
        level_complete_dailoug();
    }

    /// <summary>Why the level was lost ("Knocked out", "You left the area"), shown on the failed dialog; empty says nothing.</summary>
    public string FailReason { get; set; } = "";

    /// <summary>Fails the level with <paramref name="reason"/> on the dialog.</summary>
    public void FailLevel(string reason)
    {
        // Checked before FailReason is written, so a late call cannot change the reason once an
        // outcome stands. The dialog opens at once, without a wait.
        if (level_complete_or_fail_event) return;
        FailReason = reason;
        level_fail_dailoug();
    }

    public IEnumerator delayedDeathCounter()
    {
        FailReason = KnockedOut;
        outcomeUnderway = true;
        hide_all_game_play_buttons();
        yield return new WaitForSeconds(4f);
        level_fail_dailoug();
    }

    /// <summary>The outcome is on its way (the wait before its dialog): the play buttons are already hidden.</summary>
    bool outcomeUnderway;

    /// <summary>The level is still being played: no outcome decided or on its way, and no revive panel waiting.</summary>
    public bool CanPause => !level_complete_or_fail_event && !outcomeUnderway && revivePanel is not { activeSelf: true };

    /// <summary>The player is in the level: set, and not destroyed by an earlier outcome.</summary>
    bool PlayerAlive => playerTransform != null && !playerTransform.IsDestroyed;

    void DestroyPlayer()
    {
        // An outcome may have removed the player before restart or home gets here; the check makes
        // a second call do nothing.
        if (PlayerAlive) GameObject.Destroy(playerTransform!.gameObject);
    }

    void Vibrate() => World.Services.Get<IVibration>()?.Vibrate();

    public void level_complete_dailoug()
    {
        if (level_complete_or_fail_event) return;
        AdsUtility.hideBanner();
        // Set ahead of the saving and unlocking, so a second call cannot pay the reward or unlock
        // a level twice.
        level_complete_or_fail_event = true;
        DestroyPlayer();
        if (!IsFpsLevel) miniMap?.SetActive(false);
        var prefs = Prefs;
        prefs.SetInt(MyGameConstants.GangSelected, tempFaction);
        CustomAnalytics.logDesignEvent("LevelCompleted_" + tempLevelNo);
        string unlockKey = MyGameConstants.UnlockPref + MyGameConstants.currentmode.ToString(CultureInfo.InvariantCulture);
        // Only beating the highest unlocked level opens another, and only if there is one. With 11
        // children, beating level 4 while 4 is the highest unlocks 5; replaying level 2 changes
        // nothing; level 10 fails the test because 10 + 1 is not below 11.
        if (prefs.GetInt(MyGameConstants.selectedPref, 0) + 1 < ModeChildCount
            && prefs.GetInt(MyGameConstants.selectedPref, 1) == prefs.GetInt(unlockKey, 1))
            prefs.SetInt(unlockKey, prefs.GetInt(unlockKey, 1) + 1);
        Vibrate();
        Sound?.gp_Sound_Stop();
        Sound?.levelFail_Or_CompleteSound(Sound.levelComplete);
        hide_all_game_play_buttons();
        StartRoutine(coinsHandler());
        // Still the balance without this reward: coinsHandler adds the coins after its first wait
        // and writes the new total on its last step.
        if (TotalReward != null) TotalReward.text = prefs.GetInt(MyGameConstants.CoinsAvailable, 0).ToString(CultureInfo.InvariantCulture);
        // Offered once across all sessions, since the shown mark is saved before the dialog opens.
        if (LevelRules.For(MyGameConstants.currentmode, prefs.GetInt(MyGameConstants.selectedPref, 1)).OffersRating && prefs.GetInt(MyGameConstants.RateDialogShown, 0) != 1)
        {
            prefs.SetInt(MyGameConstants.RateDialogShown, 1);
            rate_us_dialoug?.SetActive(true);
        }
        else rate_us_dialoug?.SetActive(false);
        level_complete?.SetActive(true);
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        StartRoutine(delayedAds_Call());
    }

    public void level_fail_dailoug()
    {
        if (level_complete_or_fail_event) return;
        AdsUtility.hideBanner();
        CustomAnalytics.logDesignEvent("LevelFailed_" + tempLevelNo);
        // An empty reason is written too, which clears the line.
        if (hud.FailReasonText != null) hud.FailReasonText.text = FailReason;
        if (!IsFpsLevel) miniMap?.SetActive(false);
        DestroyPlayer();
        // Failing saves no coins, gang or unlock, so a restart finds the same level and progress.
        level_complete_or_fail_event = true;
        Sound?.gp_Sound_Stop();
        Sound?.levelFail_Or_CompleteSound(Sound.levelFail);
        hide_all_game_play_buttons();
        Vibrate();
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        level_fail?.SetActive(true);
        StartRoutine(delayedAds_Call());
    }

    public IEnumerator coinsHandler()
    {
        // 120 coins give (120 + 49) / 50 = 3 steps, showing 50, 100 and 120. A reward of 0 gives
        // no steps, and TotalReward keeps the balance already shown.
        int amount = levelHandler?.RewardedCoins ?? 0;
        // Steps of 50, the last one short when the reward is not a multiple: the count ends on the coins actually added.
        int steps = (amount + 49) / 50;
        yield return new WaitForSeconds(0.15f);
        var prefs = Prefs;
        // The whole amount is saved before the count begins, so leaving the scene halfway through
        // the animation costs the player nothing.
        prefs.SetInt(MyGameConstants.CoinsAvailable, prefs.GetInt(MyGameConstants.CoinsAvailable, 0) + amount);
        for (int i = 1; i <= steps; i++)
        {
            yield return new WaitForSeconds(0.2f);
            if (LevelReward != null)
            {
                LevelReward.text = Math.Min(i * 50, amount).ToString(CultureInfo.InvariantCulture);
                LevelReward.GetComponent<Cellblock.Engine.Audio.AudioSource>()?.Play();
            }
            if (i == steps && TotalReward != null) TotalReward.text = prefs.GetInt(MyGameConstants.CoinsAvailable, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    public IEnumerator delayedAds_Call()
    {
        yield return new WaitForSeconds(1f);
        showAds();
    }

    public void showAds()
    {
        // At most one outcome advertisement per controller. The pause screen calls AdsUtility
        // directly and neither checks nor sets this flag.
        if (displayAdsOnce) return;
        displayAdsOnce = true;
        World.Log.Info("Interstitial Call Sent Now Show Ad = Gameplay(Fail/Complete) Interstitial");
        AdsUtility.showAd();
    }

    public void pause_game_play()
    {
        // The revive panel and the outcome dialogs already hold the game and wait for their answer; a pause over them would
        // take the focus, and its Resume would set the game running (and the play buttons back) under them.
        if (!CanPause) return;
        AdsUtility.hideBanner();
        Sound?.buttonSound_Play();
        Sound?.gp_Sound_Stop();
        if (!IsFpsLevel) miniMap?.SetActive(false);
        World.Log.Info("Interstitial Call Sent Now Show Ad = Pause Interstitial");
        AdsUtility.showAd();
        // Routines that use WaitForSeconds practically stand still from here until resume, restart
        // or home sets the scale back to 1.
        World.Time.TimeScale = PausedTimeScale;
        pause_dailoug?.SetActive(true);
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        // First-person enemy brains are switched off as well as slowed. Passing true includes
        // those on inactive objects, and resume_game_play uses the same search so that it reaches
        // the same set.
        if (IsFpsLevel && levelHandler!.fpsEnemies != null)
            foreach (var brain in levelHandler.fpsEnemies.GetComponentsInChildren<AI>(true)) brain.enabled = false;
    }

    public void resume_game_play()
    {
        AdsUtility.hideBigBanner();
        Sound?.buttonSound_Play();
        Sound?.gp_Sound_Resume();
        if (!IsFpsLevel) miniMap?.SetActive(true);
        // Shows the play buttons whatever their state was before the pause. This is why pausing is
        // refused once an outcome has hidden them.
        show_all_game_play_buttons();
        World.Time.TimeScale = 1f;
        AdsUtility.showBanner();
        pause_dailoug?.SetActive(false);
        if (IsFpsLevel && levelHandler!.fpsEnemies != null)
            foreach (var brain in levelHandler.fpsEnemies.GetComponentsInChildren<AI>(true))
            {
                // Set before the brain is enabled, so it does not start running again with spawned
                // still false.
                brain.spawned = true;
                brain.enabled = true;
            }
    }

    public void restart_game_play()
    {
        Sound?.buttonSound_Play();
        // Pausing leaves the scale near 0, and the restart button can be pressed from there.
        World.Time.TimeScale = 1f;
        DestroyPlayer();
        // Reloads the same scene; the new controller reads the unchanged saved level number and so
        // plays the same level.
        World.Scenes.LoadScene(World.Scenes.ActiveScene.buildIndex);
    }

    public void home()
    {
        Sound?.buttonSound_Play();
        World.Time.TimeScale = 1f;
        DestroyPlayer();
        World.Scenes.LoadScene(1);
    }

    /// <summary>
    /// With 11 children, level 10 is the last: LastLevelNext is saved and scene 1 loads. Level 4
    /// saves 5 and reloads this scene, whose Awake then picks level 5. A number of 11 or more
    /// matches no level, so ComingFromGp is saved and scene 1 loads.
    /// </summary>
    public void next_button_pressed()
    {
        int c = ModeChildCount;
        World.Log.Error("Next: level " + selectedLevel_Prefs.ToString(CultureInfo.InvariantCulture) + ", mode children " + c.ToString(CultureInfo.InvariantCulture));
        Sound?.buttonSound_Play();
        Sound?.Stop_levelFail_Or_CompleteSound();
        var prefs = Prefs;
        if (selectedLevel_Prefs + 1 == c)
        {
            prefs.SetString(MyGameConstants.LastLevelNext, "Yes");
            World.Scenes.LoadScene(1);
        }
        else if (selectedLevel_Prefs < c)
        {
            // The new number has to be saved before the scene loads, because the next controller
            // learns its level only from the preferences.
            prefs.SetInt(MyGameConstants.selectedPref, prefs.GetInt(MyGameConstants.selectedPref, 1) + 1);
            selectedLevel_Prefs = prefs.GetInt(MyGameConstants.selectedPref, 1);
            World.Log.Info("selectedLevel_Prefs :" + selectedLevel_Prefs.ToString(CultureInfo.InvariantCulture));
            World.Scenes.LoadScene(World.Scenes.ActiveScene.buildIndex);
        }
        else
        {
            prefs.SetString(MyGameConstants.ComingFromGp, "Yes");
            World.Scenes.LoadScene(1);
        }
        World.Log.Info("Next: first-person objects " + (fpsObjects != null ? fpsObjects.name : "none"));
    }

    public void rateUSButton()
    {
        Sound?.buttonSound_Play();
        // Does nothing when the world has no URL opener service.
        World.Services.Get<IUrlOpener>()?.Open(rateUsUrl);
    }

    /// <summary>
    /// Closes the rating dialog and makes sure the level complete dialog is showing, so the player
    /// still has its buttons to go on with.
    /// </summary>
    public void not_now_rate()
    {
        Sound?.buttonSound_Play();
        rate_us_dialoug?.SetActive(false);
        level_complete?.SetActive(true);
    }
}
