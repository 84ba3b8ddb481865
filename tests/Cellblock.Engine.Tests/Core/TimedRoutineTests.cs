/*
 * Tests routines: iterators that a Behaviour starts and the world resumes frame by frame. The
 * short tests start one or two routines on a Host, run frames of Dt seconds and check what the
 * iterators wrote to a list. RunCrowd is a larger check: it runs the same crowd twice, once with
 * real timed waits and signals and once with conditions polled each frame, and the last test
 * demands identical logs. Make hands its world to the caller, who must dispose it.
 */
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
        // Records real time even for scaled waits, so a test can see how much longer a slowed wait
        // took.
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
        // A wait can only end on a frame, so it may be up to one Dt late but not early. The extra
        // 0.001 covers rounding.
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
        // The loop has no end, so whenever this routine stops, something outside has stopped it.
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
        // One tick comes from the start itself and three from the frames. Disabling the component
        // does not stop its routines; the next test shows that deactivating its object does.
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
        // The call still returns a routine object, already not running, so callers need no null
        // check.
        var r = host.StartRoutine(Count(ticks));
        Assert.Empty(ticks);
        Assert.False(r.IsRunning);
        Assert.True(world.Log.Contains("inactive"));
    }

    static IEnumerator Outer(List<string> log, Host host)
    {
        log.Add("outer start");
        // The bare iterator is run as part of this routine, while the second Inner below is
        // started as a routine of its own and awaited. Both must finish before the next line runs.
        yield return Inner(log);
        log.Add("after nested");
        yield return host.StartRoutine(Inner(log));
        log.Add("after awaited routine");
        // The log gets only seven entries, so Outer stays parked here and adds nothing more.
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
        // Calls are due at 0.1, 0.2 and so on up to 1.1 s. The last falls on the final frame,
        // where rounding may leave it out.
        Assert.InRange(repeat, 10, 11);
    }
    /// <summary>
    /// Runs a crowd of routines on timed waits (some sharing one wait object, whose second start postpones the first),
    /// frame waits, signals set from routines before and after them in the order, waits on other routines (some of
    /// which end at once), and stops from another routine
    /// while they sleep, through a pause; with <paramref name="timed"/> off every timed wait and signal is the same
    /// condition polled each frame. Returns who resumed on which frame, in order.
    /// </summary>
    static List<(int frame, int who)> RunCrowd(bool timed)
    {
        using var world = new GameWorld(1);
        var host = new GameObject(world, "host").AddComponent<Host>();
        var log = new List<(int, int)>();
        var routines = new List<TimedRoutine>();
        var shared = new WaitForSeconds(0.35f);
        // The polled twin of the shared wait object. Its conditions read this variable and not a
        // copy, so a later start moves the deadline for those already waiting, as restarting the
        // shared object does.
        float sharedUntil = 0f;
        var ready = new bool[60];
        var signals = Enumerable.Range(0, 60).Select(_ => new WaitForSignal()).ToArray();
        RoutineWait Signal(int id)
        {
            // The flag is cleared as the wait begins, so a signal set earlier does not count and
            // the routine waits for the next one.
            ready[id] = false;
            return timed ? signals[id] : new WaitUntil(() => ready[id]);
        }
        IEnumerator Setter(int salt)
        {
            for (int k = 0; ; k++)
            {
                // Picks only ids with remainder 2 by 5, the ones that wait on signals. With salt
                // 1, k = 1 sets 7, 32 and 57; with salt 2 it sets 12 and 37. Five rounds of either
                // setter reach them all.
                for (int id = 2 + (k * salt) % 5 * 5; id < 60; id += 25)
                {
                    ready[id] = true;
                    signals[id].Set();
                }
                yield return k % 3 == 0 ? null : Seconds(0.03f * salt);
            }
        }
        RoutineWait Seconds(float s)
        {
            float until = world.Time.Time + s;
            // The deadline is fixed when the wait is made. The polled form must use the same
            // tolerance as the real wait, or the two could resume a frame apart. The negated
            // comparison ends the wait at equality too.
            return timed ? new WaitForSeconds(s) : new WaitUntil(() => !(world.Time.Time < until - RoutineWait.Tolerance));
        }
        RoutineWait Shared()
        {
            sharedUntil = world.Time.Time + shared.Seconds;
            return timed ? shared : new WaitUntil(() => !(world.Time.Time < sharedUntil - RoutineWait.Tolerance));
        }
        IEnumerator Child(int id, int k)
        {
            // Offsets keep the log entries apart: 2000 and up for a child's start, 3000 and up for
            // its end, and negative numbers for the killer's stops.
            log.Add((world.Time.FrameCount, 2000 + id));
            // Some children end inside StartRoutine, before anyone awaits them. Child(8, 0) does
            // so, while Child(3, 0) sleeps 0.12 s.
            if ((id + k) % 4 == 0) yield break;
            yield return Seconds(0.04f * ((id + k) % 4));
            log.Add((world.Time.FrameCount, 3000 + id));
        }
        var children = new List<TimedRoutine>();
        object Await(TimedRoutine child)
        {
            children.Add(child);
            return timed ? child : new WaitUntil(() => !child.IsRunning);
        }
        IEnumerator Body(int id)
        {
            for (int k = 0; ; k++)
            {
                log.Add((world.Time.FrameCount, id));
                // The id's remainder by 5 chooses what a routine waits on: 0 the next frame, 1 the
                // shared wait, 2 a signal, 3 a child and a plain wait in turn, 4 a sleep of 30 s.
                // The whole run covers less than 4 s, so that last group never wakes and is there
                // to be stopped while asleep.
                if (id % 5 == 0) yield return null;
                else if (id % 5 == 1) yield return Shared();
                else if (id % 5 == 4) yield return Seconds(30f);
                else if (id % 5 == 2) yield return Signal(id);
                else if (id % 5 == 3 && k % 2 == 0) yield return Await(host.StartRoutine(Child(id, k)));
                else yield return Seconds(0.02f * (id % 13) + 0.01f * k);
            }
        }
        IEnumerator Killer()
        {
            for (int k = 3; k < routines.Count; k += 3)
            {
                yield return Seconds(0.05f);
                routines[k].Stop();
                log.Add((world.Time.FrameCount, -k));
            }
        }
        // Start order matters, since routines resume in it. One setter comes before the bodies and
        // one after, so a signal may reach a routine whose turn is still to come in this frame or
        // has already passed.
        host.StartRoutine(Setter(1));
        for (int i = 0; i < 60; i++) routines.Add(host.StartRoutine(Body(i)));
        host.StartRoutine(Setter(2));
        var killer = host.StartRoutine(Killer());
        for (int f = 0; f < 240; f++)
        {
            // A pause in the middle: timed waits hold, frame waits go on.
            world.Time.TimeScale = f is >= 100 and < 130 ? 0f : f % 50 < 25 ? 1f : 0.5f;
            world.Step(1f / 60f);
            // Late starters join the end of the order.
            if (f == 70) routines.Add(host.StartRoutine(Body(1000)));
        }
        // The stopped (some in the middle of a long sleep) and the finished have left the runner.
        Assert.False(killer.IsRunning);
        // The 2 stands for the two setters, which never end. A stopped or finished routine still
        // held by the runner would make the count too high.
        Assert.Equal(routines.Count(r => r.IsRunning) + children.Count(r => r.IsRunning) + 2, world.Routines.Count);
        return log;
    }

    [Fact]
    public void TimedWaitsSleptThroughResumeWhenPollingWouldInTheSameOrder()
    {
        var polled = RunCrowd(timed: false);
        var slept = RunCrowd(timed: true);
        // These checks guard the comparison itself: two short or empty logs would match without
        // proving anything. Entry -3 shows that the killer reached its first victim.
        Assert.True(polled.Count > 2000, $"only {polled.Count} resumes");
        Assert.Contains(polled, e => e.who == -3);
        Assert.True(polled.Count(e => e.who % 5 == 2) > 100, "signalled routines hardly woke");
        Assert.True(polled.Count(e => e.who >= 3000) > 50, "few awaited routines ran to their end");
        Assert.Equal(polled.Count, slept.Count);
        // Compares frame and id at each position, so a routine waking in the right frame but out
        // of turn fails as well.
        for (int i = 0; i < polled.Count; i++) Assert.True(polled[i] == slept[i], $"resume {i}: polled {polled[i]}, slept {slept[i]}");
    }
}
