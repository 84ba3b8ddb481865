/*
 * Checks the label shown for a control by parsing its binding text and passing the result to
 * InputNames.Display.
 */
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.Input;

public class InputNamesTests
{
    /// <summary>
    /// The sign picks the direction of an axis: negative LeftY is up, positive LeftX is right.
    /// Triggers and most letters need no direction word, so "axis:RightTrigger+" is just RT.
    /// </summary>
    [Theory]
    [InlineData("key:LeftShift", "Left Shift")]
    [InlineData("key:A", "A")]
    [InlineData("key:Seven", "Seven")]
    [InlineData("key:PageUp", "Page Up")]
    [InlineData("key:LeftControl", "Left Ctrl")]
    [InlineData("key:Up", "Up Arrow")]
    [InlineData("key:F11", "F11")]
    [InlineData("key:Escape", "Esc")]
    [InlineData("mouse:Right", "Right Mouse")]
    [InlineData("pad:FaceDown", "A")]
    [InlineData("pad:Select", "Back")]
    [InlineData("pad:DpadDown", "D-pad Down")]
    [InlineData("axis:RightTrigger+", "RT")]
    [InlineData("axis:LeftY-", "Left Stick Up")]
    [InlineData("axis:LeftX+", "Left Stick Right")]
    [InlineData("wheel-", "Wheel Down")]
    public void ControlsShowTheNamesPlayersKnow(string binding, string shown)
    {
        Assert.True(InputControl.TryParse(binding, out var c, out var error), error);
        Assert.Equal(shown, InputNames.Display(c));
    }
}
