using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>Shared unit meshes built in code: cube (1 m), sphere (diameter 1), cylinder and capsule (height 2, diameter 1, along Y), plane (10 m, facing +Y).</summary>
/// <remarks>Winding as in <see cref="MeshBuilder"/>: cross(b - a, c - a) points out of the surface. Do not edit the shared meshes; copy them with a builder.</remarks>
public static class Primitives
{
    /// <summary>Segments around the round primitives: 16 looks round up close; software GL pays per triangle, so no more.</summary>
    const int RoundSegments = 16;
    /// <summary>Segments of the distant versions; from 15 m or so eight sides still read as round.</summary>
    const int LowSegments = 8;
    const int FarSegments = 6;

    public static Mesh Cube { get; } = BuildCube();
    public static Mesh Sphere { get; } = BuildSphere();
    public static Mesh Cylinder { get; } = BuildCylinder();
    public static Mesh Capsule { get; } = BuildCapsule();
    public static Mesh Plane { get; } = BuildPlane();

    /// <summary>Fewer-sided versions the renderer swaps in for distant copies of the round primitives.</summary>
    public static Mesh SphereLow { get; } = BuildSphere(LowSegments, 4, "SphereLow");
    public static Mesh CylinderLow { get; } = BuildCylinder(LowSegments, "CylinderLow");
    public static Mesh CapsuleLow { get; } = BuildCapsule(LowSegments, 2, "CapsuleLow");

    /// <summary>
    /// Six-sided versions of 24 triangles for copies only a few pixels across (a limb 20 m away); their sides fall up to
    /// 13 % short of the unit bounds in places, under a pixel at the size they are drawn.
    /// </summary>
    public static Mesh SphereFar { get; } = BuildSphere(FarSegments, 3, "SphereFar");
    public static Mesh CylinderFar { get; } = BuildCylinder(FarSegments, "CylinderFar");
    public static Mesh CapsuleFar { get; } = BuildCapsule(FarSegments, 1, "CapsuleFar");

    /// <summary>
    /// Square stand-ins of 12 triangles for round pieces a few pixels across (a forearm 20 m off is 2 px wide), as
    /// wide as the round shape on average: one for spheres, one as tall as a capsule or cylinder.
    /// </summary>
    public static Mesh RoundBox { get; } = BuildBox(new Vector3(0.81f, 0.81f, 0.81f), "RoundBox");
    public static Mesh TallRoundBox { get; } = BuildBox(new Vector3(0.84f, 2f, 0.84f), "TallRoundBox");

    static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        var white = Color.white;
        b.AddQuad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, Vector2.One, white);
        b.AddQuad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, Vector2.One, white);
        b.AddQuad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, Vector2.One, white);
        b.AddQuad(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector2.One, white);
        b.AddQuad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, Vector2.One, white);
        b.AddQuad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitZ, Vector2.One, white);
        return Finish(b, "Cube");
    }

    static Mesh BuildBox(Vector3 size, string name)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Color.white);
        return Finish(b, name);
    }

    static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, new Vector2(10f, 10f), Color.white);
        return Finish(b, "Plane");
    }

    static Mesh BuildSphere() => BuildSphere(RoundSegments, 8, "Sphere");

    static Mesh BuildSphere(int segments, int rings, string name)
    {
        var rows = new List<LatheRow>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            rows.Add(new LatheRow(0.5f * s, 0.5f * c, s, c, (float)i / rings));
        }
        var b = new MeshBuilder();
        Lathe(b, rows, segments);
        return Finish(b, name);
    }

    static Mesh BuildCapsule() => BuildCapsule(RoundSegments, 4, "Capsule");

    static Mesh BuildCapsule(int segments, int capRings, string name)
    {
        // Two hemispheres of radius 0.5 whose centres sit at y = +-0.5; the band between them is the straight side.
        var rows = new List<LatheRow>();
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            float y = 0.5f + 0.5f * c;
            rows.Add(new LatheRow(0.5f * s, y, s, c, (1f - y) / 2f));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            float y = -0.5f + 0.5f * c;
            rows.Add(new LatheRow(0.5f * s, y, s, c, (1f - y) / 2f));
        }
        var b = new MeshBuilder();
        Lathe(b, rows, segments);
        return Finish(b, name);
    }

    static Mesh BuildCylinder() => BuildCylinder(RoundSegments, "Cylinder");

    static Mesh BuildCylinder(int segments, string name)
    {
        var b = new MeshBuilder();
        Lathe(b, [new LatheRow(0.5f, 1f, 1f, 0f, 0f), new LatheRow(0.5f, -1f, 1f, 0f, 1f)], segments);
        Cap(b, 1f, up: true, segments);
        Cap(b, -1f, up: false, segments);
        return Finish(b, name);
    }

    readonly record struct LatheRow(float Radius, float Y, float NormalRadial, float NormalY, float V);

    /// <summary>Revolves profile rows (top to bottom) about Y; the seam column is doubled so UVs wrap cleanly.</summary>
    static void Lathe(MeshBuilder b, IReadOnlyList<LatheRow> rows, int segments)
    {
        int first = b.VertexCount;
        int cols = segments + 1;
        foreach (var row in rows)
        {
            for (int j = 0; j < cols; j++)
            {
                float phi = MathF.Tau * j / segments;
                float cx = MathF.Cos(phi), sz = MathF.Sin(phi);
                var n = Vector3.Normalize(new Vector3(row.NormalRadial * cx, row.NormalY, row.NormalRadial * sz));
                b.AddVertex(new Vector3(row.Radius * cx, row.Y, row.Radius * sz), n, new Vector2((float)j / segments, row.V), Color.white);
            }
        }
        for (int i = 0; i + 1 < rows.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int v00 = first + i * cols + j, v01 = v00 + 1, v10 = v00 + cols, v11 = v10 + 1;
                // Skip the zero-area triangles a pole would make.
                if (rows[i + 1].Radius > 1e-6f) b.AddTriangle(v00, v11, v10);
                if (rows[i].Radius > 1e-6f) b.AddTriangle(v00, v01, v11);
            }
        }
    }

    static void Cap(MeshBuilder b, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), Color.white);
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float cx = MathF.Cos(phi), sz = MathF.Sin(phi);
            b.AddVertex(new Vector3(0.5f * cx, y, 0.5f * sz), n, new Vector2(0.5f + 0.5f * cx, 0.5f - 0.5f * sz), Color.white);
        }
        for (int j = 0; j < segments; j++)
        {
            if (up) b.AddTriangle(center, first + j + 1, first + j);
            else b.AddTriangle(center, first + j, first + j + 1);
        }
    }

    static Mesh Finish(MeshBuilder b, string name)
    {
        var mesh = b.ToMesh(name);
        // Plain white: leave colours out so the material colour alone decides.
        mesh.Colors = null;
        return mesh;
    }
}
