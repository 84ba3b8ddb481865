using Cellblock.Engine.Core;

namespace Cellblock.Game.core;

/// <summary>Key names of the prefs store shared by several scenes, and the current game mode.</summary>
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

    /// <summary>The game mode being played (0, 1 or 2); memory only, 0 at the start of every run.</summary>
    public static int currentmode;

    // Each run starts in mode 0 (GameWorld.ResetGameStatics).
    static MyGameConstants() => GameWorld.RegisterStaticReset(() => currentmode = 0);
}
