using System.Numerics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

/// <summary>Geometry facts about meshes shared by the rendering tests.</summary>
static class MeshChecks
{
    /// <summary>Signed volume by the divergence theorem; positive when every triangle winds outward.</summary>
    public static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>Directed edges (welded by position) that have no reversed twin: zero for a closed, consistently wound surface.</summary>
    public static int UnpairedEdges(Mesh m)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        Vector3 Key(int i) => new(MathF.Round(m.Vertices[i].X, 4), MathF.Round(m.Vertices[i].Y, 4), MathF.Round(m.Vertices[i].Z, 4));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = Key(m.Indices[t + e]);
                var b = Key(m.Indices[t + (e + 1) % 3]);
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        int unpaired = 0;
        foreach (var ((a, b), n) in edges) if (edges.GetValueOrDefault((b, a)) != n) unpaired++;
        return unpaired;
    }

    public static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Vertices[m.Indices[t]];
        return Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
    }
}
