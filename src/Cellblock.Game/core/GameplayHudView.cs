using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.touch;

namespace Cellblock.Game.core;

/// <summary>
/// The gameplay interface as the level controller sees it: every widget it shows, hides or writes, by name and type.
/// The scene's interface builder fills one and hands it over whole, so moving a widget in the layout cannot break
/// the controller unseen.
/// </summary>
// Widgets belong to the scene, not to one controller: a copy of the controller drives the same interface.
[ShareOnClone]
public sealed class GameplayHudView
{
    public GameObject? CrossHair, minimapFps, ObjectiveBlackBg;
    public Text? TargetsKilled;
    public GameObject? thirdPersonCanvas, thirdPersonObjective;
    public GameObject? objective_dailoug, Objective_Dialoug_Main, objectiveList_Object;
    public GameObject? gp_1, gp_2, gp_3, gp_Fps;
    public GameObject? loadingScreenObject;
    public GameObject? pause_dailoug, level_fail, level_complete, rate_us_dialoug;
    public Text? LevelReward, TotalReward;
    public GameObject? enemyHealth_Canvas, fadeIN_OUT_Anim, miniMap, revivePanel;

    /// <summary>The objective banner's text.</summary>
    public Text? BannerText;
    /// <summary>The failed dialog's line saying why.</summary>
    public Text? FailReasonText;
    /// <summary>The objective dialog's text.</summary>
    public Text? ObjectiveDialogText;
    /// <summary>The movement stick among the third-person controls.</summary>
    public TouchJoystick? Joystick;
}
