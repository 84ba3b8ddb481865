/*
 * Runs the menu scene by switching its panels on and off, and hands the player's choices on
 * through the prefs store and MyGameConstants. The level list is refreshed by
 * level_selection_initaliztion, which ends in levelCheck, where the overlays of unlocked levels
 * are hidden. PlayLevel later reads those same overlays, so they must match the current mode
 * before a level is picked. That mode, currentmode, selects both the unlock key and the row of
 * overlays. The handler registers itself when enabled, so that RobotSelectionHandler can reach its
 * panels.
 */
using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.scripting;
using Cellblock.Game.services;

namespace Cellblock.Game.frontend;

/// <summary>
/// The menu scene's controller: music and saved volumes, the main menu, mode and level selection (only unlocked
/// levels start), settings, links, the Back key, the loading screen and the watch-a-video level unlock.
/// </summary>
public sealed class Menus_Script_Handler : Behaviour, RewardedVideoListenrer
{
    public GameObject? loadingScreenObject;
    public GameObject? main_menu_screen;
    public GameObject? mode_selection;
    public GameObject? level_selection;
    public GameObject? settings_Dialoug;
    public GameObject? lowCheck, mediumCheck, highCheck;
    public GameObject?[] Modes = [];
    /// <summary>The lock overlay of each level button, by mode: entry n − 1 covers level n.</summary>
    public GameObject[][] levelLocks = [];
    public int playerPrefUnlockValue;
    /// <summary>
    /// Set by playButton and cleared by backButton; Update reads it to decide what the Back key
    /// does.
    /// </summary>
    public bool inLevelSelection;
    public bool enableHints_loadingScreen = true;
    public Slider? volumeSilder_ref, musicSilder_ref;
    public string privacyLink = "https://cellblock-game.example.org/privacy";
    public GameObject? watchVid_Button;
    /// <summary>The game's store page and the maker's page that lists its games.</summary>
    public string rateUsLink = "https://cellblock-game.example.org/";
    public string moreAppsLink = "https://cellblock-game.example.org/games";

    /// <summary>The running world's Menus_Script_Handler; kept in the world's services.</summary>
    public static Menus_Script_Handler? msh { get => WorldSingleton.Get<Menus_Script_Handler>(); set => WorldSingleton.Set(value); }

    /// <summary>Seconds the loading screen stays up when the menu opens.</summary>
    public const float LoadingScreenSeconds = 3f;

    PrefsStore? Store => World.Services.Get<PrefsStore>();
    static SoundManager_Script? Sound => SoundManager_Script._instance is { IsDestroyed: false } s ? s : null;
    /// <summary>
    /// Worked out on each read, so it follows currentmode and gives each mode an unlock count of
    /// its own.
    /// </summary>
    string UnlockKey => MyGameConstants.UnlockPref + MyGameConstants.currentmode;

    protected override void Awake()
    {
        World.Time.TimeScale = 1f;
        Hint_Populate_Data.enableHints = enableHints_loadingScreen;
    }

    protected override void OnEnable()
    {
        WorldSingleton.Set(this);
        SoundSteps();
    }

    protected override void OnDestroy()
    {
        WorldSingleton.Release(this);
    }

    protected override void Start()
    {
        AdsUtility.hideBigBanner();
        AdsUtility.showBanner();
        SoundSteps();
        StartRoutine(LoadingScreen());
        // A one-time request left in the store: it opens the current mode's panel and is then set
        // to "No", so the next menu start does not repeat it.
        if (Store?.GetString(MyGameConstants.LastLevelNext) == "Yes")
        {
            ModePanel(MyGameConstants.currentmode)?.SetActive(true);
            Store.SetString(MyGameConstants.LastLevelNext, "No");
        }
        // Goes to level selection as if Play had been pressed; deleting the key makes this happen
        // once.
        if (Store?.GetString(MyGameConstants.ComingFromGp) == "Yes")
        {
            playButton();
            Store.DeleteKey(MyGameConstants.ComingFromGp);
        }
    }

    protected override void Update()
    {
        if (!InputActions.Of(World).BackPressed) return;
        // backButton asks for an advert itself, so either branch asks once per press.
        if (inLevelSelection) backButton();
        else AdsUtility.showAd();
    }

    void SoundSteps()
    {
        if (Sound is not { } sound) return;
        sound.playMusic_Sound(sound.mmSound);
        sound.volumeSilder = volumeSilder_ref;
        sound.musicSilder = musicSilder_ref;
        sound.set_AudioListinerVolume(Store?.GetFloat(MyGameConstants.SavedVolume, 1f) ?? 1f);
        sound.set_AudioListinerMusic(Store?.GetFloat(MyGameConstants.SavedMusicVolume, 1f) ?? 1f);
    }

    IEnumerator LoadingScreen()
    {
        loadingScreenObject?.SetActive(true);
        yield return new WaitForSeconds(LoadingScreenSeconds);
        loadingScreenObject?.SetActive(false);
    }

    static void ButtonSound() => Sound?.buttonSound_Play();

    GameObject? ModePanel(int mode) => mode >= 0 && mode < Modes.Length ? Modes[mode] : null;

    GameObject[] LevelLocks(int mode) => mode >= 0 && mode < levelLocks.Length ? levelLocks[mode] : [];

    public void playButton()
    {
        ButtonSound();
        main_menu_screen?.SetActive(false);
        level_selection?.SetActive(true);
        inLevelSelection = true;
        level_selection_initaliztion();
    }

    public void backButton()
    {
        AdsUtility.showAd();
        ButtonSound();
        main_menu_screen?.SetActive(true);
        level_selection?.SetActive(false);
        inLevelSelection = false;
        level_selection_initaliztion();
    }

    public void DirectFromCS()
    {
        // The character screen hides itself in its Awake but stays registered, so rsh can still
        // find it; activating it lets its OnEnable rebuild the display.
        RobotSelectionHandler.rsh?.gameObject.SetActive(true);
        main_menu_screen?.SetActive(false);
        AdsUtility.showAd();
    }

    public void GameMode(int mode)
    {
        AdsUtility.hideBigBanner();
        AdsUtility.showBanner();
        AdsUtility.showAd();
        ButtonSound();
        // Must be set before the refresh below, which picks the unlock key and the overlays by it.
        MyGameConstants.currentmode = mode;
        World.Log.Info("mode :" + mode);
        level_selection_initaliztion();
    }

    public void PlayLevel(int levelNumber)
    {
        var locks = LevelLocks(MyGameConstants.currentmode);
        // Level n is tested by overlay n − 1: level 3 looks at locks[2], and the click is ignored
        // while that overlay is on. The overlay decides here, not the stored count, so levelCheck
        // must have run for this mode.
        if (levelNumber - 1 >= 0 && levelNumber - 1 < locks.Length && locks[levelNumber - 1].activeSelf) return;
        ButtonSound();
        loadingScreenObject?.SetActive(true);
        StartRoutine(DelayedInterstitial());
        // The same scene is loaded for every level number, so the number travels in the store and
        // is written before the load.
        Store?.SetInt(MyGameConstants.selectedPref, levelNumber);
        World.Scenes.LoadScene("Level1");
    }

    IEnumerator DelayedInterstitial()
    {
        yield return new WaitForSecondsRealtime(1f);
        AdsUtility.showAd();
    }

    public void ShowAdMM() => StartRoutine(DelayedInterstitial());

    public void settingsDialoug(bool temp)
    {
        ButtonSound();
        settings_Dialoug?.SetActive(temp);
    }

    public void ChangeVolume() => Sound?.changeVolume();

    public void ChangeMusicVolume() => Sound?.changeMusic_Vol();

    public void changeQuality_Settings(int temp)
    {
        // Each preset sets the level of its own name, and is kept like any other choice in Settings.
        if (GameSettings.PresetLevel(temp) is not { } level) return;
        GameSettings.ChooseQuality(World, level);
        lowCheck?.SetActive(temp == 1);
        mediumCheck?.SetActive(temp == 2);
        highCheck?.SetActive(temp == 3);
    }

    public void rateUSButton()
    {
        ButtonSound();
        World.Services.Get<IUrlOpener>()?.Open(rateUsLink);
    }

    public void moreAppsButton()
    {
        ButtonSound();
        World.Services.Get<IUrlOpener>()?.Open(moreAppsLink);
    }

    public void privacyPolicy()
    {
        ButtonSound();
        World.Services.Get<IUrlOpener>()?.Open(privacyLink);
    }

    public void buttonclicksound() => ButtonSound();

    public void watchVid_Pressed()
    {
        AdsUtility.showRewardedVideo(this);
        watchVid_Shown();
    }

    public void RewardedVideoComplete() => watchVid_Shown();

    public void watchVid_Shown()
    {
        // A missing count stands for 1, so the first call stores 2 and the refresh below hides
        // locks[1], which opens level 2.
        Store?.SetInt(UnlockKey, (Store?.GetInt(UnlockKey, 1) ?? 1) + 1);
        level_selection_initaliztion();
    }

    public void level_selection_initaliztion()
    {
        World.Time.TimeScale = 1f;
        var locks = LevelLocks(MyGameConstants.currentmode);
        int unlocked = Store?.GetInt(UnlockKey, 0) ?? 0;
        // Hides the video button when no locked level is left: with 10 overlays, at a count of 10.
        // The length test keeps a mode without overlays from passing as finished, since 0 >= 0
        // holds.
        if (locks.Length > 0 && unlocked >= locks.Length) watchVid_Button?.SetActive(false);
        levelCheck();
    }

    public void levelCheck()
    {
        playerPrefUnlockValue = Store?.GetInt(UnlockKey, 1) ?? 1;
        World.Log.Info("Unlock Pref " + playerPrefUnlockValue);
        var locks = LevelLocks(MyGameConstants.currentmode);
        // Overlays are switched off here and not back on, so those of locked levels must start
        // active. A count of 3 clears locks[0] to locks[2], levels 1 to 3; the length bound lets
        // the count exceed the number of levels.
        for (int i = 0; i < playerPrefUnlockValue && i < locks.Length; i++) locks[i].SetActive(false);
    }
}
