namespace Cellblock.Engine.Input;

/// <summary>
/// Keeps a button press that a once-a-frame poll cannot see: press and release both between two polls. The held
/// state stays the poll's; the latch only adds "went down since the last frame", which the input system shows as
/// held for that one frame and released the next, like a key tap.
/// </summary>
public sealed class ButtonPressLatch
{
    readonly bool[] _pressed;

    public ButtonPressLatch(int buttons) => _pressed = new bool[buttons];

    /// <summary>Reads every queued edge. With <paramref name="accept"/> false (window not focused) they are dropped: the press went elsewhere.</summary>
    public void Drain(IRawButtonEvents events, bool accept)
    {
        while (events.TryNext(out int button, out bool down))
            if (accept && down && (uint)button < (uint)_pressed.Length) _pressed[button] = true;
    }

    /// <summary>Sets the presses seen since the last call into <paramref name="pressed"/> and starts over.</summary>
    public void TakeInto(bool[] pressed)
    {
        for (int i = 0; i < _pressed.Length && i < pressed.Length; i++)
        {
            pressed[i] |= _pressed[i];
            _pressed[i] = false;
        }
    }
}
