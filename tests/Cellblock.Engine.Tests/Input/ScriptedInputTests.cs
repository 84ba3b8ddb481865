/*
 * Checks the script language of ScriptedInput: when events reach the input system, and how bad
 * lines are refused. Good scripts are parsed and played through a GameWorld; bad ones must throw
 * an InputScriptException while parsing, before any frame runs.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void EventsArriveOnTheirFramesInWrittenOrder()
    {
        // A plain number is an absolute frame and '+2' counts from the line before, so 3 + 2 = 5.
        // Later lines may then name an earlier frame, and key names ignore case.
        var script = ScriptedInput.Parse("""
            # walk, look, type
            0 mouse 100 100
            3 down w
            +2 up W          # frame 5
            4 delta 5 -2
            4 type hello # not a comment
            4 axis LeftX -0.5
            6 click right
            """, "walk.txt");
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        world.Input.Source = script;
        // The click on frame 6 releases on 7, and that release counts as the last event.
        Assert.Equal(7, script.LastFrame);
        var input = world.Input;
        var held = new List<bool>();
        for (int f = 0; f < 8; f++)
        {
            world.Step(1f / 60f);
            held.Add(input.GetKey(Key.W));
            if (f == 0) Assert.Equal(new Vector2(100, 100), input.MouseDelta);
            if (f == 4)
            {
                Assert.Equal(new Vector2(5, -2), input.MouseDelta);
                // The delta is added to the position set on frame 0: 100 + 5 and 100 - 2.
                Assert.Equal(new Vector2(105, 98), input.MousePosition);
                Assert.Equal("hello # not a comment", input.Current.TypedText);
                Assert.Equal(-0.5f, input.GetAxis(GamepadAxis.LeftX));
                Assert.True(input.Current.GamepadConnected);
            }
            if (f == 5) Assert.Equal(Vector2.Zero, input.MouseDelta);
            if (f == 6) Assert.True(input.GetMouseButtonDown(MouseButton.Right));
            if (f == 7) Assert.True(input.GetMouseButtonUp(MouseButton.Right));
        }
        // Down from frame 3, and already up on frame 5 itself.
        Assert.Equal(new[] { false, false, false, true, true, false, false, false }, held);
        Assert.True(script.IsFinished);
    }

    [Theory]
    [InlineData("10 down W\n20 down Wq", 2, "unknown key 'Wq'")]
    [InlineData("# header\n\nx down W", 3, "bad frame number 'x'")]
    [InlineData("5 jump W", 1, "unknown event 'jump'")]
    [InlineData("1 up W\n2 mouse 10", 2, "'mouse' takes 2 argument(s), got 1")]
    [InlineData("1 axis LeftX 2", 1, "outside -1 to 1")]
    [InlineData("1 pad down Q", 1, "unknown gamepad button 'Q'")]
    [InlineData("1 click left\n2 click thumb", 2, "unknown mouse button 'thumb'")]
    [InlineData("-3 down W", 1, "bad frame number")]
    [InlineData("12", 1, "expected '<frame> <event> ...'")]
    // Frame numbers near the top of the int range must not wrap.
    [InlineData("2147483647 tap W", 1, "frame 2147483647 is past the last frame")]
    [InlineData("1 down W\n2147483000 up W\n+2000 tap W", 2, "frame 2147483000 is past the last frame")]
    [InlineData("999999000 down W\n+2000 up W", 2, "frame 1000001000 is past the last frame")]
    [InlineData("+9223372036854775807 down W", 1, "past the last frame")]
    [InlineData("99999999999999999999 down W", 1, "bad frame number")]
    [InlineData("1000000000 click left\n999999999 tap W 5", 2, "the release at frame 1000000004 is past")]
    [InlineData("5 pad tap A 4294967296", 1, "the release at frame 4294967301 is past")]
    public void BadLineNamesItsNumber(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(text, "bot.txt"));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"bot.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void TheLastFrameAScriptMayNameStillWorks()
    {
        // The tap releases one frame after its press, exactly on MaxFrame, and '+0' puts the click
        // on the same frame as the tap.
        var script = ScriptedInput.Parse($"{ScriptedInput.MaxFrame - 1} tap W\n+0 click left");
        Assert.Equal(ScriptedInput.MaxFrame, script.LastFrame);
    }

    [Fact]
    public void ARunawayLineIsQuotedShort()
    {
        // The unknown word has 100,000 characters, so the message stays under 200 only if the
        // quoted text is cut.
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse("1 jump " + new string('x', 100_000)));
        Assert.True(e.Message.Length < 200, e.Message);
    }
}
