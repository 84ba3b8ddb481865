/*
 * Turns a pose and a point in its cycle into joint angles for the humanoid body, using formulas
 * alone and keeping no state between calls. HumanoidPoser calls Sample on each advance with a
 * reused buffer, converts the angles to rotations, scales the hips and blends the result onto the
 * rig. Inside Sample, a pose usually starts from a base stance, then overwrites or offsets single
 * joints, so the order of those lines matters. Leg and Arm set limbs by angle, while ArmTo solves
 * an arm from a wrist position. All lengths are for the 1.8 m body.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Animation;

// The poses as joint angles. Degrees, in each joint's parent frame: -X swings a limb forward (thigh or arm),
// +X bends a knee, -X bends an elbow, +X leans the spine or nods the head forward, +Y turns toward the right,
// -Z takes the left limbs out sideways and +Z the right ones.
static class HumanoidPoseLibrary
{
    /// <summary>
    /// HumanoidPoser sizes its arrays by this and casts each index to HumanoidBone, so it has to
    /// equal the number of joints in HumanoidRig's layout.
    /// </summary>
    public const int Bones = 17;
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Leg, Arm and ArmTo reach the lower joints as upper + 1 and upper + 2, so each limb's bones
    /// must stay consecutive in HumanoidBone.
    /// </summary>
    const int Hips = (int)HumanoidBone.Hips, Spine = (int)HumanoidBone.Spine, Chest = (int)HumanoidBone.Chest,
        Neck = (int)HumanoidBone.Neck, Head = (int)HumanoidBone.Head,
        LUA = (int)HumanoidBone.LeftUpperArm, LLA = (int)HumanoidBone.LeftLowerArm, LH = (int)HumanoidBone.LeftHand,
        RUA = (int)HumanoidBone.RightUpperArm, RLA = (int)HumanoidBone.RightLowerArm, RH = (int)HumanoidBone.RightHand,
        LUL = (int)HumanoidBone.LeftUpperLeg, LLL = (int)HumanoidBone.LeftLowerLeg, LF = (int)HumanoidBone.LeftFoot,
        RUL = (int)HumanoidBone.RightUpperLeg, RLL = (int)HumanoidBone.RightLowerLeg, RF = (int)HumanoidBone.RightFoot;

    /// <summary>
    /// Seconds per cycle at normal speed. The poser divides by it, so no entry may be zero: 0.35 s
    /// of Run advances 0.35 / 0.7 = 0.5 cycle. Poses that fall to 3 s have angles that do not
    /// depend on the cycle.
    /// </summary>
    public static float DefaultLength(HumanoidPose pose) => pose switch
    {
        HumanoidPose.Walk => 1.0f,
        HumanoidPose.Run => 0.7f,
        HumanoidPose.Sprint => 0.55f,
        HumanoidPose.CrouchWalk => 1.2f,
        HumanoidPose.Punch => 0.5f,
        HumanoidPose.Kick => 0.8f,
        HumanoidPose.WeaponSwing => 0.9f,
        HumanoidPose.Hit => 0.45f,
        HumanoidPose.Shoot => 0.2f,
        HumanoidPose.ShootPistol => 0.3f,
        HumanoidPose.Reload => 2.2f,
        HumanoidPose.Death => 1.3f,
        HumanoidPose.Talk => 2.5f,
        HumanoidPose.Cheer => 1.0f,
        _ => 3f,
    };

    /// <summary>
    /// These two are sampled through the clamped u and so hold their end; the others use the
    /// wrapped cyc or no cycle at all.
    /// </summary>
    public static bool IsLooping(HumanoidPose pose) => pose is not (HumanoidPose.Death or HumanoidPose.Hit);

    /// <summary>
    /// Writes the joint angles of <paramref name="pose"/> at <paramref name="n"/> cycles (normalised time) and
    /// <paramref name="seconds"/> in the pose (for breathing). Hips position at the reference height; with
    /// <paramref name="grounded"/> 1 its height is solved afterwards so the lower foot stands on the ground, with 0 it is
    /// taken as given, and in between the two are mixed.
    /// </summary>
    public static void Sample(HumanoidPose pose, float n, float seconds, Span<Vector3> e, out Vector3 hips, out float grounded)
    {
        // The caller passes the same buffer each time and a pose writes only the joints it moves,
        // so angles of the previous pose would otherwise remain.
        e.Clear();
        hips = new Vector3(0f, 0.95f, 0f);
        grounded = 1f;
        // Runs from -1 to 1 every 3.2 s. It uses seconds, not cycles, so a faster walk does not
        // quicken the breathing.
        float breath = MathF.Sin(seconds * Tau / 3.2f);
        // Wraps to 0 up to 1, for negative n too: 2.3 gives 0.3 and -0.25 gives 0.75. The u below
        // stops at 1 instead, for poses that play once.
        float cyc = n - MathF.Floor(n);
        float u = Math.Clamp(n, 0f, 1f);
        float ph = cyc * Tau;

        switch (pose)
        {
            // Arguments after the phase are thigh, knee, kneeBase, arm, elbow, lean and bias.
            // Walk's knee thus ranges from 5 to 5 + 45 = 50 degrees.
            case HumanoidPose.Walk: Locomotion(e, ph, 25f, 45f, 5f, 20f, -15f, 3f, 0f); break;
            case HumanoidPose.Run: Locomotion(e, ph, 38f, 85f, 14f, 45f, -80f, 10f, -10f); break;
            case HumanoidPose.Sprint: Locomotion(e, ph, 50f, 105f, 18f, 65f, -90f, 18f, -16f); break;

            case HumanoidPose.Crouch:
            case HumanoidPose.CrouchWalk:
            {
                // Zero swing cancels every term that depends on the phase, so Crouch is CrouchWalk
                // standing still.
                float swing = pose == HumanoidPose.CrouchWalk ? 18f : 0f;
                float s = MathF.Sin(ph), c = MathF.Cos(ph);
                // The extra knee bend applies while the cosine is positive, which is when this
                // thigh is moving forward; the right leg does the same half a cycle later.
                Leg(e, LUL, -78f - swing * s, 112f + swing * MathF.Max(0f, c), -8f);
                Leg(e, RUL, -78f + swing * s, 112f + swing * MathF.Max(0f, -c), 8f);
                e[Spine] = new(25f + breath, 0, 0);
                e[Chest] = new(8f, 0, 0);
                e[Neck] = new(-18f, 0, 0);
                e[Head] = new(-10f, 0, 0);
                Arm(e, LUA, -25f + swing * 0.5f * s, -8f, -45f);
                Arm(e, RUA, -25f - swing * 0.5f * s, 8f, -45f);
                break;
            }

            case HumanoidPose.Prone:
                // Grounding measures the ankles, which says nothing useful about a lying body, so
                // the hips height is given directly.
                grounded = 0f;
                hips = new Vector3(0f, 0.13f, 0f);
                // Face down, chest propped on the elbows, rifle forward.
                e[Hips] = new(88f, 0, 0);
                // The pitches from here to the head undo most of the 88 degrees at the hips: 88 -
                // 10 - 10 - 30 - 20 leaves the face 18 degrees below level, looking ahead.
                e[Spine] = new(-10f - breath, 0, 0);
                e[Chest] = new(-10f, 0, 0);
                e[Neck] = new(-30f, 0, 0);
                e[Head] = new(-20f, 0, 0);
                // Wrist targets are in the chest's frame, whose +Y now points mostly forward along
                // the ground, so a larger Y reaches farther ahead.
                ArmTo(e, RUA, new(0.1f, 0.38f, 0.3f), new(0.5f, 0f, 1f));
                ArmTo(e, LUA, new(-0.04f, 0.58f, 0.3f), new(-0.5f, 0f, 1f));
                e[LUL] = new(0, 0, -10f);
                e[RUL] = new(0, 0, 10f);
                e[LLL] = new(5f, 0, 0);
                e[RLL] = new(5f, 0, 0);
                // Without this turn the toes would point straight into the ground; 50 degrees more
                // lays them backward.
                e[LF] = new(50f, 0, 0);
                e[RF] = new(50f, 0, 0);
                break;

            case HumanoidPose.Punch:
            {
                // Even cycles use the left fist, odd ones the right. For one-shot states the poser
                // adds 0 or 1 whole cycle to choose the fist.
                bool left = ((int)MathF.Floor(n) & 1) == 0;
                // Out in the first 35% of the cycle, back in the rest. It is 0 at both ends, so
                // the change of fist happens in the guard position.
                float s = cyc < 0.35f ? Smooth(cyc / 0.35f) : 1f - Smooth((cyc - 0.35f) / 0.65f);
                FightStance(e, breath);
                int ua = left ? LUA : RUA;
                float side = left ? -1f : 1f;
                // At s = 0 this equals the arm angles FightStance has just set, mirrored by side,
                // so the punch starts and ends without a jump.
                e[ua] = new(Lerp(-45f, -88f, s), -side * Lerp(-8f, 10f, s), -side * Lerp(12f, 2f, s));
                e[ua + 1] = new(Lerp(-115f, -5f, s), 0, 0);
                // Added to the stance's 12 degrees: a left punch turns the chest to 34, bringing
                // the left shoulder forward, and a right one to -10.
                e[Chest].Y += -side * 22f * s;
                e[Spine].X += 5f * s;
                break;
            }

            case HumanoidPose.Kick:
            {
                FightStance(e, breath);
                float thigh, knee;
                // Raises the bent knee, snaps the shin out, then returns. Each stage starts at the
                // angles where the last one ended; changing one end value means changing its
                // neighbour, or the leg jumps.
                if (cyc < 0.3f) { float k = Smooth(cyc / 0.3f); thigh = Lerp(10f, -70f, k); knee = Lerp(15f, 105f, k); }
                else if (cyc < 0.5f) { float k = Smooth((cyc - 0.3f) / 0.2f); thigh = Lerp(-70f, -88f, k); knee = Lerp(105f, 5f, k); }
                else { float k = Smooth((cyc - 0.5f) / 0.5f); thigh = Lerp(-88f, 10f, k); knee = Lerp(5f, 15f, k); }
                e[RUL] = new(thigh, 0, 4f);
                e[RLL] = new(knee, 0, 0);
                // Points the toes as the leg extends: 19.5 degrees with the knee raised (-70 and
                // 105), and 54.9 cut to 40 at full reach (-88 and 5).
                e[RF] = new(MathF.Min(40f, -(thigh + knee) * 0.3f + 30f), 0, 0);
                Leg(e, LUL, -5f, 12f, -6f);
                // Stays 0 until the thigh passes -10, then reaches 78 / 98 = 0.8 at full kick,
                // which tips the spine from 6 back to about -8 degrees as a counterweight.
                float lean = Math.Clamp(-(thigh + 10f) / 98f, 0f, 1f);
                e[Spine].X = 6f - 18f * lean;
                break;
            }

            case HumanoidPose.WeaponSwing:
            {
                FightStance(e, breath);
                // Guard, raised and struck angles of the right arm. The cycle goes guard to raised
                // by 0.4, struck by 0.6 and guard again by 1, so it loops without a break.
                Vector3 guardUa = new(-30f, 0f, 15f), upUa = new(-155f, 0f, 25f), hitUa = new(-45f, 0f, -8f);
                float guardLa = -60f, upLa = -100f, hitLa = -10f;
                Vector3 ua; float la, twist;
                if (cyc < 0.4f) { float k = Smooth(cyc / 0.4f); ua = Vector3.Lerp(guardUa, upUa, k); la = Lerp(guardLa, upLa, k); twist = Lerp(0f, 25f, k); }
                else if (cyc < 0.6f) { float k = Smooth((cyc - 0.4f) / 0.2f); ua = Vector3.Lerp(upUa, hitUa, k); la = Lerp(upLa, hitLa, k); twist = Lerp(25f, -30f, k); }
                else { float k = Smooth((cyc - 0.6f) / 0.4f); ua = Vector3.Lerp(hitUa, guardUa, k); la = Lerp(hitLa, guardLa, k); twist = Lerp(-30f, 0f, k); }
                e[RUA] = ua;
                e[RLA] = new(la, 0, 0);
                e[Chest].Y = twist;
                // Leans only while the chest is turned left, in the strike and its return: a twist
                // of -30 adds 12 degrees.
                e[Spine].X += MathF.Max(0f, -twist) * 0.4f;
                break;
            }

            case HumanoidPose.Block:
                FightStance(e, breath);
                // Positive Z on the left arm and negative on the right swing both inward, crossing
                // the guard in front of the body.
                e[LUA] = new(-72f, -10f, 22f);
                e[LLA] = new(-105f, 0, 0);
                e[RUA] = new(-72f, 10f, -22f);
                e[RLA] = new(-105f, 0, 0);
                e[Head] = new(12f, 0, 0);
                break;

            case HumanoidPose.Hit:
            {
                // Peaks at 15% of the flinch and is 0 at the end, so the held last frame is close
                // to Idle.
                float f = u < 0.15f ? Smooth(u / 0.15f) : 1f - Smooth((u - 0.15f) / 0.85f);
                Idle(e, breath);
                e[Spine].X -= 14f * f;
                e[Chest].X -= 10f * f;
                e[Neck].X -= 10f * f;
                e[Head].X -= 18f * f;
                Arm(e, LUA, -30f * f, -6f - 20f * f, -10f - 45f * f);
                Arm(e, RUA, -30f * f, 6f + 20f * f, -10f - 45f * f);
                Leg(e, LUL, -8f * f, 14f * f, -3f);
                Leg(e, RUL, -8f * f, 14f * f, 3f);
                hips.Z -= 0.06f * f;
                break;
            }

            case HumanoidPose.Aim:
            case HumanoidPose.Shoot:
            case HumanoidPose.Reload:
            {
                float r = pose == HumanoidPose.Shoot ? Recoil(cyc) : 0f;
                RifleStance(e, breath);
                // The recoil offsets are added to the angles RifleStance solved, so they must
                // follow it; r is 0 for Aim and Reload.
                e[Chest].X -= 4f * r;
                e[RUA].X += 6f * r;
                e[LUA].X += 7f * r;
                e[Head].X -= 3f * r;
                if (pose == HumanoidPose.Reload)
                {
                    // Rifle lowered; the left hand goes to the belt for a magazine and back to the magazine well.
                    ArmTo(e, RUA, new(0.14f, -0.02f, 0.26f), new(1f, -0.5f, -0.3f));
                    // 0 is the hand at the rifle and 1 at the belt: there by 0.3, waiting until
                    // 0.5, back by 0.8.
                    float k = cyc < 0.3f ? Smooth(cyc / 0.3f) : cyc < 0.5f ? 1f : cyc < 0.8f ? 1f - Smooth((cyc - 0.5f) / 0.3f) : 0f;
                    ArmTo(e, LUA, Vector3.Lerp(new(0.02f, -0.04f, 0.36f), new(-0.17f, -0.3f, 0.13f), k), new(-1f, -0.6f, -0.3f));
                    e[Head] = new(25f, 0, 0);
                    e[Neck] = new(10f, 0, 0);
                }
                break;
            }

            case HumanoidPose.AimPistol:
            case HumanoidPose.ShootPistol:
            {
                float r = pose == HumanoidPose.ShootPistol ? Recoil(cyc) : 0f;
                Idle(e, breath * 0.5f);
                // Both hands together at arm's length, at eye line; the shot kicks them up and back.
                var grip = new Vector3(0.02f, 0.25f + 0.05f * r, 0.5f - 0.05f * r);
                ArmTo(e, RUA, grip, new(0.6f, -1f, 0f));
                // Derived from the same grip point, so both hands move together in the kick.
                ArmTo(e, LUA, grip + new Vector3(-0.04f, -0.02f, -0.01f), new(-0.6f, -1f, 0f));
                e[RH] = new(-8f * r, 0, 0);
                e[Head] = new(4f, 0, 0);
                Leg(e, LUL, -10f, 12f, -4f);
                Leg(e, RUL, 6f, 8f, 4f);
                break;
            }

            case HumanoidPose.Death:
            {
                // The knees are fully bent at u = 0.35 while the fall starts at 0.3, so the two
                // motions overlap instead of pausing between them.
                float buckle = Smooth(Math.Clamp(u / 0.35f, 0f, 1f));
                float fall = Math.Clamp((u - 0.3f) / 0.7f, 0f, 1f);
                fall *= fall;   // accelerates like a fall
                // The buckle fades out as the fall takes over, leaving nearly straight legs: 5
                // degrees at the knee and -8 at the thigh.
                float sk = Lerp(0f, 45f, buckle) * (1f - fall) + 5f * fall;
                float st = Lerp(0f, -22f, buckle) * (1f - fall) - 8f * fall;
                Leg(e, LUL, st, sk, -4f - 8f * fall);
                Leg(e, RUL, st, sk, 4f + 8f * fall);
                // Replaces the level-foot angle that Leg has just written, so the feet follow the
                // shins as the body tips over.
                e[LF].X = 0f;
                e[RF].X = 0f;
                e[Hips] = new(-92f * fall, 0, 0);
                e[Spine] = new(15f * buckle * (1f - fall), 0, 0);
                e[Neck] = new(10f * (1f - fall), 0, 0);
                e[Head] = new(Lerp(15f, -5f, fall), 10f * fall, 0);
                Arm(e, LUA, -25f * buckle * (1f - fall) - 15f * fall, -8f - 62f * fall, -25f - 10f * fall);
                Arm(e, RUA, -25f * buckle * (1f - fall) - 10f * fall, 8f + 70f * fall, -25f - 15f * fall);
                // Feet stay planted while the knees give, then the body drops on its back.
                grounded = 1f - fall;
                // The height counts only in proportion to fall: at fall = 0.25 the poser takes a
                // quarter of 0.12 and three quarters of the height solved from the feet.
                hips = new Vector3(0f, 0.12f, -0.32f * fall);
                break;
            }

            case HumanoidPose.Sit:
                // The seat, not the feet, decides the height of the hips here.
                grounded = 0f;
                hips = new Vector3(0f, 0.52f, 0f);
                e[Spine] = new(-3f + breath, 0, 0);
                e[Chest] = new(2f, 0, 0);
                e[Head] = new(3f, 0, 0);
                Leg(e, LUL, -88f, 88f, -5f);
                Leg(e, RUL, -88f, 88f, 5f);
                Arm(e, LUA, -28f, -4f, -50f);
                Arm(e, RUA, -28f, 4f, -50f);
                break;

            case HumanoidPose.Talk:
            {
                Idle(e, breath);
                float g1 = MathF.Sin(ph), g2 = MathF.Sin(ph * 0.5f + 1f), g3 = MathF.Sin(ph * 2f);
                Arm(e, RUA, -18f - 10f * g1, 10f, -55f - 30f * g1);
                // Must come after Arm, which overwrites the whole elbow joint.
                e[RLA].Y = -25f;
                Arm(e, LUA, -10f - 6f * g2, -8f, -35f - 25f * g2);
                e[LLA].Y = 25f;
                e[Head] = new(3f + 4f * g3, 12f * g2, 0);
                e[Chest].Y = 5f * g1;
                break;
            }

            case HumanoidPose.Cheer:
            {
                float w = MathF.Sin(ph * 2f);
                float bounce = 0.5f + 0.5f * MathF.Sin(ph * 2f);
                // Knee bend is twice the thigh angle, which keeps the feet roughly under the hips.
                // The body's rise and fall comes from the grounding, which lowers the hips as the
                // legs bend.
                Leg(e, LUL, -8f - 12f * bounce, 16f + 24f * bounce, -4f);
                Leg(e, RUL, -8f - 12f * bounce, 16f + 24f * bounce, 4f);
                e[LUA] = new(-165f + 12f * w, 0, -22f - 8f * w);
                e[LLA] = new(-20f, 0, 0);
                e[RUA] = new(-165f - 12f * w, 0, 22f + 8f * w);
                e[RLA] = new(-20f, 0, 0);
                e[Head] = new(-15f, 0, 0);
                e[Spine] = new(-4f, 0, 0);
                break;
            }

            default:
                Idle(e, breath);
                break;
        }
    }

    /// <summary>
    /// Also the base for Hit, Talk and the pistol poses. It assigns rather than adds, so it has to
    /// run before their changes.
    /// </summary>
    static void Idle(Span<Vector3> e, float breath)
    {
        e[Spine] = new(1f + 0.8f * breath, 0, 0);
        e[Chest] = new(-1.5f * breath, 0, 0);
        e[Head] = new(3f + breath, 0, 0);
        Arm(e, LUA, 2f, -6f - 1.5f * breath, -10f);
        Arm(e, RUA, 2f, 6f + 1.5f * breath, -10f);
        Leg(e, LUL, 0f, 2f, -3f);
        Leg(e, RUL, 0f, 2f, 3f);
    }

    static void FightStance(Span<Vector3> e, float breath)
    {
        Leg(e, LUL, -18f, 22f, -6f);
        Leg(e, RUL, 12f, 18f, 6f);
        // Hips and chest turn by opposite amounts, so the legs stand at an angle while the
        // shoulders stay nearly square.
        e[Hips] = new(0, -12f, 0);
        e[Spine] = new(8f + breath, 0, 0);
        e[Chest] = new(0, 12f, 0);
        e[Head] = new(-4f, 0, 0);
        e[LUA] = new(-45f, -8f, 12f);
        e[LLA] = new(-115f, 0, 0);
        e[RUA] = new(-45f, 8f, -12f);
        e[RLA] = new(-115f, 0, 0);
    }

    static void RifleStance(Span<Vector3> e, float breath)
    {
        Leg(e, LUL, -12f, 14f, -5f);
        Leg(e, RUL, 8f, 10f, 6f);
        e[Spine] = new(4f + 0.5f * breath, 0, 0);
        e[Head] = new(10f, 0, 0);
        // Right hand at the shoulder pocket with the elbow out, left hand forward under the barrel.
        ArmTo(e, RUA, new(0.1f, 0.17f, 0.24f), new(1f, -0.7f, 0f));
        ArmTo(e, LUA, new(0.0f, 0.15f, 0.52f), new(-0.3f, -1f, 0f));
    }

    // Shoulders in the chest's frame and arm lengths, at the reference height.
    static readonly Vector3 LeftShoulder = new(-0.23f, 0.22f, 0f), RightShoulder = new(0.23f, 0.22f, 0f);
    /// <summary>
    /// These and the shoulders must match HumanoidRig's layout, or wrists miss their targets. Joint
    /// angles do not change with body height, so the reference lengths serve every size.
    /// </summary>
    const float UpperArm = 0.28f, LowerArm = 0.26f;

    /// <summary>Two-bone reach: puts the wrist of the arm at <paramref name="wrist"/> (chest frame), the elbow toward <paramref name="elbowHint"/>.</summary>
    static void ArmTo(Span<Vector3> e, int upper, Vector3 wrist, Vector3 elbowHint)
    {
        var shoulder = upper == LUA ? LeftShoulder : RightShoulder;
        var v = wrist - shoulder;
        // Limits the reach so the triangle below can exist and never divides by zero. The rifle's
        // left hand target is 0.573 from the shoulder, so it is cut to 0.539 and the arm ends
        // almost straight, bent about 7 degrees.
        float dist = Math.Clamp(v.Length(), 0.08f, UpperArm + LowerArm - 1e-3f);
        var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitY;
        // Law of cosines for the angles at shoulder and elbow. With dist = 0.3, cosA is 0.6 (53
        // degrees) and cosInner 0.385 (67 degrees), so the elbow bends 180 - 67 = 113.
        float cosA = Math.Clamp((UpperArm * UpperArm + dist * dist - LowerArm * LowerArm) / (2f * UpperArm * dist), -1f, 1f);
        float cosInner = Math.Clamp((UpperArm * UpperArm + LowerArm * LowerArm - dist * dist) / (2f * UpperArm * LowerArm), -1f, 1f);
        float bend = MathF.PI - MathF.Acos(cosInner);
        // Only the part of the hint at right angles to the reach matters; its length does not. A
        // hint along the reach leaves nothing, hence the substitute axis.
        var w = elbowHint - Vector3.Dot(elbowHint, dir) * dir;
        w = w.LengthSquared() > 1e-8f ? Vector3.Normalize(w) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var u = dir * cosA + w * sinA;                       // upper arm direction
        var elbow = shoulder + u * UpperArm;
        var f = Vector3.Normalize(wrist - elbow);
        var p = f - Vector3.Dot(f, u) * u;                  // the elbow bends toward the upper arm's local +Z
        p = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : -w;
        // The arm hangs along local -Y at rest, so +Y is opposite its direction. The axes go in as
        // matrix rows because System.Numerics multiplies row vectors; as columns they would give
        // the inverse rotation.
        var y = -u;
        var x = Vector3.Cross(y, p);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, p.X, p.Y, p.Z, 0, 0, 0, 0, 1);
        e[upper] = Signed(MathUtil.ToEuler(Quaternion.CreateFromRotationMatrix(m)));
        e[upper + 1] = new(-bend * MathUtil.Rad2Deg, 0, 0);
    }

    static Vector3 Signed(Vector3 deg) => new(MathUtil.Wrap180(deg.X), MathUtil.Wrap180(deg.Y), MathUtil.Wrap180(deg.Z));

    // A walk, run or sprint cycle: thigh and knee amplitudes, knee bend at rest, arm swing, elbow bend, forward lean.
    // Thighs swing around a forward bias; the torso leans forward to stay over them.
    static void Locomotion(Span<Vector3> e, float ph, float thigh, float knee, float kneeBase, float arm, float elbow, float lean, float bias)
    {
        float s = MathF.Sin(ph);
        // A leg bends most early in its swing forward, just after the toes leave the ground (left leg: phase near -0.5).
        float swingL = MathF.Cos(ph + 0.5f), swingR = -swingL;
        // Since swingR is the negative of swingL, only one knee gets extra bend at a time.
        Leg(e, LUL, bias - thigh * s, kneeBase + knee * MathF.Max(0f, swingL), -2f);
        Leg(e, RUL, bias + thigh * s, kneeBase + knee * MathF.Max(0f, swingR), 2f);
        // Each arm swings against the leg on its side, and its elbow bends up to 10 degrees more
        // while the arm is forward.
        Arm(e, LUA, arm * s, -6f, elbow - 10f * MathF.Max(0f, -s));
        Arm(e, RUA, -arm * s, 6f, elbow - 10f * MathF.Max(0f, s));
        // The turns of hips, chest and head are 4, -8 and 4 times s; they cancel, so the head
        // keeps facing ahead.
        e[Hips] = new(0, 4f * s, 0);
        e[Spine] = new(lean - bias * 0.5f, 0, 0);
        e[Chest] = new(0, -8f * s, 0);
        e[Head] = new(-lean * 0.5f, 4f * s, 0);
    }

    // Thigh swing, knee bend and sideways spread; the foot is kept level with the ground.
    static void Leg(Span<Vector3> e, int upper, float thigh, float knee, float spread)
    {
        e[upper] = new(thigh, 0, spread);
        e[upper + 1] = new(knee, 0, 0);
        // Cancels the pitch of thigh and knee, for example -18 and 22 give -4. This levels the
        // sole only while the hips themselves are not pitched.
        e[upper + 2] = new(-(thigh + knee), 0, -spread);
    }

    /// <summary>
    /// The caller supplies the sign of spread for the side. The hand is left untouched.
    /// </summary>
    static void Arm(Span<Vector3> e, int upper, float forward, float spread, float elbow)
    {
        e[upper] = new(forward, 0, spread);
        e[upper + 1] = new(elbow, 0, 0);
    }

    /// <summary>
    /// Full at the start of the cycle and gone by 0.6; at 0.3 it is 0.25, so the kick is sharp and
    /// the recovery eases out.
    /// </summary>
    static float Recoil(float cyc) { float k = 1f - Math.Clamp(cyc / 0.6f, 0f, 1f); return k * k; }
    /// <summary>
    /// Eases in and out with zero speed at both ends, so stages joined end to end do not jerk.
    /// Input outside 0 to 1 is clamped.
    /// </summary>
    static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
