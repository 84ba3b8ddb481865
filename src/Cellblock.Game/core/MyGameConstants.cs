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

    /// <summary>The game mode being played (0, 1 or 2); memory only, 0 at the start of every run.</summary>
    public static int currentmode;

    // Each run starts in mode 0 (GameWorld.ResetGameStatics).
    static MyGameConstants() => GameWorld.RegisterStaticReset(() => currentmode = 0);
}
