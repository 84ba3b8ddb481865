/*
 * Feeds hand-set mouse, key and gamepad values into the input state when it is polled.
 */
using System.Numerics;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.UI;

/// <summary>Input that tests set by hand between frames.</summary>
public sealed class ManualInput : IInputSource
{
    public Vector2 Mouse;
    public bool Left;
    public float Wheel;
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<GamepadButton> Buttons = new();

    public void Poll(InputState state, int frame)
    {
        state.MousePosition = Mouse;
        state.MouseButtons[(int)MouseButton.Left] = Left;
        state.MouseWheel = Wheel;
        // The wheel is a movement, so it counts for one poll; the other values stay held until a
        // test changes them.
        Wheel = 0f;
        // Clearing first releases keys that the test has since removed.
        state.KeysDown.Clear();
        state.KeysDown.UnionWith(Keys);
        Array.Clear(state.GamepadButtons);
        foreach (var b in Buttons) state.GamepadButtons[(int)b] = true;
    }
}
