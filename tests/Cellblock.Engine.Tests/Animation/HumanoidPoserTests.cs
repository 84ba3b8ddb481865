/*
 * Checks that HumanoidPoser turns a pose and a time into believable joint positions on a
 * HumanoidRig, and that it follows an Animator on the same object. Poses come in by two routes: a
 * test calls SetPose directly, or adds an Animator whose state names the pose. Either way the
 * world is stepped past the 0.2 s blend before settled joints are measured. Local gives those
 * measurements in the body's own space, while the death test reads world heights instead.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Animation;

/// <summary>
/// Angles are in degrees. In body space Y is up, Z is ahead and the left hand lies on the negative
/// X side.
/// </summary>
public class HumanoidPoserTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// HumanoidRig.Build adds the poser itself unless told not to, which is why the lookup can be
    /// taken as non-null.
    /// </summary>
    static (HumanoidRig rig, HumanoidPoser poser) Body(GameWorld world, string name = "body")
    {
        var go = new GameObject(world, name);
        var rig = HumanoidRig.Build(go, HumanoidLook.Inmate());
        return (rig, go.GetComponent<HumanoidPoser>()!);
    }

    /// <summary>
    /// Converts a bone's world position into the space of the rig's root, so the result does not
    /// depend on where the body stands or faces.
    /// </summary>
    static Vector3 Local(HumanoidRig rig, HumanoidBone b) => rig.transform.InverseTransformPoint(rig.GetBone(b).position);

    [Fact]
    public void ChangeOfPoseCrossFadesTheJoints()
    {
        using var world = new GameWorld(seed: 1);
        var (rig, poser) = Body(world);
        var thigh = rig.GetBone(HumanoidBone.LeftUpperLeg);
        poser.SetPose(HumanoidPose.Idle);
        world.RunFrames(30, Dt);
        var idle = thigh.localRotation;

        poser.SetPose(HumanoidPose.Crouch);
        world.RunFrames(6, Dt);                 // 0.1 s of a 0.2 s blend
        Assert.True(poser.IsBlending);
        var mid = thigh.localRotation;
        world.RunFrames(30, Dt);
        Assert.False(poser.IsBlending);
        var crouch = thigh.localRotation;

        float total = MathUtil.Angle(idle, crouch);
        Assert.True(total > 45f, $"crouch thigh only {total} degrees from idle");
        // The wide band from a quarter to three quarters allows for an eased blend, which need not
        // be exactly halfway at half time. The two angles can add up to the whole only if the
        // middle rotation lies on the shortest path; a detour makes the sum larger.
        float fromIdle = MathUtil.Angle(idle, mid), toCrouch = MathUtil.Angle(mid, crouch);
        Assert.InRange(fromIdle, 0.25f * total, 0.75f * total);
        Assert.Equal(total, fromIdle + toCrouch, 0);    // on the way, not off to the side
    }

    [Fact]
    public void FollowsTheAnimatorStateOnTheSameObject()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var (rig, poser) = Body(world);
        var animator = rig.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorControllerBuilder("npc")
            .Int("AnimState").Trigger("Attack")
            .State("Idle", length: 3f).State("Patrol", pose: "walk", length: 1f).State("Swing", pose: "weapon_swing", length: 0.9f)
            .State("Broken", pose: "Moonwalk")
            .Transition("Idle", "Patrol", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 1))
            .AnyState("Swing", AnimatorCondition.Trigger("Attack"))
            .Build());
        world.RunFrames(10, Dt);
        Assert.Equal(HumanoidPose.Idle, poser.CurrentPose);
        // Two frames are well inside the 0.2 s transition to Patrol, yet the poser must already
        // show Walk: it takes the state coming in, not the one being left.
        animator.SetInteger("AnimState", 1);
        world.RunFrames(2, Dt);
        Assert.Equal(HumanoidPose.Walk, poser.CurrentPose);
        world.RunFrames(40, Dt);
        // The times must match exactly, so the poser has to read the animator after it has
        // advanced in the same frame. Reading before would leave it one frame behind.
        Assert.Equal(animator.GetCurrentAnimatorStateInfo(0).normalizedTime, poser.PoseTime);
        animator.SetTrigger("Attack");
        world.RunFrames(2, Dt);
        Assert.Equal(HumanoidPose.WeaponSwing, poser.CurrentPose);

        // An unknown pose id falls back to Idle. Three frames are run so that a warning repeated
        // each frame would push the count above one.
        animator.Play("Broken");
        world.RunFrames(3, Dt);
        Assert.Equal(HumanoidPose.Idle, poser.CurrentPose);
        Assert.Equal(1, world.Log.Recent.Count(l => l.Contains("'Moonwalk'")));
    }

    [Theory]
    [InlineData(HumanoidPose.Idle)]
    [InlineData(HumanoidPose.Walk)]
    [InlineData(HumanoidPose.Run)]
    [InlineData(HumanoidPose.Sprint)]
    [InlineData(HumanoidPose.Crouch)]
    [InlineData(HumanoidPose.CrouchWalk)]
    [InlineData(HumanoidPose.Kick)]
    [InlineData(HumanoidPose.Cheer)]
    [InlineData(HumanoidPose.Aim)]
    public void StandingPosesKeepALowerFootOnTheGround(HumanoidPose pose)
    {
        using var world = new GameWorld(seed: 1);
        var (rig, poser) = Body(world);
        poser.SetPose(pose);
        for (int i = 0; i < 90; i++)
        {
            world.Step(Dt);
            if (i < 20) continue;   // past the blend in
            // Only the lower ankle is checked, because poses such as Kick lift the other foot. It
            // should sit at AnkleHeight, to the centimetre, in each frame after the blend and not
            // just at the end, which catches a body that bobs off the floor or sinks into it.
            float low = MathF.Min(Local(rig, HumanoidBone.LeftFoot).Y, Local(rig, HumanoidBone.RightFoot).Y);
            Assert.Equal(HumanoidRig.AnkleHeight, low, 2);
        }
    }

    [Theory]
    [InlineData(HumanoidPose.Crouch)]
    [InlineData(HumanoidPose.Sit)]
    [InlineData(HumanoidPose.Walk)]
    public void KneesBendForward(HumanoidPose pose)
    {
        using var world = new GameWorld(seed: 1);
        var (rig, poser) = Body(world);
        poser.SetPose(pose);
        world.RunFrames(30, Dt);
        foreach (var (upper, foot) in new[] { (HumanoidBone.LeftUpperLeg, HumanoidBone.LeftFoot), (HumanoidBone.RightUpperLeg, HumanoidBone.RightFoot) })
        {
            // Seen from the thigh, the ankle never swings ahead of it: the shin folds back, so the knee points forward.
            var ankle = rig.GetBone(upper).InverseTransformPoint(rig.GetBone(foot).position);
            Assert.True(ankle.Z < 0.01f, $"{pose}: ankle {ankle} ahead of the {upper}");
        }
        var thighs = new[] { HumanoidBone.LeftUpperLeg, HumanoidBone.RightUpperLeg };
        // Crouch and Sit must also show a real bend, with the ankle over 0.2 behind the thigh's
        // axis, while Walk is held only to the rule above. Adding 2 to an upper leg gives the foot
        // of the same side, so this depends on the order of the HumanoidBone values.
        if (pose != HumanoidPose.Walk)
            Assert.All(thighs, t => Assert.True(rig.GetBone(t).InverseTransformPoint(rig.GetBone(t + 2).position).Z < -0.2f, $"{pose}: {t} barely bent"));
    }

    [Fact]
    public void DeathEndsLyingOnTheGround()
    {
        using var world = new GameWorld(seed: 1);
        var (rig, poser) = Body(world);
        // The body is moved and turned so that a fall worked out in world axes would show up. Its
        // Y stays 0, so world heights can be read as heights above the ground.
        rig.transform.position = new Vector3(3f, 0f, 4f);
        rig.transform.rotation = MathUtil.FromEuler(0f, 70f, 0f);
        world.RunFrames(20, Dt);
        Assert.True(rig.head.position.Y > 1.5f);
        poser.SetPose(HumanoidPose.Death);
        world.RunFrames(60, Dt);
        // Checked at 1 s, while the fall is under way, and again at 3 s, when head, hips and chest
        // must all be low. The first check stops the pose from snapping straight to the floor.
        Assert.True(rig.head.position.Y > 0.4f, "still falling after one second");
        world.RunFrames(120, Dt);
        Assert.InRange(rig.head.position.Y, 0f, 0.3f);
        Assert.InRange(rig.hips.position.Y, 0f, 0.25f);
        Assert.InRange(rig.GetBone(HumanoidBone.Chest).position.Y, 0f, 0.3f);
        // It stays down.
        var head = rig.head.position;
        world.RunFrames(120, Dt);
        // An exact match after two more seconds rules out both a restart of the fall and any idle
        // sway in the dead body.
        Assert.Equal(head, rig.head.position);
    }

    /// <summary>
    /// Both hands must meet within 0.1, with the right one over 0.4 ahead of the chest and between
    /// 1.3 and 1.6 above the feet. Half a second is enough for the blend to finish first.
    /// </summary>
    [Fact]
    public void PistolAimBringsBothHandsTogetherAtArmsLength()
    {
        using var world = new GameWorld(seed: 1);
        var (rig, poser) = Body(world);
        poser.SetPose(HumanoidPose.AimPistol);
        world.RunFrames(30, Dt);
        Vector3 l = Local(rig, HumanoidBone.LeftHand), r = Local(rig, HumanoidBone.RightHand);
        Vector3 chest = Local(rig, HumanoidBone.Chest);
        Assert.True(Vector3.Distance(l, r) < 0.1f, $"hands {l} and {r} apart");
        Assert.True(r.Z - chest.Z > 0.4f, $"right hand {r} not ahead of the chest {chest}");
        Assert.InRange(r.Y, 1.3f, 1.6f);
    }

    /// <summary>
    /// Two bodies in one world get the same pose for 47 frames and must match exactly, so per-body
    /// random variation would fail here. The loop casts an index to HumanoidBone, which needs the
    /// bones numbered from 0 without gaps.
    /// </summary>
    [Fact]
    public void SamePoseAndTimeGiveTheSameBody()
    {
        using var world = new GameWorld(seed: 1);
        var (a, pa) = Body(world, "a");
        var (b, pb) = Body(world, "b");
        pa.SetPose(HumanoidPose.Punch);
        pb.SetPose(HumanoidPose.Punch);
        world.RunFrames(47, Dt);
        for (int i = 0; i < a.BoneCount; i++)
            Assert.Equal(a.GetBone((HumanoidBone)i).localRotation, b.GetBone((HumanoidBone)i).localRotation);
    }

    /// <summary>
    /// Case, spaces, hyphens and underscores do not count when an id is matched, so content may
    /// spell a pose in any of these ways.
    /// </summary>
    [Theory]
    [InlineData("Walk", HumanoidPose.Walk)]
    [InlineData("crouch-walk", HumanoidPose.CrouchWalk)]
    [InlineData("aim_pistol", HumanoidPose.AimPistol)]
    [InlineData("Weapon Swing", HumanoidPose.WeaponSwing)]
    public void PoseIdsParseLoosely(string id, HumanoidPose expected)
    {
        Assert.True(HumanoidPoser.TryParsePose(id, out var p));
        Assert.Equal(expected, p);
    }

    [Fact]
    public void OneShotPunchesAlternateFists()
    {
        using var world = new GameWorld(seed: 1);
        var (rig, _) = Body(world);
        var animator = rig.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorControllerBuilder("fighter")
            .Trigger("Attack").State("Idle").State("Attack", pose: "Punch", length: 0.5f, loop: false)
            .AnyState("Attack", 0f, AnimatorCondition.Trigger("Attack"))
            .Transition("Attack", "Idle", 0f, 1f)
            .Build());
        world.RunFrames(20, Dt);
        // Each entry is how far the left hand is ahead of the right: positive for a left punch,
        // negative for a right one. The expected order is left, right, left.
        var reach = new List<float>();
        for (int punch = 0; punch < 3; punch++)
        {
            animator.SetTrigger("Attack");
            // Twelve frames are 0.2 s, or 0.4 of the 0.5 s punch. The 40 that follow carry it past
            // its end at frame 30, so Attack is entered anew in the next round and the fist can
            // change.
            world.RunFrames(12, Dt);    // near full extension
            reach.Add(Local(rig, HumanoidBone.LeftHand).Z - Local(rig, HumanoidBone.RightHand).Z);
            world.RunFrames(40, Dt);    // back to idle
        }
        Assert.True(reach[0] > 0.15f && reach[1] < -0.15f && reach[2] > 0.15f, string.Join(", ", reach));
    }
}
