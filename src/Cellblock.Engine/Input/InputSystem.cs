using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>Raw device queries for the frame (held, pressed this frame, released this frame).</summary>
public sealed class InputSystem
{
    InputState _current = new();
    InputState _previous = new();
    int _frame;

    public IInputSource? Source { get; set; }
    public InputState Current => _current;
    public InputState Previous => _previous;

    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.CopyFrom(_previous);
        _current.ClearTransient();
        Source?.Poll(_current, _frame);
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
