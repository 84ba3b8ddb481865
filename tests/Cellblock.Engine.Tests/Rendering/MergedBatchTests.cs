using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class MergedBatchTests
{
    static readonly Texture Cloth = new("cloth", 1, 1, [200, 200, 200, 255]);

    static MeshRenderer Add(GameWorld world, Vector3 at, Mesh mesh, Material m)
    {
        var go = new GameObject(world, "piece");
        go.transform.position = at;
        return go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; });
    }

    static Frustum LookingAlongZ(Vector3 eye) =>
        new(Matrix4x4.CreateLookAt(eye, eye + Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreateScale(-1, 1, 1) *
            Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 500f));

    static uint Packed(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    [Fact]
    public void SmallPiecesMergePerTextureAndGroundSquareWithEachMaterialsColourInTheVertices()
    {
        using var world = new GameWorld(seed: 1);
        var red = new Material("red", new Color(0.9f, 0.1f, 0.1f));
        var blue = new Material("blue", new Color(0.1f, 0.2f, 0.8f));
        var shirt = new Material("shirt", new Color(0.95f, 0.45f, 0.08f), Cloth);
        var glass = new Material("glass", Color.white) { transparent = true };
        Add(world, new Vector3(0, 0, 10), Primitives.Cube, red);
        Add(world, new Vector3(1, 0, 10), Primitives.Cube, blue);
        Add(world, new Vector3(2, 0, 10), Primitives.Cube, shirt);
        Add(world, new Vector3(0, 0, 40), Primitives.Cube, red);      // another ground square
        Add(world, new Vector3(-1, 0, 10), Primitives.Sphere, red);   // over the vertex limit: drawn as before
        Add(world, new Vector3(0, 1, 10), Primitives.Cube, glass);    // see-through: drawn back to front as before
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan { MergeMaxVertices = 100, InstanceCellSize = 16f };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f, skipFacingAway: false);

        Assert.Equal(3, plan.Merged.Count);
        var plain = plan.Merged.Single(b => b.Material.texture == null && b.Bounds.Center.Z < 20f);
        Assert.Equal(2, plain.MemberCount);
        Assert.Equal(48, plain.VertexCount);
        Assert.Equal(24, plain.TriangleCount);
        // Drawn in white: the colour of each member is in its vertices.
        Assert.Equal(Color.white, plain.Material.color);
        Assert.Equal(24, plain.Colors.ToArray().Count(c => c == Packed(red.color)));
        Assert.Equal(24, plain.Colors.ToArray().Count(c => c == Packed(blue.color)));
        // In world space: the vertices span both cubes.
        Assert.Equal(-0.5f, plain.Positions.ToArray().Min(p => p.X), 5);
        Assert.Equal(1.5f, plain.Positions.ToArray().Max(p => p.X), 5);
        Assert.Equal(new Aabb(new Vector3(-0.5f, -0.5f, 9.5f), new Vector3(1.5f, 0.5f, 10.5f)), plain.Bounds);
        var cloth = plan.Merged.Single(b => b.Material.texture == Cloth);
        Assert.Equal(Packed(shirt.color), Assert.Single(cloth.Colors.ToArray().Distinct()));
        Assert.Single(plan.Merged, b => b.Bounds.Center.Z > 20f);
        Assert.Equal(Primitives.Sphere, Assert.Single(plan.Singles).Mesh);
        Assert.Single(plan.Transparent);
    }

    [Theory]
    // A unit cube 10 m ahead: straight on only its near face shows, from a corner three faces do; a light's pass keeps all.
    // Mirrored, the cube is inside out: what faces the eye are the insides of its far and side faces, as the GPU would see it.
    [InlineData(0f, 0f, 0f, true, false, 2)]
    [InlineData(8f, 8f, 2f, true, false, 6)]
    [InlineData(0f, 0f, 0f, false, false, 12)]
    [InlineData(0f, 0f, 0f, true, true, 10)]
    [InlineData(8f, 8f, 2f, true, true, 6)]
    public void TrianglesFacingAwayFromTheEyeAreLeftOut(float x, float y, float z, bool fromEye, bool mirrored, int triangles)
    {
        using var world = new GameWorld(seed: 1);
        var cube = Add(world, new Vector3(0, 0, 10), Primitives.Cube, new Material("stone", Color.gray));
        if (mirrored) cube.transform.localScale = new Vector3(-1f, 1f, 1f);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan { MergeMaxVertices = 100 };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
        var eye = new Vector3(x, y, z);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), eye, 100f, skipFacingAway: fromEye);

        var batch = Assert.Single(plan.Merged);
        Assert.Equal(triangles, batch.TriangleCount);
        // Only the vertices the kept triangles use are transformed and sent (a cube's face is two triangles on four).
        Assert.Equal(triangles * 2, batch.VertexCount);
        var idx = batch.Indices;
        var p = batch.Positions;
        for (int t = 0; t < idx.Length && fromEye; t += 3)
        {
            var n = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(Vector3.Dot(n, eye - p[idx[t]]) > 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NormalsStayPerpendicularToSquashedFacesAndWindingFollowsTheBackEnd(bool flip)
    {
        // A slanted triangle (its plane x + y = 1) stretched along X: the world matrix alone would tilt its normal wrong.
        var b = new MeshBuilder();
        var n = Vector3.Normalize(new Vector3(1, 1, 0));
        b.AddTriangle(b.AddVertex(new Vector3(1, 0, 0), n, Vector2.Zero, Color.white), b.AddVertex(new Vector3(0, 1, 0), n, Vector2.Zero, Color.white),
            b.AddVertex(new Vector3(1, 0, 1), n, Vector2.Zero, Color.white));
        var mesh = b.ToMesh("slant");
        var world = Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 2);
        var batch = new MergedBatch(new Material());

        batch.Append(mesh, world, Color.white, Aabb.Of(mesh).Transformed(world), flipWinding: flip);

        var p = batch.Positions;
        var idx = batch.Indices;
        var face = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        foreach (var normal in batch.Normals)
        {
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(p[1] - p[0])), 4);
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(p[2] - p[0])), 4);
            // Outward as the mesh wound it, or the other way round for a back end that mirrors the view.
            Assert.Equal(flip, Vector3.Dot(face, normal) < 0f);
        }
    }

    [Fact]
    public void ABatchFullToTheSixteenBitLimitOverflowsIntoAnother()
    {
        using var world = new GameWorld(seed: 1);
        var stone = new Material("stone", Color.gray);
        int cubes = MergedBatch.MaxVertices / 24 + 5;
        for (int i = 0; i < cubes; i++) Add(world, new Vector3((i % 50) * 0.2f - 5f, (i / 50) * 0.2f - 5f, 10f), Primitives.Cube, stone);
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan { MergeMaxVertices = 100, InstanceCellSize = 1000f };
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        plan.PlanFrame(registry.Renderers, LookingAlongZ(Vector3.Zero), Vector3.Zero, 100f, skipFacingAway: false);

        Assert.Equal(2, plan.Merged.Count);
        Assert.Equal(cubes, plan.Merged.Sum(b => b.MemberCount));
        Assert.All(plan.Merged, b => Assert.True(b.VertexCount <= MergedBatch.MaxVertices));
        // Every index stays inside its own batch.
        Assert.All(plan.Merged, b => Assert.True(b.Indices.ToArray().Max() < b.VertexCount));
    }
}
