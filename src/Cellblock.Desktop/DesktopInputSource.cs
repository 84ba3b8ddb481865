using System.Text;
using Cellblock.Engine.Input;
using Raylib_cs;
using EGamepadButton = Cellblock.Engine.Input.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Cellblock.Desktop;

/// <summary>Keyboard, mouse, first gamepad and typed text from the raylib window.</summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly HashSet<int> KnownKeys = AllKeys.Select(k => (int)k).ToHashSet();
    const int Gamepad = 0;
    readonly StringBuilder _typed = new();
    readonly IRawButtonEvents? _rawMouse;
    readonly ButtonPressLatch _mouseLatch = new(3);
    readonly Cellblock.Engine.Core.EngineLog? _log;
    bool _toldShortClick, _toldShortPadPress;
    // The pad's own event node (Linux), picked again whenever raylib's pad comes or goes.
    Platform.EvdevPadButtons? _rawPad;
    bool _padPicked;

    /// <summary><paramref name="rawMouse"/>: the device's own button queue, where there is one; without it buttons are polled only.</summary>
    public DesktopInputSource(IRawButtonEvents? rawMouse = null, Cellblock.Engine.Core.EngineLog? log = null)
    {
        _rawMouse = rawMouse;
        _log = log;
    }

    /// <summary>Set by the host while the cursor is captured: the pointer sits at the window's centre and only the motion counts.</summary>
    public bool Captured { get; set; }
    /// <summary>Set by the host on a capture change: raylib recentres the cursor then, which reads as one large jump.</summary>
    public bool DropNextDelta { get; set; }

    public void Poll(InputState state, int frame)
    {
        state.KeysDown.Clear();
        foreach (var k in AllKeys) if (Raylib.IsKeyDown((KeyboardKey)(int)k)) state.KeysDown.Add(k);
        // The key queue keeps a press that was released again before this poll, which the held state has lost.
        // Raylib keeps no such queue for mouse and gamepad buttons; their presses come from the devices' own queues where there are.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KnownKeys.Contains(k)) state.KeysPressed.Add((Key)k);

        state.MousePosition = Captured ? new System.Numerics.Vector2(Raylib.GetScreenWidth() * 0.5f, Raylib.GetScreenHeight() * 0.5f) : Raylib.GetMousePosition();
        state.MouseDelta = DropNextDelta ? System.Numerics.Vector2.Zero : Raylib.GetMouseDelta();
        DropNextDelta = false;
        state.MouseWheel = Raylib.GetMouseWheelMove();
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(RMouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(RMouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(RMouseButton.Middle);
        if (_rawMouse != null)
        {
            // A press over another window, or outside ours while the cursor is free, is not the game's.
            _mouseLatch.Drain(_rawMouse, Raylib.IsWindowFocused() && (Captured || Raylib.IsCursorOnScreen()));
            _mouseLatch.TakeInto(state.MouseButtonsPressed);
            if (!_toldShortClick && _log != null)
                for (int b = 0; b < 3; b++)
                    if (state.MouseButtonsPressed[b] && !state.MouseButtons[b])
                    {
                        // Once a run: it shows the queue at work without a line per click.
                        _log.Info($"Mouse input: a {(Cellblock.Engine.Input.MouseButton)b} click shorter than a frame was kept (the poll saw it up)");
                        _toldShortClick = true;
                        break;
                    }
        }

        state.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (state.GamepadConnected)
        {
            for (int b = 1; b < state.GamepadButtons.Length; b++) state.GamepadButtons[b] = Raylib.IsGamepadButtonDown(Gamepad, (RGamepadButton)b);
            for (int a = 0; a < state.GamepadAxes.Length; a++) state.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(Gamepad, (RGamepadAxis)a);
        }
        else
        {
            Array.Clear(state.GamepadButtons);
            Array.Clear(state.GamepadAxes);
        }
        state.GamepadButtons[(int)EGamepadButton.None] = false;
        PollRawPad(state);

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        state.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    void PollRawPad(InputState state)
    {
        if (state.GamepadConnected != _padPicked)
        {
            _rawPad?.Dispose();
            _rawPad = state.GamepadConnected ? Platform.EvdevPadButtons.TryOpen(_log, Raylib.GetGamepadName_(Gamepad)) : null;
            _padPicked = state.GamepadConnected;
        }
        if (_rawPad == null || !_rawPad.Alive || !state.GamepadConnected) return;
        try
        {
            // Pads are read whether or not the window has focus, as raylib's poll reads them.
            _rawPad.Frame(state.GamepadButtons, state.GamepadButtonsPressed);
        }
        catch (Exception e)
        {
            // A device oddity must not end the frame; the poll still has the pad.
            _log?.Error($"Gamepad input: reading {_rawPad.Device} failed ({e.GetType().Name}: {e.Message}); gamepad buttons are polled once a frame from now on");
            _rawPad.Dispose();
            _rawPad = null;
            return;
        }
        if (_toldShortPadPress) return;
        for (int b = 1; b < state.GamepadButtons.Length; b++)
            if (state.GamepadButtonsPressed[b] && !state.GamepadButtons[b])
            {
                _log?.Info($"Gamepad input: a {(EGamepadButton)b} press shorter than a frame was kept (the poll saw it up)");
                _toldShortPadPress = true;
                break;
            }
    }

    public void Dispose() => _rawPad?.Dispose();
}
