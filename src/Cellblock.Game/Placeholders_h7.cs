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

        /// <summary>
        /// Runs once, before the type is first used, and registers a callback that clears gsh, so a
        /// static reset does not leave later code holding an old controller.
        /// </summary>
        static Gameplay_Script_Handler() => GameWorld.RegisterStaticReset(() => gsh = null);

        /// <summary>
        /// The controller enabled last wins, as each enable overwrites gsh.
        /// </summary>
        protected override void OnEnable() => gsh = this;

        /// <summary>
        /// Falls back to 0 when levelHandler or its SpawnPoint is null.
        /// </summary>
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
