/*
 * Builds small worlds in code and hands them to the desktop host, which runs 3 or 5 frames, saves
 * a screenshot to the given path and supplies the exit code. The scenes share helpers that create
 * lit objects, static or movable, and a sun. The fixed 1/60 s step keeps world time in the picture
 * independent of how fast the machine draws.
 */
using System.Numerics;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

/// <summary>Small scenes drawn through the real desktop host and saved as screenshots to look at.</summary>
static class VisualChecks
{
    /// <summary>Red cube at +X, blue at +Z, green at +Y, camera at -Z looking +Z: red must be on the right.</summary>
    public static int Orientation(string path)
    {
        using var world = new GameWorld(seed: 1);
        // One tilt shared by the cubes, about 34 degrees of yaw and 23 of pitch, so that more than
        // one face of a cube shows.
        var q = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0f);
        Cube(world, new Vector3(2, 0, 0), Color.red, q);
        Cube(world, new Vector3(0, 0, 2), Color.blue, q);
        Cube(world, new Vector3(0, 2, 0), Color.green, q);
        // Half-size white cube marking the origin, from which the coloured ones are offset by 2
        // units.
        Cube(world, Vector3.Zero, Color.white, q, 0.5f);
        Sun(world);
        var cam = new GameObject(world, "camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0.5f, -7f);
        cam.AddComponent<Camera>();
        return DesktopHost.Run(world, new DesktopOptions(Frames: 3, ScreenshotPath: path, FixedDeltaTime: 1f / 60f, VSync: false, Msaa: false), []);
    }

    /// <summary>A cell-like room: tiled floor, brick and concrete walls, a bunk, a barrel, a glowing lamp, a window of glass, fog.</summary>
    public static int Room(string path, int quality)
    {
        using var world = new GameWorld(seed: 1);
        QualitySettings.Of(world).SetLevel(quality);
        var s = world.GetSystem<RenderRegistry>().Settings;
        // The back wall at z = 5 is 9.5 units ahead of the camera, (9.5 - 6) / 24 or about 15 % of
        // the way from fog start to fog end, so fog tints it only lightly.
        s.fog = true; s.fogStart = 6f; s.fogEnd = 30f; s.fogColor = new Color(0.55f, 0.6f, 0.65f);
        s.ambientColor = new Color(0.3f, 0.3f, 0.34f);

        var floor = new Material("floor", Color.white, ProceduralTextures.FloorTiles()) { textureScale = new Vector2(3, 3) };
        var bricks = new Material("bricks", Color.white, ProceduralTextures.Bricks()) { textureScale = new Vector2(2, 1) };
        var concrete = new Material("concrete", Color.white, ProceduralTextures.Concrete());
        var wood = new Material("wood", Color.white, ProceduralTextures.Wood());
        var metal = new Material("metal", Color.white, ProceduralTextures.MetalPlate());
        var hazard = new Material("hazard", Color.white, ProceduralTextures.HazardStripes());
        var glass = new Material("glass", new Color(0.6f, 0.8f, 1f, 0.35f)) { transparent = true };
        var glow = new Material("glow", Color.white, ProceduralTextures.RadialGradient()) { unlit = true, transparent = true, emission = new Color(0.3f, 0.25f, 0.1f) };
        var lampMat = new Material("lamp", Color.white) { emission = new Color(1f, 0.9f, 0.6f), unlit = true };

        Static(world, Primitives.Plane, floor, new Vector3(0, 0, 0), Vector3.One);
        // Walls are 3 high and centred at 1.5, so they stand on the floor at y = 0. The side at z
        // = -5 stays open, just behind the camera.
        Static(world, Primitives.Cube, bricks, new Vector3(-5, 1.5f, 0), new Vector3(0.3f, 3f, 10f));
        Static(world, Primitives.Cube, concrete, new Vector3(0, 1.5f, 5), new Vector3(10f, 3f, 0.3f));
        Static(world, Primitives.Cube, concrete, new Vector3(5, 1.5f, 0), new Vector3(0.3f, 3f, 10f));
        Static(world, Primitives.Cube, hazard, new Vector3(2, 0.05f, 1), new Vector3(2f, 0.1f, 0.4f));

        var bunk = new MeshBuilder();
        bunk.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.1f, 2f), Color.white);
        // The index picks a corner: its parity gives the x side, its half the z end, so 0 to 3
        // yield (-0.4, -0.9), (0.4, -0.9), (-0.4, 0.9), (0.4, 0.9). Legs reach from 0 to 0.4,
        // where the underside of the board begins (0.45 - 0.05).
        for (int i = 0; i < 4; i++) bunk.AddBox(new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0.2f, i < 2 ? -0.9f : 0.9f), new Vector3(0.08f, 0.4f, 0.08f), new Color(0.6f, 0.6f, 0.6f));
        Dynamic(world, bunk.ToMesh("bunk"), wood, new Vector3(-3.8f, 0, 2f), Vector3.One, Quaternion.Identity);
        Dynamic(world, Primitives.Cylinder, metal, new Vector3(3.5f, 0.6f, 3.5f), new Vector3(0.8f, 0.6f, 0.8f), Quaternion.Identity);
        Dynamic(world, Primitives.Capsule, new Material("inmate", new Color(0.95f, 0.5f, 0.1f)), new Vector3(0.5f, 0.9f, 2.5f), new Vector3(0.6f, 0.45f, 0.6f), Quaternion.Identity);
        Dynamic(world, Primitives.Sphere, new Material("ball", new Color(0.2f, 0.7f, 0.3f)), new Vector3(-1.5f, 0.3f, 0f), new Vector3(0.6f), Quaternion.Identity);
        // Stands between camera and barrel: the line to the barrel's centre crosses z = 0 at x =
        // 2.19, just inside the pane's edge at 2.25, so blending over an opaque object can be
        // judged.
        Dynamic(world, Primitives.Cube, glass, new Vector3(1.5f, 1.3f, 0f), new Vector3(1.5f, 1.2f, 0.05f), Quaternion.Identity);
        Dynamic(world, Primitives.Sphere, lampMat, new Vector3(0, 2.8f, 2f), new Vector3(0.25f), Quaternion.Identity);
        // Thin sheet on the camera's side of the lamp ball, whose front is at z = 2 - 0.125 =
        // 1.875; at 1.8 the sheet clears it.
        Dynamic(world, Primitives.Cube, glow, new Vector3(0, 2.8f, 1.8f), new Vector3(1.2f, 1.2f, 0.01f), Quaternion.Identity);

        // The glowing ball is only an unlit material; this point light, 0.3 below its centre, is
        // what lights the room.
        var lamp = new GameObject(world, "lamp light");
        lamp.transform.position = new Vector3(0, 2.5f, 2f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 6f; l.intensity = 1.2f; l.color = new Color(1f, 0.85f, 0.6f); });
        Sun(world);
        var cam = new GameObject(world, "camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0.5f, 1.7f, -4.5f);
        // Needs the position set first, since the direction is taken from it.
        cam.transform.LookAt(new Vector3(0, 0.8f, 2f));
        cam.AddComponent<Camera>();
        return DesktopHost.Run(world, new DesktopOptions(Frames: 3, ScreenshotPath: path, FixedDeltaTime: 1f / 60f, VSync: false, Msaa: false), []);
    }

    /// <summary>
    /// The benchmark's scene from its overview or walking-height camera. The method hides the class
    /// of the same name, hence the global:: qualifier in the call.
    /// </summary>
    public static int BenchScene(string path, bool overview)
    {
        using var world = new GameWorld(seed: 1);
        global::BenchScene.Build(world, overview);
        return DesktopHost.Run(world, new DesktopOptions(Frames: 5, ScreenshotPath: path, FixedDeltaTime: 1f / 60f, VSync: false, Msaa: false), []);
    }

    /// <summary>
    /// Directional light turned by 50 and 30 degrees, so it falls at a slant and differently turned
    /// faces get different brightness.
    /// </summary>
    static void Sun(GameWorld world)
    {
        var sun = new GameObject(world, "sun");
        sun.transform.rotation = MathUtil.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.8f; });
    }

    /// <summary>
    /// Makes a new material per call, so that one cube's colour does not affect another's.
    /// </summary>
    static void Cube(GameWorld world, Vector3 p, Color c, Quaternion q, float size = 1f) =>
        Dynamic(world, Primitives.Cube, new Material("m", c), p, new Vector3(size), q);

    /// <summary>
    /// Sets isStatic at creation, before the renderer is attached, and takes no rotation: the
    /// object keeps its default one.
    /// </summary>
    static void Static(GameWorld world, Mesh mesh, Material m, Vector3 p, Vector3 scale)
    {
        var go = new GameObject(world, mesh.Name) { isStatic = true };
        go.transform.position = p;
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; });
    }

    /// <summary>
    /// Leaves isStatic unset, so the room holds both kinds of object in one picture.
    /// </summary>
    static void Dynamic(GameWorld world, Mesh mesh, Material m, Vector3 p, Vector3 scale, Quaternion q)
    {
        var go = new GameObject(world, mesh.Name);
        go.transform.position = p;
        go.transform.localScale = scale;
        go.transform.rotation = q;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; });
    }
}
