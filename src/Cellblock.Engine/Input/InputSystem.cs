using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>
/// Raw device queries for the frame (held, pressed this frame, released this frame). A control that went down and up
/// between two polls reads as held for this one frame and released the next, so every reader sees a tap once.
/// </summary>
public sealed class InputSystem
{
    // What the source writes and keeps from poll to poll; the frame's view adds the taps to it.
    readonly InputState _devices = new();
    InputState _current = new();
    InputState _previous = new();
    int _frame;

    public IInputSource? Source { get; set; }
    public InputState Current => _current;
    public InputState Previous => _previous;

    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _devices.ClearTransient();
        Source?.Poll(_devices, _frame);
        _current.CopyFrom(_devices);
        _current.KeysDown.UnionWith(_devices.KeysPressed);
        for (int i = 0; i < _current.MouseButtons.Length; i++) _current.MouseButtons[i] |= _devices.MouseButtonsPressed[i];
        if (_current.GamepadConnected)
            for (int i = 0; i < _current.GamepadButtons.Length; i++) _current.GamepadButtons[i] |= _devices.GamepadButtonsPressed[i];
        _frame++;
    }

    public bool GetKey(Key k) => _current.KeysDown.Contains(k);
    public bool GetKeyDown(Key k) => _current.KeysDown.Contains(k) && !_previous.KeysDown.Contains(k);
    public bool GetKeyUp(Key k) => !_current.KeysDown.Contains(k) && _previous.KeysDown.Contains(k);

    public bool GetMouseButton(MouseButton b) => _current.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _current.MouseButtons[(int)b] && !_previous.MouseButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_current.MouseButtons[(int)b] && _previous.MouseButtons[(int)b];

    public bool GetButton(GamepadButton b) => _current.GamepadButtons[(int)b];
    public bool GetButtonDown(GamepadButton b) => _current.GamepadButtons[(int)b] && !_previous.GamepadButtons[(int)b];
    public bool GetButtonUp(GamepadButton b) => !_current.GamepadButtons[(int)b] && _previous.GamepadButtons[(int)b];
    public float GetAxis(GamepadAxis a) => _current.GamepadAxes[(int)a];

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MouseDelta => _current.MouseDelta;
    public float MouseWheel => _current.MouseWheel;
}
