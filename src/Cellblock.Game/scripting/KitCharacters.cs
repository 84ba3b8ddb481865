using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.scripting;

/// <summary>Who the melee levels' doors and volumes answer to: the third-person player and the melee NPCs.</summary>
internal static class KitCharacters
{
    public static bool IsPlayer(Component other) => other.GetComponent<ThirdPersonRig>() != null;

    public static bool IsCharacter(Component other) => IsPlayer(other) || other.GetComponent<MeleeNpcBrain>() != null;

    /// <summary>Child <c>selectedLevel_Prefs</c> of the current mode's object, or nothing when the scene lacks it.</summary>
    public static Transform? CurrentLevel(core.Gameplay_Script_Handler? gsh, int? level = null)
    {
        if (gsh == null) return null;
        int mode = core.MyGameConstants.currentmode;
        if (mode < 0 || mode >= gsh.Modes.Length || gsh.Modes[mode] == null) return null;
        var modeObject = gsh.Modes[mode].transform;
        int n = level ?? gsh.selectedLevel_Prefs;
        return n >= 0 && n < modeObject.childCount ? modeObject.GetChild(n) : null;
    }
}
