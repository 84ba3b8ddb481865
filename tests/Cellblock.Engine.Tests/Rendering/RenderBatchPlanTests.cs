/*
 * Exercises RenderBatchPlan in its two stages. RebuildStatic merges static opaque renderers into
 * world-space batches, and PlanFrame then sorts what the frustum, draw distance and layer mask let
 * through into visible static batches, instanced groups, singles and transparent items. Each test
 * fills its own GameWorld, takes the renderer list and StaticVersion from that world's
 * RenderRegistry, and rebuilds before it plans a frame. The plan does not watch the registry:
 * comparing the two StaticVersion values tells a caller that the merged geometry is out of date.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class RenderBatchPlanTests
{
    /// <summary>
    /// The asserts find batches and groups by these same Material objects, so a test must pass them
    /// to Add and not build look-alikes. xUnit creates the class anew for each test, so no test
    /// sees another's changes to them.
    /// </summary>
    readonly Material _stone = new("stone", Color.white);
    readonly Material _metal = new("metal", Color.gray);

    /// <summary>
    /// The flag and layer go in with the new object and the position follows before the renderer is
    /// added, so the renderer joins an object that is already in place.
    /// </summary>
    static MeshRenderer Add(GameWorld world, Vector3 at, Mesh mesh, Material m, bool isStatic, int layer = 0)
    {
        var go = new GameObject(world, "thing") { isStatic = isStatic, layer = layer };
        go.transform.position = at;
        return go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; });
    }

    /// <summary>
    /// CreateLookAt is right-handed, so looking along +Z puts +X on the left; the -1 scale on X
    /// turns it back to the right. The far plane at 500 lies well past the draw distances used
    /// here, so a box at 150 is dropped by distance and not by the frustum.
    /// </summary>
    static Frustum LookingAlongZ(Vector3 eye) =>
        new(Matrix4x4.CreateLookAt(eye, eye + Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreateScale(-1, 1, 1) *
            Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 500f));

    [Fact]
    public void StaticOpaqueRenderersMergePerMaterialAndCellInWorldSpace()
    {
        using var world = new GameWorld(seed: 1);
        var glass = new Material("glass", Color.white) { transparent = true };
        // With 10 m cells the stone cubes at x = 1 and x = 3 share a cell while the one at x = 25
        // falls in another. Adding the metal cube's own batch makes three; the moving cube and the
        // glass one join none.
        var plan = new RenderBatchPlan { CellSize = 10f };
        var a = Add(world, new Vector3(1, 0, 1), Primitives.Cube, _stone, true);
        Add(world, new Vector3(3, 0, 1), Primitives.Cube, _stone, true);
        Add(world, new Vector3(2, 0, 2), Primitives.Cube, _metal, true);
        Add(world, new Vector3(25, 0, 1), Primitives.Cube, _stone, true);
        var moving = Add(world, new Vector3(1, 0, 1), Primitives.Cube, _stone, false);
        var window = Add(world, new Vector3(1, 0, 1), Primitives.Cube, glass, true);
        var registry = world.GetSystem<RenderRegistry>();

        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        Assert.Equal(registry.StaticVersion, plan.StaticVersion);
        Assert.Equal(3, plan.StaticBatches.Count);
        // The bounds test tells the two stone batches apart, since the far one reaches x = 25.5.
        var near = plan.StaticBatches.Single(b => b.Material == _stone && b.Bounds.Max.X < 10f);
        Assert.Equal(2, near.RendererCount);
        // A cube has 24 vertices, four for each face, so two cubes give 48. The unit cubes centred
        // on x = 1 and x = 3 together span 0.5 to 3.5, which shows that the merged vertices are in
        // world space.
        Assert.Equal(48, near.Mesh.VertexCount);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), near.Bounds.Min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 1.5f), near.Bounds.Max);
        Assert.True(plan.IsMerged(a));
        Assert.False(plan.IsMerged(moving));
        Assert.False(plan.IsMerged(window));
    }

    [Fact]
    public void MergedBatchesStayUnderTheVertexLimit()
    {
        using var world = new GameWorld(seed: 1);
        // A spacing of 2 m leaves 1 m between the cubes, so no faces touch and all 5 * 12
        // triangles must survive the merge.
        for (int i = 0; i < 5; i++) Add(world, new Vector3(i * 2f, 0, 0), Primitives.Cube, _stone, true);
        var registry = world.GetSystem<RenderRegistry>();
        // Two cubes take 48 of the 50 vertices and a third would need 72, so a new batch starts
        // after every second cube: 2, 2, 1. A renderer goes whole into one batch.
        var plan = new RenderBatchPlan { MaxBatchVertices = 50 };

        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        Assert.Equal(new[] { 2, 2, 1 }, plan.StaticBatches.Select(b => b.RendererCount));
        Assert.All(plan.StaticBatches, b => Assert.True(b.Mesh.VertexCount <= 50));
        Assert.Equal(5 * 12, plan.StaticBatches.Sum(b => b.Mesh.TriangleCount));
    }

    [Fact]
    public void RepeatedMeshesAreInstancedAndTheRestDrawnSingly()
    {
        using var world = new GameWorld(seed: 1);
        for (int i = 0; i < 3; i++) Add(world, new Vector3(i, 0, 10), Primitives.Sphere, _metal, false);
        Add(world, new Vector3(0, 0, 10), Primitives.Sphere, _stone, false);
        Add(world, new Vector3(1, 0, 10), Primitives.Sphere, _stone, false);
        var registry = world.GetSystem<RenderRegistry>();
        // Three metal spheres just reach the threshold and become one group; the two stone ones
        // share the mesh but not the material, fall short and are drawn singly.
        var plan = new RenderBatchPlan { MinInstances = 3 };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f);

        var group = Assert.Single(plan.Instanced);
        Assert.Same(_metal, group.Material);
        Assert.Equal(3, group.Transforms.Count);
        // Transforms keep the order in which the renderers were added, so the third entry is the
        // sphere at x = 2.
        Assert.Equal(new Vector3(2, 0, 10), group.Transforms[2].Translation);
        Assert.Equal(2, plan.Singles.Count);
        Assert.All(plan.Singles, s => Assert.Same(_stone, s.Material));
        // Lights are chosen by these boxes: the group's must hold every member, a single's its own.
        Assert.Equal(new Aabb(new Vector3(-0.5f, -0.5f, 9.5f), new Vector3(2.5f, 0.5f, 10.5f)), group.Bounds);
        Assert.Equal(new Aabb(new Vector3(0.5f, -0.5f, 9.5f), new Vector3(1.5f, 0.5f, 10.5f)), plan.Singles.Single(s => s.World.Translation.X == 1f).Bounds);
    }

    [Fact]
    public void CopiesFarApartAreInstancedApartSoEachGroupTakesItsOwnLights()
    {
        using var world = new GameWorld(seed: 1);
        for (int i = 0; i < 3; i++) Add(world, new Vector3(i, 0, 20), Primitives.Cube, _metal, false);
        for (int i = 0; i < 3; i++) Add(world, new Vector3(i, 0, 60), Primitives.Cube, _metal, false);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f);

        // Mesh and material are the same for all six cubes, so only the distance between the two
        // rows can part them. The centres are sorted first because the order of the groups is not
        // part of the rule.
        Assert.Equal(new[] { 20f, 60f }, plan.Instanced.Select(g => g.Bounds.Center.Z).Order());
        Assert.All(plan.Instanced, g => Assert.Equal(3, g.Transforms.Count));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0, false)]    // behind the camera
    [InlineData(60f, 0f, 10f, 0, false)]    // far outside the side of the view
    [InlineData(0f, 0f, 150f, 0, false)]    // beyond the draw distance
    [InlineData(0f, 0f, 10f, 5, false)]     // on a layer the camera does not draw
    public void CullingSkipsWhatCannotBeSeen(float x, float y, float z, int layer, bool visible)
    {
        using var world = new GameWorld(seed: 1);
        // One moving and one static cube stand in the same place, so each case puts both paths
        // through the same culling: the moving cube must show up in Singles and the static one in
        // VisibleStatic, or neither.
        Add(world, new Vector3(x, y, z), Primitives.Cube, _stone, isStatic: false, layer: layer);
        Add(world, new Vector3(x, y, z), Primitives.Cube, _metal, isStatic: true, layer: layer);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        // The mask has every bit set but bit 5, so layer 0 is drawn and layer 5 is not. For the
        // side case, the view is only about 10.3 m wide to either side at z = 10 (10 * tan 30° *
        // 16 / 9), far short of x = 60.
        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, drawDistance: 100f, cullingMask: ~(1 << 5));

        Assert.Equal(visible ? 1 : 0, plan.Singles.Count);
        Assert.Equal(visible ? 1 : 0, plan.VisibleStatic.Count);
    }

    [Fact]
    public void DistantRoundPrimitivesSwapToTheirLowDetailVersions()
    {
        using var world = new GameWorld(seed: 1);
        Add(world, new Vector3(0, 0, 5), Primitives.Sphere, _stone, false);
        Add(world, new Vector3(0, 0, 40), Primitives.Sphere, _stone, false);
        Add(world, new Vector3(0, 0, 40), Primitives.Cube, _stone, false);
        var registry = world.GetSystem<RenderRegistry>();
        // The sphere at 5 m is inside the 20 m limit and stays round, the one at 40 m is swapped,
        // and the cube at 40 m keeps its own mesh. Singles come out in the order the renderers
        // were added, which the assert relies on.
        var plan = new RenderBatchPlan { LodDistance = 20f };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f);

        Assert.Equal(new[] { Primitives.Sphere, Primitives.SphereLow, Primitives.Cube }, plan.Singles.Select(s => s.Mesh));
        Assert.True(Primitives.SphereLow.TriangleCount * 3 < Primitives.Sphere.TriangleCount);
    }

    [Theory]
    // A 1 m capsule (bounding radius 1.22 m) at 500 pixels per metre: round up close, eight-sided, six-sided, then a
    // box as it shrinks on screen; a 2 cm one 20 m off is under a pixel and left out, close by it is a small far shape.
    [InlineData(1f, 5f, "Capsule")]
    [InlineData(1f, 70f, "CapsuleLow")]
    [InlineData(1f, 150f, "CapsuleFar")]
    [InlineData(0.5f, 150f, "TallRoundBox")]
    [InlineData(0.02f, 20f, null)]
    [InlineData(0.02f, 4f, "CapsuleFar")]
    [InlineData(0.02f, 0.5f, "Capsule")]
    public void SizeOnScreenPicksTheDetailOrLeavesTinyPiecesOut(float size, float distance, string? expected)
    {
        using var world = new GameWorld(seed: 1);
        var r = Add(world, new Vector3(0, 0, distance), Primitives.Capsule, _stone, false);
        // Scaling after the renderer was added still counts, because the plan is only built
        // further down.
        r.transform.localScale = new Vector3(size);
        var registry = world.GetSystem<RenderRegistry>();
        // A LOD distance of 1000 is out of reach, so size on screen alone decides. The bounding
        // radius in pixels is 1.22 * size * 500 / distance, which for the rows in turn gives about
        // 122, 8.7, 4.1, 2.0, 0.6, 3.1 and 24.
        var plan = new RenderBatchPlan { PixelsPerMetre = 500f, LodDistance = 1000f };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 200f);

        // SingleOrDefault gives null for an empty list, which matches the null row; that piece
        // must then be counted in TooSmallCount and not just disappear.
        Assert.Equal(expected, plan.Singles.Select(s => s.Mesh.Name).SingleOrDefault());
        Assert.Equal(expected == null ? 1 : 0, plan.TooSmallCount);
    }

    [Fact]
    public void TransparentItemsComeFurthestFirst()
    {
        using var world = new GameWorld(seed: 1);
        var glass = new Material("glass", Color.white) { transparent = true };
        // The depths are added neither rising nor falling, so creation order cannot pass for
        // sorted order.
        foreach (float z in new[] { 8f, 30f, 15f }) Add(world, new Vector3(0, 0, z), Primitives.Cube, glass, false);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f);

        Assert.Equal(new[] { 30f, 15f, 8f }, plan.Transparent.Select(t => t.World.Translation.Z));
        // Three equal opaque cubes would form a group, but blending needs the furthest-first
        // order, so transparent ones stay separate.
        Assert.Empty(plan.Instanced);
    }

    [Fact]
    public void FacingSplitSkipsBatchesThatFaceAway()
    {
        using var world = new GameWorld(seed: 1);
        Add(world, new Vector3(0, 0, 10), Primitives.Cube, _stone, true);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan { SplitByFacing = true };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        // One cube gives one batch for each of its six face directions, each with the outward
        // normal in Facing.
        Assert.Equal(6, plan.StaticBatches.Count);
        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f);

        // From straight in front only the -Z face can be seen; the four sides are edge-on or away.
        var seen = Assert.Single(plan.VisibleStatic);
        Assert.Equal(-Vector3.UnitZ, seen.Facing);
    }

    /// <summary>
    /// Makes a static box from the unit cube, with size in metres and yaw in degrees. Scale and
    /// rotation are set after the renderer is added, so callers must place their boxes before
    /// RebuildStatic turns them into world-space geometry.
    /// </summary>
    static MeshRenderer Box(GameWorld world, Vector3 at, Vector3 size, Material m, float yaw = 0f)
    {
        var r = Add(world, at, Primitives.Cube, m, true);
        r.transform.localScale = size;
        r.transform.rotation = MathUtil.FromEuler(0, yaw, 0);
        return r;
    }

    [Fact]
    public void FacesPressedTogetherAreDroppedAndExposedOnesKept()
    {
        using var world = new GameWorld(seed: 1);
        // Two floor slabs side by side, a thin wall standing on the first; the wall bottom and the shared sides vanish.
        Box(world, new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4), _stone);
        Box(world, new Vector3(4, -0.25f, 0), new Vector3(4, 0.5f, 4), _stone);
        Box(world, new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 4f), _metal);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();

        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        // The slabs meet at x = 2, which hides one side of each, four triangles in all. The wall's
        // bottom lies at y = 0 wholly within the first slab's top and hides two more.
        Assert.Equal(6, plan.HiddenTrianglesRemoved);
        Assert.Equal(3 * 12 - 6, plan.StaticBatches.Sum(b => b.Mesh.TriangleCount));
        var wall = plan.StaticBatches.Single(b => b.Material == _metal).Mesh;
        // Triangle t starts at index t * 3. No normal pointing down means that it was the bottom
        // that went.
        Assert.DoesNotContain(Enumerable.Range(0, wall.TriangleCount), t => MeshChecks.FaceNormal(wall, t * 3).Y < -0.5f);
        // The floor tops stay even where the wall stands on them: the wall covers only part of them.
        var floor = plan.StaticBatches.Single(b => b.Material == _stone).Mesh;
        // Two slabs with two top triangles each make four; a face goes only when it is covered
        // completely.
        Assert.Equal(4, Enumerable.Range(0, floor.TriangleCount).Count(t => MeshChecks.FaceNormal(floor, t * 3).Y > 0.5f));
    }

    [Theory]
    [InlineData(45f, 0f)]   // a turned box does not line up with its neighbour's face
    [InlineData(0f, 0.01f)] // a 1 cm gap leaves both faces visible
    public void OnlyExactAxisAlignedContactHidesFaces(float yaw, float gap)
    {
        using var world = new GameWorld(seed: 1);
        Box(world, Vector3.Zero, Vector3.One, _stone);
        // With no gap and no turn these two would touch at x = 0.5 and lose a face each, as the
        // slabs above do, so each row breaks just one condition for contact.
        Box(world, new Vector3(1f + gap, 0, 0), Vector3.One, _stone, yaw);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();

        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        Assert.Equal(0, plan.HiddenTrianglesRemoved);
    }

    [Fact]
    public void RebuildFollowsStaticObjectsComingAndGoing()
    {
        using var world = new GameWorld(seed: 1);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        var wall = Add(world, Vector3.Zero, Primitives.Cube, _stone, true);
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
        // Kept as the version the merged geometry was built from, to compare with the registry
        // after the change.
        int built = plan.StaticVersion;

        // Deactivating the object takes its renderer off the registry and moves StaticVersion on
        // at once, without a world step. The plan still holds the old batch until RebuildStatic
        // runs again.
        wall.gameObject.SetActive(false);

        Assert.NotEqual(built, registry.StaticVersion);
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
        Assert.Empty(plan.StaticBatches);
    }
}
