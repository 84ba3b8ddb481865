using System.Globalization;
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Input;

/// <summary>
/// Passes another input source through and writes every change of the raw input, with each frame's time step,
/// to a recording that <see cref="InputRecording"/> plays back exactly. Header lines (seed, start, level
/// fingerprint) come first; <see cref="Check"/> lines carry state hashes so a replay can tell where it drifted.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    IInputSource? _inner;
    readonly GameWorld _world;
    readonly TextWriter _out;
    readonly InputState _last = new();
    float _lastDt = float.NaN;
    int _frames;
    bool _closed;

    public InputRecorder(GameWorld world, IInputSource? inner, TextWriter output, IEnumerable<(string key, string value)> header)
    {
        _world = world;
        _inner = inner;
        _out = output;
        _out.WriteLine(InputRecording.Magic);
        foreach (var (k, v) in header) _out.WriteLine($"{k} {v}");
    }

    /// <summary>Every this many frames a <c>check</c> line with <see cref="StateHash"/> is written.</summary>
    public int CheckEvery { get; set; } = 60;
    /// <summary>Hash of the game state, taken at the start of a frame's input read.</summary>
    public Func<string>? StateHash { get; set; }
    public IInputSource? Inner => _inner;
    /// <summary>Sets the source to pass through (the desktop's devices, created when the window opens).</summary>
    public void SetInner(IInputSource? inner) => _inner = inner;

    public void Poll(InputState state, int frame)
    {
        _inner?.Poll(state, frame);
        if (_closed) return;
        _frames = frame + 1;
        var inv = CultureInfo.InvariantCulture;
        float dt = _world.Time.UnscaledDeltaTime;
        if (frame > 0 && CheckEvery > 0 && frame % CheckEvery == 0 && StateHash != null) _out.WriteLine($"{frame} check {StateHash()}");
        if (!dt.Equals(_lastDt)) { _out.WriteLine(string.Create(inv, $"{frame} dt {dt:R}")); _lastDt = dt; }
        foreach (var k in state.KeysDown) if (!_last.KeysDown.Contains(k)) _out.WriteLine($"{frame} kd {(int)k}");
        foreach (var k in _last.KeysDown) if (!state.KeysDown.Contains(k)) _out.WriteLine($"{frame} ku {(int)k}");
        // Presses since the last poll (a tap shorter than a frame) are kept too, or the replay would miss them.
        foreach (var k in state.KeysPressed) _out.WriteLine($"{frame} kp {(int)k}");
        for (int i = 0; i < state.MouseButtonsPressed.Length; i++) if (state.MouseButtonsPressed[i]) _out.WriteLine($"{frame} mp {i}");
        for (int i = 0; i < state.GamepadButtonsPressed.Length; i++) if (state.GamepadButtonsPressed[i]) _out.WriteLine($"{frame} pp {i}");
        for (int i = 0; i < state.MouseButtons.Length; i++)
            if (state.MouseButtons[i] != _last.MouseButtons[i]) _out.WriteLine($"{frame} {(state.MouseButtons[i] ? "md" : "mu")} {i}");
        for (int i = 0; i < state.GamepadButtons.Length; i++)
            if (state.GamepadButtons[i] != _last.GamepadButtons[i]) _out.WriteLine($"{frame} {(state.GamepadButtons[i] ? "pd" : "pu")} {i}");
        for (int i = 0; i < state.GamepadAxes.Length; i++)
            if (!state.GamepadAxes[i].Equals(_last.GamepadAxes[i])) _out.WriteLine(string.Create(inv, $"{frame} axis {i} {state.GamepadAxes[i]:R}"));
        if (state.GamepadConnected != _last.GamepadConnected) _out.WriteLine($"{frame} pad {(state.GamepadConnected ? 1 : 0)}");
        if (state.MousePosition != _last.MousePosition) _out.WriteLine(string.Create(inv, $"{frame} pos {state.MousePosition.X:R} {state.MousePosition.Y:R}"));
        if (state.MouseDelta != Vector2.Zero) _out.WriteLine(string.Create(inv, $"{frame} delta {state.MouseDelta.X:R} {state.MouseDelta.Y:R}"));
        if (state.MouseWheel != 0f) _out.WriteLine(string.Create(inv, $"{frame} wheel {state.MouseWheel:R}"));
        if (state.TypedText.Length > 0) _out.WriteLine($"{frame} text {Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(state.TypedText))}");
        _last.CopyFrom(state);
    }

    /// <summary>Ends the recording: the frame count and the final state hash, then closes the file.</summary>
    public void Close(string? finalHash)
    {
        if (_closed) return;
        _closed = true;
        _out.WriteLine($"end {_frames}");
        if (finalHash != null) _out.WriteLine($"hash {finalHash}");
        _out.Flush();
        _out.Dispose();
    }

    public void Dispose() => Close(null);
}
