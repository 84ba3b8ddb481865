// Stand-ins for types other helpers own, with only the members the shooter kit uses.
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.core
{
    public partial class Gameplay_Script_Handler : Behaviour
    {
        public static Gameplay_Script_Handler? gsh;
        public GameObject? Fps_Camera;
        public GameObject? revivePanel;
        public LevelHandler? levelHandler;

        static Gameplay_Script_Handler() => GameWorld.RegisterStaticReset(() => gsh = null);

        protected override void OnEnable() => gsh = this;

        public float GetYRotation() => levelHandler?.SpawnPoint?.eulerAngles.Y ?? 0f;

        public void PlayerDied() { }
    }

    public class LevelHandler : Behaviour
    {
        public enum Weapons { Knife = 0, M1911 = 1, Shotgun = 2, MP5 = 3, AK47 = 4, M4 = 5, Sniper = 6 }
        public Weapons FirstWeapon;
        public Transform? SpawnPoint;
        public bool fpsLevel;
    }
}

namespace Cellblock.Game.npc
{
    public class AI : Behaviour
    {
        public NpcHealth? HealthComponent;
        public NpcWeapon? NpcWeaponComponent;
        public PlayerWeaponRack? WeaponRackComponent;
        public int factionNum = 1;
        public bool followOnUse;
        public bool followPlayer;
        public bool huntPlayer;
        public bool damaged;
        public bool ignoreFriendlyFire;
        public bool playerAttacked;
        public bool playerIsBehind;
        public bool heardPlayer;
        public bool spawned;
        public bool walkOnPatrol = true;
        public bool standWatch;
        public int firstWaypoint = 1;
        public float attackedTime = -16f;
        public float eyeHeight = 0.4f;
        public float sneakRangeMod = 0.4f;
        public float targetEyeHeight;
        public Transform? target;
        public AI? TargetAIComponent;
        public Vector3 lastVisibleTargetPosition;
        public PatrolRoute? waypointGroup;
        public NpcSpawnPoint? SpawnPointComponent;
        public Engine.Audio.AudioSource? vocalFx;

        public void CommandNPC() => followPlayer = !followPlayer;
        public void SpawnNPC() => spawned = true;
        public void GoToPosition(Vector3 position, bool runToPos) { }
    }
}
