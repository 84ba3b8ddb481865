/*
 * Checks that static singleton names resolve through the current world, and that a persistent
 * singleton survives scene loads while later copies go away. World makes a quiet world for each
 * test; creating one also makes it current, and MakeCurrent switches back.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.core;

[Collection(GameStaticsCollection.Name)]
public class WorldSingletonTests
{
    static GameWorld World() => new(seed: 1, log: new EngineLog { EchoToConsole = false });

    [Fact]
    public void EachWorldSeesItsOwnOnesThroughTheStaticNames()
    {
        using var a = World();
        var soundA = new GameObject(a, "Sound").AddComponent<SoundManager_Script>();
        var calcA = new GameObject(a, "Calc").AddComponent<Game_CurrenyCalculator>();
        a.RunFrames(1);
        using var b = World();
        var soundB = new GameObject(b, "Sound").AddComponent<SoundManager_Script>();
        b.RunFrames(1);

        Assert.Same(soundB, SoundManager_Script._instance);
        // World b never got a calculator, so null shows that the one in world a does not leak
        // through.
        Assert.Null(Game_CurrenyCalculator.gcc);
        a.MakeCurrent();
        Assert.Same(soundA, SoundManager_Script._instance);
        Assert.Same(calcA, Game_CurrenyCalculator.gcc);
    }

    [Fact]
    public void ALaterPersistentCopyRemovesItselfAndTheFirstOutlivesSceneLoads()
    {
        using var w = World();
        // The builder runs on every load, so the second load really does create a rival copy.
        w.Scenes.Register("One", _ => new GameObject(w, "Sound").AddComponent<SoundManager_Script>());
        w.LoadSceneNow("One");
        var first = SoundManager_Script._instance;
        Assert.NotNull(first);
        w.LoadSceneNow("One");
        // Gives the extra copy's removal a frame to take effect before counting.
        w.RunFrames(1);
        Assert.Same(first, SoundManager_Script._instance);
        Assert.Single(w.Scenes.FindObjectsOfType<SoundManager_Script>(true));
        GameObject.Destroy(first!.gameObject);
        w.RunFrames(1);
        Assert.Null(SoundManager_Script._instance);
    }
}
