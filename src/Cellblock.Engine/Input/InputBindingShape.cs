namespace Cellblock.Engine.Input;

/// <summary>How a binding turns its controls into a value.</summary>
public enum InputBindingShape
{
    /// <summary>One control: a button, or a 1D axis.</summary>
    Single,
    /// <summary>Two controls, negative then positive: a 1D axis from two buttons ("key:S/key:W").</summary>
    Pair,
    /// <summary>Four controls left, right, down, up: a 2D axis from buttons ("key:A/key:D/key:S/key:W").</summary>
    Quad,
    /// <summary>A gamepad stick as a 2D axis, up positive, with a radial dead zone ("stick:Left").</summary>
    Stick,
    /// <summary>The mouse motion of the frame in pixels, up positive ("mousedelta").</summary>
    MouseDelta,
}
