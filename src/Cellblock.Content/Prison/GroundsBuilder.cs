using System.Numerics;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using static Cellblock.Content.Prison.PrisonAreas;

namespace Cellblock.Content.Prison;

/// <summary>
/// Everything under the sky: the yard (fences, benches, court, two towers with search lights), the gym north of it,
/// the grounds inside the outer wall, the laser fence, the wall with its walk, the back gate and the road outside.
/// </summary>
internal static class GroundsBuilder
{
    public const float YardWest = -22f, YardEast = 22f, YardSouth = 28f, YardNorth = 62f;
    public const float WallWest = -54f, WallEast = 58f, WallSouth = -37f, WallNorth = 104f, WallHeight = 6f, WallThickness = 2.4f;
    public const float LaserZ = 96f, GateX = 30f;
    const int WallSteps = 23;
    /// <summary>Where the stairs up the north wall end, east of the back gate.</summary>
    public const float StairTop = 34f + WallSteps * PrisonPieces.StairRun;

    public static void Build(PrisonPieces p)
    {
        Grounds(p);
        Yard(p);
        BuildGym(p);
        LaserFence(p);
        OuterWall(p);
        Outside(p);
    }

    static void Grounds(PrisonPieces p)
    {
        var k = p.Kit;
        p.In("Grounds", OutdoorsBit, () =>
        {
            // One sheet of ground under everything inside the wall; the buildings' floors sit on it.
            p.Span("Ground", new Vector3(WallWest, -0.14f, WallSouth), new Vector3(WallEast, -0.04f, WallNorth), k.Gravel);
            // The service road from the yard's east gate to the back gate.
            p.Span("Service Road", new Vector3(YardEast, -0.04f, 54f), new Vector3(GateX + 3f, -0.02f, 60f), k.YardGround, collide: false);
            p.Span("Gate Road", new Vector3(GateX - 3f, -0.04f, 54f), new Vector3(GateX + 3f, -0.02f, WallNorth), k.YardGround, collide: false);
            for (int i = 0; i < 4; i++)
                p.Lamp($"Grounds Lamp {i}", new Vector3(i % 2 == 0 ? -30f : 34f, 6f, i < 2 ? 20f : 80f), 22f, 0.9f, new Color(1f, 0.78f, 0.45f), k.WarmLamp, night: true, length: 0.6f);
            for (int i = 0; i < 4; i++)
                p.Span($"Lamp Pole {i}", new Vector3(i % 2 == 0 ? -30.1f : 33.9f, 0f, (i < 2 ? 20f : 80f) - 0.1f), new Vector3(i % 2 == 0 ? -29.9f : 34.1f, 6f, (i < 2 ? 20f : 80f) + 0.1f), k.Post);
        });
    }

    static void Fence(PrisonPieces p, string name, Vector3 a, Vector3 b, float height = 4f)
    {
        var k = p.Kit;
        var d = b - a;
        bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
        float len = alongX ? MathF.Abs(d.X) : MathF.Abs(d.Z);
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        var t = alongX ? new Vector3(0f, 0f, 0.03f) : new Vector3(0.03f, 0f, 0f);
        // Chain link is see-through: its panel draws blended, the collider keeps people in.
        p.Span(name + " Mesh", min - t, max + t + new Vector3(0f, height, 0f), k.Fence, collide: false);
        p.Blocker(name + " Blocker", min - t * 3f, max + t * 3f + new Vector3(0f, height, 0f));
        int posts = Math.Max(1, (int)(len / 3f));
        for (int i = 0; i <= posts; i++)
        {
            var at = a + d * (i / (float)posts);
            p.Box($"{name} Post {i}", at + new Vector3(0f, height / 2f, 0f), new Vector3(0.1f, height, 0.1f), k.Post, collide: false);
        }
        p.Span(name + " Top", min - t + new Vector3(0f, height - 0.05f, 0f), max + t + new Vector3(0f, height + 0.05f, 0f), k.Post, collide: false);
        // Coiled wire along the top.
        p.Span(name + " Wire", min - t * 4f + new Vector3(0f, height + 0.1f, 0f), max + t * 4f + new Vector3(0f, height + 0.4f, 0f), k.Post, collide: false);
    }

    static void Yard(PrisonPieces p)
    {
        var k = p.Kit;
        p.In("Yard", OutdoorsBit, () =>
        {
            p.Span("Ground", new Vector3(YardWest, -0.1f, YardSouth), new Vector3(YardEast, 0f, YardNorth), k.YardGround);
            Fence(p, "Fence West", new Vector3(YardWest, 0f, YardSouth), new Vector3(YardWest, 0f, YardNorth));
            Fence(p, "Fence East South", new Vector3(YardEast, 0f, YardSouth), new Vector3(YardEast, 0f, 55f));
            Fence(p, "Fence East North", new Vector3(YardEast, 0f, 59f), new Vector3(YardEast, 0f, YardNorth));
            Fence(p, "Fence North West", new Vector3(YardWest, 0f, YardNorth), new Vector3(-12.2f, 0f, YardNorth));
            Fence(p, "Fence North East", new Vector3(12.2f, 0f, YardNorth), new Vector3(YardEast, 0f, YardNorth));
            Fence(p, "Fence South West", new Vector3(YardWest, 0f, 28.2f), new Vector3(-8.2f, 0f, 28.2f));
            Fence(p, "Fence South East", new Vector3(8.2f, 0f, 28.2f), new Vector3(YardEast, 0f, 28.2f));
            p.Span("Gate Line", new Vector3(-2f, 0f, 29.7f), new Vector3(2f, 0.02f, 30.3f), k.Stripe, collide: false);
            p.Span("East Gate Line", new Vector3(YardEast - 0.3f, 0f, 55f), new Vector3(YardEast + 0.3f, 0.02f, 59f), k.Stripe, collide: false);
            // Over block A's north door on its inside: it belongs to the block, which is where it is read from.
            p.Sign("YARD", new Vector3(0f, 3.6f, 27.8f), 180f, height: 0.7f, field: new Color(0.2f, 0.35f, 0.2f), mask: PrisonAreas.Bit(PrisonAreas.BlockA));

            // Basketball court with two hoops.
            p.Span("Court", new Vector3(4f, 0f, 40f), new Vector3(18f, 0.015f, 56f), k.Court, collide: false);
            foreach (var (z, dir) in new[] { (40.3f, 1f), (55.7f, -1f) })
            {
                p.Span($"Hoop Post {z}", new Vector3(10.9f, 0f, z - 0.1f), new Vector3(11.1f, 3.05f, z + 0.1f), k.Post);
                p.Box($"Backboard {z}", new Vector3(11f, 3.3f, z + dir * 0.5f), new Vector3(1.8f, 1.05f, 0.05f), k.Washer, collide: false);
                p.Box($"Rim {z}", new Vector3(11f, 3.05f, z + dir * 0.78f), new Vector3(0.46f, 0.03f, 0.46f), k.RingRope, collide: false);
                p.Box($"Arm {z}", new Vector3(11f, 3.05f, z + dir * 0.25f), new Vector3(0.08f, 0.08f, 0.5f), k.Post, collide: false);
            }
            // Benches along the west fence, a table for cards, and a weight pen outside.
            for (int i = 0; i < 5; i++) Bench(p, new Vector3(-19.5f, 0f, 33f + i * 4f), 90f);
            p.Span("Card Table", new Vector3(-13f, 0f, 50f), new Vector3(-11f, 0.75f, 51.2f), k.Wood);
            Bench(p, new Vector3(-12f, 0f, 49.2f), 0f);
            Bench(p, new Vector3(-12f, 0f, 52f), 0f);
            p.Span("Weights Pad", new Vector3(-20f, 0f, 54f), new Vector3(-13f, 0.03f, 60f), k.Rubber, collide: false);
            for (int i = 0; i < 2; i++)
            {
                float x = -18f + i * 3f;
                p.Span($"Press Bench {i}", new Vector3(x - 0.25f, 0f, 56f), new Vector3(x + 0.25f, 0.45f, 57.4f), k.Padding);
                p.Span($"Press Rack {i}", new Vector3(x - 0.6f, 0f, 57.3f), new Vector3(x + 0.6f, 1.2f, 57.45f), k.Iron, collide: false);
                p.Span($"Barbell {i}", new Vector3(x - 0.9f, 1.15f, 57.36f), new Vector3(x + 0.9f, 1.2f, 57.41f), k.Steel, collide: false);
            }
            Tower(p, "Tower A", new Vector3(19f, 0f, 31f), searchFrom: 200f);
            Tower(p, "Tower B", new Vector3(-19f, 0f, 59f), searchFrom: 20f);
            // Flood lights on poles at the yard's corners: the yard at night is lit like a stage.
            var poles = new[] { new Vector3(-21.5f, 0f, 28.8f), new Vector3(21.5f, 0f, 61.5f), new Vector3(-21.5f, 0f, 45f), new Vector3(21.5f, 0f, 45f) };
            for (int i = 0; i < poles.Length; i++)
            {
                p.Span($"Flood Pole {i}", poles[i] + new Vector3(-0.1f, 0f, -0.1f), poles[i] + new Vector3(0.1f, 7f, 0.1f), k.Post, collide: false);
                var head = poles[i] + new Vector3(MathF.Sign(-poles[i].X) * 0.4f, 7f, 0f);
                p.Lamp($"Floodlight {i}", head, 26f, 1.1f, new Color(1f, 0.92f, 0.75f), k.Tube, night: true, length: 0.5f);
            }
        });
    }

    static void Bench(PrisonPieces p, Vector3 at, float yaw)
    {
        var k = p.Kit;
        var size = yaw == 0f ? new Vector3(2.2f, 0.08f, 0.45f) : new Vector3(0.45f, 0.08f, 2.2f);
        p.Box("Bench Seat", at + new Vector3(0f, 0.45f, 0f), size, k.Wood, collide: false);
        var leg = yaw == 0f ? new Vector3(0.9f, 0f, 0f) : new Vector3(0f, 0f, 0.9f);
        p.Box("Bench Leg A", at + leg + new Vector3(0f, 0.21f, 0f), new Vector3(0.1f, 0.42f, 0.4f), k.Post);
        p.Box("Bench Leg B", at - leg + new Vector3(0f, 0.21f, 0f), new Vector3(0.1f, 0.42f, 0.4f), k.Post);
    }

    static void Tower(PrisonPieces p, string name, Vector3 at, float searchFrom)
    {
        var k = p.Kit;
        const float floor = 6f;
        for (int i = 0; i < 4; i++)
        {
            var leg = at + new Vector3((i % 2) * 2.4f - 1.2f, 0f, (i / 2) * 2.4f - 1.2f);
            p.Box($"{name} Leg {i}", leg + new Vector3(0f, floor / 2f, 0f), new Vector3(0.25f, floor, 0.25f), k.Post);
            p.Box($"{name} Roof Post {i}", leg + new Vector3(0f, floor + 1.3f, 0f), new Vector3(0.12f, 2.4f, 0.12f), k.Post, collide: false);
        }
        p.Span($"{name} Floor", at + new Vector3(-1.6f, floor - 0.2f, -1.6f), at + new Vector3(1.6f, floor, 1.6f), k.Steel);
        p.Span($"{name} Wall S", at + new Vector3(-1.6f, floor, -1.6f), at + new Vector3(1.6f, floor + 1.0f, -1.5f), k.Steel);
        p.Span($"{name} Wall N", at + new Vector3(-1.6f, floor, 1.5f), at + new Vector3(1.6f, floor + 1.0f, 1.6f), k.Steel);
        p.Span($"{name} Wall W", at + new Vector3(-1.6f, floor, -1.5f), at + new Vector3(-1.5f, floor + 1.0f, 1.5f), k.Steel);
        p.Span($"{name} Wall E", at + new Vector3(1.5f, floor, -1.5f), at + new Vector3(1.6f, floor + 1.0f, 1.5f), k.Steel);
        p.Span($"{name} Roof", at + new Vector3(-1.9f, floor + 2.5f, -1.9f), at + new Vector3(1.9f, floor + 2.7f, 1.9f), k.Concrete);
        // A lamp under the roof's yard edge at night, so whoever keeps watch up there shows from the yard against the dark.
        float yardSide = MathF.Sign(45f - at.Z);
        p.Lamp($"{name} Cabin Lamp", at + new Vector3(0f, floor + 2.42f, 1.4f * yardSide), 6f, 2.2f, new Color(1f, 0.9f, 0.72f), k.WarmLamp, night: true, length: 0.7f);
        // The ladder (for the look; the tower is reached by the level placing someone there).
        for (int r = 0; r < 12; r++)
            p.Box($"{name} Rung {r}", at + new Vector3(0f, 0.3f + r * 0.5f, -1.75f), new Vector3(0.5f, 0.04f, 0.04f), k.Post, collide: false);
        // The search light: a lamp head that sweeps a pool of light over the yard at night.
        var head = new GameObject(p.World, $"{name} Search Light", p.Parent);
        // On the yard-side corner, clear of whoever stands in the middle of the cabin.
        head.transform.position = at + new Vector3(1.05f, floor + 1.4f, 1.05f * yardSide);
        var lamp = new GameObject(p.World, "Lamp", head.transform);
        lamp.transform.localPosition = new Vector3(0f, 0f, 0.3f);
        lamp.transform.localScale = new Vector3(0.45f, 0.45f, 0.7f);
        lamp.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = k.Iron.Material; });
        var lens = new GameObject(p.World, "Lens", head.transform);
        lens.transform.localPosition = new Vector3(0f, 0f, 0.68f);
        lens.transform.localScale = new Vector3(0.38f, 0.38f, 0.05f);
        lens.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = k.Tube.Material; });
        var beamMat = new Material($"{name} beam", new Color(1f, 0.97f, 0.85f, 0.13f)) { unlit = true, transparent = true };
        var beam = new GameObject(p.World, "Beam", head.transform);
        beam.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = beamMat; r.castShadows = false; });
        var pool = new GameObject(p.World, $"{name} Search Pool", p.Parent);
        var light = pool.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 2.2f; l.color = new Color(1f, 0.97f, 0.88f); l.shadows = false; });
        p.NightLights.Add(light);
        p.NightOnly.Add(beam);
        head.AddComponent<SearchLightSweep>(s =>
        {
            s.pool = pool.transform;
            s.beam = beam.transform;
            s.centre = new Vector3(0f, 0f, 45f);
            s.radius = 13f;
            s.phaseDegrees = searchFrom;
        });
    }

    static void BuildGym(PrisonPieces p)
    {
        var k = p.Kit;
        ulong me = Bit(Gym);
        p.In("Gym", me, () =>
        {
            const float x0 = -12f, x1 = 12f, z0 = YardNorth, z1 = 80f, h = 5.5f;
            p.Room("Hall", new Vector3(x0, 0f, z0), new Vector3(x1, h, z1), k.Rubber, k.GymWall, k.Ceiling,
                south: [new PrisonPieces.Opening(-2f, 2f, 3f)], southMask: OutdoorsBit, northMask: OutdoorsBit, westMask: OutdoorsBit, eastMask: OutdoorsBit);
            p.Sign("GYM", new Vector3(0f, 3.7f, z0 - 0.2f), 180f, height: 0.8f, field: new Color(0.2f, 0.4f, 0.3f), mask: me | OutdoorsBit);
            p.Sign("GYM", new Vector3(0f, 3.7f, z0 + 0.2f), 0f, height: 0.6f, field: new Color(0.2f, 0.4f, 0.3f));
            // Weights along the west wall: racks of dumbbells, plates, two benches with bars.
            for (int i = 0; i < 3; i++)
            {
                float z = 66f + i * 4f;
                p.Span($"Dumbbell Rack {i}", new Vector3(x0 + 0.3f, 0f, z), new Vector3(x0 + 1.0f, 0.9f, z + 2.6f), k.Iron);
                for (int d = 0; d < 5; d++)
                    p.Box($"Dumbbell {i} {d}", new Vector3(x0 + 0.65f, 0.98f, z + 0.3f + d * 0.5f), new Vector3(0.5f, 0.14f, 0.14f), k.Steel, collide: false);
                p.Span($"Weight Bench {i}", new Vector3(-7.3f, 0f, z), new Vector3(-6.7f, 0.45f, z + 1.6f), k.Padding);
                p.Span($"Bench Rack {i}", new Vector3(-7.8f, 0f, z + 1.5f), new Vector3(-6.2f, 1.25f, z + 1.62f), k.Iron, collide: false);
                p.Span($"Bench Bar {i}", new Vector3(-8.1f, 1.2f, z + 1.53f), new Vector3(-5.9f, 1.25f, z + 1.58f), k.Steel, collide: false);
                p.Box($"Plate {i} a", new Vector3(-8f, 1.22f, z + 1.55f), new Vector3(0.05f, 0.4f, 0.4f), k.Iron, collide: false);
                p.Box($"Plate {i} b", new Vector3(-6f, 1.22f, z + 1.55f), new Vector3(0.05f, 0.4f, 0.4f), k.Iron, collide: false);
            }
            // The ring: a low platform people step onto, corner posts and three ropes a side.
            const float rx0 = 2f, rx1 = 10f, rz0 = 67f, rz1 = 75f, rh = 0.35f;
            p.Span("Ring Platform", new Vector3(rx0, 0f, rz0), new Vector3(rx1, rh, rz1), k.RingCanvas);
            p.Span("Ring Skirt", new Vector3(rx0 - 0.02f, 0f, rz0 - 0.02f), new Vector3(rx1 + 0.02f, rh - 0.05f, rz1 + 0.02f), k.Iron, collide: false);
            for (int c = 0; c < 4; c++)
            {
                float px = c % 2 == 0 ? rx0 + 0.2f : rx1 - 0.2f, pz = c < 2 ? rz0 + 0.2f : rz1 - 0.2f;
                p.Box($"Ring Post {c}", new Vector3(px, rh + 0.7f, pz), new Vector3(0.14f, 1.4f, 0.14f), c % 3 == 0 ? k.RingRope : k.Padding);
            }
            for (int r = 0; r < 3; r++)
            {
                float y = rh + 0.45f + r * 0.4f;
                p.Span($"Rope S {r}", new Vector3(rx0 + 0.2f, y, rz0 + 0.17f), new Vector3(rx1 - 0.2f, y + 0.04f, rz0 + 0.23f), k.RingRope, collide: false);
                p.Span($"Rope N {r}", new Vector3(rx0 + 0.2f, y, rz1 - 0.23f), new Vector3(rx1 - 0.2f, y + 0.04f, rz1 - 0.17f), k.RingRope, collide: false);
                p.Span($"Rope W {r}", new Vector3(rx0 + 0.17f, y, rz0 + 0.2f), new Vector3(rx0 + 0.23f, y + 0.04f, rz1 - 0.2f), k.RingRope, collide: false);
                p.Span($"Rope E {r}", new Vector3(rx1 - 0.23f, y, rz0 + 0.2f), new Vector3(rx1 - 0.17f, y + 0.04f, rz1 - 0.2f), k.RingRope, collide: false);
            }
            // Fighters get in through the gap in the south ropes; the rest of the ropes keep them in.
            p.Blocker("Ropes N", new Vector3(rx0, rh, rz1 - 0.25f), new Vector3(rx1, rh + 1.4f, rz1 - 0.15f));
            p.Blocker("Ropes W", new Vector3(rx0 + 0.15f, rh, rz0), new Vector3(rx0 + 0.25f, rh + 1.4f, rz1));
            p.Blocker("Ropes E", new Vector3(rx1 - 0.25f, rh, rz0), new Vector3(rx1 - 0.15f, rh + 1.4f, rz1));
            // Heavy bags along the north wall.
            for (int i = 0; i < 3; i++)
            {
                var bag = new GameObject(p.World, $"Heavy Bag {i}", p.Parent) { isStatic = true };
                bag.transform.position = new Vector3(-3f + i * 2.2f, 1.4f, 78.4f);
                bag.transform.localScale = new Vector3(0.45f, 1.2f, 0.45f);
                ulong mask = p.Mask;
                bag.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = k.Padding.Material; r.areaMask = mask; });
                p.Box($"Bag Chain {i}", new Vector3(-3f + i * 2.2f, 3.4f, 78.4f), new Vector3(0.03f, 1.6f, 0.03f), k.Steel, collide: false);
            }
            for (int i = 0; i < 3; i++)
                p.Lamp($"High Bay {i}", new Vector3(-6f + i * 6f, h - 0.3f, 71f), 12f, 1.1f, new Color(0.95f, 0.95f, 0.9f), length: 1.0f);
        });
    }

    static void LaserFence(PrisonPieces p)
    {
        var k = p.Kit;
        p.In("Laser Fence", OutdoorsBit, () =>
        {
            float inner = WallThickness / 2f;
            // Posts every 4 m; five long beams either side of the crossing; a gate unit at the crossing a level can switch off.
            foreach (var (a, b) in new[] { (WallWest + inner, GateX - 2f), (GateX + 2f, WallEast - inner) })
                for (float x = a; x <= b + 0.01f; x += MathF.Max(1f, (b - a) / MathF.Round((b - a) / 4f)))
                    p.Box($"Laser Post {x:0}", new Vector3(x, 1.2f, LaserZ), new Vector3(0.18f, 2.4f, 0.18f), k.Iron);
            // What the power feeds goes under one object the console (or a level) switches off: beams, blockers, the gate.
            var power = new GameObject(p.World, LaserFenceControl.PowerName, p.Parent);
            p.LaserPower = power;
            var parent = p.Parent;
            p.Parent = power.transform;
            foreach (var (a, b) in new[] { (WallWest + inner, GateX - 2f), (GateX + 2f, WallEast - inner) })
            {
                // Beams are not merged with the static world, so switching them off costs no rebuild.
                for (int i = 0; i < 5; i++)
                    p.Span($"Laser Beam {a:0} {i}", new Vector3(a, 0.3f + i * 0.42f, LaserZ - 0.012f), new Vector3(b, 0.325f + i * 0.42f, LaserZ + 0.012f), k.Laser, collide: false).isStatic = false;
                // Stops walkers only: bullets and eyes go through between the beams, as they would through light.
                p.Blocker($"Laser Blocker {a:0}", new Vector3(a, 0f, LaserZ - 0.15f), new Vector3(b, 2.4f, LaserZ + 0.15f)).layer = LaserFencePrefab.WalkBlockerLayer;
            }
            var gate = LaserFencePrefab.Build(p.World, p.Parent, new Vector3(GateX, 0f, LaserZ), 0f, 4f);
            gate.gameObject.name = "Laser Fence Gate";
            p.Parent = parent;
            p.Sign("DANGER  LASER", new Vector3(GateX + 3.5f, 2.8f, LaserZ - 0.1f), 180f, height: 0.35f, field: new Color(0.85f, 0.7f, 0.1f), ink: new Color(0.1f, 0.05f, 0.05f));
        });
    }

    /// <summary>Night lamps on posts along the yard-side railing, every 12 m or so, lighting the walk (and whoever walks it).</summary>
    static void WallWalkLamps(PrisonPieces p, float t)
    {
        var k = p.Kit;
        const float spacing = 12f, post = 2.5f;
        float top = WallHeight;
        var warm = new Color(1f, 0.88f, 0.66f);
        void Lamp(string name, Vector3 parapet, Vector3 towardWalk)
        {
            p.Box($"{name} Post", parapet + new Vector3(0f, post / 2f, 0f), new Vector3(0.1f, post, 0.1f), k.Post, collide: false);
            p.Box($"{name} Arm", parapet + towardWalk * 0.35f + new Vector3(0f, post, 0f), Vector3.Abs(towardWalk) * 0.7f + new Vector3(0.06f, 0.06f, 0.06f), k.Post, collide: false);
            p.Lamp(name, parapet + towardWalk * 0.7f + new Vector3(0f, post - 0.1f, 0f), 9.5f, 2.6f, warm, k.WarmLamp, night: true, length: 0.35f);
        }
        // The railings stand 1.08 m inside each wall's centre line; lamps keep clear of the corners and the stairs' landing.
        float inset = t - 0.12f;
        for (float x = WallWest + 6f; x <= WallEast - 6f; x += spacing)
        {
            if (MathF.Abs(x - (StairTop + 1f)) > 2.5f) Lamp($"Wall Lamp N {x:0}", new Vector3(x, top, WallNorth - inset), Vector3.UnitZ);
            Lamp($"Wall Lamp S {x:0}", new Vector3(x, top, WallSouth + inset), -Vector3.UnitZ);
        }
        for (float z = WallSouth + 8f; z <= WallNorth - 8f; z += spacing)
        {
            Lamp($"Wall Lamp W {z:0}", new Vector3(WallWest + inset, top, z), -Vector3.UnitX);
            Lamp($"Wall Lamp E {z:0}", new Vector3(WallEast - inset, top, z), Vector3.UnitX);
        }
    }

    /// <summary>
    /// The yard-side edge of the wall walk over the footprint <paramref name="min"/>..<paramref name="max"/> (their Y
    /// the walk's floor): a kerb, two rails and posts, and an invisible blocker the size of the parapet it replaced.
    /// The blocker stops shots and sight as the parapet did: the levels on the wall were tuned with that cover, and
    /// with rays let through the rails the QA bot lost far more health on mode 2 level 8 (median 60 -> 2 % over seeds 1-5).
    /// </summary>
    static void Railing(PrisonPieces p, string name, Vector3 min, Vector3 max)
    {
        var k = p.Kit;
        const float height = 1.05f, spacing = 2.4f, cover = 1f;
        bool alongX = max.X - min.X > max.Z - min.Z;
        var mid = (min + max) * 0.5f;
        float length = alongX ? max.X - min.X : max.Z - min.Z;
        Vector3 Across(float along, float thick) => alongX ? new Vector3(along, 0f, thick) : new Vector3(thick, 0f, along);
        p.Span($"{name} Kerb", min, max + Vector3.UnitY * 0.15f, k.OuterWall, collide: false);
        p.Box($"{name} Top Rail", mid + Vector3.UnitY * (height - 0.05f), Across(length, 0.07f) + Vector3.UnitY * 0.08f, k.Post, collide: false);
        p.Box($"{name} Mid Rail", mid + Vector3.UnitY * 0.55f, Across(length, 0.05f) + Vector3.UnitY * 0.05f, k.Post, collide: false);
        int posts = Math.Max(1, (int)MathF.Round(length / spacing));
        for (int i = 0; i <= posts; i++)
        {
            float along = -length / 2f + length * i / posts;
            var at = mid + (alongX ? new Vector3(along, 0f, 0f) : new Vector3(0f, 0f, along));
            p.Box($"{name} Post {i}", at + Vector3.UnitY * (0.15f + (height - 0.15f) / 2f), new Vector3(0.08f, height - 0.15f, 0.08f), k.Post, collide: false);
        }
        p.Blocker($"{name} Guard", min, max + Vector3.UnitY * cover);
    }

    static void OuterWall(PrisonPieces p)
    {
        var k = p.Kit;
        p.In("Outer Wall", OutdoorsBit, () =>
        {
            float t = WallThickness / 2f;
            var gate = new PrisonPieces.Opening(GateX - 2.5f, GateX + 2.5f, 4.5f);
            p.WallAlongX("North", WallNorth, WallWest - t, WallEast + t, 0f, WallHeight, k.OuterWall, WallThickness, gate);
            p.WallAlongX("South", WallSouth, WallWest - t, WallEast + t, 0f, WallHeight, k.OuterWall, WallThickness);
            p.WallAlongZ("West", WallWest, WallSouth + t, WallNorth - t, 0f, WallHeight, k.OuterWall, WallThickness);
            p.WallAlongZ("East", WallEast, WallSouth + t, WallNorth - t, 0f, WallHeight, k.OuterWall, WallThickness);
            // A solid parapet on the outer side of the walk; on the yard side a railing, so that from the ground whoever
            // keeps watch on the wall shows whole (behind a 1 m parapet a guard 20 m off was a head and shoulders). The
            // yard-side runs stop where they meet, so the walk runs round the corners.
            float inW = WallWest + t - 0.24f, inE = WallEast - t + 0.24f, inS = WallSouth + t, inN = WallNorth - t;
            foreach (float s in new[] { -1f, 1f })
            {
                float e = s * (t - 0.12f);
                bool inner = s < 0;
                float xa = inner ? inW : WallWest - t, xb = inner ? inE : WallEast + t;
                float za = inner ? inS : WallSouth - t, zb = inner ? inN : WallNorth + t;
                if (inner)
                {
                    Railing(p, "Railing N west", new Vector3(xa, WallHeight, WallNorth + e - 0.12f), new Vector3(StairTop, WallHeight, WallNorth + e + 0.12f));
                    Railing(p, "Railing N east", new Vector3(StairTop + 1.9f, WallHeight, WallNorth + e - 0.12f), new Vector3(xb, WallHeight, WallNorth + e + 0.12f));
                    Railing(p, "Railing E", new Vector3(WallEast + e - 0.12f, WallHeight, za), new Vector3(WallEast + e + 0.12f, WallHeight, zb));
                    p.Span("Parapet S outer", new Vector3(xa, WallHeight, WallSouth + e - 0.12f), new Vector3(xb, WallHeight + 1f, WallSouth + e + 0.12f), k.OuterWall);
                    p.Span("Parapet W outer", new Vector3(WallWest + e - 0.12f, WallHeight, za), new Vector3(WallWest + e + 0.12f, WallHeight + 1f, zb), k.OuterWall);
                }
                else
                {
                    p.Span("Parapet N outer", new Vector3(xa, WallHeight, WallNorth + e - 0.12f), new Vector3(xb, WallHeight + 1f, WallNorth + e + 0.12f), k.OuterWall);
                    p.Span("Parapet E outer", new Vector3(WallEast + e - 0.12f, WallHeight, za), new Vector3(WallEast + e + 0.12f, WallHeight + 1f, zb), k.OuterWall);
                    Railing(p, "Railing S", new Vector3(xa, WallHeight, WallSouth + e - 0.12f), new Vector3(xb, WallHeight, WallSouth + e + 0.12f));
                    Railing(p, "Railing W", new Vector3(WallWest + e - 0.12f, WallHeight, za), new Vector3(WallWest + e + 0.12f, WallHeight, zb));
                }
            }
            WallWalkLamps(p, t);
            // Stairs up to the walk inside the north wall, east of the gate, and a landing onto the walk.
            p.Stairs("Wall Stairs", new Vector3(34f, 0f, WallNorth - t - 1.0f), Vector3.UnitX, 1.8f, WallHeight, WallSteps, k.Concrete);
            p.Span("Wall Landing", new Vector3(StairTop, 0f, WallNorth - t - 1.9f), new Vector3(StairTop + 1.9f, WallHeight, WallNorth - t), k.Concrete);
            // The back gate: two steel leaves, closed; a level opens it by switching its object off.
            var leaves = new GameObject(p.World, "Back Gate", p.Parent);
            for (int i = 0; i < 2; i++)
            {
                var leaf = new GameObject(p.World, $"Leaf {i}", leaves.transform);
                leaf.transform.position = new Vector3(GateX - 1.25f + i * 2.5f, 2.2f, WallNorth);
                leaf.transform.localScale = new Vector3(2.48f, 4.4f, 0.2f);
                leaf.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = k.Steel.Material; });
                leaf.AddComponent<Cellblock.Engine.Physics.BoxCollider>();
            }
            p.Sign("NO ENTRY", new Vector3(GateX, 5.1f, WallNorth + t + 0.05f), 0f, height: 0.45f, field: new Color(0.7f, 0.08f, 0.06f));
            p.Sign("BACK GATE", new Vector3(GateX, 5.1f, WallNorth - t - 0.05f), 180f, height: 0.45f, field: new Color(0.2f, 0.2f, 0.22f), ink: new Color(1f, 0.85f, 0.3f));
            p.Lamp("Gate Lamp In", new Vector3(GateX, 5f, WallNorth - t - 0.6f), 12f, 1.0f, new Color(1f, 0.8f, 0.5f), k.WarmLamp, night: true, length: 0.5f);
            p.Lamp("Gate Lamp Out", new Vector3(GateX, 5f, WallNorth + t + 0.6f), 12f, 1.0f, new Color(1f, 0.8f, 0.5f), k.WarmLamp, night: true, length: 0.5f);
        });
    }

    static void Outside(PrisonPieces p)
    {
        var k = p.Kit;
        p.In("Outside", OutdoorsBit, () =>
        {
            float t = WallThickness / 2f;
            p.Span("Ground", new Vector3(-70f, -0.14f, WallNorth + t), new Vector3(80f, -0.04f, 150f), k.Grass);
            p.Span("Ground Inside Gate", new Vector3(GateX - 2.5f, -0.14f, WallNorth - t), new Vector3(GateX + 2.5f, -0.04f, WallNorth + t), k.Gravel);
            p.Span("Driveway", new Vector3(GateX - 3f, -0.04f, WallNorth + t), new Vector3(GateX + 3f, -0.02f, 114f), k.YardGround, collide: false);
            p.Span("Road", new Vector3(-70f, -0.04f, 114f), new Vector3(80f, -0.02f, 122f), k.Road, collide: false);
            p.Span("Parking", new Vector3(40f, -0.04f, 106f), new Vector3(66f, -0.02f, 113f), k.Parking, collide: false);
            var colours = new[] { k.CarRed, k.CarBlue, k.CarWhite, k.CarBlue, k.CarWhite };
            for (int i = 0; i < colours.Length; i++)
            {
                float x = 41.6f + i * 6.4f - (i > 2 ? 3.2f : 0f) + (i > 2 ? 3.2f : 0f);
                Car(p, new Vector3(x + (i % 2) * 0.4f, 0f, 109.5f), colours[i]);
            }
            // Trees in two staggered rows make the line the escape runs for.
            for (int row = 0; row < 2; row++)
                for (float x = -66f; x <= 76f; x += 7f)
                    Tree(p, new Vector3(x + row * 3.5f + MathF.Sin(x) * 1.2f, 0f, 130f + row * 5f + MathF.Cos(x * 0.7f) * 1.5f), 0.85f + 0.3f * MathF.Abs(MathF.Sin(x * 1.3f)));
            for (int i = 0; i < 3; i++)
            {
                float x = -20f + i * 40f;
                p.Span($"Street Pole {i}", new Vector3(x - 0.1f, 0f, 123f), new Vector3(x + 0.1f, 6f, 123.2f), k.Post, collide: false);
                p.Lamp($"Street Lamp {i}", new Vector3(x, 6f, 122.4f), 16f, 0.9f, new Color(1f, 0.75f, 0.4f), k.WarmLamp, night: true, length: 0.6f);
            }
        });
    }

    static void Car(PrisonPieces p, Vector3 at, PrisonKit.Surface paint)
    {
        var k = p.Kit;
        p.Span("Car Body", at + new Vector3(-0.9f, 0.3f, -2.1f), at + new Vector3(0.9f, 1.0f, 2.1f), paint);
        p.Span("Car Cabin", at + new Vector3(-0.8f, 1.0f, -1.1f), at + new Vector3(0.8f, 1.55f, 0.9f), k.Porthole, collide: false);
        for (int w = 0; w < 4; w++)
            p.Box("Wheel", at + new Vector3(w % 2 == 0 ? -0.85f : 0.85f, 0.32f, w < 2 ? -1.3f : 1.3f), new Vector3(0.25f, 0.64f, 0.64f), k.Tyre, collide: false);
    }

    static void Tree(PrisonPieces p, Vector3 at, float scale)
    {
        var k = p.Kit;
        ulong mask = p.Mask;
        void Part(string name, Mesh mesh, Vector3 pos, Vector3 size, Material m)
        {
            var go = new GameObject(p.World, name, p.Parent) { isStatic = true };
            go.transform.position = pos;
            go.transform.localScale = size;
            go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; r.areaMask = mask; });
        }
        Part("Trunk", Primitives.Cylinder, at + new Vector3(0f, 1.6f * scale, 0f), new Vector3(0.35f, 1.6f * scale, 0.35f) * 1f, k.Bark.Material);
        Part("Crown", Primitives.SphereLow, at + new Vector3(0f, 4.2f * scale, 0f), new Vector3(3.4f, 3.6f, 3.4f) * scale, k.Leaves.Material);
        Part("Crown Top", Primitives.SphereLow, at + new Vector3(0.4f, 5.6f * scale, -0.3f), new Vector3(2.2f, 2.4f, 2.2f) * scale, k.LeavesDark.Material);
        p.Blocker("Trunk Blocker", at + new Vector3(-0.2f, 0f, -0.2f), at + new Vector3(0.2f, 3f, 0.2f));
    }
}
