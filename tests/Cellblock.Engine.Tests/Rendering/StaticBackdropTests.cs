/*
 * Tests how StaticBackdrop decides, frame by frame, whether the still part of the picture is
 * drawn, built into a kept copy or reused, and how it bounds boxes and their shadows in screen
 * pixels. Room.Key plans a frame and reduces what shapes the still part to one number, which the
 * tests hand to Next. A key seen for the first time gives Draw, the same key again gives Build,
 * and after that Reuse. The rectangle tests need no world, only a view-projection matrix made by
 * hand.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class StaticBackdropTests
{
    /// <summary>A lit room seen from a still camera, with one thing that moves; the key is built as the renderer builds it.</summary>
    sealed class Room : IDisposable
    {
        public readonly GameWorld World = new(seed: 1);
        public readonly Camera Camera;
        public readonly Light Sun, Lamp;
        public readonly MeshRenderer Floor, Mover;
        public readonly Material FloorLook = new("floor", Color.gray) { texture = ProceduralTextures.FloorTiles() };
        public readonly RenderBatchPlan Plan = new();
        public QualityLevel Level = QualitySettings.DefaultLevels[2];
        public int Width = 960, Height = 540;
        public Color Dim;

        /// <summary>
        /// The floor's top lies at y = 0 (centre -0.05, thickness 0.1). Floor and wall have
        /// materials of their own, and Mover is the only box that is not static, so it alone must
        /// stay out of the key.
        /// </summary>
        public Room()
        {
            Floor = Box(new Vector3(0, -0.05f, 2), new Vector3(30, 0.1f, 16), FloorLook, isStatic: true);
            Box(new Vector3(0, 3, 6), new Vector3(30, 6, 0.3f), new Material("wall", Color.white), isStatic: true);
            Mover = Box(new Vector3(1, 1, 0), Vector3.One, new Material("inmate", Color.red), isStatic: false);
            var sun = new GameObject(World, "sun");
            sun.transform.eulerAngles = new Vector3(45, 160, 0);
            Sun = sun.AddComponent<Light>(l => l.type = LightType.Directional);
            var lamp = new GameObject(World, "lamp");
            lamp.transform.position = new Vector3(1.5f, 3.2f, -1f);
            Lamp = lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 10f; });
            var cam = new GameObject(World, "camera");
            cam.transform.position = new Vector3(0, 1.6f, -5.5f);
            cam.transform.LookAt(new Vector3(0, 1.2f, 0));
            Camera = cam.AddComponent<Camera>(c => c.fieldOfView = 50f);
        }

        /// <summary>
        /// Flag, position and scale are in place before the renderer is added, so a box added
        /// halfway through a test joins in its final state.
        /// </summary>
        public MeshRenderer Box(Vector3 at, Vector3 size, Material m, bool isStatic)
        {
            var go = new GameObject(World, "box") { isStatic = isStatic };
            go.transform.position = at;
            go.transform.localScale = size;
            return go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = m; });
        }

        /// <summary>
        /// Stands for one frame and must be called again after each change. The static geometry is
        /// rebuilt only if the registry's version has moved on, but visibility is planned every
        /// time, since the camera may have changed. Mover goes through PlanFrame too, yet only
        /// VisibleStatic is passed on to the key.
        /// </summary>
        public ulong Key()
        {
            var registry = World.GetSystem<RenderRegistry>();
            if (Plan.StaticVersion != registry.StaticVersion) Plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
            float aspect = Width / (float)Height;
            var view = Camera.ViewMatrix;
            var projection = Camera.ProjectionMatrix(aspect);
            Plan.PlanFrame(registry.Renderers, new Frustum(view * projection), Camera.transform.position, Level.DrawDistance);
            return StaticBackdrop.KeyOf(registry, Plan.VisibleStatic, view, projection, Width, Height, Level, Level.Shadows, Dim);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each name needs a case in Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "window resized", "render scale", "quality level", "camera moved", "camera turned", "field of view",
        "lamp moved", "lamp recoloured", "lamp dimmed", "lamp switched off", "second lamp", "sun turned",
        "static box added", "static box removed", "floor recoloured", "floor texture repainted", "floor texture swapped",
        "sky", "ambient", "fog", "dialog dim",
    ];

    /// <summary>
    /// Changes one input of the key and leaves the caller to compute the new one, so a failing row
    /// names the input that the key misses.
    /// </summary>
    static void Apply(Room room, string change)
    {
        var s = room.World.GetSystem<RenderRegistry>().Settings;
        switch (change)
        {
            // Both this size and the next keep the 16:9 shape, so the projection matrix stays the
            // same and only the width and height can change the key.
            case "window resized": room.Width = 1280; room.Height = 720; break;
            case "render scale": room.Width = 1152; room.Height = 648; break;
            case "quality level": room.Level = QualitySettings.DefaultLevels[1]; break;
            // A single centimetre must count, since a kept picture would no longer line up with
            // what is drawn over it.
            case "camera moved": room.Camera.transform.position += new Vector3(0.01f, 0, 0); break;
            case "camera turned": room.Camera.transform.LookAt(new Vector3(0.2f, 1.2f, 0)); break;
            case "field of view": room.Camera.fieldOfView = 55f; break;
            case "lamp moved": room.Lamp.transform.position += Vector3.UnitY * 0.1f; break;
            case "lamp recoloured": room.Lamp.color = new Color(1f, 0.8f, 0.5f); break;
            case "lamp dimmed": room.Lamp.intensity = 0.5f; break;
            case "lamp switched off": room.Lamp.enabled = false; break;
            case "second lamp": new GameObject(room.World, "lamp 2").AddComponent<Light>(l => l.type = LightType.Point); break;
            case "sun turned": room.Sun.transform.eulerAngles = new Vector3(50, 160, 0); break;
            case "static box added": room.Box(new Vector3(-2, 0.5f, 3), Vector3.One, new Material("crate", Color.white), isStatic: true); break;
            case "static box removed": room.Floor.gameObject.SetActive(false); break;
            case "floor recoloured": room.FloorLook.color = Color.white; break;
            // The pixels stay as they are; the mark alone has to change the key.
            case "floor texture repainted": room.FloorLook.texture!.MarkChanged(); break;
            // FloorTiles gives the same pixels each time, so the key must tell textures apart by
            // more than their content.
            case "floor texture swapped": room.FloorLook.texture = ProceduralTextures.FloorTiles(); break;
            case "sky": s.skyTop = Color.black; break;
            case "ambient": s.ambientColor = Color.white; break;
            case "fog": s.fog = true; break;
            case "dialog dim": room.Dim = new Color(0f, 0f, 0f, 0.35f); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnythingThatShapesTheStillPartRebuildsIt(string change)
    {
        using var room = new Room();
        var backdrop = new StaticBackdrop();
        // The first sight of the key gives Draw; this call only leads up to the Build and Reuse
        // asserted next.
        backdrop.Next(room.Key());
        Assert.Equal(StaticBackdrop.Step.Build, backdrop.Next(room.Key()));
        Assert.Equal(StaticBackdrop.Step.Reuse, backdrop.Next(room.Key()));

        Apply(room, change);

        // A new key drops the kept copy at once and is drawn directly for one frame. Building
        // waits until the key has come twice running, so a change that lasts a single frame costs
        // no build.
        Assert.Equal(StaticBackdrop.Step.Draw, backdrop.Next(room.Key()));
        Assert.False(backdrop.Valid);
        Assert.Equal(StaticBackdrop.Step.Build, backdrop.Next(room.Key()));
        Assert.Equal(StaticBackdrop.Step.Reuse, backdrop.Next(room.Key()));
    }

    [Fact]
    public void WhatMovesOverTheStillPartDoesNotRebuildIt()
    {
        using var room = new Room();
        var backdrop = new StaticBackdrop();
        var steps = new List<StaticBackdrop.Step>();
        for (int f = 0; f < 6; f++)
        {
            // Mover shifts and turns in every frame, the first included, so the steps can only
            // settle on Reuse if its transform has no part in the key.
            room.Mover.transform.position += new Vector3(0.1f, 0, 0);
            room.Mover.transform.eulerAngles += new Vector3(0, 10, 0);
            steps.Add(backdrop.Next(room.Key()));
        }

        Assert.Equal([StaticBackdrop.Step.Draw, StaticBackdrop.Step.Build, .. Enumerable.Repeat(StaticBackdrop.Step.Reuse, 4)], steps);
    }

    [Fact]
    public void AKeyThatChangesEveryFrameNeverBuildsAndALostKeptPartIsDrawnAgain()
    {
        var backdrop = new StaticBackdrop();
        // A flickering lamp: two keys in turn.
        for (int f = 0; f < 6; f++) Assert.Equal(StaticBackdrop.Step.Draw, backdrop.Next(f % 2 == 0 ? 1UL : 2UL));
        // The loop ended on key 2 (f = 5), so this is the second 2 in a row and builds.
        Assert.Equal(StaticBackdrop.Step.Build, backdrop.Next(2UL));
        Assert.Equal(StaticBackdrop.Step.Reuse, backdrop.Next(2UL));

        // Invalidate also forgets the last key: the same 2 has to pass through Draw and Build
        // again and does not go straight to Build.
        backdrop.Invalidate();

        Assert.Equal(StaticBackdrop.Step.Draw, backdrop.Next(2UL));
        Assert.Equal(StaticBackdrop.Step.Build, backdrop.Next(2UL));
    }

    [Fact]
    public void TheShadowRectHoldsWhereAMovingThingsShadowFallsAndNoMore()
    {
        var eye = new Vector3(0, 1.6f, -5.5f);
        var vp = Matrix4x4.CreateLookAt(eye, new Vector3(0, 1.2f, 0), Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(50f * MathF.PI / 180f, 16f / 9f, 0.1f, 100f);
        var person = new Aabb(new Vector3(2f, 0f, 0.2f), new Vector3(2.6f, 1.9f, 0.8f));
        var sun = Vector3.Normalize(new Vector3(-0.3f, -0.7f, -0.6f));

        var rect = StaticBackdrop.ShadowRect(person, sun, floorY: 0f, margin: 0.15f, vp, 960, 540);

        // The head's shadow on the floor, and the feet, are inside; the rect is a small part of the screen.
        var head = new Vector3(2.3f, 1.9f, 0.5f);
        // The head follows the light down to y = 0: sun.Y is about -0.72, so it travels 1.9 /
        // 0.72, or 2.63 m, and lands near (1.49, 0, -1.13). The second point is the feet, where
        // the shadow begins.
        foreach (var p in new[] { head + sun * (1.9f / -sun.Y), new Vector3(2.3f, 0f, 0.5f) })
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            // Dividing by W gives -1 to 1, and halving and shifting gives 0 to 1 before scaling to
            // pixels. Y is not flipped, so the rectangles count rows from the bottom.
            float x = (c.X / c.W * 0.5f + 0.5f) * 960, y = (c.Y / c.W * 0.5f + 0.5f) * 540;
            Assert.InRange(x, rect.X, rect.X + rect.Width);
            Assert.InRange(y, rect.Y, rect.Y + rect.Height);
        }
        Assert.InRange(rect.Width * rect.Height, 1, 960 * 540 / 4);

        // A sun near the horizon, or a sweep behind the eye, gives the whole target.
        Assert.Equal(new StaticBackdrop.Rect(0, 0, 960, 540), StaticBackdrop.ShadowRect(person, Vector3.Normalize(new Vector3(1, -0.05f, 0)), 0f, 0.15f, vp, 960, 540));
        // This box spans z = -7 to -6.5, behind the eye at z = -5.5. W is negative there and the
        // divide would mirror the points, so no tight rectangle can be had.
        var behind = new Aabb(eye - new Vector3(0.3f, 0f, 1.5f), eye + new Vector3(0.3f, 0.3f, -1f));
        Assert.Equal(new StaticBackdrop.Rect(0, 0, 960, 540), StaticBackdrop.ShadowRect(behind, sun, 0f, 0.15f, vp, 960, 540));
    }

    [Fact]
    public void TheScreenRectHoldsEveryCornerOfABoxAndLittleElse()
    {
        var eye = new Vector3(0, 1.6f, -5.5f);
        var vp = Matrix4x4.CreateLookAt(eye, new Vector3(0, 1.2f, 0), Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(50f * MathF.PI / 180f, 16f / 9f, 0.1f, 100f);
        var person = new Aabb(new Vector3(2f, 0f, 0.2f), new Vector3(2.6f, 1.9f, 0.8f));

        var rect = StaticBackdrop.ScreenRect(person, vp, 960, 540);

        // Every corner's pixel is inside, with no more than a pixel or two to spare on either side.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the low or high end of X, Y and Z: i = 5 gives (2.6, 0,
            // 0.8).
            var p = new Vector3((i & 1) == 0 ? 2f : 2.6f, (i & 2) == 0 ? 0f : 1.9f, (i & 4) == 0 ? 0.2f : 0.8f);
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            float x = (c.X / c.W * 0.5f + 0.5f) * 960, y = (c.Y / c.W * 0.5f + 0.5f) * 540;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        // At least one pixel to spare keeps rounding from cutting the box's edge; at most three
        // keeps the rectangle tight.
        Assert.InRange(x0 - rect.X, 1f, 3f);
        Assert.InRange(y0 - rect.Y, 1f, 3f);
        Assert.InRange(rect.X + rect.Width - x1, 1f, 3f);
        Assert.InRange(rect.Y + rect.Height - y1, 1f, 3f);

        // Behind the eye: the whole target; off to the side: nothing.
        var behind = new Aabb(eye - new Vector3(0.3f, 0f, 1.5f), eye + new Vector3(0.3f, 0.3f, -1f));
        Assert.Equal(new StaticBackdrop.Rect(0, 0, 960, 540), StaticBackdrop.ScreenRect(behind, vp, 960, 540));
        // At this depth the view reaches only about 5 m to either side, so a box at x = 40 leaves
        // nothing on screen and the rectangle is empty, not clamped to a strip at the border.
        Assert.True(StaticBackdrop.ScreenRect(new Aabb(new Vector3(40f, 0f, 0f), new Vector3(41f, 1f, 1f)), vp, 960, 540).IsEmpty);
    }
}
