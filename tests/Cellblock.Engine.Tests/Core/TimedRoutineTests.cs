using System.Collections;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class TimedRoutineTests
{
    const float Dt = 0.02f;

    sealed class Host : Behaviour { }

    static IEnumerator WaitThen(RoutineWait wait, List<float> hits, GameWorld w)
    {
        yield return wait;
        hits.Add(w.Time.RealtimeSinceStartup is var r ? (float)r : 0);
    }

    static (GameWorld world, Host host) Make()
    {
        var world = new GameWorld();
        var host = new GameObject(world, "host").AddComponent<Host>();
        return (world, host);
    }

    [Theory]
    [InlineData(1f, 1.0f)]        // normal speed: a 1 s wait ends after 1 s
    [InlineData(0.5f, 2.0f)]      // half speed: twice as long
    public void ScaledWaitFollowsTimeScale(float scale, float expectedRealSeconds)
    {
        var (world, host) = Make();
        using var _ = world;
        world.Time.TimeScale = scale;
        var hits = new List<float>();
        host.StartRoutine(WaitThen(new WaitForSeconds(1f), hits, world));
        world.RunFrames(300, Dt);
        Assert.Single(hits);
        Assert.InRange(hits[0], expectedRealSeconds - 0.001f, expectedRealSeconds + Dt + 0.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    public void PausedScaledWaitNeverEndsButRealtimeWaitDoes(float scale)
    {
        var (world, host) = Make();
        using var _ = world;
        world.Time.TimeScale = scale;
        var scaled = new List<float>();
        var real = new List<float>();
        host.StartRoutine(WaitThen(new WaitForSeconds(0.5f), scaled, world));
        host.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.5f), real, world));
        world.RunFrames(200, Dt);
        Assert.Empty(scaled);
        Assert.Single(real);
        Assert.InRange(real[0], 0.5f - 0.001f, 0.5f + Dt + 0.001f);
    }

    static IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++) { ticks.Add(i); yield return null; }
    }

    [Fact]
    public void RoutineRunsToFirstYieldAtOnceThenOncePerFrame()
    {
        var (world, host) = Make();
        using var _ = world;
        var ticks = new List<int>();
        host.StartRoutine(Count(ticks));
        Assert.Equal([0], ticks);
        world.RunFrames(3, Dt);
        Assert.Equal([0, 1, 2, 3], ticks);
    }

    [Fact]
    public void RoutineKeepsRunningWhileHostIsDisabled()
    {
        var (world, host) = Make();
        using var _ = world;
        var ticks = new List<int>();
        host.StartRoutine(Count(ticks));
        host.enabled = false;
        world.RunFrames(3, Dt);
        Assert.Equal(4, ticks.Count);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void RoutineStopsWhenObjectSwitchedOffDestroyedOrStopped(string how)
    {
        using var world = new GameWorld();
        var parent = new GameObject(world, "parent");
        var host = new GameObject(world, "host", parent.transform).AddComponent<Host>();
        var ticks = new List<int>();
        var routine = host.StartRoutine(Count(ticks));
        world.Step(Dt);
        switch (how)
        {
            case "deactivate": host.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(host.gameObject); break;
            case "stop": host.StopRoutine(routine); break;
        }
        int before = ticks.Count;
        world.RunFrames(5, Dt);
        // Destroy is deferred to the end of the frame, so the routine may tick once more that frame.
        Assert.InRange(ticks.Count, before, before + (how == "destroy" ? 1 : 0));
        Assert.False(routine.IsRunning);
        if (how.StartsWith("deactivate"))
        {
            // Switching back on does not resume a stopped routine.
            parent.SetActive(true); host.gameObject.SetActive(true);
            world.RunFrames(3, Dt);
            Assert.InRange(ticks.Count, before, before);
        }
    }

    [Fact]
    public void StartingOnInactiveObjectLogsAndDoesNotRun()
    {
        using var world = new GameWorld(log: new EngineLog { EchoToConsole = false });
        var host = new GameObject(world, "host").AddComponent<Host>();
        host.gameObject.SetActive(false);
        var ticks = new List<int>();
        var r = host.StartRoutine(Count(ticks));
        Assert.Empty(ticks);
        Assert.False(r.IsRunning);
        Assert.True(world.Log.Contains("inactive"));
    }

    static IEnumerator Outer(List<string> log, Host host)
    {
        log.Add("outer start");
        yield return Inner(log);
        log.Add("after nested");
        yield return host.StartRoutine(Inner(log));
        log.Add("after awaited routine");
        yield return new WaitUntil(() => log.Count > 100);
    }

    static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return new WaitForSeconds(0.1f);
        log.Add("inner done");
    }

    [Fact]
    public void NestedIteratorsAndAwaitedRoutinesRunInSequence()
    {
        var (world, host) = Make();
        using var _ = world;
        var log = new List<string>();
        host.StartRoutine(Outer(log, host));
        world.RunFrames(30, Dt);
        Assert.Equal(["outer start", "inner", "inner done", "after nested", "inner", "inner done", "after awaited routine"], log);
    }

    [Fact]
    public void InvokeCallsOnceAfterDelayAndRepeatingKeepsCalling()
    {
        var (world, host) = Make();
        using var _ = world;
        int once = 0, repeat = 0;
        host.Invoke(() => once++, 0.1f);
        host.InvokeRepeating(() => repeat++, 0.1f, 0.1f);
        world.RunFrames(55, Dt); // 1.1 s
        Assert.Equal(1, once);
        Assert.InRange(repeat, 10, 11);
    }
}
