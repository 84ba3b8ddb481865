/*
 * Plays a scripted mouse drag on a TouchJoystick and checks the steering at half deflection, past
 * the rim and after release.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.touch;

namespace Cellblock.Game.Tests.kits.touch;

public class TouchJoystickDragTests
{
    [Fact]
    public void DraggingTheKnobWithTheMouseSteersUntilTheButtonIsLetGo()
    {
        using var world = new GameWorld(seed: 1);
        var canvas = UiBuilder.Canvas(world, "HUD");
        var pad = UiBuilder.Image(canvas.transform, UiPlace.At(0f, 0f, 200f, 200f, 200f, 200f));
        var stick = pad.gameObject.AddComponent<TouchJoystick>(j => j.radius = 80f);
        world.Step(1f / 60f);
        var c = pad.rectTransform.ScreenBounds.center;
        // The radius is in canvas units and the mouse moves in screen units, so it is scaled
        // before any pointer position is worked out.
        float r = 80f * pad.rectTransform.CanvasScale;
        world.Input.Source = new ScriptedInput()
            .MouseMove(2, c.X, c.Y).MouseDown(3, MouseButton.Left)
            .MouseMove(5, c.X + r * 0.5f, c.Y - r * 0.5f)
            .MouseMove(8, c.X + r * 3f, c.Y)
            .MouseUp(11, MouseButton.Left);
        // The pointer is now half a radius right and half a radius towards smaller screen Y, which
        // must read as +0.5 on both axes.
        world.RunFrames(7);
        Assert.True(stick.isDragging);
        Assert.Equal(0.5f, stick.Horizontal, 1);
        Assert.Equal(0.5f, stick.Vertical, 1);
        world.RunFrames(3);
        // Three radii to the right must be limited to exactly 1, not 3.
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
        world.RunFrames(3);
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
