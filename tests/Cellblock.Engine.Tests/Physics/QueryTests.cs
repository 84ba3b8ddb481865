using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using PhysicsApi = Cellblock.Engine.Physics.Physics;

namespace Cellblock.Engine.Tests.Physics;


public class QueryTests
{
    const int Guards = 8;

    /// <summary>Unit boxes along +X at x = 2, 4, 6, 8, 10, made far-to-near; b6 is on layer 8, b8 is a trigger.</summary>
    static GameWorld Corridor()
    {
        var world = new GameWorld(seed: 1);
        foreach (int x in new[] { 10, 8, 6, 4, 2 })
            PhysicsScene.Box(world, "b" + x, new Vector3(x, 0, 0), Vector3.One, trigger: x == 8, layer: x == 6 ? Guards : 0);
        return world;
    }

    public static TheoryData<int, QueryTriggerInteraction, float, string[]> AllHitCases => new()
    {
        { PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, 50f, new[] { "b2", "b4", "b6", "b8", "b10" } },
        { PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, 50f, new[] { "b2", "b4", "b6", "b10" } },
        { PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, 50f, new[] { "b2", "b4", "b6", "b8", "b10" } },
        { ~(1 << Guards), QueryTriggerInteraction.Collide, 50f, new[] { "b2", "b4", "b8", "b10" } },
        { 1 << Guards, QueryTriggerInteraction.Collide, 50f, new[] { "b6" } },
        { PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, 5f, new[] { "b2", "b4" } },
        { PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, float.PositiveInfinity, new[] { "b2", "b4", "b6", "b8", "b10" } },
    };

    [Theory]
    [MemberData(nameof(AllHitCases))]
    public void RaycastAllReportsEveryBoxOnTheSegmentOnce(int mask, QueryTriggerInteraction triggers, float maxDistance, string[] expected)
    {
        using var world = Corridor();
        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX * 3f, maxDistance, mask, triggers);

        Assert.Equal(expected.OrderBy(n => n), hits.Select(h => h.collider.name).OrderBy(n => n));
        foreach (var h in hits)
        {
            // Each hit is the near face of its box, whatever order the hits came in.
            Assert.Equal(h.collider.transform.position.X - 0.5f, h.distance, 3);
            Assert.Equal(h.distance, h.point.X, 3);
            Assert.Equal(-1f, h.normal.X, 3);
        }
    }

    sealed class StopAfter(int hits) : IRaycastVisitor
    {
        public readonly List<string> Seen = new();

        public bool Visit(in RaycastHit hit)
        {
            Seen.Add(hit.collider.name);
            return Seen.Count == hits;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void RaycastVisitWalksTheHitsOfRaycastAllInTheirOrderAndStopsWhenSettled(int stopAfter)
    {
        using var world = Corridor();
        var rng = new Random(5);
        // A crowd across the ray, made in no particular order, so the tree's order is not the order of distance.
        foreach (int x in Enumerable.Range(12, 30).OrderBy(_ => rng.Next()))
            PhysicsScene.Box(world, "c" + x, new Vector3(x, 0, (float)rng.NextDouble() * 0.4f - 0.2f), new Vector3(0.5f, 2f, 0.5f));
        var all = PhysicsApi.RaycastAll(new Vector3(0, 0.2f, 0), Vector3.UnitX, 60f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore)
            .Select(h => h.collider.name).ToArray();
        var walk = new StopAfter(stopAfter);

        int shown = PhysicsApi.RaycastVisit(new Vector3(0, 0.2f, 0), Vector3.UnitX, walk, 60f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore);

        Assert.Equal(34, all.Length);
        Assert.Equal(all.Take(stopAfter), walk.Seen);
        Assert.Equal(Math.Min(stopAfter, all.Length), shown);
    }

    [Theory]
    [InlineData(0f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, "b2")]
    [InlineData(0f, ~1, QueryTriggerInteraction.Collide, "b6")]
    [InlineData(7f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, "b8")]
    [InlineData(7f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, "b10")]
    [InlineData(11f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, null)]
    public void RaycastReturnsTheNearestAcceptedHit(float startX, int mask, QueryTriggerInteraction triggers, string? expected)
    {
        using var world = Corridor();
        var origin = new Vector3(startX, 0.2f, 0.1f);
        bool hit = PhysicsApi.Raycast(origin, Vector3.UnitX, out var info, 100f, mask, triggers);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(info.collider.transform.position.X - 0.5f - startX, info.distance, 3);
        Assert.Equal(startX + info.distance, info.point.X, 3);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void LinecastStopsAtItsEndAndQueriesMissWhatIsBehindTheOrigin()
    {
        using var world = Corridor();
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new Vector3(1.4f, 0, 0)));
        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(1.6f, 0, 0), out var hit));
        Assert.Equal("b2", hit.collider.name);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitX, 100f));
        // Starting inside b2: b2 itself is not reported, the next box is.
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal("b4", hit.collider.name);
    }

    public static TheoryData<string, string> StartInsideCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "box", "sphere", "capsule", "trigger" })
            foreach (var query in new[] { "Raycast", "Linecast", "RaycastAll", "RaycastNonAlloc", "SphereCast" })
                data.Add(shape, query);
        return data;
    }

    [Theory]
    [MemberData(nameof(StartInsideCases))]
    public void QueryStartingInsideAShapeDoesNotReportIt(string shape, string query)
    {
        using var world = new GameWorld(seed: 1);
        var room = new GameObject(world, "room");
        switch (shape)
        {
            case "box": room.AddComponent<BoxCollider>(c => c.size = new Vector3(2)); break;
            case "sphere": room.AddComponent<SphereCollider>(c => c.radius = 1f); break;
            case "capsule": room.AddComponent<CapsuleCollider>(c => { c.radius = 1f; c.height = 3f; }); break;
            default: room.AddComponent<BoxCollider>(c => { c.size = new Vector3(2); c.isTrigger = true; }); break;
        }
        PhysicsScene.Box(world, "wall", new Vector3(5, 0, 0), Vector3.One);

        string[] Cast(Vector3 from)
        {
            const float length = 20f;
            var all = QueryTriggerInteraction.Collide;
            RaycastHit hit;
            switch (query)
            {
                case "Raycast": return PhysicsApi.Raycast(from, Vector3.UnitX, out hit, length, PhysicsApi.AllLayers, all) ? [hit.collider.name] : [];
                case "Linecast": return PhysicsApi.Linecast(from, from + Vector3.UnitX * length, out hit, PhysicsApi.AllLayers, all) ? [hit.collider.name] : [];
                case "SphereCast": return PhysicsApi.SphereCast(from, 0.2f, Vector3.UnitX, out hit, length, PhysicsApi.AllLayers, all) ? [hit.collider.name] : [];
                case "RaycastAll": return PhysicsApi.RaycastAll(from, Vector3.UnitX, length, PhysicsApi.AllLayers, all).Select(h => h.collider.name).Order().ToArray();
                default:
                    var buffer = new RaycastHit[4];
                    int n = PhysicsApi.RaycastNonAlloc(from, Vector3.UnitX, buffer, length, PhysicsApi.AllLayers, all);
                    return buffer.Take(n).Select(h => h.collider.name).Order().ToArray();
            }
        }

        bool firstHitOnly = query is "Raycast" or "Linecast" or "SphereCast";
        // From outside the shape is found like any other...
        Assert.Equal(firstHitOnly ? ["room"] : new[] { "room", "wall" }, Cast(new Vector3(-5, 0.2f, 0.1f)));
        // ...but a cast that starts inside it sees only what lies beyond.
        Assert.Equal(["wall"], Cast(new Vector3(0.3f, 0.2f, 0.1f)));
    }

    [Fact]
    public void ZeroLengthDirectionHitsNothing()
    {
        using var world = Corridor();
        var inFront = new Vector3(1.4f, 0, 0);
        Assert.False(PhysicsApi.Raycast(inFront, Vector3.Zero, out _, 100f));
        Assert.Empty(PhysicsApi.RaycastAll(inFront, Vector3.Zero, 100f));
        Assert.False(PhysicsApi.SphereCast(inFront, 0.2f, Vector3.Zero, out _, 100f));
        Assert.False(PhysicsApi.Linecast(inFront, inFront));
        Assert.False(PhysicsApi.Raycast(inFront, new Vector3(float.NaN, 0, 0), 100f));
    }

    [Fact]
    public void SphereCastHitsWhatTheThinRayMisses()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Box(world, "pillar", new Vector3(5, 0, 0.8f), Vector3.One);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 20f));

        Assert.Equal("pillar", hit.collider.name);
        // The sphere meets the pillar's near edge (x 4.5, z 0.3) when its centre is 0.4 short of it.
        Assert.Equal(4.1f, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.X, 2);
        Assert.Equal(0.3f, hit.point.Z, 2);
        Assert.Equal(-0.8, hit.normal.X, 0.02);
        Assert.Equal(-0.6, hit.normal.Z, 0.02);
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 4.0f));
    }

    [Theory]
    [InlineData(0f, 0f, 0.4f, "")]
    [InlineData(1.2f, 0f, 0.4f, "left")]
    [InlineData(2f, 0f, 2.6f, "left,right")]
    [InlineData(2f, 1f, 0.2f, "")]
    public void OverlapSphereFindsTheCollidersItTouches(float x, float y, float radius, string expected)
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Box(world, "left", new Vector3(2, 0, 0), Vector3.One);
        PhysicsScene.Box(world, "right", new Vector3(4.5f, 0, 0), Vector3.One);
        PhysicsScene.Box(world, "far", new Vector3(20, 0, 0), Vector3.One);

        var found = PhysicsApi.OverlapSphere(new Vector3(x, y, 0), radius).Select(c => c.name).OrderBy(n => n);

        Assert.Equal(expected, string.Join(",", found));
    }

    [Fact]
    public void OverlapBoxUsesItsOrientationAndTheMask()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Box(world, "corner", new Vector3(1.6f, 0, 1.6f), new Vector3(0.4f, 1, 0.4f));
        PhysicsScene.Box(world, "guard", new Vector3(-1.6f, 0, -1.6f), new Vector3(0.4f, 1, 0.4f), layer: Guards);
        var plank = new Vector3(2.5f, 0.5f, 0.1f);

        Assert.Empty(PhysicsApi.OverlapBox(Vector3.Zero, plank, Quaternion.Identity));
        var diagonal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        Assert.Equal(new[] { "corner", "guard" }, PhysicsApi.OverlapBox(Vector3.Zero, plank, diagonal).Select(c => c.name).OrderBy(n => n));
        Assert.Equal(new[] { "guard" }, PhysicsApi.OverlapBox(Vector3.Zero, plank, diagonal, 1 << Guards).Select(c => c.name));
    }

    [Fact]
    public void MovedAndScaledStaticCollidersAreFoundWhereTheyNowAre()
    {
        using var world = new GameWorld(seed: 1);
        var door = PhysicsScene.Box(world, "door", new Vector3(5, 0, 0), Vector3.One);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        door.transform.position = new Vector3(8, 0, 0);
        door.transform.localScale = new Vector3(4, 1, 1);
        world.Steps(1);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(6f, hit.distance, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.7f, 0), Vector3.UnitX, 100f));
    }

    [Fact]
    public void CollidersWithoutARigidbodyThatWalkAreFoundWhereTheyStandAfterEveryStep()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var go = new GameObject(world, "walker");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
        var door = PhysicsScene.Box(world, "door", new Vector3(-5, 1, 0), new Vector3(2, 2, 0.1f));
        world.Steps(1);
        for (int i = 1; i <= 60; i++)
        {
            // Walking at 1.5-4 m/s and turning; then one long jump (a respawn) that must land exactly.
            float x = i == 60 ? 30f : i * (i < 30 ? 0.03f : 0.08f);
            go.transform.SetPositionAndRotation(new Vector3(x, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f));
            door.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Min(i, 45) * MathF.PI / 180f);
            world.Steps(1);
            Assert.True(PhysicsApi.Raycast(new Vector3(x - 5, 1, 5), Vector3.UnitX, out var hit, 10f));
            Assert.Equal("walker", hit.collider.name);
            Assert.Equal(4.7f, hit.distance, 0.002f);
            // The door swung about its middle: a ray along its turned face's normal meets it at 1 m.
            float a = MathF.Min(i, 45) * MathF.PI / 180f;
            var normal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            Assert.True(PhysicsApi.Raycast(new Vector3(-5, 1, 0) + normal * 1.05f, -normal, out hit, 5f));
            Assert.Equal("door", hit.collider.name);
            Assert.Equal(1f, hit.distance, 0.002f);
        }
        // Standing still again, it stays put (nothing keeps drifting by an old velocity).
        world.Steps(10);
        Assert.True(PhysicsApi.Raycast(new Vector3(25, 1, 5), Vector3.UnitX, out var still, 10f));
        Assert.Equal(4.7f, still.distance, 0.002f);
    }

    [Fact]
    public void AWalkingColliderPushesACrateInsteadOfPassingThroughAndAKinematicCrateLetGoRestsOnTheFloor()
    {
        using var world = new GameWorld(seed: 1);
        PhysicsScene.Floor(world);
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(1.5f, 0.5f, 0));
        var held = PhysicsScene.Crate(world, "held", new Vector3(-6, 0.5f, 0));
        held.isKinematic = true;
        var wall = PhysicsScene.Box(world, "pusher", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2));
        world.Steps(5);
        held.isKinematic = false;
        for (int i = 1; i <= 50; i++)
        {
            wall.transform.position = new Vector3(i * 0.04f, 0.5f, 0);
            world.Steps(1);
        }
        // The pusher's face ends at 2.25 m; the crate went ahead of it, not through it.
        Assert.True(crate.transform.position.X > 2.6f, $"crate at {crate.transform.position}");
        Assert.InRange(held.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void StaticsThatSurviveAMassDestroyAreAllSyncedWhenTheyMoveAndGrowInOneStep()
    {
        using var world = new GameWorld(seed: 1);
        var boxes = Enumerable.Range(0, 200).Select(i => PhysicsScene.Box(world, $"b{i}", new Vector3(2 * i, 0, 0), Vector3.One)).ToArray();
        world.Steps(2);
        for (int i = 0; i < boxes.Length; i++)
            if (i % 3 != 1) GameObject.Destroy(boxes[i].gameObject);
        world.Steps(1);

        // Each survivor is rebuilt (new size) while the step walks the statics.
        var survivors = boxes.Where((_, i) => i % 3 == 1).ToArray();
        foreach (var b in survivors)
        {
            b.transform.position += new Vector3(0, 10, 0);
            b.size = new Vector3(1.5f);
        }
        world.Steps(1);

        var physics = world.GetSystem<PhysicsWorld>();
        for (int i = 0; i < boxes.Length; i++)
        {
            bool hit = physics.Raycast(new Vector3(2 * i, 20, 0), -Vector3.UnitY, out var info, 50f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide);
            if (i % 3 != 1) { Assert.False(hit, $"b{i} was destroyed"); continue; }
            Assert.True(hit, $"b{i}");
            Assert.Same(boxes[i], info.collider);
            Assert.Equal(9.25f, info.distance, 3);
        }
    }
}
