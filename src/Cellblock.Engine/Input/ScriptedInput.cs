using System.Globalization;
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Input;

/// <summary>
/// Input for headless runs: timed device events by frame number (frame 0 is the world's first step).
/// Built in code (<c>new ScriptedInput().KeyDown(120, Key.W).KeyUp(180, Key.W)</c>) or parsed from text.
/// </summary>
/// <remarks>
/// Text form, one event per line; '#' starts a comment (except inside the text of <c>type</c>).
/// A frame is a number, or <c>+N</c> for N frames after the previous line's frame.
/// <code>
/// 120 down W            # key held from frame 120
/// 180 up W
/// 181 tap Space [2]     # down now, up 2 frames later (default 1; 0 is a tap shorter than a frame)
/// 200 mouse 640 360     # pointer to a position; the motion counts as this frame's delta
/// 201 delta 15 -4       # relative motion (mouse look)
/// 210 click left        # button down this frame, up the next
/// 211 press right / 230 release right
/// 240 wheel 1
/// 250 pad down A / 260 pad up A / 261 pad tap Start / 262 pad connect / 263 pad disconnect
/// 270 axis LeftX -0.8
/// 280 type hello world
/// </code>
/// Gamepad events mark the gamepad as connected.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    enum Op { KeyDown, KeyUp, MouseMove, MouseDelta, MouseDown, MouseUp, Wheel, PadDown, PadUp, PadAxis, PadConnect, PadDisconnect, Type }

    readonly record struct Event(int Frame, long Seq, Op Op, int Code, float X, float Y, string? Text);

    readonly List<Event> _events = new();
    long _seq;
    bool _sorted = true;
    int _next;

    /// <summary>
    /// The last frame a script line may name (about 190 days at 60 fps): far from the top of the int range, so a
    /// tap's release or a click's "up" a few frames later can never wrap.
    /// </summary>
    public const int MaxFrame = 1_000_000_000;

    /// <summary>Frame of the last event; a run can stop after it.</summary>
    public int LastFrame { get; private set; } = -1;

    /// <summary>True once every event has been delivered.</summary>
    public bool IsFinished => _next >= _events.Count;

    public int EventCount => _events.Count;

    public ScriptedInput KeyDown(int frame, Key key) => Add(frame, Op.KeyDown, (int)key);
    public ScriptedInput KeyUp(int frame, Key key) => Add(frame, Op.KeyUp, (int)key);
    public ScriptedInput Tap(int frame, Key key, int frames = 1) => KeyDown(frame, key).KeyUp(frame + Math.Max(0, frames), key);
    public ScriptedInput MouseMove(int frame, float x, float y) => Add(frame, Op.MouseMove, 0, x, y);
    public ScriptedInput MouseDelta(int frame, float dx, float dy) => Add(frame, Op.MouseDelta, 0, dx, dy);
    public ScriptedInput MouseDown(int frame, MouseButton b) => Add(frame, Op.MouseDown, (int)b);
    public ScriptedInput MouseUp(int frame, MouseButton b) => Add(frame, Op.MouseUp, (int)b);
    public ScriptedInput Click(int frame, MouseButton b) => MouseDown(frame, b).MouseUp(frame + 1, b);
    public ScriptedInput Wheel(int frame, float amount) => Add(frame, Op.Wheel, 0, amount);
    public ScriptedInput PadDown(int frame, GamepadButton b) => Add(frame, Op.PadDown, (int)b);
    public ScriptedInput PadUp(int frame, GamepadButton b) => Add(frame, Op.PadUp, (int)b);
    public ScriptedInput PadTap(int frame, GamepadButton b, int frames = 1) => PadDown(frame, b).PadUp(frame + Math.Max(0, frames), b);
    public ScriptedInput PadAxis(int frame, GamepadAxis axis, float value) => Add(frame, Op.PadAxis, (int)axis, Math.Clamp(value, -1f, 1f));
    public ScriptedInput PadConnected(int frame, bool connected) => Add(frame, connected ? Op.PadConnect : Op.PadDisconnect, 0);
    public ScriptedInput Type(int frame, string text) => Add(frame, Op.Type, 0, text: text);

    ScriptedInput Add(int frame, Op op, int code, float x = 0f, float y = 0f, string? text = null)
    {
        if (frame < 0) throw new ArgumentOutOfRangeException(nameof(frame), "Frames start at 0.");
        if (_events.Count > 0 && frame < _events[^1].Frame) _sorted = false;
        _events.Add(new Event(frame, _seq++, op, code, x, y, text));
        LastFrame = Math.Max(LastFrame, frame);
        return this;
    }

    public void Poll(InputState state, int frame)
    {
        if (!_sorted)
        {
            // Stable by frame: events of one frame keep the order they were written in.
            _events.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Seq.CompareTo(b.Seq));
            _sorted = true;
        }
        while (_next < _events.Count && _events[_next].Frame <= frame)
            Apply(state, _events[_next++]);
    }

    static void Apply(InputState s, in Event e)
    {
        // Events built in code may carry out-of-range casts; drop them rather than throw inside the frame.
        bool mouseOk = (uint)e.Code < (uint)s.MouseButtons.Length;
        bool padOk = (uint)e.Code < (uint)s.GamepadButtons.Length;
        bool axisOk = (uint)e.Code < (uint)s.GamepadAxes.Length;
        switch (e.Op)
        {
            case Op.KeyDown: s.KeysDown.Add((Key)e.Code); s.KeysPressed.Add((Key)e.Code); break;
            case Op.KeyUp: s.KeysDown.Remove((Key)e.Code); break;
            case Op.MouseMove:
                var to = new Vector2(e.X, e.Y);
                s.MouseDelta += to - s.MousePosition;
                s.MousePosition = to;
                break;
            case Op.MouseDelta:
                var d = new Vector2(e.X, e.Y);
                s.MouseDelta += d;
                s.MousePosition += d;
                break;
            case Op.MouseDown when mouseOk: s.MouseButtons[e.Code] = true; s.MouseButtonsPressed[e.Code] = true; break;
            case Op.MouseUp when mouseOk: s.MouseButtons[e.Code] = false; break;
            case Op.Wheel: s.MouseWheel += e.X; break;
            case Op.PadDown when padOk: s.GamepadConnected = true; s.GamepadButtons[e.Code] = true; s.GamepadButtonsPressed[e.Code] = true; break;
            case Op.PadUp when padOk: s.GamepadConnected = true; s.GamepadButtons[e.Code] = false; break;
            case Op.PadAxis when axisOk: s.GamepadConnected = true; s.GamepadAxes[e.Code] = e.X; break;
            case Op.PadConnect: s.GamepadConnected = true; break;
            case Op.PadDisconnect:
                s.GamepadConnected = false;
                Array.Clear(s.GamepadButtons);
                Array.Clear(s.GamepadAxes);
                break;
            case Op.Type: s.TypedText += e.Text; break;
        }
    }

    /// <summary>Reads a script file, or logs why it cannot and returns null (the app's --input-script).</summary>
    public static ScriptedInput? TryLoad(string path, EngineLog log)
    {
        try
        {
            var script = Load(path);
            log.Info($"Input script {path}: {script.EventCount} events up to frame {script.LastFrame}");
            return script;
        }
        catch (InputScriptException e) { log.Error(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Input script {path} could not be read ({e.Message})"); }
        return null;
    }

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> naming the bad line, or IOException.</summary>
    public static ScriptedInput Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses script text; throws <see cref="InputScriptException"/> naming the first bad line.</summary>
    public static ScriptedInput Parse(string text, string source = "(text)")
    {
        var script = new ScriptedInput();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        int previousFrame = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int number = i + 1;
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            InputScriptException Bad(string problem) => new(source, number, problem, line);

            string[] head = trimmed.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (head.Length < 2) throw Bad("expected '<frame> <event> ...'");
            long named;
            if (head[0].StartsWith('+'))
            {
                if (!long.TryParse(head[0].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long offset)) throw Bad($"bad frame offset '{head[0]}'");
                named = offset > MaxFrame ? offset : previousFrame + offset;
            }
            else if (!long.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out named))
                throw Bad($"bad frame number '{head[0]}'");
            if (named > MaxFrame) throw Bad($"frame {named} is past the last frame a script can name ({MaxFrame})");
            int frame = (int)named;
            previousFrame = frame;

            string verb = head[1].ToLowerInvariant();
            if (verb == "type")
            {
                int at = trimmed.IndexOf(head[1], head[0].Length, StringComparison.Ordinal) + head[1].Length;
                string typed = trimmed[at..];
                if (typed.StartsWith(' ')) typed = typed[1..];
                if (typed.Length == 0) throw Bad("'type' needs some text");
                script.Type(frame, typed);
                continue;
            }

            string rest = head.Length > 2 ? head[2] : "";
            int hash = rest.IndexOf('#');
            if (hash >= 0) rest = rest[..hash];
            string[] args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

            void Count(int min, int max)
            {
                if (args.Length < min || args.Length > max)
                    throw Bad(min == max ? $"'{verb}' takes {min} argument(s), got {args.Length}" : $"'{verb}' takes {min} to {max} arguments, got {args.Length}");
            }
            float Number(string s)
            {
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) throw Bad($"bad number '{s}'");
                return f;
            }
            int Frames(string s)
            {
                if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) throw Bad($"bad frame count '{s}'");
                if (frame + n > MaxFrame) throw Bad($"the release at frame {frame + n} is past the last frame a script can name ({MaxFrame})");
                return (int)n;
            }
            Key KeyArg(string s) => InputNames.TryParseKey(s, out var k) ? k : throw Bad($"unknown key '{s}'");
            MouseButton MouseArg(string s) => InputNames.TryParseMouseButton(s, out var b) ? b : throw Bad($"unknown mouse button '{s}'");
            GamepadButton PadArg(string s) => InputNames.TryParseGamepadButton(s, out var b) ? b : throw Bad($"unknown gamepad button '{s}'");

            switch (verb)
            {
                case "down": Count(1, 1); script.KeyDown(frame, KeyArg(args[0])); break;
                case "up": Count(1, 1); script.KeyUp(frame, KeyArg(args[0])); break;
                case "tap": Count(1, 2); script.Tap(frame, KeyArg(args[0]), args.Length > 1 ? Frames(args[1]) : 1); break;
                case "mouse": Count(2, 2); script.MouseMove(frame, Number(args[0]), Number(args[1])); break;
                case "delta": Count(2, 2); script.MouseDelta(frame, Number(args[0]), Number(args[1])); break;
                case "click": Count(1, 1); script.Click(frame, MouseArg(args[0])); break;
                case "press": Count(1, 1); script.MouseDown(frame, MouseArg(args[0])); break;
                case "release": Count(1, 1); script.MouseUp(frame, MouseArg(args[0])); break;
                case "wheel": Count(1, 1); script.Wheel(frame, Number(args[0])); break;
                case "axis":
                    Count(2, 2);
                    if (!InputNames.TryParseGamepadAxis(args[0], out var axis)) throw Bad($"unknown gamepad axis '{args[0]}'");
                    float v = Number(args[1]);
                    if (v < -1f || v > 1f) throw Bad($"axis value {args[1]} is outside -1 to 1");
                    script.PadAxis(frame, axis, v);
                    break;
                case "pad":
                    if (args.Length == 0) throw Bad("'pad' needs down, up, tap, connect or disconnect");
                    string what = args[0].ToLowerInvariant();
                    string[] padArgs = args[1..];
                    switch (what)
                    {
                        case "connect" when padArgs.Length == 0: script.PadConnected(frame, true); break;
                        case "disconnect" when padArgs.Length == 0: script.PadConnected(frame, false); break;
                        case "down" when padArgs.Length == 1: script.PadDown(frame, PadArg(padArgs[0])); break;
                        case "up" when padArgs.Length == 1: script.PadUp(frame, PadArg(padArgs[0])); break;
                        case "tap" when padArgs.Length is 1 or 2:
                            script.PadTap(frame, PadArg(padArgs[0]), padArgs.Length > 1 ? Frames(padArgs[1]) : 1); break;
                        default: throw Bad($"bad gamepad event 'pad {string.Join(' ', args)}'");
                    }
                    break;
                default:
                    throw Bad($"unknown event '{head[1]}'");
            }
        }
        return script;
    }
}
