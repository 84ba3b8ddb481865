/*
 * Checks that MeshSplitter.Split cuts a large mesh into pieces under a vertex limit without losing
 * triangles, colours or order, and hands back a small one untouched.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class MeshSplitterTests
{
    [Fact]
    public void BigMeshSplitsIntoPiecesWithTheSameTriangles()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 100; i++) b.AddBox(new Vector3(i * 2f, 0, 0), Vector3.One, new Color(i / 100f, 0, 0));
        var big = b.ToMesh("row");

        var pieces = MeshSplitter.Split(big, maxVertices: 500);

        // 100 boxes of 24 vertices make 2400, and 2400 / 500 = 4.8.
        Assert.True(pieces.Count >= 5);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 3, 500));
        Assert.All(pieces, p => Assert.All(p.Indices, i => Assert.InRange(i, 0, p.VertexCount - 1)));
        Assert.Equal(big.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // Signed volume is a sum over triangles, so the pieces add up even if a cut leaves one
        // open.
        Assert.Equal(MeshChecks.SignedVolume(big), pieces.Sum(MeshChecks.SignedVolume), 2);
        Assert.Equal(big.Colors![^1], pieces[^1].Colors![^1]);
    }

    [Fact]
    public void SmallMeshIsReturnedAsIs()
    {
        Assert.Same(Primitives.Cube, Assert.Single(MeshSplitter.Split(Primitives.Cube)));
    }
}
