// Stand-ins for members of the level controller and the objective list that the level-core work owns.
// Only the members the melee kit uses, named as the level controller names them; replaced at merge.
using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Game.core
{
    public partial class Gameplay_Script_Handler : Behaviour
    {
        public static Gameplay_Script_Handler? gsh;

        public List<MeleeNpcBrain> aiControllers = new();
        public Transform? playerTransform;
        public GameObject? mainCamera;
        public int tatooNumber;
        public int totalNumber_Enemies;
        public int selectedLevel_Prefs;
        public bool walkOnly;
        public bool unlimited_Stamina;
        public int randomWeapon_Destroy;
        public GameObject? enemyHealth_Canvas;
        public GameObject[] playerWeapon = Array.Empty<GameObject>();

        /// <summary>Counts routine starts, so tests can see that the hooks asked for them.</summary>
        public int delayedDeathCounterStarts, delayedlevelCompleteStarts, levelCompleteDialogs;

        static Gameplay_Script_Handler() => GameWorld.RegisterStaticReset(() => gsh = null);

        protected override void Awake() => gsh = this;

        public IEnumerator delayedDeathCounter()
        {
            delayedDeathCounterStarts++;
            yield return new WaitForSeconds(4f);
        }

        public IEnumerator delayedlevelComplete()
        {
            delayedlevelCompleteStarts++;
            yield return new WaitForSeconds(4f);
        }

        public void level_complete_dailoug() => levelCompleteDialogs++;

        public void updatePlayerWeapon(int temp)
        {
            var entry = playerWeapon[temp];
            var rig = playerTransform?.GetComponent<MeleeManager>();
            if (rig != null) rig.rightHandWeapon = entry.transform.GetChild(0).gameObject.GetComponent<MeleeWeapon>();
            entry.SetActive(true);
            setWeaponDestruction(selectedLevel_Prefs);
            entry.GetComponent<WeaponHealth_Handler>()!.totalWeapon_Health = World.Random.Range(70, 100);
        }

        public void setWeaponDestruction(int n)
        {
            (int lo, int hi) = n switch
            {
                2 => (2, 5),
                3 => (6, 11),
                4 => (12, 17),
                5 => (20, 24),
                6 => (25, 29),
                7 => (30, 35),
                8 => (36, 44),
                9 => (45, 54),
                10 => (55, 64),
                _ => (0, 0),
            };
            if (hi > lo) randomWeapon_Destroy = World.Random.Range(lo, hi);
        }
    }
}

namespace Cellblock.Game.scripting
{
    public class ObjectiveList_Handler : Behaviour
    {
        public List<int> events = new();
        public void updateEvent(int temp) => events.Add(temp);
        public void updateEvent() { }
    }
}
