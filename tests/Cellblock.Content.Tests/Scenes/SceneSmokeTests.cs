/*
 * Loads whole scenes into a fresh world and steps them frame by frame, judging them by what the
 * running world shows. One test asks only that a scene logs no error and has a main camera; the
 * other two watch the demo scene's walkers, trigger pad and crate, the crate once falling by
 * itself and once pushed by a scripted key. Each test gets its own world from NewWorld, with the
 * same seed, and disposes it when it ends.
 */
using System.Numerics;
using Cellblock.Content.Demo;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class SceneSmokeTests
{
    static GameWorld NewWorld() => SceneWorld.New(seed: 3);

    [Theory]
    [InlineData(SceneNames.Boot)]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Level1)]
    [InlineData(SceneNames.EngineDemo)]
    public void SceneLoadsAndRunsWithoutErrors(string scene)
    {
        using var world = NewWorld();
        int errors = 0;
        // Hooked up before the scene loads, so errors logged during loading count as well as those
        // of the 120 frames after it.
        world.Log.LineWritten += (_, isError) => { if (isError) errors++; };
        world.LoadSceneNow(scene);
        world.RunFrames(120);
        Assert.Equal(0, errors);
        Assert.NotNull(world.GetSystem<RenderRegistry>().MainCamera);
    }

    [Fact]
    public void DemoWalkersWalkTheCrateFallsAndThePadSeesSomeone()
    {
        using var world = NewWorld();
        world.LoadSceneNow(SceneNames.EngineDemo);
        var walkers = world.Scenes.FindObjectsOfType<NavAgent>(false);
        Assert.Equal(2, walkers.Length);
        var starts = walkers.Select(w => w.transform.position).ToArray();
        var crate = GameObject.Find("Crate")!.transform;
        var pad = world.Scenes.FindObjectOfType<DemoTriggerPad>(false)!;
        bool padSawSomeone = false;
        bool walking = false;
        // At most 2400 steps of 1/60 s, which is 40 s, ending at the first frame with someone on
        // the pad. Both flags are gathered after each step because a walker may have left the pad
        // or stopped walking by the end.
        for (int i = 0; i < 60 * 40 && !padSawSomeone; i++)
        {
            world.Step(1f / 60f);
            padSawSomeone |= pad.Occupants > 0;
            walking |= walkers.Any(w => w.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        }
        Assert.True(padSawSomeone, "no walker reached the trigger pad in 40 s");
        Assert.True(walking);
        Assert.All(walkers.Zip(starts), p => Assert.True(Vector3.Distance(p.First.transform.position, p.Second) > 1f));
        // The crate fell from 4.5 m and lies on the floor (its half height is 0.45 m).
        Assert.InRange(crate.position.Y, 0.3f, 1.0f);
    }

    [Fact]
    public void PressingPPushesTheCrate()
    {
        using var world = NewWorld();
        world.Input.Source = ScriptedInput.Parse("300 down P\n302 up P");
        world.LoadSceneNow(SceneNames.EngineDemo);
        var crate = GameObject.Find("Crate")!.transform;
        // Stops just short of the key press on frame 300, so the position kept is that of a crate
        // nobody has pushed yet; the next 40 frames cover the press, the release on 302 and the
        // slide.
        world.RunFrames(299);
        var before = crate.position;
        world.RunFrames(40);
        Assert.True(Vector3.Distance(before, crate.position) > 0.5f, $"crate stayed at {crate.position}");
    }
}
