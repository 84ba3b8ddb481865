using System.Numerics;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// The bot's keyboard and mouse: what it holds and moves is written into the frame's raw input exactly as the
/// desktop devices write theirs, so every binding, gate and dialog treats it as a player.
/// </summary>
public sealed class BotDevice : IInputSource
{
    readonly HashSet<Key> _keys = new();
    readonly bool[] _buttons = new bool[3];
    Vector2 _pointer = new(640f, 360f);
    Vector2 _delta;

    /// <summary>Called at the start of each frame's input read, before the state is written: the bot thinks here.</summary>
    public Action<int>? BeforePoll { get; set; }

    public void Hold(Key k, bool down) { if (down) _keys.Add(k); else _keys.Remove(k); }
    public bool IsHeld(Key k) => _keys.Contains(k);
    public void Button(MouseButton b, bool down) => _buttons[(int)b] = down;
    public bool IsHeld(MouseButton b) => _buttons[(int)b];
    /// <summary>Relative mouse motion in pixels for this frame (mouse look).</summary>
    public void Move(Vector2 pixels) => _delta += pixels;
    /// <summary>Moves the pointer to a screen position (clicking a dialog button).</summary>
    public void PointAt(Vector2 screen) { _delta += screen - _pointer; _pointer = screen; }
    public void ReleaseAll() { _keys.Clear(); Array.Clear(_buttons); }

    public void Poll(InputState state, int frame)
    {
        BeforePoll?.Invoke(frame);
        state.KeysDown.Clear();
        state.KeysDown.UnionWith(_keys);
        Array.Copy(_buttons, state.MouseButtons, _buttons.Length);
        state.MouseDelta += _delta;
        state.MousePosition = _pointer;
        _delta = Vector2.Zero;
    }
}
