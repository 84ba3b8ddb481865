/*
 * Loads the shipped level files once into a static library, which supplies both the theory's rows
 * and the data each row is checked against. For each level the test starts the real scene, makes
 * sure that level came on cleanly, then walks through the positions Placed lists from the file and
 * queries the navigation system about them. Faults are collected as text and asserted once at the
 * end, so a single run names everything wrong with a level.
 */
using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Navigation;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Story;

/// <summary>
/// Every level of the story mode as shipped: it loads headless, and whatever it places for the player to reach or meet
/// stands on the navigation surface, can be walked to from the spawn, and lies inside the level's leave-area volume.
/// </summary>
[Collection("GameStatics")]
public class StoryLevelsTests
{
    static readonly LevelLibrary Shipped = LevelLibrary.Load(LevelLibrary.DefaultFolder);

    public static TheoryData<int> StoryLevels()
    {
        var data = new TheoryData<int>();
        // Tries every number up to 99 instead of stopping at the first gap, so a missing level
        // does not hide those after it.
        for (int n = 1; n <= 99; n++) if (Shipped.Get(0, n) != null) data.Add(n);
        return data;
    }

    [Fact]
    public void TheStoryHasItsLevelsAndTheShippedFilesCheckClean()
    {
        Assert.Empty(Shipped.Errors);
        int shipped = Enumerable.Range(1, 99).Count(n => Shipped.Get(0, n) != null);
        // The theory draws its rows from the same library, so this minimum keeps it from shrinking
        // unnoticed when files go missing.
        Assert.True(shipped >= 4, "story levels shipped: " + shipped);
    }

    /// <summary>What a level file puts where the player must reach it or meet it, by label.</summary>
    static IEnumerable<(string label, Vector3 at)> Placed(LevelData d)
    {
        foreach (var n in d.Npcs) yield return ($"npc {n.Name}", n.At.Position);
        foreach (var e in d.Extras) yield return ($"extra {e.Name}", e.At.Position);
        foreach (var c in d.Checkpoints) yield return ($"checkpoint {c.Name}", c.At.Position);
        // Leave-area triggers are left out because they are the volume the other positions are
        // measured against, not places to reach.
        foreach (var t in d.Triggers.Where(t => t.Kind != TriggerKind.LeaveArea)) yield return ($"{t.Kind} trigger", t.At.Position);
        foreach (var p in d.Pickups) yield return ($"pickup {p.Weapon}", p.At.Position);
        for (int i = 0; i < d.Waves.Count; i++)
            foreach (var s in d.Waves[i].Spots) yield return ($"wave {i} spot", s.Position);
        foreach (var s in d.Spawners)
        {
            yield return ("spawner", s.At.Position);
            yield return ("spawner first", s.First.Position);
            yield return ("spawner second", s.Second.Position);
        }
        foreach (var a in d.PatrolAreas)
            foreach (var p in a.Points) yield return ($"patrol {a.Name} point", p.Position);
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void LoadsAndEverythingItPlacesIsOnTheSurfaceReachableFromTheSpawnAndInsideItsArea(int number)
    {
        var d = Shipped.Get(0, number)!;
        using var world = SceneWorld.StartLevel(seed: 5, mode: 0, level: number);
        world.RunFrames(30);
        var gsh = Gameplay_Script_Handler.gsh!;
        Assert.Equal(number, gsh.selectedLevel_Prefs);
        Assert.True(gsh.levelHandler != null && gsh.levelHandler.gameObject.activeInHierarchy, "the level did not come on");
        // These two kinds of trouble show up as log lines and would not fail the test by
        // themselves.
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("no object named", StringComparison.Ordinal) || l.StartsWith("Exception in", StringComparison.Ordinal));
        if (LevelRules.For(0, number).CompletesByCount) Assert.True(d.Enemies > 0, "a level completing by count must start above 0");

        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        var spawn = d.Spawn.Position;
        var problems = new List<string>();
        if (!nav.SamplePosition(spawn, 0.8f, out _)) problems.Add($"spawn {spawn} is not on the surface");
        var areas = d.Triggers.Where(t => t.Kind == TriggerKind.LeaveArea).ToList();
        if (areas.Count == 0) problems.Add("no leave-area trigger");
        // The area's position is the middle of its box in X and Z but its floor in Y. With a floor
        // at 0 and a height of 4, heights from -0.5 up to but not including 4 are inside; the half
        // metre below allows for points slightly under the floor. Being in any one of the areas is
        // enough.
        bool Inside(Vector3 p) => areas.Any(a =>
            MathF.Abs(p.X - a.At.Position.X) < a.Size[0] / 2f && p.Y >= a.At.Position.Y - 0.5f && p.Y < a.At.Position.Y + a.Size[1]
            && MathF.Abs(p.Z - a.At.Position.Z) < a.Size[2] / 2f);
        if (!Inside(spawn)) problems.Add("the spawn is outside the leave-area volume");
        foreach (var (label, at) in Placed(d))
        {
            // The search reaches 0.8 m, but the height may differ by 0.6 m at most: a point 0.7 m
            // above the floor is found and still refused. Such a point gets no path or area check,
            // as there is no surface point to walk to.
            if (!nav.SamplePosition(at, 0.8f, out var hit) || MathF.Abs(hit.position.Y - at.Y) > 0.6f)
            {
                problems.Add($"{label} at {at} is not on the surface");
                continue;
            }
            nav.CalculatePath(spawn, hit.position, path);
            // The path must be complete and also end within 0.9 m of the surface point. The status
            // is tested first, so the last corner is read only from a complete path. The same path
            // object is handed to each calculation.
            if (path.status != NavPathStatus.PathComplete || Vector3.Distance(path.corners[^1], hit.position) > 0.9f)
                problems.Add($"{label} at {at} cannot be reached from the spawn ({path.status})");
            if (!Inside(at)) problems.Add($"{label} at {at} is outside the leave-area volume");
        }
        Assert.True(problems.Count == 0, $"level {number}:\n" + string.Join("\n", problems));
    }
}
