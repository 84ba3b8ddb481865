/*
 * Feeds scripted key presses to a TouchJoystick and checks that its direction has unit length, is
 * zero while stopMovement is set, and follows the keys still held once that is cleared.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.touch;

namespace Cellblock.Game.Tests.kits.touch;

public class TouchJoystickTests
{
    [Fact]
    public void TheKeyboardMovesTheStickUntilMovementIsStopped()
    {
        using var world = new GameWorld(seed: 1);
        var canvas = UiBuilder.Canvas(world, "HUD");
        var pad = UiBuilder.Image(canvas.transform, UiPlace.At(0f, 0f, 200f, 200f, 200f, 200f));
        var stick = pad.gameObject.AddComponent<TouchJoystick>();
        world.Input.Source = new ScriptedInput().KeyDown(1, Key.W).KeyDown(1, Key.D).KeyUp(20, Key.D);
        world.RunFrames(5);
        Assert.True(stick.Horizontal > 0.6f && stick.Vertical > 0.6f);
        // Two keys must not add up to 1.41: each axis is near 0.71, hence the 0.6 bound above.
        Assert.InRange(stick.Direction.Length(), 0.99f, 1.01f);

        stick.stopMovement = true;
        world.RunFrames(5);
        Assert.Equal(0f, stick.Direction.Length());

        stick.stopMovement = false;
        // D is released during this run while W stays down, so only the vertical axis is left.
        world.RunFrames(20);
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3);
    }
}
