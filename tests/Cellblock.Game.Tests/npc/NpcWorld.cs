/*
 * Builds a live game world for NPC tests. The constructor makes the world current, lays a static
 * floor, bakes navigation over the same square, then assembles the player rig and a roster that
 * points at it. Tests place guards with Npc, advance the simulation through Run or RunUntil in
 * steps of Dt, and read the results from the returned components and Now. Each instance owns its
 * GameWorld, so a test must dispose it when done.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.npc;

/// <summary>A flat 60 x 60 m yard with a baked nav surface, the shooter rig, the roster and NPCs made to order.</summary>
internal sealed class NpcWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly GameWorld World;
    public readonly FirstPersonRig Rig;
    public readonly NpcRoster Roster;

    public NpcWorld(int seed = 1, Vector3? playerAt = null, bool roster = true)
    {
        World = new GameWorld(seed);
        World.MakeCurrent();
        var floor = new GameObject(World, "Floor") { isStatic = true };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent<BoxCollider>();
        // The nav box must match the floor: 60 x 60 m, from y = -1 to 0, so agents walk at y = 0.
        World.GetSystem<NavSystem>().Bake([NavBox.FromMinMax(new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f))],
            new NavBakeSettings { CellSize = 0.5f });
        Rig = FirstPersonRig.Assemble(World, null, playerAt ?? Vector3.Zero, 0f);
        var manager = new GameObject(World, NpcRoster.ObjectName);
        Roster = manager.AddComponent<NpcRoster>(r => { r.playerTransform = Rig.Player.transform; r.WalkerComponent = Rig.Walker; });
        // Without a roster the manager is both switched off and renamed, so a lookup of
        // NpcRoster.ObjectName cannot match it. The Roster field still holds the component.
        if (!roster) manager.SetActive(false);
        if (!roster) manager.name = "no manager";
    }

    public Transform Player => Rig.Player.transform;
    public float Now => World.Time.Time;

    /// <summary>An NPC standing at <paramref name="at"/> facing <paramref name="yaw"/>, with a body capsule, health, gun and brain.</summary>
    public AI Npc(Vector3 at, float yaw = 180f, Action<AI>? init = null, string name = "npc", bool active = true)
    {
        var go = new GameObject(World, name);
        if (!active) go.SetActive(false);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<NavAgent>(a => { a.radius = 0.4f; a.updateRotation = false; });
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorControllerBuilder("npc").Int("AnimState").Trigger("Attack").State("Idle").Build());
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        go.AddComponent<NpcHealth>();
        go.AddComponent<NpcWeapon>(w => w.damage = 0f);
        // The caller's init runs after the defaults, so it can override factionNum and eyeHeight.
        var ai = go.AddComponent<AI>(a => { a.factionNum = 2; a.eyeHeight = 1.5f; init?.Invoke(a); });
        // Health and gun were added before the brain existed, so their links to it can only be set
        // here.
        go.GetComponent<NpcHealth>()!.AIComponent = ai;
        go.GetComponent<NpcWeapon>()!.AIComponent = ai;
        return ai;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void RunUntil(Func<bool> done, float maxSeconds)
    {
        // The condition is tested before each step, so one that already holds costs no time.
        // Running out of time returns silently, so callers must assert the outcome themselves.
        for (float t = 0f; t < maxSeconds && !done(); t += Dt) World.Step(Dt);
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => World.Dispose();
}
