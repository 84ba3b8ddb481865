/*
 * Tests that MeshBuilder output keeps its shape, winding, normals, colours and UVs as pieces are
 * appended. Each test fills a builder, calls ToMesh and examines the arrays of the result.
 * MeshChecks supplies the geometric proof: positive signed volume means outward winding, and zero
 * unpaired edges means a closed surface.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        // scale, Euler degrees, translation
        { new Vector3(2f, 3f, 0.5f), new Vector3(0, 0, 0), new Vector3(10, 0, 0) },
        { new Vector3(1f, 4f, 1f), new Vector3(30, 45, 10), new Vector3(-3, 2, 7) },
        // A mirror (negative scale) must not turn the box inside out.
        { new Vector3(-2f, 1f, 1f), new Vector3(0, 90, 0), new Vector3(0, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void AppendedMeshIsMovedWithOutwardFacesAndUnitNormals(Vector3 scale, Vector3 euler, Vector3 translation)
    {
        // Row vectors apply the leftmost matrix first: scale, then rotate, then move. In another
        // order the scale would act along rotated axes, or stretch the translation.
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(translation);
        var b = new MeshBuilder();
        b.AddMesh(Primitives.Cube, matrix, Color.red);
        var m = b.ToMesh("box");

        // The cube has volume 1, so the three cases give 3, 4 and 2. The absolute value matters
        // for the mirror: its product is -2, but a correctly rewound mesh still measures +2.
        float expectedVolume = MathF.Abs(scale.X * scale.Y * scale.Z);
        Assert.Equal(expectedVolume, MeshChecks.SignedVolume(MoveToOrigin(m, translation)), 3);
        Assert.Equal(0, MeshChecks.UnpairedEdges(m));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var face = Vector3.Normalize(MeshChecks.FaceNormal(m, t));
            // Normals follow the inverse-transpose, so they stay perpendicular to the stretched faces.
            Assert.Equal(1f, Vector3.Dot(face, m.Normals[m.Indices[t]]), 3);
        }
        // The cube is centred on the origin, so the middle of its bounds lands on the translation
        // whatever the scale and rotation.
        Assert.Equal(translation.X, (m.BoundsMin.X + m.BoundsMax.X) / 2f, 3);
        Assert.Equal(translation.Y, (m.BoundsMin.Y + m.BoundsMax.Y) / 2f, 3);
        Assert.All(m.Colors!, c => Assert.Equal(Color.red, c));
    }

    /// <summary>
    /// A closed mesh has the same volume anywhere, but far from the origin large terms cancel and
    /// cost float precision. The copy shares the index array and carries only what SignedVolume
    /// reads.
    /// </summary>
    static Mesh MoveToOrigin(Mesh m, Vector3 offset)
    {
        var copy = new Mesh { Vertices = m.Vertices.Select(v => v - offset).ToArray(), Indices = m.Indices };
        copy.MarkChanged();
        return copy;
    }

    [Fact]
    public void AppendingKeepsEarlierIndicesAndOffsetsLaterOnes()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.white);
        b.AddBox(new Vector3(5, 0, 0), new Vector3(1, 2, 1), Color.blue);
        var m = b.ToMesh();
        // A box has 24 vertices and 36 indices, so the second box's indices must start at 24;
        // without that offset they would point into the first.
        Assert.Equal(48, m.VertexCount);
        Assert.All(m.Indices.Take(36), i => Assert.InRange(i, 0, 23));
        Assert.All(m.Indices.Skip(36), i => Assert.InRange(i, 24, 47));
        Assert.Equal(new Vector3(-0.5f, -1f, -0.5f), m.BoundsMin);
        Assert.Equal(new Vector3(5.5f, 1f, 0.5f), m.BoundsMax);
        // Vertex 30 is the seventh of the second box.
        Assert.Equal(Color.blue, m.Colors![30]);
    }

    [Fact]
    public void BoxWithUvsPerMetreRepeatsTheTextureByFaceSize()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1, 2, 3), new Vector3(6f, 3f, 0.2f), Color.white, MathUtil.FromEuler(0, 30, 0), uvPerMetre: 0.5f);
        var m = b.ToMesh();

        Assert.Equal(0, MeshChecks.UnpairedEdges(m));
        Assert.Equal(6f * 3f * 0.2f, MeshChecks.SignedVolume(m), 3);
        // The 6 x 3 m front face spans 3 x 1.5 texture repeats.
        var front = Enumerable.Range(0, 4).ToArray();
        // UVs follow the size in metres, not the rotation: 6 * 0.5 = 3 and 3 * 0.5 = 1.5.
        Assert.Equal(3f, front.Max(i => m.UVs[i].X), 4);
        Assert.Equal(1.5f, front.Max(i => m.UVs[i].Y), 4);
        Assert.Equal(new Vector3(1, 2, 3), (m.BoundsMin + m.BoundsMax) / 2f);
    }

    [Fact]
    public void TintMultipliesExistingVertexColours()
    {
        var inner = new MeshBuilder();
        inner.AddBox(Vector3.Zero, Vector3.One, new Color(0.5f, 1f, 1f));
        var outer = new MeshBuilder();
        outer.AddMesh(inner.ToMesh(), Matrix4x4.Identity, new Color(1f, 0.5f, 1f));
        // Channel by channel: 0.5 * 1, 1 * 0.5 and 1 * 1.
        Assert.All(outer.ToMesh().Colors!, c => Assert.Equal(new Color(0.5f, 0.5f, 1f), c));
    }

    [Fact]
    public void QuadUvsReadUprightFromTheFront()
    {
        // Facing -Z: the viewer stands at -Z looking along +Z, so +X is on their right.
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector2(2f, 1f), Color.white);
        var m = b.ToMesh();
        for (int i = 0; i < 4; i++)
        {
            // Comparing two booleans ties both halves at once: low U is on the left and high U on
            // the right. V runs downwards, so low V goes with positive Y.
            Assert.Equal(m.UVs[i].X < 0.5f, m.Vertices[i].X < 0f);
            Assert.Equal(m.UVs[i].Y < 0.5f, m.Vertices[i].Y > 0f);
        }
        Assert.Equal(2f, m.BoundsMax.X - m.BoundsMin.X, 5);
        for (int t = 0; t < m.Indices.Length; t += 3) Assert.True(MeshChecks.FaceNormal(m, t).Z < 0f);
    }
}
