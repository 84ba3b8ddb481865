/*
 * Checks where ThirdPersonCamera settles around a player, what it keeps in view, when it holds the
 * cursor and which bodies it fades. Every test spawns a player in its own MeleeFixture and adds a
 * camera object whose ThirdPersonCamera gets the rig's transform as target while it is being
 * added. The world then runs long enough for the camera to settle before positions or materials
 * are read. OnScreen projects a world point to judge the view, and Box places static walls and
 * ceilings.
 */
using Cellblock.Engine.Animation;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection("GameStatics")]
public class ThirdPersonCameraTests
{
    /// <summary>
    /// Projects the point onto a 1280 by 720 screen. Z must be positive because a point behind the
    /// camera can also yield X and Y inside the frame. It does not notice anything standing in the
    /// way.
    /// </summary>
    static bool OnScreen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p, new Vector2(1280f, 720f));
        return s.Z > 0f && s.X is > 0f and < 1280f && s.Y is > 0f and < 720f;
    }

    [Theory]
    [InlineData(false, 4.6f)]
    [InlineData(true, 1.8f)]
    public void TheCameraStaysBehindThePlayerAndInFrontOfAnyWall(bool wall, float most)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        if (wall)
        {
            var w = new GameObject(f.World, "Wall") { isStatic = true };
            // The wall is 0.4 m thick, so its near face is at Z = -2.0; the limit of 1.8 makes the
            // camera stop 0.2 m short of it.
            w.transform.position = new Vector3(0f, 1.5f, -2.2f);
            w.transform.localScale = new Vector3(6f, 3f, 0.4f);
            w.AddComponent<BoxCollider>();
        }
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        f.Run(0.5f);
        var p = camGo.transform.position;
        Assert.True(p.Z < -0.5f, "behind the player");
        Assert.True(p.Z > -most - 0.01f, $"at {p}");
        // Only a hit on the wall fails the test; the ray ends inside the player, so meeting
        // another collider is allowed.
        Assert.False(Physics.Linecast(p, rig.transform.position + Vector3.UnitY * 1.2f, out var hit) && hit.collider.gameObject.name == "Wall");
        Assert.True(OnScreen(cam, rig.transform.position + Vector3.UnitY));
    }

    /// <summary>
    /// Two headings, so the result cannot depend on the bars lining up with a world axis.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void ARowOfCellBarsBehindThePlayerStopsTheCameraLikeAWall(float yaw)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        rig.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        // Bars 0.1 m thick every 0.3 m, placed so the shoulder ray itself passes through a gap.
        var turn = MathUtil.FromEuler(0f, yaw, 0f);
        // Bars stand at X = 0.15 + 0.3k, from -2.85 to 3.15. Those at 0.15 and 0.45 are 0.1 wide,
        // which leaves a gap from 0.20 to 0.40 between them.
        for (int k = -10; k <= 10; k++)
        {
            var bar = new GameObject(f.World, "Bar") { isStatic = true };
            bar.transform.position = Vector3.Transform(new Vector3(0.15f + 0.3f * k, 1.5f, -2.2f), turn);
            bar.transform.rotation = turn;
            bar.transform.localScale = new Vector3(0.1f, 3f, 0.1f);
            bar.AddComponent<BoxCollider>();
        }
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        f.Run(0.5f);
        // Undoes the player's heading, so the same Z limits serve both rows. Rotation alone is
        // enough because he stands at the origin.
        var behind = Vector3.Transform(camGo.transform.position, Quaternion.Inverse(turn));
        Assert.True(behind.Z > -2.2f, $"camera at {camGo.transform.position} went through the bars");
        Assert.True(behind.Z < -0.5f, "still behind the player");
    }

    [Fact]
    public void LockedOnTheCameraTurnsToKeepPlayerAndTargetOnScreen()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        // The target stands off to the player's right and a little behind.
        var npc = f.Npc("Enemy_Blacks", new Vector3(5f, 0f, -1f), thinking: false);
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        var lockOn = camGo.AddComponent<LockOnTargeting>(l => l.player = rig.transform);
        camGo.AddComponent<ThirdPersonCamera>(c => { c.target = rig.transform; c.lockOn = lockOn; });
        // The camera and the rig share one lock: the camera uses it to frame the target, the rig
        // to turn the player towards it.
        rig.lockOn = lockOn;
        f.Run(0.3f);
        // The target must start out of view, or finding it on screen later would not show that the
        // lock turned the camera.
        Assert.False(OnScreen(cam, npc.transform.position + Vector3.UnitY));
        Assert.True(lockOn.LockNearest());
        f.Run(1.5f);
        Assert.True(OnScreen(cam, npc.transform.position + Vector3.UnitY));
        Assert.True(OnScreen(cam, rig.transform.position + Vector3.UnitY));
        // The player squares up to the target.
        var to = Vector3.Normalize(npc.transform.position - rig.transform.position);
        // A dot product above 0.95 means he faces the target to within about 18 degrees.
        Assert.True(Vector3.Dot(rig.transform.forward, to) > 0.95f);
    }

    // The orbit holds the mouse only while its look gives input and the game runs.
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0.0000001f, false)]
    public void TheOrbitCapturesTheCursorWhileItsLookIsLiveAndTheGameRuns(bool lookShown, float timeScale, bool captured)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        InputActions.Of(f.World).SetGroupVisible("look", lookShown);
        // The last row uses a tiny scale that is not zero, so a test for exactly zero would miss
        // this kind of stopped game.
        f.World.Time.TimeScale = timeScale;
        f.Run(0.1f);
        Assert.Equal(captured, CursorLock.Of(f.World).Wanted);
        // Switching the camera object off must give up its claim on the cursor by the next step.
        camGo.SetActive(false);
        f.Step();
        Assert.False(CursorLock.Of(f.World).Wanted);
    }

    /// <summary>
    /// Takes the centre and the full size, so a face lies half the size away from the given
    /// position.
    /// </summary>
    static GameObject Box(MeleeFixture f, string name, Vector3 at, Vector3 size)
    {
        var b = new GameObject(f.World, name) { isStatic = true };
        b.transform.position = at;
        b.transform.localScale = size;
        b.AddComponent<BoxCollider>();
        return b;
    }

    [Theory]
    [InlineData(-0.55f)]
    [InlineData(-0.9f)]
    [InlineData(-1.4f)]
    public void BackedAgainstAWallTheCameraClimbsOverTheShoulderInsteadOfIntoTheHead(float wallAt)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        // The wall's face is at wallAt; it is 0.4 m thick.
        Box(f, "Wall", new Vector3(0f, 1.5f, wallAt - 0.2f), new Vector3(8f, 3f, 0.4f));
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        f.Run(0.5f);
        var p = camGo.transform.position;
        var head = rig.transform.position + Vector3.UnitY * 1.6f;
        Assert.True(p.Z > wallAt, $"camera at {p} is in the wall");
        // With the wall at -0.55 the camera cannot get 0.85 m away by going straight back. It has
        // to rise about 0.65 m above the head, since 0.55² + 0.65² is roughly 0.85².
        Assert.True(Vector3.Distance(p, head) >= 0.85f, $"camera {Vector3.Distance(p, head):0.00} m from the head");
        Assert.True(p.Y > head.Y + 0.4f, $"camera at {p} did not climb");
        Assert.True(OnScreen(cam, rig.transform.position + Vector3.UnitY * 1.45f), $"the player's shoulders are in view from {p}");
        // Rules out a camera that keeps its distance by looking steeply down and losing the ground
        // ahead.
        Assert.True(OnScreen(cam, new Vector3(0f, 1f, 4f)), "and what lies ahead of him");
    }

    [Fact]
    public void AFighterBetweenTheCameraAndThePlayerFadesAndComesBackWhenHeSteppsAside()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var cam = camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        var npc = f.Npc("Enemy_Blacks", new Vector3(3f, 0f, -2.3f), thinking: false);
        var body = npc.GetComponent<HumanoidRig>()!;
        // Copied before any fade, to compare at the end with what the renderers wear then.
        var own = body.Renderers.Select(r => r.material).ToArray();
        f.Run(0.3f);
        // At X = 3 he is well off the sight line, so being near the camera's depth alone must not
        // fade him.
        Assert.False(cam.fader.IsFaded(body));

        // He steps into the line from the camera to the player's back.
        npc.transform.position = new Vector3(0.3f, 0f, -2.3f);
        f.Run(0.1f);
        Assert.True(cam.fader.IsFaded(body));
        Assert.All(body.Renderers, r => Assert.True(r.material!.transparent && r.material.color.a < 0.5f));
        // The player's own body lies at the end of the same line and must stay solid.
        Assert.False(cam.fader.IsFaded(rig.GetComponent<HumanoidRig>()!));

        // Beside the camera, off the sight line but filling a corner of the frame: faded too.
        var cp = camGo.transform.position;
        // Placed relative to where the camera really is: 0.9 m to its side and 0.3 m ahead.
        npc.transform.position = new Vector3(cp.X + 0.9f, 0f, cp.Z + 0.3f);
        f.Run(0.05f);
        Assert.True(cam.fader.IsFaded(body), $"camera {camGo.transform.position}, npc {npc.transform.position}");

        // A hit flash under the fade, then he steps away: every piece wears its own material again.
        npc.melee!.Flash();
        f.Run(0.05f);
        npc.transform.position = new Vector3(3f, 0f, -2.3f);
        f.Run(0.3f);
        Assert.False(cam.fader.IsFaded(body));
        Assert.Equal(own, body.Renderers.Select(r => r.material).ToArray());
    }

    [Fact]
    public void WithNoRoomToClimbThePlayersOwnBodyFadesRatherThanFillTheView()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var body = rig.GetComponent<HumanoidRig>()!;
        var own = body.Renderers.Select(r => r.material).ToArray();
        // The wall's face is at Z = -0.55, and the ceiling below has its underside at 2.1, only
        // 0.5 m above a head at 1.6. That is less than the climb needed to keep 0.85 m away.
        var wall = Box(f, "Wall", new Vector3(0f, 1.5f, -0.75f), new Vector3(8f, 3f, 0.4f));
        var ceiling = Box(f, "Ceiling", new Vector3(0f, 2.2f, 0f), new Vector3(8f, 0.2f, 8f));
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var cam = camGo.AddComponent<ThirdPersonCamera>(c => c.target = rig.transform);
        f.Run(0.5f);
        Assert.True(cam.fader.IsFaded(body));
        // With both gone the camera can draw back, and the longer run gives it time to do so and
        // the fade time to end.
        GameObject.Destroy(wall);
        GameObject.Destroy(ceiling);
        f.Run(1.5f);
        Assert.False(cam.fader.IsFaded(body));
        // Fading must give back the player's own materials in the same order, not leave
        // transparent ones in their place.
        Assert.Equal(own, body.Renderers.Select(r => r.material).ToArray());
    }
}
