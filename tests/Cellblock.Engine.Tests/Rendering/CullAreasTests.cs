/*
 * Tests which rooms, boxes and renderers count as visible from an eye inside a row of connected
 * rooms. Row builds the rooms and doors, and View gives the view-projection matrix that
 * CullAreas.Update takes together with the eye position. Update comes before the queries, since
 * IsVisible and RenderBatchPlan.PlanFrame answer from the state it left. The plan tests run
 * PlanFrame with and without the areas, so that a difference can only come from area culling and
 * not from the frustum.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

/// <summary>Rooms seen through doorways: three rooms in a row along +Z, each 10 m deep, joined by 2 m doors in the middle.</summary>
public class CullAreasTests
{
    /// <summary>
    /// The returned numbers are area indices, which CullAreas.Bit turns into mask bits. Each door
    /// box reaches 0.2 m into both rooms it joins, so it straddles the shared wall at z = 10 or z =
    /// 20.
    /// </summary>
    static (CullAreas areas, int a, int b, int c) Row()
    {
        var areas = new CullAreas();
        int a = areas.Add("a", new Aabb(new Vector3(-5f, 0f, 0f), new Vector3(5f, 3f, 10f)));
        int b = areas.Add("b", new Aabb(new Vector3(-5f, 0f, 10f), new Vector3(5f, 3f, 20f)));
        int c = areas.Add("c", new Aabb(new Vector3(-5f, 0f, 20f), new Vector3(5f, 3f, 30f)));
        areas.Connect(a, b, new Aabb(new Vector3(-1f, 0f, 9.8f), new Vector3(1f, 2.5f, 10.2f)));
        areas.Connect(b, c, new Aabb(new Vector3(-1f, 0f, 19.8f), new Vector3(1f, 2.5f, 20.2f)));
        return (areas, a, b, c);
    }

    /// <summary>
    /// Adds a new eye object to the world on each call. View comes before projection because
    /// System.Numerics multiplies row vectors from the left.
    /// </summary>
    static Matrix4x4 View(GameWorld world, Vector3 eye, Vector3 target)
    {
        var go = new GameObject(world, "eye");
        go.transform.position = eye;
        go.transform.LookAt(target);
        var cam = go.AddComponent<Camera>(c => c.fieldOfView = 60f);
        return cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
    }

    [Theory]
    // Looking down the row through both doors: all three rooms.
    [InlineData(0f, 1.5f, 2f, 0f, 1.5f, 25f, "abc")]
    // Looking at the back wall of the first room: only that room.
    [InlineData(0f, 1.5f, 8f, 0f, 1.5f, 0f, "a")]
    // Through the first door at a slant that misses the second: the middle room but not the last.
    [InlineData(-4f, 1.5f, 2f, 3.5f, 1.5f, 12f, "ab")]
    // Standing in the doorway itself, looking back: both rooms either side of it.
    [InlineData(0f, 1.5f, 10f, 0f, 1.5f, 2f, "ab")]
    public void TheEyeSeesItsRoomAndWhatTheDoorsOnScreenShow(float ex, float ey, float ez, float tx, float ty, float tz, string expected)
    {
        using var world = new GameWorld(seed: 1);
        // The slanted case in numbers: from (-4, 2) in X and Z, the first door's edges at z = 10
        // give slopes of 3/8 and 5/8. At z = 20 those lines are at x = 2.75 and 7.25, clear of the
        // second door, which spans -1 to 1, so room c stays hidden.
        var (areas, a, b, c) = Row();
        var eye = new Vector3(ex, ey, ez);
        areas.Update(eye, View(world, eye, new Vector3(tx, ty, tz)));
        // Letters are added in room order, so the expected strings must be written in that order
        // too.
        string seen = (areas.IsVisible(CullAreas.Bit(a)) ? "a" : "") + (areas.IsVisible(CullAreas.Bit(b)) ? "b" : "") + (areas.IsVisible(CullAreas.Bit(c)) ? "c" : "");
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void OutsideEveryAreaOrSwitchedOffEverythingIsSeenAndMaskZeroAlwaysIs()
    {
        using var world = new GameWorld(seed: 1);
        var (areas, a, _, c) = Row();
        var eye = new Vector3(50f, 1f, 50f);
        areas.Update(eye, View(world, eye, Vector3.Zero));
        // No room contains the eye, so there is no place to start from and culling gives way to
        // showing everything.
        Assert.Equal(-1, areas.EyeArea);
        Assert.True(areas.IsVisible(CullAreas.Bit(c)));
        // Inside room a, looking away from the doors. The view is the same for both updates below,
        // so only Enabled explains why c is seen first and hidden afterwards.
        eye = new Vector3(0f, 1.5f, 8f);
        areas.Enabled = false;
        areas.Update(eye, View(world, eye, Vector3.Zero));
        Assert.True(areas.IsVisible(CullAreas.Bit(c)));
        areas.Enabled = true;
        areas.Update(eye, View(world, eye, Vector3.Zero));
        Assert.False(areas.IsVisible(CullAreas.Bit(c)));
        // A mask of 0 names no room, so there is nothing to hide it by.
        Assert.True(areas.IsVisible(0));
        // A wall between two rooms belongs to both: seen if either is.
        Assert.True(areas.IsVisible(CullAreas.Bit(a) | CullAreas.Bit(c)));
    }

    [Fact]
    public void ThePlanSkipsBatchesAndMovingRenderersOfRoomsOutOfSight()
    {
        using var world = new GameWorld(seed: 1);
        var (areas, a, _, c) = Row();
        var near = new GameObject(world, "near") { isStatic = true };
        near.transform.position = new Vector3(0f, 1f, 5f);
        near.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = new Material("m", Color.white); r.areaMask = CullAreas.Bit(a); });
        var far = new GameObject(world, "far") { isStatic = true };
        far.transform.position = new Vector3(0f, 1f, 25f);
        far.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = new Material("m2", Color.white); r.areaMask = CullAreas.Bit(c); });
        // Neither static nor given an areaMask, yet expected to be culled at z = 26 in room c. A
        // moving renderer with no mask set must therefore not pass as mask 0 does.
        var walker = new GameObject(world, "walker");
        walker.transform.position = new Vector3(0f, 1f, 26f);
        walker.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere; r.material = new Material("m3", Color.white); });
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
        // The two cubes must land in separate batches, or the far one could not be skipped while
        // the near one is drawn.
        Assert.Equal(2, plan.StaticBatches.Count);

        var eye = new Vector3(0f, 1.5f, 1f);
        var vp = View(world, eye, new Vector3(0f, 1.5f, 8f));
        // The areas are updated looking at the back wall, while the plan's frustum looks down the
        // row. The frustum thus holds all three objects, and only the areas can remove the far
        // cube and the walker.
        areas.Update(eye, View(world, eye, new Vector3(0f, 1.5f, 0f)));
        plan.PlanFrame(registry.Renderers, new Frustum(vp), eye, 200f, areas: areas);
        Assert.Single(plan.VisibleStatic);
        Assert.Empty(plan.Singles);
        Assert.Equal(2, plan.AreaCulledCount);
        // Without areas the same frustum keeps both cubes and the walker. The count is 2 and not
        // 3, so each PlanFrame starts its lists afresh.
        plan.PlanFrame(registry.Renderers, new Frustum(vp), eye, 200f);
        Assert.Equal(2, plan.VisibleStatic.Count);
        Assert.Single(plan.Singles);
    }

    [Theory]
    // From the first room looking down the row: in line with the doors is seen, beside them is not, however much of
    // the view it fills; in the eye's own room beside is seen.
    [InlineData(0f, 15f, "b", true)]
    [InlineData(4f, 15f, "b", false)]
    [InlineData(0f, 25f, "c", true)]
    [InlineData(3f, 25f, "c", false)]
    [InlineData(4f, 6f, "a", true)]
    public void BehindADoorwayOnlyWhatTheDoorwayFramesIsSeen(float x, float z, string room, bool expected)
    {
        using var world = new GameWorld(seed: 1);
        var (areas, a, b, c) = Row();
        // Seen from here, the first door opens about 1 m to each side over 8 m. At z = 15.5 that
        // has grown to 13.5 / 8 = 1.7 m, so a box spanning x = 3.5 to 4.5 lies outside the
        // opening.
        var eye = new Vector3(0f, 1.5f, 2f);
        var vp = View(world, eye, new Vector3(0f, 1.5f, 25f));
        areas.Update(eye, vp);
        int area = room == "a" ? a : room == "b" ? b : c;
        var box = new Aabb(new Vector3(x - 0.5f, 0.5f, z - 0.5f), new Vector3(x + 0.5f, 1.5f, z + 0.5f));
        // Makes sure the box is on screen, so a false answer below comes from the doorway and not
        // from the view's edge.
        Assert.True(new Frustum(vp).Intersects(box));
        Assert.Equal(expected, areas.IsVisible(CullAreas.Bit(area), box));
        // A wall shared with the eye's room is always drawn; the room alone is still seen through its door.
        Assert.True(areas.IsVisible(CullAreas.Bit(area) | CullAreas.Bit(a), box));
        // Without a box the question is only whether the room is reached, which holds even where
        // the box is hidden.
        Assert.True(areas.IsVisible(CullAreas.Bit(area)));
    }

    [Fact]
    public void ThePlanNarrowsToDoorwaysButALightsPassDoesNot()
    {
        using var world = new GameWorld(seed: 1);
        var (areas, _, b, _) = Row();
        var beside = new GameObject(world, "beside") { isStatic = true };
        // Both objects stand 4 m off the door's axis, one on each side, in a room that is itself
        // visible. Only the doorway's frame can cull them.
        beside.transform.position = new Vector3(4f, 1f, 15f);
        beside.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = new Material("m", Color.white); r.areaMask = CullAreas.Bit(b); });
        var walker = new GameObject(world, "walker");
        walker.transform.position = new Vector3(-4f, 1f, 15f);
        walker.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere; r.material = new Material("m2", Color.white); });
        var registry = world.GetSystem<RenderRegistry>();
        var plan = new RenderBatchPlan();
        plan.RebuildStatic(registry.Renderers, registry.StaticVersion);

        var eye = new Vector3(0f, 1.5f, 2f);
        var vp = View(world, eye, new Vector3(0f, 1.5f, 25f));
        areas.Update(eye, vp);
        plan.PlanFrame(registry.Renderers, new Frustum(vp), eye, 200f, areas: areas);
        Assert.Empty(plan.VisibleStatic);
        Assert.Empty(plan.Singles);
        Assert.Equal(2, plan.AreaCulledCount);
        // With throughDoorways off, rooms are still tested but boxes are not narrowed to the
        // openings, so both objects return because room b is seen.
        plan.PlanFrame(registry.Renderers, new Frustum(vp), eye, 200f, areas: areas, throughDoorways: false);
        Assert.Single(plan.VisibleStatic);
        Assert.Single(plan.Singles);
    }
}
