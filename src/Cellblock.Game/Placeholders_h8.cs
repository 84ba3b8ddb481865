// Stand-ins for types that other parts of the game deliver; only the members the level core uses.
// This file goes away when the real types land.
#pragma warning disable IDE1006
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Game.kits.thirdperson
{
    public class ThirdPersonRig : Behaviour
    {
        public bool isCrouching;
        public float maxStamina = 1000f;
        public float staminaRecovery = 1000f;
        public float walkSpeed = 3f;

        // Just enough motor to walk the level until the kit's rig lands.
        protected override void Update()
        {
            var mover = GetComponent<Cellblock.Engine.Physics.CharacterMover>();
            if (mover == null) return;
            var move = InputActions.Of(World).Get(ActionNames.Move).Vector;
            float limit = core.Gameplay_Script_Handler.gsh is { walkOnly: true } ? 0.5f : 1f;
            if (move.Length() > limit) move = Vector2.Normalize(move) * limit;
            var dir = new Vector3(move.X, 0f, move.Y);
            if (dir.LengthSquared() > 1e-4f) transform.rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            mover.Move((dir * walkSpeed * 2f + new Vector3(0, -9.8f, 0)) * World.Time.DeltaTime);
        }
    }

    public class MeleeNpcBrain : Behaviour
    {
        public float maxDetectionDistance = 10f;
        public float minDetectionDistance = 5f;
        public float maxHealth = 100f;
        public PatrolArea? patrolArea;
    }

    public class PatrolArea : Behaviour
    {
        public List<Transform> waypoints = new();
    }

    public class TouchJoystick : Behaviour
    {
        public bool stopMovement;
        public void Release() { }
    }
}

namespace Cellblock.Game.kits.minimap
{
    public class MinimapMarker : Behaviour
    {
        public void Remove() => GameObject.Destroy(this);
    }
}

namespace Cellblock.Game.kits.firstperson
{
    public class FirstPersonPlayer : Behaviour
    {
        public float hitPoints = 100f;
        public float maxHitPoints = 100f;
    }

    public class PlayerWeaponRack : Behaviour
    {
        public int firstWeapon;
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
        public static SoundManager_Script? _instance;
        public AudioClip? gpSound, levelComplete, levelFail;
        public void playMusic_Sound(AudioClip? clip) { }
        public void buttonSound_Play() { }
        public void gp_Sound_Stop() { }
        public void gp_Sound_Resume() { }
        public void levelFail_Or_CompleteSound(AudioClip? clip) { }
        public void Stop_levelFail_Or_CompleteSound() { }
    }
}
