/*
 * Assembles ready-to-run melee opponents and supplies pieces of them to other prefabs. Build makes
 * the root, has Body dress it, adds the child objects and then the components, which are handed
 * those children by reference, so every child must exist before the component that uses it. Body
 * picks a look from the gang and the person number, builds the rig and passes it to Dress, which
 * hangs small meshes on its bones through Piece. Materials and cone meshes are held in static
 * fields and shared between fighters, so altering one at run time changes everybody who uses it.
 */
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// A melee NPC: a dressed humanoid with a character mover, melee manager and brain. Children: 0 the body, 1 the
/// wind-up tell, 2 the minimap icon, 3 the health display (child 0 the frame, its child 0 the bar), 4 the extra
/// object (a view cone when asked for, else an empty holder).
/// </summary>
public static class MeleeFighterPrefab
{
    /// <summary>Skin tones picked per person, never per gang.</summary>
    static readonly Color[] Skins =
    {
        new(0.93f, 0.76f, 0.62f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.27f), new(0.36f, 0.24f, 0.17f), new(0.86f, 0.66f, 0.5f),
    };

    static readonly Material TellMat = new("tell", new Color(1f, 0.45f, 0.1f)) { unlit = true, emission = new Color(1f, 0.4f, 0.05f) };
    static readonly Material FrameMat = new("health-frame", new Color(0.05f, 0.05f, 0.06f)) { unlit = true };
    static readonly Material BarMat = new("health-bar", new Color(0.9f, 0.16f, 0.12f)) { unlit = true };
    static readonly Material ConeIdle = new("cone-idle", new Color(1f, 0.92f, 0.45f, 0.18f)) { unlit = true, transparent = true };
    static readonly Material ConeAlert = new("cone-alert", new Color(1f, 0.12f, 0.08f, 0.26f)) { unlit = true, transparent = true };

    public static GameObject Build(GameWorld world, Transform? parent, MeleeGang gang, string name, Vector3 position, float yaw = 0f,
        int person = 0, bool boss = false, bool viewCone = false)
    {
        // The plain guards have the same tag for member and boss, so for them the boss flag
        // changes only health, build and height.
        var go = new GameObject(world, name, parent) { tag = boss ? gang.bossTag : gang.memberTag };
        go.transform.position = position;
        go.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // Body runs before any other child is created because the body has to be child 0; the
        // objects below follow in index order, so a new child belongs after the extra object.
        var rig = Body(go, gang, person, boss);
        var isGuard = gang.IsGuardsSide;

        var tell = new GameObject(world, "Tell", go.transform);
        tell.transform.localPosition = new Vector3(0f, 2.0f, 0f);
        tell.transform.localScale = new Vector3(0.16f);
        tell.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = TellMat; r.castShadows = false; });

        var icon = new GameObject(world, "MinimapIcon", go.transform);
        icon.AddComponent<MinimapMarker>(m => m.iconColor = new Color(0.95f, 0.2f, 0.15f));

        var display = new GameObject(world, "HealthDisplay", go.transform);
        display.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        var frame = new GameObject(world, "Frame", display.transform);
        frame.transform.localScale = new Vector3(0.9f, 0.11f, 0.02f);
        frame.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = FrameMat; r.castShadows = false; });
        var bar = new GameObject(world, "Bar", frame.transform);
        // The scale is relative to the frame: 0.11 * 0.7 gives a bar 0.077 high, and 0.02 * 1.4
        // makes it 0.028 deep, so it stands 0.004 proud of the frame on both faces and is not
        // hidden inside it.
        bar.transform.localScale = new Vector3(1f, 0.7f, 1.4f);
        bar.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = BarMat; r.castShadows = false; });
        display.SetActive(false);

        // An object is created either way, so child 4 exists and levelExtra below is never null.
        var extra = viewCone ? ViewCone(world, go.transform) : new GameObject(world, "Extra", go.transform);

        // The centre is half the height, which puts the bottom of the mover at the root's origin,
        // on the floor. Bosses are drawn 1.9 tall but keep this same 1.8 mover.
        go.AddComponent<CharacterMover>(m => { m.radius = 0.33f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); m.pushPower = 0.5f; });
        var audio = go.AddComponent<AudioSource>(a => { a.spatialBlend = 1f; a.minDistance = 2f; a.maxDistance = 25f; a.playOnAwake = false; });
        var sounds = SoundBank.Shared;
        go.AddComponent<MeleeManager>(m =>
        {
            // This is the tag ThirdPersonRigPrefab.Build puts on the player's root; the two
            // strings must stay equal for blows to count.
            m.hitProperties.damageTags.Add("Player");
            m.damage = isGuard ? 7f : 5f;
            m.audioSource = audio;
            m.tell = tell;
            m.hitClips = HitClips(sounds);
            m.blockClip = sounds.Get(SoundBank.Block);
            m.windUpClip = sounds.Get(SoundBank.WindUp);
            // Adjusts the attacks the manager already holds, so it needs the manager to exist and
            // must run once per manager.
            NpcTimings(m);
        });
        go.AddComponent<MeleeNpcBrain>(b =>
        {
            b.healthCanvas = display;
            b.healthDisplay = bar;
            b.levelExtra = extra;
            // The boss flag is tested first, so a boss has 160 on either side; otherwise guards
            // have 120 and gang members 80.
            b.maxHealth = boss ? 160f : isGuard ? 120f : 80f;
            b.runSpeed = isGuard ? 3.6f : 3.9f;
        });
        return go;
    }

    /// <summary>The dressed body alone (no brain): the gang's shirt and marks on person <paramref name="person"/>'s skin, hair and build.</summary>
    public static HumanoidRig Body(GameObject go, MeleeGang gang, int person, bool boss = false)
    {
        var world = go.World;
        var isGuard = gang.IsGuardsSide;
        // The warden and the guards' boss also count as the guards' side, so they must be tested
        // before isGuard or they would get the ordinary guard look.
        var look = gang == MeleeGang.Warden ? PeoplePalette.Warden() : gang == MeleeGang.GuardsBoss ? PeoplePalette.GuardsBoss()
            : isGuard ? HumanoidLook.Guard() : HumanoidLook.Inmate();
        look.name = $"{gang.displayName}-{person}";
        // Skin, hair and build go by the person, never by the gang.
        if (gang != MeleeGang.Warden && gang != MeleeGang.GuardsBoss)
        {
            // The person number must not be negative, as its remainder could then index before the
            // array. Person 7 gets skin 7 % 5 = 2, no hair (7 % 3 = 1), a beard (7 % 4 = 3) and
            // build 1 + 0.08 * (49 % 3 - 1) = 1.
            look.skin = Skins[person % Skins.Length];
            look.hasHair = person % 3 != 1;
            look.beard = person % 4 == 3;
            look.build = (boss ? 1.25f : 1f) + 0.08f * ((person * 7) % 3 - 1);
        }
        look.shirt = gang.shirt;
        if (!isGuard) look.trousers = new Color(0.9f, 0.45f, 0.1f);
        // The height reduction belongs to the non-boss branch alone: persons 0, 1 and 2 stand 1.8,
        // 1.77 and 1.74, and a boss is 1.9 whatever the number.
        var rig = HumanoidRig.Build(go, look, height: boss ? 1.9f : 1.8f - 0.03f * (person % 3));
        Dress(world, rig, gang, isGuard);
        return rig;
    }

    /// <summary>Every NPC blow is telegraphed: a wind-up of at least 0.4 s with the tell lit.</summary>
    static void NpcTimings(MeleeManager m)
    {
        // A wind-up of 0.1 triples to 0.3 and is raised to 0.4, while 0.2 becomes 0.6. The attacks
        // are changed in place, so a second pass would triple them again.
        foreach (var a in m.lightCombo) { a.windUp = MathF.Max(0.4f, a.windUp * 3f); a.recovery += 0.15f; }
        m.heavyAttack.windUp = 0.65f;
        m.weaponSwing.windUp = 0.45f;
    }

    /// <summary>
    /// Lists all punch variants, then all kick variants, in a new array per call; the player's rig
    /// uses it too, so a change here is heard on both sides.
    /// </summary>
    internal static AudioClip[] HitClips(SoundBank sounds)
    {
        var clips = new List<AudioClip>();
        for (int i = 0; i < SoundBank.PunchVariants; i++) clips.Add(sounds.Get(SoundBank.VariantName(SoundBank.Punch, i)));
        for (int i = 0; i < SoundBank.KickVariants; i++) clips.Add(sounds.Get(SoundBank.VariantName(SoundBank.Kick, i)));
        return clips.ToArray();
    }

    /// <summary>
    /// The colour is part of the key, so one mark name in two colours yields two materials. Under
    /// concurrent calls the factory may run twice, but every caller receives the one stored
    /// material.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Color), Material> Marks = new();

    // One material per mark colour for every fighter, so a crowd's marks draw instanced.
    static Material Mark(string what, Color c) => Marks.GetOrAdd((what, c), k => new Material($"{k.Item1}", k.Item2));

    // Gang marks: a bandana round the head and a tattoo band on the forearm; guards get a cap instead, their boss a
    // peaked cap with a gold band, the warden a white collar and a tie.
    static void Dress(GameWorld world, HumanoidRig rig, MeleeGang gang, bool isGuard)
    {
        var head = rig.GetBone(HumanoidBone.Head);
        // Offsets and sizes below are written for scale 1 and multiplied by this, so the marks fit
        // bodies of different heights.
        float s = rig.Scale;
        if (gang == MeleeGang.Warden)
        {
            var chest = rig.GetBone(HumanoidBone.Chest);
            Piece(world, chest, Primitives.Cube, new Vector3(0f, 0.22f, 0.1f) * s, new Vector3(0.12f, 0.1f, 0.04f) * s, Mark("collar", new Color(0.95f, 0.95f, 0.93f)));
            // The tie's front face lies at 0.125 against the collar's 0.12, so it shows in front
            // where the two overlap. The warden's bandana colour serves as his tie colour.
            Piece(world, chest, Primitives.Cube, new Vector3(0f, 0.1f, 0.115f) * s, new Vector3(0.04f, 0.2f, 0.02f) * s, Mark("tie", gang.bandana));
            return;
        }
        if (isGuard)
        {
            // Guards reuse the bandana colour for the cap; their boss has a fixed dark cap and
            // spends that colour on the gold band. The return below keeps the guards' clear tattoo
            // colour from ever being drawn.
            var cap = gang == MeleeGang.GuardsBoss ? Mark("boss-cap", new Color(0.06f, 0.08f, 0.16f)) : Mark("guard-cap", gang.bandana);
            Piece(world, head, Primitives.Cylinder, new Vector3(0f, 0.215f, 0f) * s, new Vector3(0.235f, 0.03f, 0.235f) * s, cap);
            Piece(world, head, Primitives.Cube, new Vector3(0f, 0.19f, 0.12f) * s, new Vector3(0.2f, 0.015f, 0.1f) * s, cap);
            if (gang == MeleeGang.GuardsBoss)
            {
                Piece(world, head, Primitives.Cylinder, new Vector3(0f, 0.245f, 0f) * s, new Vector3(0.26f, 0.02f, 0.26f) * s, cap);
                // At 0.24 the band is slightly wider than the cap's 0.235 base, so it shows, yet
                // stays under the 0.26 crown.
                Piece(world, head, Primitives.Cylinder, new Vector3(0f, 0.23f, 0f) * s, new Vector3(0.24f, 0.012f, 0.24f) * s, Mark("gold-band", gang.bandana));
            }
            return;
        }
        var band = Mark($"{gang.displayName}-bandana", gang.bandana);
        Piece(world, head, Primitives.Cylinder, new Vector3(0f, 0.17f, -0.005f) * s, new Vector3(0.232f, 0.028f, 0.24f) * s, band);
        Piece(world, head, Primitives.Cube, new Vector3(0f, 0.15f, -0.125f) * s, new Vector3(0.05f, 0.09f, 0.02f) * s, band);
        var ink = Mark($"{gang.displayName}-tattoo", gang.tattoo);
        var arm = rig.GetBone(HumanoidBone.RightLowerArm);
        Piece(world, arm, Primitives.Cylinder, new Vector3(0f, -0.1f, 0f) * s, new Vector3(0.09f, 0.025f, 0.09f) * s, ink);
        Piece(world, arm, Primitives.Cylinder, new Vector3(0f, -0.15f, 0f) * s, new Vector3(0.088f, 0.012f, 0.088f) * s, ink);
    }

    /// <summary>
    /// Being a child of the bone, the piece follows the animation. It gets no collider, so marks do
    /// not affect movement or hits.
    /// </summary>
    static void Piece(GameWorld world, Transform bone, Mesh mesh, Vector3 at, Vector3 size, Material mat)
    {
        var p = new GameObject(world, "Mark", bone);
        p.transform.localPosition = at;
        p.transform.localScale = size;
        p.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; r.castShadows = false; });
    }

    /// <summary>A translucent cone of light ahead of the NPC that alerts it when the player walks in.</summary>
    static GameObject ViewCone(GameWorld world, Transform npc)
    {
        const float length = 6f, radius = 2f;
        var cone = new GameObject(world, "ViewCone", npc);
        cone.transform.localPosition = new Vector3(0f, 0f, 0.3f);
        cone.AddComponent<MeshRenderer>(r => { r.mesh = ConeMesh(length, radius); r.material = ConeIdle; r.castShadows = false; });
        // The trigger is a box, not the drawn cone: 3.2 wide and 2 high, with a depth of 5.4
        // centred on 3.3, so it runs from 0.6 to 6 ahead of the cone object and is equally wide
        // close to the NPC.
        cone.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 1f, length * 0.55f); c.size = new Vector3(radius * 1.6f, 2f, length * 0.9f); });
        // The undetected material must match the one the renderer starts with, or the cone would
        // change colour without a detection.
        cone.AddComponent<Cellblock.Game.npc.DetectionCone_Handler>(d => { d.detection = ConeAlert; d.undetected = ConeIdle; });
        return cone;
    }

    static readonly Dictionary<(float, float), Mesh> Cones = new();

    // Apex at the eyes, the open end resting on the floor ahead; both windings so it shows from inside too.
    internal static Mesh ConeMesh(float length, float radius)
    {
        // The lock covers both lookup and building, so each size is built once even when worlds
        // are built in parallel. Callers share the returned mesh and must not edit it.
        lock (Cones)
        {
            if (Cones.TryGetValue((length, radius), out var m)) return m;
            const int segments = 18;
            var b = new MeshBuilder();
            var apex = new Vector3(0f, 1.6f, 0f);
            var white = Color.white;
            int a = b.AddVertex(apex, Vector3.UnitY, Vector2.Zero, white);
            int first = -1, prev = -1;
            // Runs one step past the last segment, giving 19 rim vertices; the last lies on the
            // first, which closes the cone while the texture coordinate still runs from 0 to 1.
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments * MathF.Tau;
                // The rim is an ellipse: the radius sets its half-width, while its height runs
                // from 1.25 - 1.15 = 0.1 to 2.4 whatever the radius.
                var p = new Vector3(MathF.Cos(t) * radius, 0.05f + 1.2f + MathF.Sin(t) * 1.15f, length);
                p.Y = MathF.Max(0.03f, p.Y);
                int v = b.AddVertex(p, Vector3.Normalize(p - apex), new Vector2(i / (float)segments, 1f), white);
                if (prev >= 0) { b.AddTriangle(a, prev, v); b.AddTriangle(a, v, prev); }
                if (first < 0) first = v;
                prev = v;
            }
            m = b.ToMesh("view-cone");
            Cones[(length, radius)] = m;
            return m;
        }
    }
}
