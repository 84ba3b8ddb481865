using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>Raw device state for one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    public readonly HashSet<Key> KeysDown = new();
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[18];
    public readonly float[] GamepadAxes = new float[6];
    /// <summary>Went down since the last poll, even if already up again: a tap shorter than a frame.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    public readonly bool[] MouseButtonsPressed = new bool[3];
    public readonly bool[] GamepadButtonsPressed = new bool[18];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public bool GamepadConnected;
    /// <summary>Characters typed this frame (text fields).</summary>
    public string TypedText = "";

    public void CopyFrom(InputState other)
    {
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        KeysPressed.Clear();
        KeysPressed.UnionWith(other.KeysPressed);
        Array.Copy(other.MouseButtonsPressed, MouseButtonsPressed, MouseButtonsPressed.Length);
        Array.Copy(other.GamepadButtonsPressed, GamepadButtonsPressed, GamepadButtonsPressed.Length);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        TypedText = other.TypedText;
    }

    /// <summary>Clears what lasts one frame only (deltas, wheel, typed text, presses).</summary>
    public void ClearTransient()
    {
        KeysPressed.Clear();
        Array.Clear(MouseButtonsPressed);
        Array.Clear(GamepadButtonsPressed);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
    }
}
