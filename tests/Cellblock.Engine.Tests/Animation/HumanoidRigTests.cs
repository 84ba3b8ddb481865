/*
 * Checks the body that HumanoidRig.Build creates under a GameObject: its bone tree, sockets,
 * meshes, proportions and materials, and whether a copy of it is independent. Three of the tests
 * build without a poser, so they measure the body as constructed. The last one keeps the poser,
 * because it has to move two rigs apart.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Animation;

public class HumanoidRigTests
{
    [Fact]
    public void BuildsTheJointedBodyWithSocketsAndMeshes()
    {
        using var world = new GameWorld(seed: 1);
        var go = new GameObject(world, "inmate");
        var rig = HumanoidRig.Build(go, HumanoidLook.Inmate(), addPoser: false);

        // The expected tree, child to parent, with null standing for the rig's own root object. It
        // has 17 entries, and BoneCount must equal that, so a new bone has to be added here too.
        var parents = new Dictionary<HumanoidBone, HumanoidBone?>
        {
            [HumanoidBone.Hips] = null, [HumanoidBone.Spine] = HumanoidBone.Hips, [HumanoidBone.Chest] = HumanoidBone.Spine,
            [HumanoidBone.Neck] = HumanoidBone.Chest, [HumanoidBone.Head] = HumanoidBone.Neck,
            [HumanoidBone.LeftUpperArm] = HumanoidBone.Chest, [HumanoidBone.LeftLowerArm] = HumanoidBone.LeftUpperArm, [HumanoidBone.LeftHand] = HumanoidBone.LeftLowerArm,
            [HumanoidBone.RightUpperArm] = HumanoidBone.Chest, [HumanoidBone.RightLowerArm] = HumanoidBone.RightUpperArm, [HumanoidBone.RightHand] = HumanoidBone.RightLowerArm,
            [HumanoidBone.LeftUpperLeg] = HumanoidBone.Hips, [HumanoidBone.LeftLowerLeg] = HumanoidBone.LeftUpperLeg, [HumanoidBone.LeftFoot] = HumanoidBone.LeftLowerLeg,
            [HumanoidBone.RightUpperLeg] = HumanoidBone.Hips, [HumanoidBone.RightLowerLeg] = HumanoidBone.RightUpperLeg, [HumanoidBone.RightFoot] = HumanoidBone.RightLowerLeg,
        };
        Assert.Equal(parents.Count, rig.BoneCount);
        foreach (var (bone, parent) in parents)
        {
            var t = rig.GetBone(bone);
            // Bones carry the enum value's name, which is what makes lookups by name such as
            // Find("Hips") work.
            Assert.Equal(bone.ToString(), t.gameObject.name);
            Assert.Same(parent is { } p ? rig.GetBone(p) : go.transform, t.parent);
        }
        Assert.Same(rig.GetBone(HumanoidBone.RightHand), rig.weaponSocket.parent);
        Assert.Same(rig.GetBone(HumanoidBone.LeftHand), rig.leftHandGrip.parent);
        Assert.Same(rig.GetBone(HumanoidBone.Hips), go.transform.Find("Hips"));

        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        // At least one renderer per bone is expected; extra ones are allowed. Mesh comparisons are
        // against the shared primitives, so the body must use those and not copies of them.
        Assert.True(renderers.Length >= parents.Count);
        Assert.All(renderers, r => { Assert.NotNull(r.mesh); Assert.NotNull(r.material); });
        Assert.Contains(renderers, r => r.mesh == Primitives.Sphere);
        Assert.Contains(renderers, r => r.mesh == Primitives.Capsule);
    }

    [Theory]
    [InlineData(1.8f)]
    [InlineData(0.9f)]
    public void StandsOnItsOriginFacingForward(float height)
    {
        using var world = new GameWorld(seed: 1);
        var go = new GameObject(world, "guard");
        // An origin away from zero, including in height, shows up any part placed in world space
        // instead of relative to the root.
        go.transform.position = new Vector3(5f, 1f, -3f);
        var rig = HumanoidRig.Build(go, HumanoidLook.Guard(), height, addPoser: false);
        Vector3 Local(HumanoidBone b) => go.transform.InverseTransformPoint(rig.GetBone(b).position);

        // Sizes scale from a 1.8 tall body. The head joint lies below the crown, so 0.23 is added
        // at that scale: for a height of 0.9 it becomes 0.115, and the top must fall between 0.873
        // and 0.927.
        float top = Local(HumanoidBone.Head).Y + 0.23f * height / 1.8f;
        Assert.InRange(top, height * 0.97f, height * 1.03f);
        Assert.Equal(HumanoidRig.AnkleHeight * height / 1.8f, Local(HumanoidBone.LeftFoot).Y, 3);
        Assert.True(Local(HumanoidBone.LeftHand).X < 0f && Local(HumanoidBone.RightHand).X > 0f);
        // Toes (the shoe's centre) ahead of the ankle: the body faces +Z.
        var shoe = rig.GetBone(HumanoidBone.LeftFoot).GetChild(0);
        Assert.True(go.transform.InverseTransformPoint(shoe.position).Z > Local(HumanoidBone.LeftFoot).Z);
    }


    /// <summary>
    /// Rigs built from one look object share the same shirt material instance, not just an equal
    /// colour. ApplyLook on a finished guard must switch to that same instance as well.
    /// </summary>
    [Fact]
    public void LooksShareMaterialsAndSetRigsApart()
    {
        using var world = new GameWorld(seed: 1);
        var inmate = HumanoidLook.Inmate();
        var a = HumanoidRig.Build(new GameObject(world, "a"), inmate, addPoser: false);
        var b = HumanoidRig.Build(new GameObject(world, "b"), inmate, addPoser: false);
        var c = HumanoidRig.Build(new GameObject(world, "c"), HumanoidLook.Guard(), addPoser: false);
        Material Shirt(HumanoidRig r) => r.GetBone(HumanoidBone.Chest).Find("ChestMesh")!.GetComponent<MeshRenderer>()!.material!;
        Assert.Same(Shirt(a), Shirt(b));
        Assert.NotEqual(Shirt(a).color, Shirt(c).color);
        c.ApplyLook(inmate);
        Assert.Same(Shirt(a), Shirt(c));
    }

    [Fact]
    public void CopiesOfARigPoseTheirOwnBones()
    {
        using var world = new GameWorld(seed: 1);
        var template = new GameObject(world, "inmate");
        var rig = HumanoidRig.Build(template, HumanoidLook.Inmate());
        // The rig's bone references have to point into the copy after Instantiate. If they still
        // led to the template, posing the copy would move the wrong body.
        var copy = GameObject.Instantiate(template).GetComponent<HumanoidRig>()!;
        Assert.NotSame(rig.hips, copy.hips);
        Assert.True(copy.weaponSocket.IsChildOf(copy.transform));
        // The poses differ widely in hip height, about 0.5 for Sit and 0.95 for Idle. Both run
        // through the same frames, so a shared bone could not satisfy the two ranges.
        copy.GetComponent<HumanoidPoser>()!.SetPose(HumanoidPose.Sit);
        template.GetComponent<HumanoidPoser>()!.SetPose(HumanoidPose.Idle);
        world.RunFrames(30, 1f / 60f);
        Assert.InRange(copy.hips.localPosition.Y, 0.45f, 0.6f);
        Assert.InRange(rig.hips.localPosition.Y, 0.9f, 1f);
    }
}
