using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// The modular pieces every room is made of: boxes with UVs in metres, walls with door openings, stairs, lamps,
/// signs. Each piece goes under the current group and belongs to the current cull areas.
/// </summary>
internal sealed class PrisonPieces
{
    public readonly GameWorld World;
    public readonly PrisonKit Kit;
    /// <summary>Where new pieces go.</summary>
    public Transform Parent;
    /// <summary>The cull areas new pieces belong to.</summary>
    public ulong Mask;
    readonly Dictionary<(Vector3, float), Mesh> _meshes = new();
    public const float StairRun = 0.38f;
    public readonly List<Light> NightLights = new();
    public readonly List<GameObject> NightOnly = new();
    /// <summary>The laser fence's power, its console and the console's red panel, wired together once all stand.</summary>
    public GameObject? LaserPower, LaserConsole, LaserPanel;

    public PrisonPieces(GameWorld world, PrisonKit kit, Transform parent)
    {
        World = world; Kit = kit; Parent = parent;
    }

    /// <summary>A door opening along a wall: from <paramref name="From"/> to <paramref name="To"/> along the wall, up to <paramref name="Top"/>.</summary>
    public readonly record struct Opening(float From, float To, float Top = 2.6f);

    public GameObject Group(string name)
    {
        var g = new GameObject(World, name, Parent) { isStatic = true };
        return g;
    }

    /// <summary>Runs <paramref name="build"/> with pieces going into a new group and areas; restores both after.</summary>
    public GameObject In(string name, ulong mask, Action build)
    {
        var (parent, old) = (Parent, Mask);
        var g = Group(name);
        Parent = g.transform;
        Mask = mask;
        try { build(); }
        finally { Parent = parent; Mask = old; }
        return g;
    }

    public GameObject Box(string name, Vector3 center, Vector3 size, PrisonKit.Surface s, bool collide = true, ulong? mask = null, bool shadows = true)
    {
        var go = new GameObject(World, name, Parent) { isStatic = true };
        go.transform.position = center;
        var mesh = MeshOf(Vector3.Abs(size), s.UvPerMetre);
        ulong m = mask ?? Mask;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = s.Material; r.castShadows = shadows; r.areaMask = m; });
        if (collide) go.AddComponent<BoxCollider>(b => b.size = Vector3.Abs(size));
        return go;
    }

    public GameObject Span(string name, Vector3 min, Vector3 max, PrisonKit.Surface s, bool collide = true, ulong? mask = null) =>
        Box(name, (min + max) * 0.5f, Vector3.Abs(max - min), s, collide, mask);

    /// <summary>A solid that is only there for walking and blocking (an invisible collider: ring ropes, fence bases).</summary>
    public GameObject Blocker(string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(World, name, Parent) { isStatic = true };
        go.transform.position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>(b => b.size = Vector3.Abs(max - min));
        return go;
    }

    Mesh MeshOf(Vector3 size, float uv)
    {
        var key = (new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3)), uv);
        if (_meshes.TryGetValue(key, out var m)) return m;
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, key.Item1, Color.white, uvPerMetre: uv);
        m = b.ToMesh($"box {key.Item1.X}x{key.Item1.Y}x{key.Item1.Z}");
        _meshes[key] = m;
        return m;
    }

    /// <summary>A wall along Z at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>, with openings (in Z) cut out below their tops.</summary>
    public void WallAlongZ(string name, float x, float z0, float z1, float y0, float y1, PrisonKit.Surface s, float thickness = 0.3f, params Opening[] openings)
    {
        float t = thickness / 2f;
        Cut(z0, z1, y0, y1, openings, (a, b, lo, hi, part) => Span($"{name} {part}", new Vector3(x - t, lo, a), new Vector3(x + t, hi, b), s));
    }

    /// <summary>A wall along X at <paramref name="z"/> from <paramref name="x0"/> to <paramref name="x1"/>, with openings (in X).</summary>
    public void WallAlongX(string name, float z, float x0, float x1, float y0, float y1, PrisonKit.Surface s, float thickness = 0.3f, params Opening[] openings)
    {
        float t = thickness / 2f;
        Cut(x0, x1, y0, y1, openings, (a, b, lo, hi, part) => Span($"{name} {part}", new Vector3(a, lo, z - t), new Vector3(b, hi, z + t), s));
    }

    static void Cut(float from, float to, float y0, float y1, Opening[] openings, Action<float, float, float, float, int> piece)
    {
        float at = from;
        int part = 0;
        foreach (var o in openings.OrderBy(o => o.From))
        {
            if (o.From > at + 0.01f) piece(at, o.From, y0, y1, part++);
            if (o.Top < y1 - 0.01f) piece(o.From, o.To, o.Top, y1, part++);
            at = MathF.Max(at, o.To);
        }
        if (to > at + 0.01f) piece(at, to, y0, y1, part);
    }

    /// <summary>A room's floor, four walls and ceiling from <paramref name="min"/> (floor level) to <paramref name="max"/> (ceiling).</summary>
    /// <param name="south">Openings in the wall at min.Z (along X), and so on round the room.</param>
    public void Room(string name, Vector3 min, Vector3 max, PrisonKit.Surface floor, PrisonKit.Surface wall, PrisonKit.Surface? ceiling,
        Opening[]? south = null, Opening[]? north = null, Opening[]? west = null, Opening[]? east = null,
        ulong southMask = 0, ulong northMask = 0, ulong westMask = 0, ulong eastMask = 0, bool floorSlab = true)
    {
        if (floorSlab) Span($"{name} Floor", new Vector3(min.X, min.Y - 0.1f, min.Z), new Vector3(max.X, min.Y, max.Z), floor);
        var old = Mask;
        Mask = old | southMask; WallAlongX($"{name} South", min.Z, min.X - 0.15f, max.X + 0.15f, min.Y, max.Y, wall, openings: south ?? []);
        Mask = old | northMask; WallAlongX($"{name} North", max.Z, min.X - 0.15f, max.X + 0.15f, min.Y, max.Y, wall, openings: north ?? []);
        Mask = old | westMask; WallAlongZ($"{name} West", min.X, min.Z + 0.15f, max.Z - 0.15f, min.Y, max.Y, wall, openings: west ?? []);
        Mask = old | eastMask; WallAlongZ($"{name} East", max.X, min.Z + 0.15f, max.Z - 0.15f, min.Y, max.Y, wall, openings: east ?? []);
        Mask = old;
        // Ceilings are seen from the wall walk and the towers as roofs.
        if (ceiling is { } c) Span($"{name} Roof", new Vector3(min.X - 0.15f, max.Y, min.Z - 0.15f), new Vector3(max.X + 0.15f, max.Y + 0.2f, max.Z + 0.15f), c, mask: old | PrisonAreas.OutdoorsBit);
    }

    /// <summary>Solid steps from <paramref name="bottom"/> (floor level, first step's outer edge) rising <paramref name="rise"/> along <paramref name="along"/> (a unit axis).</summary>
    /// <remarks>Each tread is a little deeper than a navigation cell, so the surface never sees two risers in one cell.</remarks>
    public void Stairs(string name, Vector3 bottom, Vector3 along, float width, float rise, int steps, PrisonKit.Surface s)
    {
        float run = StairRun;
        var side = Vector3.Cross(Vector3.UnitY, along);
        for (int i = 1; i <= steps; i++)
        {
            float h = rise * i / steps;
            var c = bottom + along * (run * (i - 0.5f)) + new Vector3(0f, h / 2f, 0f);
            var size = Vector3.Abs(along * run + side * width) + new Vector3(0f, h, 0f);
            Box($"{name} Step {i}", c, size, s);
        }
    }

    /// <summary>A ceiling lamp: a lit tube you can see and the point light under it.</summary>
    public Light Lamp(string name, Vector3 at, float range, float intensity, Color color, PrisonKit.Surface? fixture = null, bool night = false, float length = 1.4f)
    {
        Box($"{name} Tube", at + new Vector3(0f, 0.05f, 0f), new Vector3(0.18f, 0.06f, length), fixture ?? Kit.Tube, collide: false, shadows: false);
        var go = new GameObject(World, name, Parent);
        go.transform.position = at - new Vector3(0f, 0.2f, 0f);
        var light = go.AddComponent<Light>(l => { l.type = LightType.Point; l.range = range; l.intensity = intensity; l.color = color; l.shadows = false; });
        if (night) NightLights.Add(light);
        return light;
    }

    /// <summary>A sign board facing along <paramref name="yaw"/> (0 faces +Z), its centre at <paramref name="at"/>.</summary>
    public GameObject Sign(string text, Vector3 at, float yaw, float width = 0f, float height = 0.5f, Color? field = null, Color? ink = null, ulong? mask = null)
    {
        var s = Kit.Sign(text, field, ink);
        float w = width > 0f ? width : height * s.Material.texture!.Width / s.Material.texture.Height;
        var go = new GameObject(World, "Sign " + text, Parent) { isStatic = true };
        go.transform.position = at;
        go.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, new Vector3(w, height, 0.04f), Color.white);
        var m = mesh.ToMesh("sign");
        ulong areas = mask ?? Mask;
        go.AddComponent<MeshRenderer>(r => { r.mesh = m; r.material = s.Material; r.castShadows = false; r.areaMask = areas; });
        return go;
    }
}
