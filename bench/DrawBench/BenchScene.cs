/*
 * Fills a world with a repeatable scene for draw benchmarks. Build sets fog and ambient light,
 * then lays out the static cells through Box, then the props, the characters, the lights and
 * finally the camera. One seeded generator serves the random choices in that order, so an extra
 * draw early on shifts everything placed after it. Materials are created once and shared, and so
 * are the meshes, which leaves many objects with the same mesh and material pair.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

/// <summary>A prison-sized test level: static walls and floors, repeated props, articulated characters.</summary>
static class BenchScene
{
    /// <summary>
    /// The scene comes to 2000 boxes, 300 props and 20 x 15 = 300 character parts, or 2600 mesh
    /// renderers.
    /// </summary>
    public const int StaticBoxes = 2000;
    public const int Props = 300;
    public const int Characters = 20;
    public const int PartsPerCharacter = 15;

    public static void Build(GameWorld world, bool overview = true)
    {
        var rnd = new GameRandom(42);
        var registry = world.GetSystem<RenderRegistry>();
        var s = registry.Settings;
        // Fog is complete at 220, inside the camera's far plane of 300.
        s.fog = true; s.fogStart = 60f; s.fogEnd = 220f;
        s.ambientColor = new Color(0.35f, 0.36f, 0.4f);

        var walls = new[]
        {
            new Material("concrete", Color.white, ProceduralTextures.Concrete()),
            new Material("bricks", Color.white, ProceduralTextures.Bricks()),
            new Material("tiles", Color.white, ProceduralTextures.FloorTiles()),
            new Material("metal", Color.white, ProceduralTextures.MetalPlate()),
        };

        // Cell blocks on a 6 m grid over about 130 x 80 m: floor slab, two walls and a roof beam per cell.
        int placed = 0;
        // Four boxes per cell make 500 cells. At 14 per column that is 36 columns, the last with
        // 10 cells, and cell centres run from x = -64 to 146. The count is tested between cells
        // only, so a total not divisible by four would be overshot.
        for (int gx = 0; placed < StaticBoxes; gx++)
        {
            for (int gz = 0; gz < 14 && placed < StaticBoxes; gz++)
            {
                var c = new Vector3(gx * 6f - 64f, 0, gz * 6f - 40f);
                // The slab is centred half its thickness below zero, which puts its top at y = 0.
                // Walls stand from 0 to 3, and the beam fills 3.0 to 3.2 above them.
                placed += Box(world, "floor", c + new Vector3(0, -0.25f, 0), new Vector3(6f, 0.5f, 6f), walls[2]);
                placed += Box(world, "wall", c + new Vector3(-2.9f, 1.5f, 0), new Vector3(0.2f, 3f, 6f), walls[rnd.Range(0, 2)]);
                placed += Box(world, "wall", c + new Vector3(0, 1.5f, 2.9f), new Vector3(6f, 3f, 0.2f), walls[0]);
                placed += Box(world, "beam", c + new Vector3(0, 3.1f, 0), new Vector3(6f, 0.2f, 0.3f), walls[3]);
            }
        }

        var bunk = new MeshBuilder();
        bunk.AddBox(new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.1f, 2f), new Color(0.5f, 0.5f, 0.55f));
        bunk.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.8f, 0.1f, 1.9f), new Color(0.8f, 0.8f, 0.75f));
        // The four legs: the parity of i picks the side and i < 2 picks the end. Each reaches from
        // the floor to y = 0.4.
        for (int i = 0; i < 4; i++) bunk.AddBox(new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0.2f, i < 2 ? -0.9f : 0.9f), new Vector3(0.06f, 0.4f, 0.06f), Color.gray);
        // Entries here and in propMaterials pair up by index, so both arrays must keep the same
        // order.
        var propMeshes = new[] { bunk.ToMesh("bunk"), Primitives.Cylinder, Primitives.Sphere };
        var propMaterials = new[]
        {
            new Material("bunk", Color.white),
            new Material("bars", new Color(0.3f, 0.32f, 0.35f)),
            new Material("lamp", new Color(1f, 0.95f, 0.8f)) { emission = new Color(0.6f, 0.55f, 0.4f) },
        };
        for (int i = 0; i < Props; i++)
        {
            // A hundred of each kind: 0 is a bunk standing on the floor, 1 a thin upright bar
            // centred at 1.5, 2 a small glowing ball at 2.8.
            int kind = i % 3;
            var go = new GameObject(world, "prop");
            go.transform.position = new Vector3(rnd.Range(-64f, 64f), kind == 2 ? 2.8f : kind == 1 ? 1.5f : 0f, rnd.Range(-40f, 40f));
            go.transform.localScale = kind == 1 ? new Vector3(0.06f, 0.75f, 0.06f) : kind == 2 ? new Vector3(0.3f) : Vector3.One;
            go.AddComponent<MeshRenderer>(r => { r.mesh = propMeshes[kind]; r.material = propMaterials[kind]; });
        }

        var skin = new Material("skin", new Color(0.85f, 0.65f, 0.5f));
        var uniform = new Material("uniform", new Color(0.95f, 0.5f, 0.1f));
        var dark = new Material("dark", new Color(0.15f, 0.15f, 0.18f));
        for (int c = 0; c < Characters; c++)
        {
            var root = new GameObject(world, "character");
            root.transform.position = new Vector3(rnd.Range(-30f, 30f), 0, rnd.Range(-20f, 20f));
            root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rnd.Range(0f, 6f));
            for (int p = 0; p < PartsPerCharacter; p++)
            {
                var part = new GameObject(world, "part", root.transform);
                // Parts stack upwards from 0.1 to 1.78 and step left, centre, right. Parts 0 to 4
                // are dark, 5 to 11 wear the uniform, and 12 to 14 are skin-coloured spheres at
                // the top.
                float y = 0.1f + p * 0.12f;
                part.transform.localPosition = new Vector3((p % 3 - 1) * 0.2f, y, 0);
                part.transform.localScale = p >= 12 ? new Vector3(0.25f) : new Vector3(0.2f, 0.3f, 0.2f);
                var mesh = p >= 12 ? Primitives.Sphere : p % 2 == 0 ? Primitives.Capsule : Primitives.Cube;
                var mat = p >= 12 ? skin : p < 5 ? dark : uniform;
                part.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; });
                // The phase differs from part to part and between characters, so they do not share
                // one phase.
                part.AddComponent<Wiggle>(w => w.phase = c + p * 0.3f);
            }
        }

        var sun = new GameObject(world, "sun");
        sun.transform.rotation = MathUtil.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.9f; l.color = new Color(1f, 0.95f, 0.85f); });
        for (int i = 0; i < 4; i++)
        {
            var lamp = new GameObject(world, "lamp light");
            // Lamps stand at x = -40, -15, 10 and 35. With a range of 12 and a spacing of 25, no
            // two of them overlap.
            lamp.transform.position = new Vector3(-40f + i * 25f, 2.5f, 0f);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 12f; l.color = new Color(1f, 0.8f, 0.5f); });
        }

        var cam = new GameObject(world, "camera") { tag = "MainCamera" };
        // The overview looks down from 18 m up. The other view is at eye height, 3 m in front of
        // the first row of cells, whose edge lies at z = -43.
        cam.transform.position = overview ? new Vector3(0, 18f, -70f) : new Vector3(-20f, 1.7f, -46f);
        cam.transform.LookAt(overview ? new Vector3(0, 0, -5f) : new Vector3(0, 1.2f, 0f));
        cam.AddComponent<Camera>(c => c.farClipPlane = 300f);
    }

    /// <summary>
    /// Adds one static box, a shared cube scaled to size, and returns 1 so that the caller can add
    /// it to its count.
    /// </summary>
    static int Box(GameWorld world, string name, Vector3 center, Vector3 size, Material m)
    {
        var go = new GameObject(world, name) { isStatic = true };
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = m; });
        return 1;
    }
}
