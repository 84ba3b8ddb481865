/*
 * Checks how an Animator moves through its state machine: parameter changes, triggers, exit times,
 * cross-fades, direct Play calls, controller swaps, copies and names it does not know. A typical
 * test makes a GameWorld, attaches an Animator through Make, sets parameters, steps the world by
 * hand and reads the result through State. Time passes only in those steps, so the expected times
 * are worked out as frames times Dt over state length. Setting a parameter only records it and the
 * transition comes in a later step, while Play and a controller swap show at once.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Animation;

/// <summary>
/// Where Assert.Equal is given a number of decimals, both values are rounded first, because sums of
/// 1/60 are not exact in binary. A time compared without one must match to the last bit.
/// </summary>
public class AnimatorTests
{
    /// <summary>
    /// Sixty steps make one second, so 30 frames are 0.5 s. Changing this shifts the frame counts
    /// in the tests below against their state lengths.
    /// </summary>
    const float Dt = 1f / 60f;

    // Idle(2 s) <-> Walk(1 s) on AnimState, Idle <-> Crouch on a bool, Attack (0.5 s, once) from any state on a trigger and back at its end.
    static AnimatorController Npc() => new AnimatorControllerBuilder("npc")
        .Int("AnimState").Bool("Crouch").Trigger("Attack").Float("Speed", 1f)
        .State("Idle", length: 2f)
        .State("Walk", length: 1f, speedParameter: "Speed")
        .State("Run", length: 0.5f)
        .State("Crouch")
        .State("Attack", pose: "Punch", length: 0.5f, loop: false)
        .Transition("Idle", "Walk", 0f, null, AnimatorCondition.IntEquals("AnimState", 1))
        .Transition("Idle", "Run", 0f, null, AnimatorCondition.Greater("AnimState", 1.5f))
        .Transition("Walk", "Idle", 0f, null, AnimatorCondition.IntEquals("AnimState", 0))
        .Transition("Idle", "Crouch", 0f, null, AnimatorCondition.IsTrue("Crouch"))
        .Transition("Crouch", "Idle", 0f, null, AnimatorCondition.IsFalse("Crouch"))
        .AnyState("Attack", 0f, AnimatorCondition.Trigger("Attack"))
        .Transition("Attack", "Idle", 0f, 1f)
        .Build();

    /// <summary>
    /// With no controller given, each call builds a fresh Npc controller, which starts in Idle. The
    /// controller is set in the AddComponent callback, so the animator has its states before the
    /// first frame runs.
    /// </summary>
    static Animator Make(GameWorld world, AnimatorController? controller = null) =>
        new GameObject(world, "npc").AddComponent<Animator>(a => a.runtimeAnimatorController = controller ?? Npc());

    /// <summary>
    /// Reads the current state of layer 0. During a cross-fade that is still the state being left,
    /// not the one coming in.
    /// </summary>
    static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// The two rows with value 0 set what the parameter already holds, so they prove that no
    /// transition fires by mistake. The value 2 fails the "equals 1" test for Walk and passes
    /// "greater than 1.5", which leads to Run.
    /// </summary>
    [Theory]
    [InlineData("AnimState", 1, "Walk")]
    [InlineData("AnimState", 2, "Run")]
    [InlineData("AnimState", 0, "Idle")]
    [InlineData("Crouch", 1, "Crouch")]
    [InlineData("Crouch", 0, "Idle")]
    public void ParameterChangeMovesToTheMatchingState(string parameter, int value, string expected)
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        if (parameter == "Crouch") a.SetBool(parameter, value != 0); else a.SetInteger(parameter, value);
        world.RunFrames(2, Dt);
        Assert.Equal(expected, State(a));
    }

    /// <summary>
    /// Walk has its own way back to Idle on 0. The value must be changed again after Walk is
    /// entered, as the Idle to Walk condition says nothing about leaving.
    /// </summary>
    [Fact]
    public void IntConditionWorksBothWays()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.SetInteger("AnimState", 1);
        world.RunFrames(2, Dt);
        a.SetInteger("AnimState", 0);
        world.RunFrames(2, Dt);
        Assert.Equal("Idle", State(a));
        Assert.Equal(0, a.GetInteger("AnimState"));
    }

    [Fact]
    public void TriggerFiresOnceAndIsConsumed()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.SetTrigger("Attack");
        // Before a step the trigger reads as a set bool; the step that takes the transition clears
        // it. Were it left set, the any-state rule would send Idle back into Attack once the punch
        // ended.
        Assert.True(a.GetBool("Attack"));
        world.Step(Dt);
        Assert.Equal("Attack", State(a));
        Assert.False(a.GetBool("Attack"));
        world.RunFrames(60, Dt);   // 1 s: the 0.5 s attack ends by exit time, and nothing sends it back
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionCanUseIt()
    {
        // The transition needs both conditions at once. A trigger whose partner condition fails
        // must not be used up, or the door would stay closed once power came on.
        var controller = new AnimatorControllerBuilder("door").Bool("Powered").Trigger("Open")
            .State("Closed").State("Open")
            .Transition("Closed", "Open", 0f, null, AnimatorCondition.Trigger("Open"), AnimatorCondition.IsTrue("Powered"))
            .Build();
        using var world = new GameWorld(seed: 1);
        var a = Make(world, controller);
        a.SetTrigger("Open");
        // Ten frames with the trigger set and no power: the state stays put and the trigger
        // survives. The next step after Powered turns true takes the transition and consumes it.
        world.RunFrames(10, Dt);
        Assert.Equal("Closed", State(a));
        Assert.True(a.GetBool("Open"));
        a.SetBool("Powered", true);
        world.Step(Dt);
        Assert.Equal("Open", State(a));
        Assert.False(a.GetBool("Open"));
    }

    /// <summary>
    /// Both calls come before any step, so the animator never sees the trigger set while it
    /// evaluates transitions.
    /// </summary>
    [Fact]
    public void ResetTriggerCancelsIt()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        world.RunFrames(3, Dt);
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// Attack lasts 0.5 s, or 30 frames, and leaves at exit time 1. The rows give 24 frames, still
    /// inside the state, and 33 frames, just past its end.
    /// </summary>
    [Theory]
    [InlineData(0.40f, "Attack")]
    [InlineData(0.55f, "Idle")]
    public void ExitTimeWaitsForTheEndOfAOneShotState(float seconds, string expected)
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.Play("Attack", 0, 0f);
        // Rounding matters: a quotient a hair under 24 would be cut to 23 by the cast alone.
        world.RunFrames((int)MathF.Round(seconds / Dt), Dt);
        Assert.Equal(expected, State(a));
    }

    [Fact]
    public void ShortExitTimeOfALoopComesRoundOncePerLoop()
    {
        // Loop -> Next at exit time 0.5 with a bool: set after the 0.5 mark, it must wait for the next loop's 0.5 mark.
        var controller = new AnimatorControllerBuilder("loop").Bool("Go")
            .State("Loop", length: 1f).State("Next")
            .Transition("Loop", "Next", 0f, 0.5f, AnimatorCondition.IsTrue("Go"))
            .Build();
        using var world = new GameWorld(seed: 1);
        var a = Make(world, controller);
        // The bool is set at 0.7, after the first 0.5 mark has gone by. At 84 frames the count is
        // 1.4, so the next mark at 1.5 is still ahead; at 96 frames it is 1.6 and the transition
        // has been taken.
        world.RunFrames(42, Dt);    // 0.7 loops
        a.SetBool("Go", true);
        world.RunFrames(42, Dt);    // 1.4 loops
        Assert.Equal("Loop", State(a));
        world.RunFrames(12, Dt);    // past 1.5
        Assert.Equal("Next", State(a));
    }

    /// <summary>
    /// 150 frames are 2.5 s, and the expected count is 2.5 times both speeds over the state length.
    /// Walk with its speed parameter at 2 gives 2.5 * 2 / 1 = 5, and the 2 s Idle gives 2.5 / 2 =
    /// 1.25.
    /// </summary>
    [Theory]
    [InlineData("Walk", 1f, 1f, 2.5f)]
    [InlineData("Walk", 0.5f, 1f, 1.25f)]      // animator speed
    [InlineData("Walk", 1f, 2f, 5f)]           // speed parameter
    [InlineData("Idle", 1f, 1f, 1.25f)]        // 2 s state
    [InlineData("Attack", 1f, 1f, 2.5f)]       // one-shot with nowhere to go: holds its last pose but the count goes on
    public void NormalizedTimeKeepsGrowingPastOne(string state, float animatorSpeed, float speedParam, float expected)
    {
        using var world = new GameWorld(seed: 1);
        // This controller has no transitions, so the state started by Play is kept for the whole
        // run and its count cannot be reset.
        var a = Make(world, new AnimatorControllerBuilder("t").Float("Speed", 1f)
            .State("Walk", length: 1f, speedParameter: "Speed").State("Idle", length: 2f).State("Attack", length: 1f, loop: false).Build());
        a.speed = animatorSpeed;
        a.SetFloat("Speed", speedParam);
        a.Play(state, 0, 0f);
        world.RunFrames(150, Dt);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(state, info.name);
        Assert.Equal(expected, info.normalizedTime, 2);
        Assert.Equal(state != "Attack", info.loop);
        // A state answers to its bare name and to the name prefixed with its layer, "Base Layer.".
        Assert.True(info.IsName(state) && info.IsName("Base Layer." + state) && !info.IsName("Run"));
    }

    /// <summary>
    /// Dead stays true after Death is entered, so the any-state condition holds in each later frame
    /// too. If it could re-enter its own target, the time would be thrown back to 0 each frame
    /// instead of reaching about 0.5 after 30 frames.
    /// </summary>
    [Fact]
    public void AnyStateTransitionLeavesEveryStateButDoesNotRestartItself()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world, new AnimatorControllerBuilder("any").Bool("Dead").Int("AnimState")
            .State("Idle").State("Walk").State("Death", length: 1f, loop: false)
            .Transition("Idle", "Walk", 0f, null, AnimatorCondition.IntEquals("AnimState", 1))
            .AnyState("Death", 0f, AnimatorCondition.IsTrue("Dead"))
            .Build());
        a.SetInteger("AnimState", 1);
        world.RunFrames(5, Dt);
        Assert.Equal("Walk", State(a));
        a.SetBool("Dead", true);
        world.Step(Dt);
        Assert.Equal("Death", State(a));
        world.RunFrames(30, Dt);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
    }

    /// <summary>
    /// Six frames are 0.1 s of a 0.25 s fade, hence 0.4 for the transition. The incoming state's
    /// clock starts with the fade and not at its end: after 18 frames Run has played 0.3 s of its
    /// 0.5 s, which is 0.6.
    /// </summary>
    [Fact]
    public void CrossFadeReportsBothStatesUntilItEnds()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.CrossFadeInFixedTime("Run", 0.25f);
        world.RunFrames(6, Dt);    // 0.1 s
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", State(a));
        Assert.Equal("Run", a.GetNextAnimatorStateInfo(0).name);
        Assert.Equal(0.4f, a.GetAnimatorTransitionInfo(0).normalizedTime, 1);
        world.RunFrames(12, Dt);   // 0.3 s in all; Run is 0.5 s long
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Run", State(a));
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void SwappingTheControllerRestartsInItsDefaultStateWithItsDefaults()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.SetInteger("AnimState", 1);
        world.RunFrames(30, Dt);
        // Both controllers have an AnimState parameter, but the old value 1 is not carried over:
        // the new default 4 takes its place. Default("Cheer") also overrides Wave, which was
        // declared first. The asserts right after this read the result before any step.
        a.runtimeAnimatorController = new AnimatorControllerBuilder("cheer").Int("AnimState", 4).Trigger("Wave")
            .State("Wave", length: 1f).State("Cheer", length: 1f).Default("Cheer").Build();
        Assert.Equal("Cheer", State(a));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(4, a.GetInteger("AnimState"));
        world.RunFrames(30, Dt);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    /// <summary>
    /// A disabled animator still accepts parameters but neither advances nor tests transitions. The
    /// value set meanwhile is kept and acted on in the first step after it is enabled.
    /// </summary>
    [Fact]
    public void DisabledAnimatorHoldsItsTime()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        world.RunFrames(30, Dt);
        float held = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.enabled = false;
        a.SetInteger("AnimState", 1);
        world.RunFrames(30, Dt);
        Assert.Equal(held, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal("Idle", State(a));
        a.enabled = true;
        world.Step(Dt);
        Assert.Equal("Walk", State(a));
    }

    /// <summary>
    /// With the time scale at 0, scaled time stands still while unscaled time runs on for 60
    /// frames. That is 1 s of the 2 s Idle, or 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UpdateModeChoosesTheClock(AnimatorUpdateMode mode, float expected)
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        a.updateMode = mode;
        world.Time.TimeScale = 0f;
        world.RunFrames(60, Dt);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void UnknownNamesLogOncePerNameAndChangeNothing()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var a = Make(world);
        a.SetInteger("AnimState", 1);
        world.RunFrames(10, Dt);
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // The count is taken after set-up so that only lines added by the bad calls are examined.
        // Three rounds must add three lines in all, one for each of the names Nope, AnimState and
        // Nowhere, however many different methods were called with them.
        int lines = world.Log.Recent.Count;
        for (int i = 0; i < 3; i++)
        {
            a.SetInteger("Nope", 3);
            a.SetTrigger("Nope");
            a.SetFloat("AnimState", 2f);   // wrong type
            a.Play("Nowhere");
            a.CrossFade("Nowhere", 0.2f);
            Assert.Equal(0, a.GetInteger("Nope"));
        }
        var added = world.Log.Recent.Skip(lines).ToList();
        Assert.Equal(3, added.Count);
        Assert.Single(added, l => l.Contains("'Nope'"));
        Assert.Single(added, l => l.Contains("'AnimState'"));
        Assert.Single(added, l => l.Contains("'Nowhere'"));
        Assert.Equal("Walk", State(a));
        Assert.Equal(1, a.GetInteger("AnimState"));
        // No frame runs between the two readings, so any difference would come from a failed Play
        // or CrossFade having touched the state.
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void ContentSlipsAreDroppedWithALogLine()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        // The builder is not handed a world, yet its lines are expected in this world's log, so
        // the world is made first. There are four slips: a second Idle, a missing target, a
        // condition on the undeclared B, and a missing source. Each is dropped with one line,
        // leaving one state without transitions.
        var c = new AnimatorControllerBuilder("bad").Int("A")
            .State("Idle").State("Idle")
            .Transition("Idle", "Missing")
            .Transition("Idle", "Idle", AnimatorCondition.IntEquals("B", 1))
            .Transition("Ghost", "Idle")
            .Build();
        Assert.Single(c.Layers[0].States);
        Assert.Empty(c.Layers[0].States[0].Transitions);
        Assert.Equal(4, world.Log.Recent.Count(l => l.StartsWith("Animator controller bad")));
    }

    /// <summary>
    /// Play without a time is harmless when repeated: at 1 s of the 2 s Idle the count stays 0.5.
    /// An explicit time jumps there even in the same state, and naming another state starts it from
    /// 0.
    /// </summary>
    [Fact]
    public void PlayWithoutTimeKeepsTheCurrentStateRunning()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        world.RunFrames(60, Dt);
        a.Play("Idle");
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        a.Play("Idle", 0, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Play("Walk");
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    /// <summary>
    /// The copy must hold its own parameters and state. With shared ones, setting AnimState on the
    /// copy would move the source to Walk as well.
    /// </summary>
    [Fact]
    public void CopiesAnimateOnTheirOwn()
    {
        using var world = new GameWorld(seed: 1);
        var a = Make(world);
        var copy = GameObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        copy.SetInteger("AnimState", 1);
        world.RunFrames(3, Dt);
        Assert.Equal("Walk", State(copy));
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// No length or loop is passed, so the builder looks them up by the state's name when that name
    /// is a pose. No world is needed, as the timing is settled at build time.
    /// </summary>
    [Theory]
    [InlineData("Death", 1.3f, false)]
    [InlineData("Walk", 1.0f, true)]
    [InlineData("Wave", 1.0f, true)]    // not a pose: 1 s, looping
    public void StatesNamedForPosesTakeThePoseTiming(string state, float length, bool loop)
    {
        var s = new AnimatorControllerBuilder("t").State(state).Build().Layers[0].States[0];
        Assert.Equal(length, s.Length);
        Assert.Equal(loop, s.Loop);
    }
}
