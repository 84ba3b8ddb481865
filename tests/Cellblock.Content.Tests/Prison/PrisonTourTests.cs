using Cellblock.Content.Prison;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Tests.Prison;

/// <summary>The tour scene, stepped headless: every view of every area at each time of day, in turn, then a quit.</summary>
[Collection("GameStatics")]
public class PrisonTourTests
{
    [Fact]
    public void EveryAreaIsVisitedAtEveryTimeOfDayThenTheWorldQuits()
    {
        using var world = SceneWorld.New(seed: 1);
        world.LoadSceneNow(SceneNames.PrisonTour);
        var tour = world.Scenes.FindObjectsOfType<PrisonTour>(false).Single();
        var seen = new List<string>();
        var prison = world.Scenes.FindObjectsOfType<PrisonLighting>(false).Single();
        for (int guard = 0; guard < 2000 && !world.QuitRequested; guard++)
        {
            world.Step(1f / 60f);
            if (!tour.Ready) continue;
            var name = tour.Current!;
            seen.Add(name);
            // The night lights follow the sun the tour set.
            Assert.Equal(name.EndsWith("_night"), prison.IsNight);
            var cam = world.GetSystem<RenderRegistry>().MainCamera!;
            var shot = PrisonTour.Shots.Single(s => name.StartsWith(s.Name + "_", StringComparison.Ordinal) && !name[(s.Name.Length + 1)..].Contains('_'));
            Assert.Equal(shot.Eye, cam.transform.position);
            tour.Next();
        }
        Assert.True(world.QuitRequested);
        Assert.Equal(PrisonTour.Shots.Length * PrisonTour.Times.Length, seen.Distinct().Count());
        // Every area of the place table has its view.
        foreach (var area in new[] { "block_a", "block_b", "corridor", "cafeteria", "laundry", "infirmary", "administration", "warden_office",
                     "guards_office", "computer_room", "visiting_room", "yard", "gym", "laser_fence", "back_gate", "outside" })
            Assert.Contains(seen, s => s.StartsWith(area + "_", StringComparison.Ordinal) || s.StartsWith(area, StringComparison.Ordinal));
    }
}
