// Stand-ins for types that other parts of the game deliver; only the members the level core uses.
// This file goes away when the real types land.
#pragma warning disable IDE1006
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Game.kits.firstperson
{
    public class FirstPersonPlayer : Behaviour
    {
        /// <summary>
        /// Starts equal to maxHitPoints, so a new player is at full health. Neither field is
        /// clamped here, so code that changes one must keep the range itself.
        /// </summary>
        public float hitPoints = 100f;
        public float maxHitPoints = 100f;
    }

    public class PlayerWeaponRack : Behaviour
    {
        public int firstWeapon;
        /// <summary>
        /// Starts as an empty list, so it can be looped over before any weapon is added, but
        /// indexing it needs a count check first.
        /// </summary>
        public List<GameObject> weaponOrder = new();
    }

    public class WeaponProfile : Behaviour
    {
        public bool haveWeapon;
    }
}

namespace Cellblock.Game.player
{
    public class CameraControl : Behaviour
    {
        public bool thirdPersonActive;
    }
}

namespace Cellblock.Game.npc
{
    public class AI : Behaviour
    {
        public bool spawned;
    }
}

namespace Cellblock.Game.services
{
    /// <summary>
    /// Left is 0, so it is also the value of a BigBannerPosition field nobody has set.
    /// </summary>
    public enum BigBannerPosition { Left = 0, Right = 1 }

    public static class AdsUtility
    {
        public static void showBanner() { }
        public static void hideBanner() { }
        public static void hideBigBanner() { }
        public static void showBigBanner(BigBannerPosition position, bool isGamePlay) { }
        public static void showAd() { }
    }

    public static class CustomAnalytics
    {
        /// <summary>
        /// Writes the name to the current world's log with spaces turned into underscores: "Level 3
        /// Start" is logged as "Analytics:_Level_3_Start". Other characters pass unchanged. With no
        /// current world nothing is logged, but a null name still throws at Replace.
        /// </summary>
        public static void logDesignEvent(string eventName)
        {
            string e = eventName.Replace(" ", "_");
            GameWorld.CurrentOrNull?.Log.Info("Analytics:_" + e);
        }
    }
}

namespace Cellblock.Game.frontend
{
    public class SoundManager_Script : Behaviour
    {
        /// <summary>
        /// Null until something assigns it, so callers need a null check.
        /// </summary>
        public static SoundManager_Script? _instance;
        public AudioClip? gpSound, levelComplete, levelFail;
        public AudioClip? alarmSound;
        public void playAdditional_Sound(AudioClip? temp, float vol, bool looping) { }
        public void playMusic_Sound(AudioClip? clip) { }
        public void buttonSound_Play() { }
        public void gp_Sound_Stop() { }
        public void gp_Sound_Resume() { }
        public void levelFail_Or_CompleteSound(AudioClip? clip) { }
        public void Stop_levelFail_Or_CompleteSound() { }
    }
}
// Stand-ins for members of the level-core helper's types that the front end uses; removed when theirs land.
namespace Cellblock.Game.scripting
    public static class Hint_Populate_Data
        public static bool enableHints;
