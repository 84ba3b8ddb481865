/*
 * Runs a GameWorld on scripted input and checks what its actions report on each frame. World
 * installs the script as the input source and hands back the world with its InputActions; a test
 * then calls Step and reads the actions it cares about. The first Step plays script frame 0, so
 * loop index f and script frame f are the same number. The world belongs to the test, which
 * disposes it through its using block.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// The script is set as the source before any Step, so events on frame 0 are seen. The caller
    /// must dispose the returned world.
    /// </summary>
    static (GameWorld world, InputActions actions) World(ScriptedInput script)
    {
        var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        world.Input.Source = script;
        return (world, InputActions.Of(world));
    }

    /// <summary>
    /// Steps the world once per letter. WasPressed is tested first because a press frame also reads
    /// as held and would otherwise show as H.
    /// </summary>
    static string Trace(GameWorld world, InputAction action, int frames)
    {
        // One letter per frame: P pressed, H held, R released, '.' nothing.
        var chars = new char[frames];
        for (int f = 0; f < frames; f++)
        {
            world.Step(1f / 60f);
            chars[f] = action.WasPressed ? 'P' : action.WasReleased ? 'R' : action.IsHeld ? 'H' : '.';
            // A press must read as held on the same frame. The letter alone would hide a break of
            // this rule, since P wins over H.
            Assert.False(action.WasPressed && !action.IsHeld);
        }
        return new string(chars);
    }

    [Fact]
    public void ButtonPressedHeldReleasedAcrossFramesFromAnyBoundDevice()
    {
        // Space gives P on 2, H on 3 and 4, R on 5. The pad starts a second press on 7; its
        // release on 9 still reads H because Space is down, and R comes only on 10, when the last
        // bound control goes up.
        var script = ScriptedInput.Parse("""
            2 down Space
            5 up Space
            7 pad down A   # gamepad A is jump too
            8 down Space   # both held: still one press
            9 pad up A
            10 up Space
            """);
        var (world, actions) = World(script);
        using (world)
            Assert.Equal("..PHHR.PHHR.", Trace(world, actions[ActionNames.Jump], 12));
    }

    [Fact]
    public void ClickAndWheelLastOneFrame()
    {
        // Click presses on frame 1 and releases on frame 2, so fire shows F and then f. A wheel
        // step has no release of its own: each direction reads as pressed for its single frame.
        var script = new ScriptedInput().Click(1, MouseButton.Left).Wheel(3, 1f).Wheel(4, -1f);
        var (world, actions) = World(script);
        using (world)
        {
            var fire = actions[ActionNames.Fire];
            var next = actions[ActionNames.WeaponNext];
            var prev = actions[ActionNames.WeaponPrevious];
            var seen = new List<string>();
            for (int f = 0; f < 6; f++)
            {
                world.Step(1f / 60f);
                seen.Add($"{(fire.WasPressed ? "F" : fire.WasReleased ? "f" : "-")}{(next.WasPressed ? "N" : "-")}{(prev.WasPressed ? "V" : "-")}");
            }
            Assert.Equal(new[] { "---", "F--", "f--", "-N-", "--V", "---" }, seen);
        }
    }

    [Fact]
    public void MoveCombinesKeysAndStickWithinUnitLength()
    {
        var script = new ScriptedInput()
            .KeyDown(0, Key.W)
            .KeyDown(1, Key.D)                      // diagonal: normalised, not 1.41
            .KeyUp(2, Key.W).KeyUp(2, Key.D)
            .PadAxis(2, GamepadAxis.LeftX, 0.15f)   // inside the dead zone
            .PadAxis(3, GamepadAxis.LeftX, 0.6f)    // (0.6 - 0.2) / 0.8 = 0.5
            .PadAxis(4, GamepadAxis.LeftY, -1f);    // stick up is forward
        var (world, actions) = World(script);
        using (world)
        {
            var move = actions[ActionNames.Move];
            // One entry per frame. On frame 2 both keys are up and 0.15 of stick is too little,
            // hence zero. The null on frame 4 skips the exact comparison, and that frame is
            // checked by length and range after the loop.
            var expected = new[]
            {
                new Vector2(0, 1), new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), Vector2.Zero,
                new Vector2(0.5f, 0), null as Vector2?,
            };
            for (int f = 0; f < 5; f++)
            {
                world.Step(1f / 60f);
                if (expected[f] is { } e)
                {
                    Assert.Equal(e.X, move.Vector.X, 4);
                    Assert.Equal(e.Y, move.Vector.Y, 4);
                }
            }
            // Radial dead zone: (0.6, -1) from the stick, length over 1, rescaled and capped at 1.
            Assert.Equal(1f, move.Vector.Length(), 4);
            // Scaling (0.6, 1) to length 1 gives about (0.51, 0.86), so both limits hold only if
            // the direction survives the cap and stick Y is flipped.
            Assert.True(move.Vector.Y > 0.8f && move.Vector.X > 0.3f);
        }
    }

    [Fact]
    public void OneDimensionalAxisAddsKeyPairAndTriggerWithDeadZoneAndClamp()
    {
        var script = new ScriptedInput()
            .KeyDown(0, Key.E)                                  // +1
            .PadAxis(1, GamepadAxis.LeftTrigger, 0.1f)          // inside the dead zone
            .KeyDown(1, Key.Q)                                  // Q and E cancel
            .PadAxis(2, GamepadAxis.LeftTrigger, 0.6f)          // full axis: (0.6 - 0.2) / 0.8; negative half: 0
            .KeyUp(3, Key.Q);                                   // 1 + 0.5, clamped to 1
        var (world, actions) = World(script);
        using (world)
        {
            // The trigger is bound twice, as its negative half and as the full axis. A pull of 0.6
            // must count once: 0 from the half and 0.5 from the full axis, with Q and E adding up
            // to 0.
            var zoom = actions.Define(new InputActionDefinition("zoom", InputActionKind.Axis, "camera",
                new[] { InputBinding.Pair(InputControl.Of(Key.Q), InputControl.Of(Key.E)), InputBinding.Of(GamepadAxis.LeftTrigger, -1), InputBinding.Of(GamepadAxis.LeftTrigger), InputBinding.Mouse },
                ClampToUnit: true));
            Assert.Equal(3, zoom.Bindings.Count);               // the 2D mouse binding does not fit a 1D axis
            // Dropping a binding must leave a log line that names the action.
            Assert.Contains(world.Log.Recent, l => l.Contains("'zoom'") && l.Contains("dropped"));
            var values = new List<float>();
            for (int f = 0; f < 4; f++) { world.Step(1f / 60f); values.Add(zoom.Value); }
            Assert.Equal(new[] { 1f, 0f, 0.5f, 1f }, values.Select(v => MathF.Round(v, 4)));
            // Defining the same definition again returns the existing object, so references to the
            // action stay valid.
            Assert.Same(zoom, actions.Define(zoom.Definition));
        }
    }

    [Fact]
    public void LookScalesMouseBySensitivityAndStickBySpeedAndInvertsY()
    {
        var script = new ScriptedInput().MouseDelta(0, 10f, 4f).PadAxis(1, GamepadAxis.RightX, 1f);
        var (world, actions) = World(script);
        using (world)
        {
            actions.MouseSensitivity = 0.5f;
            actions.StickLookSpeed = 120f;
            var look = actions[ActionNames.Look];
            // The step length matters for the stick, whose speed is per second, but not for the
            // mouse: 10 * 0.5 = 5 whatever the frame time.
            world.Step(0.05f);
            Assert.Equal(new Vector2(5f, -2f), look.Vector); // mouse down looks down
            actions.InvertY = true;
            // No Step lies between the change of InvertY and this read, so the setting has to
            // apply to the current frame at once.
            Assert.Equal(new Vector2(5f, 2f), look.Vector);
            world.Step(0.05f);                               // the mouse delta is gone, the stick is at full right
            Assert.Equal(6f, look.Vector.X, 4);              // 120 deg/s * 0.05 s
            Assert.Equal(0f, look.Vector.Y, 4);
        }
    }

    [Fact]
    public void HiddenControlGroupGivesNoInputUntilShownAgain()
    {
        var script = new ScriptedInput().MouseDown(0, MouseButton.Left).KeyDown(0, Key.W);
        var (world, actions) = World(script);
        using (world)
        {
            // Hidden before the first Step, so the press on frame 0 happens while the group is
            // off.
            actions.SetGroupVisible("shoot", false);
            world.Step(1f / 60f);
            var fire = actions[ActionNames.Fire];
            Assert.False(fire.IsHeld || fire.WasPressed);
            Assert.Equal(0f, fire.Value);
            Assert.True(actions[ActionNames.Attack].WasPressed); // same button, other group
            Assert.Equal(1f, actions[ActionNames.Move].Vector.Y);

            actions.SetGroupVisible("shoot", true);
            // The script never releases the button, so this frame shows a control that was already
            // down when its group came back.
            world.Step(1f / 60f);
            Assert.True(fire.IsHeld);
            Assert.False(fire.WasPressed); // held through the change, not a new press
        }
    }

    [Theory]
    [InlineData("key:Escape")]
    [InlineData("pad:Start")]
    [InlineData("pad:FaceRight")]
    public void BackPressedForEscapeAndGamepadBackButtons(string control)
    {
        Assert.True(InputControl.TryParse(control, out var c, out _));
        var script = new ScriptedInput();
        // Anything that is not a key is cast to a gamepad button, so new rows must use a key or
        // pad control.
        if (c.Kind == InputControlKind.Key) script.Tap(1, (Key)c.Code);
        else script.PadTap(1, (GamepadButton)c.Code);
        var (world, actions) = World(script);
        using (world)
        {
            // The tap lands on frame 1, so the three steps are the frame before, the press and the
            // frame after.
            world.Step(1f / 60f);
            Assert.False(actions.BackPressed);
            world.Step(1f / 60f);
            Assert.True(actions.BackPressed);
            world.Step(1f / 60f);
            Assert.False(actions.BackPressed);
        }
    }

    [Fact]
    public void GamepadControlsAreSilentWhileNoGamepadIsConnected()
    {
        var script = new ScriptedInput().PadDown(0, GamepadButton.FaceDown).PadConnected(2, false);
        var (world, actions) = World(script);
        using (world)
        {
            world.Step(1f / 60f);
            Assert.True(actions[ActionNames.Jump].IsHeld);
            // Plays frames 1 and 2; the pad disconnects on 2 without any release event for the
            // button.
            world.RunFrames(2);
            Assert.False(actions[ActionNames.Jump].IsHeld);
            // A stale button array without a connected pad must not read as held either.
            world.Input.Current.GamepadButtons[(int)GamepadButton.FaceDown] = true;
            Assert.False(actions[ActionNames.Jump].IsHeld);
        }
    }

    [Fact]
    public void UnknownActionNameGivesNoInputAndOneLogLine()
    {
        // Space is held so that the misspelled name, not a lack of input, explains why nothing is
        // reported.
        var (world, actions) = World(new ScriptedInput().KeyDown(0, Key.Space));
        using (world)
        {
            world.Step(1f / 60f);
            Assert.False(actions["jupm"].IsHeld);
            Assert.False(actions["jupm"].WasPressed);
            // The name was looked up twice above, yet only one line may mention it.
            Assert.Single(world.Log.Recent, l => l.Contains("jupm"));
        }
    }
}
