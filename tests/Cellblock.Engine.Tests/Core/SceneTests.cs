/*
 * Tests how a world loads scenes and looks objects up by name or tag. MakeWorld registers three
 * scenes whose builders each create one object with a Marker, which writes to a shared log on
 * destruction, so the log shows which scene's objects died and in what order. LoadSceneNow sets up
 * the starting scene at once, while Scenes.LoadScene only leaves a request that the next Step or
 * RunFrames carries out. Several tests depend on that gap between request and frame.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Behaviour
    {
        public List<string>? log;
        protected internal override void OnDestroy() => log?.Add($"{name} destroyed");
    }

    static GameWorld MakeWorld(List<string> log)
    {
        var world = new GameWorld();
        // Registration order gives the build index: boot is 0, menu 1 and Level1 2. Tests load by
        // these numbers, so reordering the three lines breaks them.
        world.Scenes.Register("boot", _ => new GameObject(world, "bootObj").AddComponent<Marker>(m => m.log = log));
        world.Scenes.Register("menu", _ => new GameObject(world, "menuObj").AddComponent<Marker>(m => m.log = log));
        world.Scenes.Register("Level1", _ => new GameObject(world, "levelObj").AddComponent<Marker>(m => m.log = log));
        return world;
    }

    [Fact]
    public void LoadRequestIsCarriedOutAtStartOfNextFrame()
    {
        var log = new List<string>();
        using var world = MakeWorld(log);
        world.LoadSceneNow(0);
        world.Scenes.LoadScene("Level1");
        // The request alone changes nothing: the old scene stays active and its objects can still
        // be found until the Step below.
        Assert.NotNull(GameObject.Find("bootObj"));
        Assert.Equal("boot", world.Scenes.ActiveScene.name);
        world.Step(1 / 60f);
        Assert.Equal("Level1", world.Scenes.ActiveScene.name);
        Assert.Equal(2, world.Scenes.ActiveScene.buildIndex);
        Assert.Null(GameObject.Find("bootObj"));
        Assert.NotNull(GameObject.Find("levelObj"));
        Assert.Equal(["bootObj destroyed"], log);
    }

    [Fact]
    public void SurvivorsOutliveLoadsAndOthersDie()
    {
        var log = new List<string>();
        using var world = MakeWorld(log);
        world.LoadSceneNow("boot");
        var keeper = new GameObject(world, "keeper");
        var keeperChild = new GameObject(world, "keeperChild", keeper.transform);
        GameObject.DontDestroyOnLoad(keeper);
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
        world.Scenes.LoadScene("Level1");
        world.Step(1 / 60f);
        Assert.False(keeper.IsDestroyed);
        // Only keeper was marked, yet its child must move to the persistent scene with it.
        Assert.Same(world.Scenes.PersistentScene, keeperChild.Scene);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(["bootObj destroyed", "menuObj destroyed"], log);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        var log = new List<string>();
        using var world = MakeWorld(log);
        world.Log.EchoToConsole = false;
        world.LoadSceneNow("menu");
        world.Scenes.LoadScene("Nowhere");
        world.Scenes.LoadScene(7);
        world.Step(1 / 60f);
        Assert.Equal("menu", world.Scenes.ActiveScene.name);
        Assert.True(world.Log.Contains("'Nowhere'"));
        Assert.True(world.Log.Contains("build index 7"));
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsOnLoad()
    {
        var log = new List<string>();
        using var world = MakeWorld(log);
        world.LoadSceneNow("boot");
        world.RunFrames(50, 0.02f);
        Assert.Equal(1f, world.Time.TimeSinceLevelLoad, 3);
        world.Scenes.LoadScene("menu");
        world.RunFrames(10, 0.02f);
        // The first of the ten frames carries out the load and its own time is not counted, so 9 *
        // 0.02 = 0.18. The world's clock keeps running through the load: 60 * 0.02 = 1.2.
        Assert.Equal(0.18f, world.Time.TimeSinceLevelLoad, 3);
        Assert.Equal(1.2f, world.Time.Time, 3);
    }

    [Fact]
    public void FindSkipsInactiveObjectsAndFindsByTag()
    {
        var log = new List<string>();
        using var world = MakeWorld(log);
        world.LoadSceneNow("boot");
        var a = new GameObject(world, "guard") { tag = "Boss_Guards" };
        var b = new GameObject(world, "guard2") { tag = "Boss_Guards" };
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Boss_Guards"));
        Assert.Equal([a], GameObject.FindGameObjectsWithTag("Boss_Guards"));
        Assert.Null(GameObject.Find("guard2"));
    }
}
