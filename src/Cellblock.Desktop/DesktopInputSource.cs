using System.Text;
using Cellblock.Engine.Input;
using Raylib_cs;
using EGamepadButton = Cellblock.Engine.Input.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Cellblock.Desktop;

/// <summary>Keyboard, mouse, first gamepad and typed text from the raylib window.</summary>
public sealed class DesktopInputSource : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly HashSet<int> KnownKeys = AllKeys.Select(k => (int)k).ToHashSet();
    const int Gamepad = 0;
    readonly StringBuilder _typed = new();
    readonly IRawButtonEvents? _rawMouse;
    readonly ButtonPressLatch _mouseLatch = new(3);
    readonly Cellblock.Engine.Core.EngineLog? _log;
    bool _toldShortClick;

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
        // Raylib keeps no such queue for mouse and gamepad buttons; mouse presses come from the raw queue where there is one.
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

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        state.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
