using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Animation;

/// <summary>
/// A jointed humanoid body built from primitive meshes as child objects of its owner: about 1.8 m tall, feet at the
/// owner's origin, facing +Z. Holds the joints by <see cref="HumanoidBone"/>, a weapon socket on the right hand and a
/// grip point on the left; <see cref="HumanoidPoser"/> moves the joints.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>The height the rig's proportions are laid out for; other heights scale every length.</summary>
    public const float ReferenceHeight = 1.8f;

    /// <summary>Foot joint to sole, at the reference height.</summary>
    internal const float AnkleHeight = 0.07f;

    enum Part { Skin, Shirt, Trousers, Shoes, Hair, Eyes, Head, Sleeve, Brows, Mouth, Beard, EyeWhite }

    // Parent, local position at 1.8 m.
    static readonly (HumanoidBone bone, int parent, Vector3 at)[] Layout =
    {
        (HumanoidBone.Hips, -1, new(0f, 0.95f, 0f)),
        (HumanoidBone.Spine, (int)HumanoidBone.Hips, new(0f, 0.08f, 0f)),
        (HumanoidBone.Chest, (int)HumanoidBone.Spine, new(0f, 0.2f, 0f)),
        (HumanoidBone.Neck, (int)HumanoidBone.Chest, new(0f, 0.27f, 0f)),
        (HumanoidBone.Head, (int)HumanoidBone.Neck, new(0f, 0.08f, 0f)),
        (HumanoidBone.LeftUpperArm, (int)HumanoidBone.Chest, new(-0.23f, 0.22f, 0f)),
        (HumanoidBone.LeftLowerArm, (int)HumanoidBone.LeftUpperArm, new(0f, -0.28f, 0f)),
        (HumanoidBone.LeftHand, (int)HumanoidBone.LeftLowerArm, new(0f, -0.26f, 0f)),
        (HumanoidBone.RightUpperArm, (int)HumanoidBone.Chest, new(0.23f, 0.22f, 0f)),
        (HumanoidBone.RightLowerArm, (int)HumanoidBone.RightUpperArm, new(0f, -0.28f, 0f)),
        (HumanoidBone.RightHand, (int)HumanoidBone.RightLowerArm, new(0f, -0.26f, 0f)),
        (HumanoidBone.LeftUpperLeg, (int)HumanoidBone.Hips, new(-0.1f, -0.06f, 0f)),
        (HumanoidBone.LeftLowerLeg, (int)HumanoidBone.LeftUpperLeg, new(0f, -0.42f, 0f)),
        (HumanoidBone.LeftFoot, (int)HumanoidBone.LeftLowerLeg, new(0f, -0.40f, 0f)),
        (HumanoidBone.RightUpperLeg, (int)HumanoidBone.Hips, new(0.1f, -0.06f, 0f)),
        (HumanoidBone.RightLowerLeg, (int)HumanoidBone.RightUpperLeg, new(0f, -0.42f, 0f)),
        (HumanoidBone.RightFoot, (int)HumanoidBone.RightLowerLeg, new(0f, -0.40f, 0f)),
    };

    // Visible pieces: bone, part, mesh, centre and size (of the unit mesh's bounds) at 1.8 m.
    static readonly (HumanoidBone bone, Part part, int mesh, Vector3 centre, Vector3 size)[] Pieces =
    {
        (HumanoidBone.Hips, Part.Trousers, 5, new(0f, 0f, 0f), new(0.34f, 0.22f, 0.21f)),
        (HumanoidBone.Spine, Part.Shirt, 5, new(0f, 0.1f, 0f), new(0.31f, 0.26f, 0.19f)),
        (HumanoidBone.Chest, Part.Shirt, 3, new(0f, 0.14f, 0f), new(0.43f, 0.34f, 0.23f)),
        (HumanoidBone.Neck, Part.Skin, 2, new(0f, 0.04f, 0f), new(0.1f, 0.1f, 0.1f)),
        (HumanoidBone.Head, Part.Head, 1, new(0f, 0.11f, 0.01f), new(0.2f, 0.23f, 0.22f)),
        (HumanoidBone.Head, Part.Hair, 1, new(0f, 0.16f, -0.015f), new(0.215f, 0.16f, 0.22f)),
        (HumanoidBone.Head, Part.Skin, 0, new(0f, 0.095f, 0.115f), new(0.03f, 0.05f, 0.04f)),
        (HumanoidBone.Head, Part.Eyes, 0, new(-0.045f, 0.125f, 0.105f), new(0.03f, 0.02f, 0.02f)),
        (HumanoidBone.Head, Part.Eyes, 0, new(0.045f, 0.125f, 0.105f), new(0.03f, 0.02f, 0.02f)),
        (HumanoidBone.LeftUpperArm, Part.Shirt, 5, new(0f, -0.14f, 0f), new(0.1f, 0.32f, 0.1f)),
        (HumanoidBone.LeftLowerArm, Part.Sleeve, 5, new(0f, -0.13f, 0f), new(0.085f, 0.28f, 0.085f)),
        (HumanoidBone.LeftHand, Part.Skin, 4, new(0f, -0.05f, 0f), new(0.05f, 0.11f, 0.085f)),
        (HumanoidBone.RightUpperArm, Part.Shirt, 5, new(0f, -0.14f, 0f), new(0.1f, 0.32f, 0.1f)),
        (HumanoidBone.RightLowerArm, Part.Sleeve, 5, new(0f, -0.13f, 0f), new(0.085f, 0.28f, 0.085f)),
        (HumanoidBone.RightHand, Part.Skin, 4, new(0f, -0.05f, 0f), new(0.05f, 0.11f, 0.085f)),
        (HumanoidBone.LeftUpperLeg, Part.Trousers, 5, new(0f, -0.21f, 0f), new(0.15f, 0.46f, 0.15f)),
        (HumanoidBone.LeftLowerLeg, Part.Trousers, 5, new(0f, -0.2f, 0f), new(0.115f, 0.44f, 0.115f)),
        (HumanoidBone.LeftFoot, Part.Shoes, 0, new(0f, -0.035f, 0.05f), new(0.1f, 0.07f, 0.25f)),
        (HumanoidBone.RightUpperLeg, Part.Trousers, 5, new(0f, -0.21f, 0f), new(0.15f, 0.46f, 0.15f)),
        (HumanoidBone.RightLowerLeg, Part.Trousers, 5, new(0f, -0.2f, 0f), new(0.115f, 0.44f, 0.115f)),
        (HumanoidBone.RightFoot, Part.Shoes, 0, new(0f, -0.035f, 0.05f), new(0.1f, 0.07f, 0.25f)),
        // The face and the finish: whites behind the pupils, brows, a mouth, ears, a beard when the look has one,
        // rounded toe caps and thumbs.
        (HumanoidBone.Head, Part.EyeWhite, 4, new(-0.045f, 0.125f, 0.096f), new(0.045f, 0.03f, 0.025f)),
        (HumanoidBone.Head, Part.EyeWhite, 4, new(0.045f, 0.125f, 0.096f), new(0.045f, 0.03f, 0.025f)),
        (HumanoidBone.Head, Part.Brows, 0, new(-0.046f, 0.152f, 0.104f), new(0.055f, 0.013f, 0.02f)),
        (HumanoidBone.Head, Part.Brows, 0, new(0.046f, 0.152f, 0.104f), new(0.055f, 0.013f, 0.02f)),
        (HumanoidBone.Head, Part.Mouth, 0, new(0f, 0.058f, 0.105f), new(0.055f, 0.012f, 0.02f)),
        (HumanoidBone.Head, Part.Skin, 4, new(-0.1f, 0.11f, 0f), new(0.035f, 0.065f, 0.045f)),
        (HumanoidBone.Head, Part.Skin, 4, new(0.1f, 0.11f, 0f), new(0.035f, 0.065f, 0.045f)),
        (HumanoidBone.Head, Part.Beard, 4, new(0f, 0.05f, 0.045f), new(0.19f, 0.12f, 0.165f)),
        (HumanoidBone.LeftFoot, Part.Shoes, 4, new(0f, -0.03f, 0.16f), new(0.1f, 0.075f, 0.09f)),
        (HumanoidBone.RightFoot, Part.Shoes, 4, new(0f, -0.03f, 0.16f), new(0.1f, 0.075f, 0.09f)),
        (HumanoidBone.LeftHand, Part.Skin, 5, new(0.028f, -0.03f, 0.02f), new(0.022f, 0.06f, 0.022f)),
        (HumanoidBone.RightHand, Part.Skin, 5, new(-0.028f, -0.03f, 0.02f), new(0.022f, 0.06f, 0.022f)),
    };

    // How much of the look's build each bone's pieces take across (torso all of it, limbs less), and its joints' spread.
    static float BuildShare(HumanoidBone b) => b switch
    {
        HumanoidBone.Hips or HumanoidBone.Spine or HumanoidBone.Chest => 1f,
        HumanoidBone.LeftUpperArm or HumanoidBone.RightUpperArm or HumanoidBone.LeftUpperLeg or HumanoidBone.RightUpperLeg => 0.8f,
        HumanoidBone.LeftLowerArm or HumanoidBone.RightLowerArm or HumanoidBone.LeftLowerLeg or HumanoidBone.RightLowerLeg or HumanoidBone.Neck => 0.6f,
        _ => 0f,
    };

    // Unit mesh bounds: the cube is 1 m, the sphere 1 m across, cylinder and capsule 1 m across and 2 m tall.
    // Kinds 4 and 5 are the eight-sided sphere and capsule: only the head, hair and chest need sixteen sides to look
    // round at play distance, and software GL pays for every triangle of forty people.
    static Mesh MeshOf(int kind, out Vector3 unitSize)
    {
        unitSize = kind is 2 or 3 or 5 ? new Vector3(1f, 2f, 1f) : Vector3.One;
        return kind switch
        {
            1 => Primitives.Sphere, 2 => Primitives.Cylinder, 3 => Primitives.Capsule,
            4 => Primitives.SphereLow, 5 => Primitives.CapsuleLow, _ => Primitives.Cube,
        };
    }

    Transform[] _bones = Array.Empty<Transform>();
    Vector3[] _rest = Array.Empty<Vector3>();
    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    int[] _rendererParts = Array.Empty<int>();

    /// <summary>Right-hand attachment point: forward runs along the fingers, up out of the back of the hand.</summary>
    public Transform weaponSocket = null!;
    /// <summary>Where the left hand holds a two-handed weapon.</summary>
    public Transform leftHandGrip = null!;
    public HumanoidLook look = null!;
    public float height = ReferenceHeight;

    public float Scale => height / ReferenceHeight;
    public Transform hips => _bones[(int)HumanoidBone.Hips];
    public Transform head => _bones[(int)HumanoidBone.Head];
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public Transform GetBone(HumanoidBone bone) => _bones[(int)bone];
    /// <summary>The bone's local position at rest (already scaled to <see cref="height"/>).</summary>
    public Vector3 GetRestPosition(HumanoidBone bone) => _rest[(int)bone];
    public int BoneCount => _bones.Length;

    /// <summary>Builds the body under <paramref name="owner"/> and adds the rig (and, unless told not to, a <see cref="HumanoidPoser"/>) to it.</summary>
    public static HumanoidRig Build(GameObject owner, HumanoidLook? look = null, float height = ReferenceHeight, bool addPoser = true)
    {
        if (!(height > 0.1f) || !float.IsFinite(height))
        {
            owner.World.Log.Error($"HumanoidRig on {owner.name}: height {height} is not usable; using {ReferenceHeight} m");
            height = ReferenceHeight;
        }
        look ??= new HumanoidLook();
        float s = height / ReferenceHeight;
        float build = float.IsFinite(look.build) ? Math.Clamp(look.build, 0.6f, 1.6f) : 1f;
        var bones = new Transform[Layout.Length];
        var rest = new Vector3[Layout.Length];
        foreach (var (bone, parent, at) in Layout)
        {
            var go = new GameObject(owner.World, bone.ToString(), parent < 0 ? owner.transform : bones[parent]);
            // The build widens the pieces only: joints stay where they are, so every pose and every blow's reach fits every body.
            go.transform.localPosition = rest[(int)bone] = at * s;
            bones[(int)bone] = go.transform;
        }

        var renderers = new MeshRenderer[Pieces.Length];
        var parts = new int[Pieces.Length];
        for (int i = 0; i < Pieces.Length; i++)
        {
            var (bone, part, kind, centre, size) = Pieces[i];
            var mesh = MeshOf(kind, out var unit);
            var go = new GameObject(owner.World, $"{bone}Mesh", bones[(int)bone]);
            float wide = 1f + (build - 1f) * BuildShare(bone);
            go.transform.localPosition = centre * s;
            go.transform.localScale = size * new Vector3(wide, 1f, wide) / unit * s;
            renderers[i] = go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = MaterialFor(look, part); });
            parts[i] = (int)part;
        }
        for (int i = 0; i < Pieces.Length; i++)
            if ((Pieces[i].part == Part.Hair && !look.hasHair) || (Pieces[i].part == Part.Beard && !look.beard)) renderers[i].enabled = false;

        var socket = new GameObject(owner.World, "WeaponSocket", bones[(int)HumanoidBone.RightHand]).transform;
        socket.localPosition = new Vector3(0f, -0.07f, 0.01f) * s;
        socket.localRotation = MathUtil.FromEuler(90f, 0f, 0f);
        var grip = new GameObject(owner.World, "LeftHandGrip", bones[(int)HumanoidBone.LeftHand]).transform;
        grip.localPosition = new Vector3(0f, -0.07f, 0.01f) * s;
        grip.localRotation = MathUtil.FromEuler(90f, 0f, 0f);

        var rig = owner.AddComponent<HumanoidRig>(r =>
        {
            r._bones = bones;
            r._rest = rest;
            r._renderers = renderers;
            r._rendererParts = parts;
            r.weaponSocket = socket;
            r.leftHandGrip = grip;
            r.look = look;
            r.height = height;
        });
        if (addPoser) owner.AddComponent<HumanoidPoser>();
        return rig;
    }

    /// <summary>Dresses the rig in another look (a disguise, a selected character).</summary>
    public void ApplyLook(HumanoidLook newLook)
    {
        look = newLook;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var part = (Part)_rendererParts[i];
            _renderers[i].material = MaterialFor(newLook, part);
            if (part == Part.Hair) _renderers[i].enabled = newLook.hasHair;
            if (part == Part.Beard) _renderers[i].enabled = newLook.beard;
        }
    }

    static Material MaterialFor(HumanoidLook look, Part part) => part switch
    {
        Part.Shirt => look.Shirt,
        Part.Trousers => look.Trousers,
        Part.Shoes => look.Shoes,
        Part.Hair => look.Hair,
        Part.Eyes => look.Eyes,
        Part.Head => look.Head,
        Part.Sleeve => look.longSleeves ? look.Shirt : look.Skin,
        Part.Brows or Part.Beard => look.Hair,
        Part.Mouth => look.Mouth,
        Part.EyeWhite => look.EyeWhites,
        _ => look.Skin,
    };
}
