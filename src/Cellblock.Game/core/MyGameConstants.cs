using Cellblock.Engine.Core;

namespace Cellblock.Game.core;

/// <summary>Every key name of the prefs store, in one table, and the current game mode.</summary>
public static class MyGameConstants
{
    public const string DoubleDamage = "DoubleDamage";
    public const string characterPrefs = "characterPrefs";
    public const string healthFactor = "healthFactor";
    public const string GodMode = "GodMode";
    public const string RobotSelectionFirstTime = "RobotSelectionFirstTime";
    public const string CoinsAvailable = "CoinsAvailable";
    public const string robot1 = "robot1";
    public const string robot2 = "robot2";
    public const string robot3 = "robot3";
    public const string robot4 = "robot4";
    /// <summary>Prefix only: robot1 to robot4 are this text followed by the character number.</summary>
    public const string RobotPref = "robot";
    public const string prev_robot = "prev_robot";
    public const string selectedPref = "Selected_level";
    /// <summary>Prefix only: the unlock key of mode m is this text followed by m ("unlockLevel2").</summary>
    public const string UnlockPref = "unlockLevel";
    public const string SavedVolume = "savedVolume";
    public const string SavedMusicVolume = "savedMusicVolume";
    /// <summary>The player's gang (0 none), written when a level with a companion gang is completed.</summary>
    public const string GangSelected = "Gang_selected";
    public const string RateDialogShown = "rateDialoug_show";
    /// <summary>0 unanswered, 1 personalised adverts accepted, 2 refused.</summary>
    public const string ConsentAccepted = "ConsentAccepted";
    /// <summary>Return flags the gameplay scene leaves for the menu ("Yes").</summary>
    public const string LastLevelNext = "LastLevelNext", ComingFromGp = "Coming_From_GP";

    // The settings (GameSettings reads and writes them).
    public const string MouseSensitivityKey = "setting_mouse_sensitivity";
    public const string InvertLookKey = "setting_invert_look";
    /// <summary>Read by the first-person look, so the slider reaches the camera.</summary>
    public const string FieldOfViewKey = "fieldOfView";
    public const string SubtitlesKey = "setting_subtitles";
    public const string AdvertsKey = "setting_adverts";
    public const string QualityKey = "setting_quality";
    public const string WindowModeKey = "setting_window_mode";
    public const string ResolutionWidthKey = "setting_resolution_width";
    public const string ResolutionHeightKey = "setting_resolution_height";
    /// <summary>1 on, 0 off, absent: the quality level's.</summary>
    public const string VSyncKey = "setting_vsync";
    /// <summary>Frames per second at most; 0 or absent: no cap.</summary>
    public const string FrameCapKey = "setting_frame_cap";
    /// <summary>A fraction of the window; absent: the quality level's.</summary>
    public const string RenderScaleKey = "setting_render_scale";
    public const string InterfaceScaleKey = "setting_interface_scale";
    /// <summary>The key bindings' record; its format belongs to the engine's input bindings.</summary>
    public const string InputBindingsKey = Cellblock.Engine.Input.InputBindings.PrefsKey;

    /// <summary>The game mode being played (0, 1 or 2); memory only, 0 at the start of every run.</summary>
    public static int currentmode;

    // Each run starts in mode 0 (GameWorld.ResetGameStatics).
    static MyGameConstants() => GameWorld.RegisterStaticReset(() => currentmode = 0);
}
