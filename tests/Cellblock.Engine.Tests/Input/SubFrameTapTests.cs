/*
 * Feeds scripted key, mouse and pad events into a world and steps it frame by frame, to show that
 * a press and release falling within one frame still reach the game. The first test records what
 * the input queries report on each of six frames; the second sends such a click through a UI
 * button.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Tests.UI;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.Input;

public class SubFrameTapTests
{
    [Fact]
    public void ATapBetweenTwoPollsIsHeldForOneFrameThenReleased()
    {
        // Key, mouse and pad all go down and up again before frame 3 reads them.
        var script = ScriptedInput.Parse("""
            3 tap Space 0
            3 press left
            3 release left
            3 pad tap A 0
            """);
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        world.Input.Source = script;
        var actions = InputActions.Of(world);
        var input = world.Input;
        var seen = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            world.Step(1f / 60f);
            seen.Add($"{f}:{(input.GetKeyDown(Key.Space) ? "D" : "")}{(input.GetKey(Key.Space) ? "H" : "")}{(input.GetKeyUp(Key.Space) ? "U" : "")}"
                + $" {(input.GetMouseButtonDown(MouseButton.Left) ? "D" : "")}{(input.GetMouseButtonUp(MouseButton.Left) ? "U" : "")}"
                + $" {(input.GetButtonDown(GamepadButton.FaceDown) ? "D" : "")}{(input.GetButtonUp(GamepadButton.FaceDown) ? "U" : "")}"
                + $" {(actions[ActionNames.Jump].WasPressed ? "jump" : "")}");
        }
        // The press shows on frame 3 and the release is put off to frame 4, so a poll never sees
        // both edges at once. Space counts as held on frame 3 alone, and the jump action fires
        // once.
        Assert.Equal(["0:   ", "1:   ", "2:   ", "3:DH D D jump", "4:U U U ", "5:   "], seen);
    }

    [Fact]
    public void AClickShorterThanAFrameWorksAButton()
    {
        using var f = new UiFixture();
        int clicks = 0;
        UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 200, 100), "OK", () => clicks++);
        var at = f.Px(960, 540);
        // Down and up share frame 2, so the run must go past it for the postponed release to reach
        // the button.
        f.World.Input.Source = new ScriptedInput().MouseMove(0, at.X, at.Y).MouseDown(2, MouseButton.Left).MouseUp(2, MouseButton.Left);
        f.World.RunFrames(4);
        Assert.Equal(1, clicks);
    }
}
