/*
 * Checks when the mouse cursor is captured by the game and when gameplay input is held back.
 * Captures last for one frame, while a Lock holds until Unlock; both give way when the window
 * loses focus. The table tests play one comma-separated entry per frame: step the world, make the
 * calls that the letters name, then ask for the state. That order matters, since stepping begins
 * the new frame and lets the last capture lapse.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;

namespace Cellblock.Engine.Tests.Platform;

public class CursorLockTests
{
    static GameWorld NewWorld(string script = "")
    {
        var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        // Input comes from a script, so no real device is read; an empty script means no input at
        // all.
        world.Input.Source = ScriptedInput.Parse(script);
        return world;
    }

    // Per frame: c = a look captures, l = Lock, u = Unlock, f = window unfocused; result per frame: C captured, . free.
    [Theory]
    [InlineData("c,c,,c", "CC.C")]
    [InlineData("l,,u,", "CC..")]
    [InlineData("l,uc,u,", "CC..")]
    [InlineData("cf,c,lf,", ".C.C")]
    [InlineData(",,,", "....")]
    public void CapturedOnlyWhileAskedForThisFrameOrHeldAndFocused(string frames, string expected)
    {
        using var world = NewWorld();
        var cursor = CursorLock.Of(world);
        // One instance per world, so different callers share the same locks and captures.
        Assert.Same(cursor, CursorLock.Of(world));
        var seen = new List<char>();
        foreach (var f in frames.Split(','))
        {
            // Take "l,uc,u,": the lock captures frame 1, in frame 2 the look's capture makes up
            // for the unlock, and in frame 3 nothing asks any more. In "cf,c,lf," a lock taken
            // without focus is kept and takes effect once focus returns.
            world.Step(1f / 60f);
            if (f.Contains('l')) cursor.Lock();
            if (f.Contains('u')) cursor.Unlock();
            if (f.Contains('c')) cursor.Capture();
            seen.Add(cursor.ShouldCapture(focused: !f.Contains('f')) ? 'C' : '.');
        }
        Assert.Equal(expected, new string(seen.ToArray()));
    }

    // Per frame: c = a look captures, b = Back pressed, k = a click. Back lets a held cursor go until a click,
    // unless a pause takes it over first (then the look's return captures again without a click).
    [Theory]
    [InlineData("c,cb,c,c,ck,c", "C...CC")]
    [InlineData("c,cb,,,c", "C...C")]
    [InlineData(",b,c,ck", "..CC")]
    public void BackLetsTheCursorGoWhereNoPauseTakesItOver(string frames, string expected)
    {
        using var world = NewWorld();
        var cursor = CursorLock.Of(world);
        var seen = new List<char>();
        foreach (var f in frames.Split(','))
        {
            world.Step(1f / 60f);
            if (f.Contains('c')) cursor.Capture();
            // Runs after the captures and before the state is read. In "c,cb,c,c,ck,c" Back frees
            // the cursor and later captures are ignored until the click. In "c,cb,,,c" frames
            // without a capture clear that, so no click is needed. Back on a free cursor, as in
            // ",b,c,ck", changes nothing.
            cursor.AfterStep(backPressed: f.Contains('b'), clicked: f.Contains('k'));
            seen.Add(cursor.ShouldCapture(focused: true) ? 'C' : '.');
        }
        Assert.Equal(expected, new string(seen.ToArray()));
    }

    [Fact]
    public void TheHostIsToldOfEachChangeOnceAndOfTheFirstStateEvenWhenFree()
    {
        using var world = NewWorld();
        var cursor = CursorLock.Of(world);
        var told = new List<bool?>();
        void Frame(bool capture, bool focused = true)
        {
            world.Step(1f / 60f);
            if (capture) cursor.Capture();
            // Gives the new state when it differs from the one last told, and null when it does
            // not. The first call has nothing to compare with, so it answers even for a free
            // cursor.
            told.Add(cursor.TakeChange(focused));
        }
        Frame(false); Frame(true); Frame(true); Frame(true, focused: false); Frame(true); Frame(false); Frame(false);
        Assert.Equal(new bool?[] { false, true, null, false, true, false, null }, told);
        Assert.False(cursor.Applied);
    }

    [Fact]
    public void BlockedGameplayGivesNoInputButBackUntilEveryHolderLetsGo()
    {
        using var world = NewWorld("0 press left\n0 down Escape\n0 down W\n0 delta 20 0");
        var actions = InputActions.Of(world);
        // Blocks are counted by holder, so two distinct objects stand for two independent reasons
        // to block.
        object loading = new(), dialog = new();
        actions.SetGameplayBlocked(loading, true);
        actions.SetGameplayBlocked(dialog, true);
        world.Step(1f / 60f);
        Assert.True(actions.GameplayBlocked);
        Assert.False(actions[ActionNames.Fire].IsHeld);
        Assert.Equal(0f, actions[ActionNames.Move].Value);
        Assert.Equal(0f, actions[ActionNames.Look].Vector.X);
        Assert.True(actions.BackPressed);

        actions.SetGameplayBlocked(loading, false);
        Assert.False(actions[ActionNames.Fire].IsHeld);
        actions.SetGameplayBlocked(dialog, false);
        Assert.False(actions.GameplayBlocked);
        // No step has run since the block ended, so the frame's input was masked while blocked and
        // not thrown away.
        Assert.True(actions[ActionNames.Fire].IsHeld);
        Assert.True(actions[ActionNames.Move].Value > 0.5f);
        Assert.True(actions[ActionNames.Look].Vector.X > 0f);
    }
}
