/*
 * Splits a large mesh by walking its triangles in order and copying each one's vertices into a
 * MeshBuilder. When the builder may lack room for another triangle, Finish turns it into a mesh
 * and a new builder starts. Vertices used by several pieces are duplicated, and triangle order is
 * kept.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>Cuts a mesh into pieces of at most a given vertex count (the desktop uploads 16-bit indices).</summary>
public static class MeshSplitter
{
    public const int MaxVertices16 = 65535;

    /// <summary>The mesh itself when small enough, else pieces holding whole triangles with their vertices copied.</summary>
    public static IReadOnlyList<Mesh> Split(Mesh mesh, int maxVertices = MaxVertices16)
    {
        // A limit below 3 could not hold one triangle and would emit empty pieces.
        maxVertices = Math.Max(3, maxVertices);
        if (mesh.VertexCount <= maxVertices) return [mesh];

        var pieces = new List<Mesh>();
        var remap = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        // Starts at 1 because the zeros in a new stamp array must mean "not copied yet"; raising
        // it invalidates all of remap without clearing.
        int piece = 1;
        var builder = new MeshBuilder();
        var idx = mesh.Indices;
        bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
        bool hasUVs = mesh.UVs.Length == mesh.VertexCount;
        var colors = mesh.Colors is { } cs && cs.Length == mesh.VertexCount ? cs : null;

        int Use(int old)
        {
            if (stamp[old] == piece) return remap[old];
            stamp[old] = piece;
            remap[old] = builder.AddVertex(mesh.Vertices[old],
                hasNormals ? mesh.Normals[old] : System.Numerics.Vector3.UnitY,
                hasUVs ? mesh.UVs[old] : System.Numerics.Vector2.Zero,
                colors != null ? colors[old] : Color.white);
            return remap[old];
        }

        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // The uint cast turns a negative index into a huge one, so one comparison rejects both
            // bad ends.
            if ((uint)a >= remap.Length || (uint)b >= remap.Length || (uint)c >= remap.Length) continue;
            // Assumes three new vertices even if corners are shared: with a limit of 4, each piece
            // gets one triangle.
            if (builder.VertexCount + 3 > maxVertices)
            {
                pieces.Add(Finish(builder, mesh, pieces.Count, colors != null));
                builder = new MeshBuilder();
                piece++;
            }
            int na = Use(a), nb = Use(b), nc = Use(c);
            builder.AddTriangle(na, nb, nc);
        }
        if (builder.IndexCount > 0) pieces.Add(Finish(builder, mesh, pieces.Count, colors != null));
        return pieces;
    }

    static Mesh Finish(MeshBuilder b, Mesh source, int n, bool keepColors)
    {
        var m = b.ToMesh($"{source.Name} part {n}");
        if (!keepColors) m.Colors = null;
        return m;
    }
}
