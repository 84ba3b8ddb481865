/*
 * Verifies the built-in meshes by measuring them rather than comparing vertex lists. The closed
 * shapes run through one shared theory fed by ClosedShapes and Get, and the far versions through a
 * looser one, since so few triangles only roughly match the smooth shape. The open Plane and the
 * Cube's per-face layout have tests of their own. MeshChecks does the measuring of volume,
 * closedness and face normals.
 */
using System.Numerics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Half extents of 0.5, 1, 0.5 mean radius 0.5 and height 2. The capsule is a cylinder of
    /// height 1 between two half spheres: 0.785 + 0.524 = 1.309. The loss is a fraction of the
    /// volume, so the sphere may measure down to 0.5236 * 0.92 = 0.482.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> ClosedShapes => new()
    {
        // name, half extents, exact volume of the smooth shape, how far below it the faceted mesh may fall
        { "Cube", new Vector3(0.5f), 1f, 0f },
        { "Sphere", new Vector3(0.5f), MathF.PI / 6f, 0.08f },
        { "Cylinder", new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f, 0.05f },
        { "Capsule", new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f + 4f / 3f * MathF.PI * 0.125f, 0.08f },
        { "SphereLow", new Vector3(0.5f), MathF.PI / 6f, 0.4f },
        { "CylinderLow", new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f, 0.15f },
        { "CapsuleLow", new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f + 4f / 3f * MathF.PI * 0.125f, 0.3f },
    };

    /// <summary>
    /// An unlisted name falls through to Plane, which is flat and so cannot pass as a closed shape.
    /// A new row in ClosedShapes needs its own arm here.
    /// </summary>
    static Mesh Get(string name) => name switch
    {
        "Cube" => Primitives.Cube,
        "Sphere" => Primitives.Sphere,
        "Cylinder" => Primitives.Cylinder,
        "Capsule" => Primitives.Capsule,
        "SphereLow" => Primitives.SphereLow,
        "CylinderLow" => Primitives.CylinderLow,
        "CapsuleLow" => Primitives.CapsuleLow,
        _ => Primitives.Plane,
    };

    [Theory]
    // The far versions (six-sided, then boxes): closed, at most 24 triangles, inside the smooth shape's box, about its size.
    [InlineData("SphereFar", 0.5f, 0.5f, MathF.PI / 6f)]
    [InlineData("CylinderFar", 0.5f, 1f, MathF.PI * 0.5f)]
    [InlineData("CapsuleFar", 0.5f, 1f, MathF.PI * 0.25f + MathF.PI / 6f)]
    [InlineData("RoundBox", 0.5f, 0.5f, MathF.PI / 6f)]
    [InlineData("TallRoundBox", 0.5f, 1f, MathF.PI * 0.25f + MathF.PI / 6f)]
    public void FarVersionsAreClosedSmallAndFitTheirShape(string name, float radius, float halfHeight, float smoothVolume)
    {
        var m = name switch
        {
            "SphereFar" => Primitives.SphereFar, "CylinderFar" => Primitives.CylinderFar, "CapsuleFar" => Primitives.CapsuleFar,
            "RoundBox" => Primitives.RoundBox, _ => Primitives.TallRoundBox,
        };
        Assert.Equal(0, MeshChecks.UnpairedEdges(m));
        Assert.InRange(m.TriangleCount, 1, 24);
        // Coarse shapes may lose up to half the smooth volume, or exceed it by a tenth where flat
        // sides bulge past the curve.
        Assert.InRange(MeshChecks.SignedVolume(m), smoothVolume * 0.5f, smoothVolume * 1.1f);
        Assert.True(m.BoundsMax.X <= radius + 1e-4f && m.BoundsMax.Z <= radius + 1e-4f && m.BoundsMax.Y <= halfHeight + 1e-4f);
        // The limits above would also accept a mesh that is much too narrow or too short; this
        // asks for at least 80% of the radius along X and of the half height.
        Assert.True(m.BoundsMax.X >= radius * 0.8f && m.BoundsMax.Y >= halfHeight * 0.8f);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedPrimitivesAreWatertightOutwardAndSizedRight(string name, Vector3 half, float volume, float facetLoss)
    {
        var m = Get(name);

        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UVs.Length);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Edges are matched by position, so vertices doubled at UV seams or hard edges do not
        // count as holes.
        Assert.Equal(0, MeshChecks.UnpairedEdges(m));

        float v = MeshChecks.SignedVolume(m);
        // Facets cut inside a curved surface, so volume may fall short by the allowed loss but not
        // exceed the smooth value beyond rounding. The cube's loss is 0, so it must be exact.
        Assert.InRange(v, volume * (1f - facetLoss) - 1e-4f, volume + 1e-4f);

        // Compared without tolerance, so the mesh needs vertices exactly at its extremes on each
        // axis.
        Assert.Equal(-half, m.BoundsMin);
        Assert.Equal(half, m.BoundsMax);

        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var face = MeshChecks.FaceNormal(m, t);
            // A triangle collapsed to a line or point has a cross product near zero, whose
            // direction means nothing.
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (m.Vertices[m.Indices[t]] + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;
            // Convex shapes round the origin: each face points away from the centre and agrees with its vertex normals.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name} triangle {t / 3} faces inward");
            // Only the sign is tested, because smooth vertex normals lean away from the flat
            // face's own normal.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0f, $"{name} triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void PlaneIsTenMetresFacingUp()
    {
        var m = Primitives.Plane;
        Assert.Equal(new Vector3(-5, 0, -5), m.BoundsMin);
        Assert.Equal(new Vector3(5, 0, 5), m.BoundsMax);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The normals are stored data; this checks that the winding faces up as well.
        for (int t = 0; t < m.Indices.Length; t += 3) Assert.True(MeshChecks.FaceNormal(m, t).Y > 0f);
    }

    [Fact]
    public void CubeFacesHaveTheirOwnNormalsAndFullUvSquares()
    {
        var m = Primitives.Cube;
        // Six faces with four corners and two triangles each. Sharing corners would give 8
        // vertices, too few for separate normals and UVs.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var axis in axes)
        {
            var face = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i] == axis).ToArray();
            Assert.Equal(4, face.Length);
            // The four corners lie on the face's own plane, half a metre out along its normal, so
            // a normal assigned to the opposite face would give -0.5.
            Assert.All(face, i => Assert.Equal(0.5f, Vector3.Dot(m.Vertices[i], axis), 5));
            // Sorted, because the test does not depend on the order of the corners.
            Assert.Equal(new[] { 0f, 0f, 1f, 1f }, face.Select(i => m.UVs[i].X).Order());
            Assert.Equal(new[] { 0f, 0f, 1f, 1f }, face.Select(i => m.UVs[i].Y).Order());
        }
    }
}
