/*
 * Builds the small world the melee tests play in and moves it forward in fixed frames. The
 * constructor resets the game's static state and makes a floor; a test then adds what it needs,
 * with Controller before Player if the level matters, because Player looks up the current
 * controller. Components act only once frames are run, through Step, Run or RunBlow, so tests
 * usually run a few before they check anything. Disposing the fixture disposes its world.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;
using Cellblock.Game.scripting;

namespace Cellblock.Game.Tests.kits.thirdperson;

/// <summary>A floor, a player and melee NPCs laid out as the levels lay them out, built in code.</summary>
internal sealed class MeleeFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>
    /// The player's damage tags start as this list, and the faction tests compare against its
    /// length.
    /// </summary>
    public static readonly string[] HostileTags = { "Enemy_Asian", "Boss_Asians", "Enemy_Blacks", "Boss_Blacks", "Enemy_Nazi", "Boss_Nazi", "Boss_Guards" };

    public GameWorld World { get; }

    public MeleeFixture(int seed = 1)
    {
        // Comes before the new world so that a controller left in static state by an earlier test
        // is not found by this one.
        GameWorld.ResetGameStatics();
        World = new GameWorld(seed);
        World.Log.EchoToConsole = false;
        // Controller fetches this store from the services, so it must be set before any level is
        // built. Being in memory, it starts empty for each fixture.
        World.Services.Set(Cellblock.Engine.Storage.PrefsStore.InMemory(World.Log));
        var floor = new GameObject(World, "Floor") { isStatic = true };
        // Half the thickness of 0.5 below zero, which puts the top of the floor at y = 0, where
        // the fighters' feet are. It reaches 30 m from the centre to each side.
        floor.transform.position = new Vector3(0f, -0.25f, 0f);
        floor.transform.localScale = new Vector3(60f, 0.5f, 60f);
        floor.AddComponent<BoxCollider>();
    }

    public Gameplay_Script_Handler Controller(int level = 1, int gang = 0)
    {
        // The controller reads the level and the gang from the store when it wakes.
        var prefs = World.Services.Get<Cellblock.Engine.Storage.PrefsStore>()!;
        prefs.SetInt(MyGameConstants.selectedPref, level);
        prefs.SetInt("Gang_selected", gang);
        var go = new GameObject(World, "Level Controller");
        go.AddComponent<ObjectiveList_Handler>();
        // Level and gang are also set on the component, so its fields agree with the store.
        return go.AddComponent<Gameplay_Script_Handler>(g => { g.selectedLevel_Prefs = level; g.tatooNumber = gang; });
    }

    public ThirdPersonRig Player(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(World, "Player") { tag = "Player" };
        go.transform.position = at;
        go.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        HumanoidRig.Build(go, HumanoidLook.Player());
        // The centre at half the height puts the foot of the capsule at the object's origin. The
        // same figures are used for the NPCs.
        go.AddComponent<CharacterMover>(m => { m.radius = 0.33f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
        go.AddComponent<MeleeManager>(m => m.hitProperties.damageTags.AddRange(HostileTags));
        var rig = go.AddComponent<ThirdPersonRig>();
        // Without a controller this is null and the player simply stands alone; a controller made
        // later does not get his transform from here.
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null) gsh.playerTransform = go.transform;
        return rig;
    }

    /// <summary>A melee NPC: body, tell, minimap icon, health display and an extra object, as the prefab builds one.</summary>
    public MeleeNpcBrain Npc(string tag, Vector3 at, float yaw = 180f, string name = "EnemyAI", bool thinking = true)
    {
        var go = new GameObject(World, name) { tag = tag };
        go.transform.position = at;
        go.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        HumanoidRig.Build(go, HumanoidLook.Inmate());
        // Made straight after the body, which keeps it the second child; a wind-up test fetches it
        // by that index.
        var tell = new GameObject(World, "Tell", go.transform);
        new GameObject(World, "MinimapIcon", go.transform).AddComponent<MinimapMarker>();
        var display = new GameObject(World, "HealthDisplay", go.transform);
        var frame = new GameObject(World, "Frame", display.transform);
        var bar = new GameObject(World, "Bar", frame.transform);
        // Hidden from the start, so a test can see lock-on switch it on.
        display.SetActive(false);
        var extra = new GameObject(World, "Extra", go.transform);
        go.AddComponent<CharacterMover>(m => { m.radius = 0.33f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
        go.AddComponent<MeleeManager>(m => { m.hitProperties.damageTags.Add("Player"); m.tell = tell; });
        return go.AddComponent<MeleeNpcBrain>(b =>
        {
            // With the brain disabled the NPC neither acts by itself nor registers with the level,
            // but it can still be hit, and its MeleeManager strikes when told to.
            b.enabled = thinking;
            (b.healthCanvas, b.healthDisplay, b.levelExtra) = (display, bar, extra);
        });
    }

    /// <summary>A weapon in the right hand: a durability holder under the hand with the weapon as its first child.</summary>
    public (WeaponHealth_Handler holder, MeleeWeapon weapon) Arm(MeleeManager fighter, int durability)
    {
        // The fighter needs a HumanoidRig on the same object, as Player and Npc build it.
        var socket = fighter.GetComponent<HumanoidRig>()!.weaponSocket;
        var holder = new GameObject(World, "Weapon holder", socket).AddComponent<WeaponHealth_Handler>(h => h.totalWeapon_Health = durability);
        var weapon = new GameObject(World, "Pipe", holder.transform).AddComponent<MeleeWeapon>(w => { w.damage = 20f; w.reach = 0.8f; w.speed = 1f; });
        fighter.rightHandWeapon = weapon;
        return (holder, weapon);
    }

    /// <summary>
    /// Rounds to whole frames: 0.1 s is 6 frames and 0.5 s is 30. Less than half a frame runs
    /// nothing.
    /// </summary>
    public void Run(float seconds) => World.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    public void Step() => World.Step(Dt);

    /// <summary>Steps until the fighter's blow is over (or a time limit), calling <paramref name="each"/> after every frame.</summary>
    public void RunBlow(MeleeManager m, Action? each = null, float limit = 3f)
    {
        // Returns at once if no blow has begun, so BeginAttack comes first. Reaching the limit
        // raises no error; the caller's own checks have to notice it.
        for (float t = 0f; t < limit && m.IsBusy; t += Dt)
        {
            Step();
            each?.Invoke();
        }
    }

    public void Dispose() => World.Dispose();
}
