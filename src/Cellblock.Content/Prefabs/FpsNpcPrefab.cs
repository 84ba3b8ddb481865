using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// The characters of the first-person levels: a root with the navigation agent, health, gun, voices and brain,
/// and a model child carrying the humanoid, its animator ("AnimState" 0 stand, 1 walk, 2 run, 3 aim; "Attack"
/// fires) and the body-part colliders, which ride on the animated bones. Guards wear blue, inmates orange,
/// companions the gang's red with a green marker over the head.
/// </summary>
public static class FpsNpcPrefab
{
    public const string ModelName = "Model";
    public const string MarkerName = "Companion marker";

    static readonly Lazy<AnimatorController> Controller = new(BuildController);
    static readonly Material MarkerMaterial = new("companion marker", new Color(0.25f, 1f, 0.4f)) { unlit = true, emission = new Color(0.2f, 0.9f, 0.35f) };

    static readonly string[] States = ["Idle", "Walk", "Run", "Aim"];

    static AnimatorController BuildController()
    {
        var b = new AnimatorControllerBuilder("fps npc").Int("AnimState").Trigger("Attack")
            .State("Idle", "Idle").State("Walk", "Walk").State("Run", "Run").State("Aim", "Aim").State("Shoot", "Shoot", length: 0.35f, loop: false)
            .Default("Idle");
        for (int from = 0; from < States.Length; from++)
            for (int to = 0; to < States.Length; to++)
                if (from != to) b.Transition(States[from], States[to], 0.15f, null, AnimatorCondition.IntEquals("AnimState", to));
        // The weapon is raised (state 3) and the trigger fires it; after the recoil it goes back to aiming, or on.
        b.Transition("Aim", "Shoot", 0.05f, null, AnimatorCondition.Trigger("Attack"));
        b.Transition("Shoot", "Aim", 0.1f, 1f, AnimatorCondition.IntEquals("AnimState", 3));
        for (int to = 0; to < 3; to++) b.Transition("Shoot", States[to], 0.15f, null, AnimatorCondition.IntEquals("AnimState", to));
        return b.Build();
    }

    /// <summary>
    /// One NPC of <paramref name="kind"/> standing at <paramref name="position"/>. Build it after the level's
    /// nav surface is baked: the brain starts as soon as it is enabled. <paramref name="configure"/> sets the
    /// brain's level values (route, flags, faction) before that start.
    /// </summary>
    public static AI Build(GameWorld world, FpsNpcPrefabKind kind, Vector3 position, float yaw, Transform? parent = null,
        Text? headShotText = null, Action<AI>? configure = null, string? name = null)
    {
        var sounds = SoundBank.Shared;
        var voices = FpsNpcPrefabVoices.Shared;
        var go = new GameObject(world, name ?? kind.ToString(), parent) { tag = kind == FpsNpcPrefabKind.Companion ? "Untagged" : "Enemy" };
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0f, yaw, 0f);

        go.AddComponent<NavAgent>(a => { a.radius = 0.4f; a.height = 1.8f; a.angularSpeed = 540f; a.stoppingDistance = 0.3f; });
        var health = go.AddComponent<NpcHealth>(h => h.hitPoints = kind switch { FpsNpcPrefabKind.Guard => 120f, FpsNpcPrefabKind.Inmate => 90f, _ => 200f });
        var gunAudio = go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 3f; a.maxDistance = 80f; });

        var model = new GameObject(world, ModelName, go.transform);
        var look = kind switch { FpsNpcPrefabKind.Guard => HumanoidLook.Guard(), FpsNpcPrefabKind.Inmate => HumanoidLook.Inmate(), _ => PeoplePalette.Companion(new Color(0.55f, 0.38f, 0.27f)) };
        var humanoid = HumanoidRig.Build(model, look);
        model.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller.Value);

        int slot = kind switch { FpsNpcPrefabKind.Guard => 6, FpsNpcPrefabKind.Inmate => 4, _ => 5 };
        FpsWeaponModels.Build(world, slot, humanoid.weaponSocket, withHands: false, out var muzzle, out var flash);
        var shot = sounds.Get(kind == FpsNpcPrefabKind.Inmate ? SoundBank.SmgShot : SoundBank.RifleShot);
        var weapon = go.AddComponent<NpcWeapon>(w =>
        {
            w.muzzle = muzzle; w.muzzleFlash = flash; w.fireSnd = shot; w.audioSource = gunAudio;
            w.damage = kind == FpsNpcPrefabKind.Companion ? 9f : 4f;
            w.spread = kind == FpsNpcPrefabKind.Inmate ? 4f : 2.5f;
            w.burstShots = kind == FpsNpcPrefabKind.Inmate ? 4 : 3;
        });

        if (kind == FpsNpcPrefabKind.Companion)
        {
            var marker = new GameObject(world, MarkerName, model.transform);
            marker.transform.localPosition = new Vector3(0f, 2.2f, 0f);
            marker.transform.localEulerAngles = new Vector3(0f, 45f, 45f);
            marker.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
            marker.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = MarkerMaterial; r.castShadows = false; });
        }

        var steps = new List<AudioClip>();
        for (int i = 0; i < SoundBank.FootstepConcreteVariants; i++)
            if (sounds.TryGet(SoundBank.VariantName(SoundBank.FootstepConcrete, i), out var clip)) steps.Add(clip);

        // Health and gun look their brain up when they wake, before it exists; they are wired below.
        var parts = new List<LocationDamage>();
        void Part(HumanoidBone bone, Vector3 centre, Vector3 size, float mult, bool sphere = false)
        {
            var b = humanoid.GetBone(bone).gameObject;
            if (sphere) b.AddComponent<SphereCollider>(c => { c.center = centre; c.radius = size.X; });
            else b.AddComponent<BoxCollider>(c => { c.center = centre; c.size = size; });
            parts.Add(b.AddComponent<LocationDamage>(d =>
            {
                d.damageMultiplier = mult;
                d.isCompanion = kind == FpsNpcPrefabKind.Companion;
                if (bone == HumanoidBone.Head)
                {
                    d.headShot = sounds.Get(SoundBank.Headshot);
                    d.headShotText = headShotText;
                    d.sloMoKillChance = 0.35f;
                }
            }));
        }
        Part(HumanoidBone.Head, new Vector3(0f, 0.11f, 0.01f), new Vector3(0.13f), 3f, sphere: true);
        Part(HumanoidBone.Chest, new Vector3(0f, 0.13f, 0f), new Vector3(0.44f, 0.32f, 0.24f), 1f);
        Part(HumanoidBone.Spine, new Vector3(0f, 0.1f, 0f), new Vector3(0.32f, 0.22f, 0.2f), 1f);
        Part(HumanoidBone.Hips, Vector3.Zero, new Vector3(0.36f, 0.2f, 0.22f), 0.9f);
        foreach (var leg in new[] { HumanoidBone.LeftUpperLeg, HumanoidBone.RightUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.RightLowerLeg })
            Part(leg, new Vector3(0f, -0.21f, 0f), new Vector3(0.16f, 0.44f, 0.16f), 0.6f);
        foreach (var arm in new[] { HumanoidBone.LeftUpperArm, HumanoidBone.RightUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.RightLowerArm })
            Part(arm, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.28f, 0.1f), 0.6f);

        var brain = go.AddComponent<AI>(a =>
        {
            a.objectWithAnims = model.transform;
            a.eyeHeight = 1.55f;
            a.walkSpeed = 1.6f;
            a.runSpeed = 4.5f;
            a.shotDuration = kind == FpsNpcPrefabKind.Inmate ? 0.6f : 0.9f;
            a.walkStepTime = 0.55f;
            a.runStepTime = 0.32f;
            a.footSteps = steps.ToArray();
            a.alertSnds = voices.Alerts;
            a.tauntSnds = voices.Taunts;
            a.factionNum = kind switch { FpsNpcPrefabKind.Guard => 2, FpsNpcPrefabKind.Inmate => 3, _ => 1 };
            if (kind == FpsNpcPrefabKind.Companion)
            {
                a.followOnUse = true;
                a.followPlayer = true;
                a.ignoreFriendlyFire = true;
                a.followFx1 = a.followFx2 = voices.Follow;
                a.stayFx1 = a.stayFx2 = voices.Stay;
                a.jokeFx = voices.Joke;
                a.alertSnds = [];
                a.tauntSnds = [];
            }
            configure?.Invoke(a);
        });
        health.AIComponent = brain;
        weapon.AIComponent = brain;
        if (kind == FpsNpcPrefabKind.Companion) FpsNpcPrefabHudMarker.Build(world, go, health);
        foreach (var p in parts) p.AIComponent = brain;
        return brain;
    }

    static readonly Material GlintMaterial = new("scope glint", new Color(1f, 0.97f, 0.8f)) { unlit = true, emission = new Color(1f, 0.95f, 0.75f) };

    /// <summary>
    /// Turns a built shooter into a marksman: long sight, one hard shot at a time after a long look, and a glint on the
    /// scope while he aims (<see cref="ScopeGlint"/>), which the player sees well before the shot.
    /// </summary>
    public static void MakeMarksman(GameWorld world, AI brain)
    {
        brain.shootRange = 60f;
        brain.attackRange = 70f;
        brain.attackRangeAmt = 70f;
        brain.listenRange = 40f;
        brain.shotDuration = 2.2f;
        var weapon = brain.GetComponent<NpcWeapon>();
        if (weapon == null) return;
        weapon.burstShots = 1;
        weapon.damage = 12f;
        weapon.spread = 0.6f;
        weapon.openingSpread = 2.5f;
        weapon.range = 120f;
        weapon.reactionTime = 1.6f;
        weapon.warningTime = 1.2f;
        weapon.settleTime = 4f;
        // Two crossed bars and a core: a star that reads at 40 m. It sits at the scope, before his eye, so it shows over a
        // tower's parapet whenever his eye does.
        var glint = new GameObject(world, "Scope Glint", brain.transform);
        glint.transform.localPosition = new Vector3(0.05f, brain.eyeHeight + 0.02f, 0.35f);
        foreach (var (size, yaw) in new[] { (new Vector3(1.5f, 0.08f, 0.08f), 0f), (new Vector3(0.08f, 1.5f, 0.08f), 0f), (new Vector3(0.3f, 0.3f, 0.3f), 45f) })
        {
            var bar = new GameObject(world, "Flare", glint.transform);
            bar.transform.localScale = size;
            bar.transform.localEulerAngles = new Vector3(0f, yaw, yaw);
            bar.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = GlintMaterial; r.castShadows = false; });
        }
        glint.SetActive(false);
        brain.gameObject.AddComponent<ScopeGlint>(g => { g.weapon = weapon; g.glint = glint; });
    }
}
