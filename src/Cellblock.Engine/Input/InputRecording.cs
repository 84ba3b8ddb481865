/*
 * Parses the text of an input recording into a list of events and replays them into an InputState,
 * one frame at a time. Parse puts header lines, check hashes and the closing lines in their own
 * members, and everything else, time steps included, in one event list. Poll moves a single cursor
 * forward through that list, while DeltaFor looks ahead from the cursor without moving it. The
 * cursor never goes back, so an instance plays once; parse again for another replay.
 */
using System.Globalization;
using System.Numerics;

namespace Cellblock.Engine.Input;

/// <summary>
/// A recording written by <see cref="InputRecorder"/>, read back: its header, the per-frame time steps and the raw
/// input to replay (this class is the replay's input source), the state hashes to compare against, and the final hash.
/// </summary>
public sealed class InputRecording : IInputSource
{
    /// <summary>
    /// Must equal the first line exactly. InputRecorder writes this same constant, so changing it
    /// makes recordings already saved unreadable.
    /// </summary>
    public const string Magic = "# Cellblock input recording 1";

    enum Op { Dt, KeyDown, KeyUp, MouseDown, MouseUp, PadDown, PadUp, Axis, Pad, Pos, Delta, Wheel, Text, KeyPressed, MousePressed, PadPressed }

    /// <summary>
    /// Code holds an enum number, an array index, or 0 or 1 for the pad connection, depending on
    /// Op; fields an Op does not use stay 0 or null.
    /// </summary>
    readonly record struct Event(int Frame, Op Op, int Code, float X, float Y, string? Text);

    /// <summary>
    /// Kept in file order and not sorted, so the lines must come in rising frame order: Poll stops
    /// at the first event of a later frame.
    /// </summary>
    readonly List<Event> _events = new();
    readonly Dictionary<string, string> _header = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _checks = new();
    int _next;
    /// <summary>
    /// The step of the last dt event Poll has passed; 1/60 s holds until the first one.
    /// </summary>
    float _dt = 1f / 60f;

    public IReadOnlyDictionary<string, string> Header => _header;
    /// <summary>
    /// Keyed by the frame during whose input poll the recorder took the hash, so a comparison has
    /// to hash the state at that same point.
    /// </summary>
    public IReadOnlyDictionary<int, string> Checks => _checks;
    /// <summary>Frames the recorded run lasted.</summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Stays null when the recording was closed without a final hash, as InputRecorder.Dispose
    /// does.
    /// </summary>
    public string? FinalHash { get; private set; }

    /// <summary>Reads a recording; throws <see cref="InputScriptException"/> naming the bad line.</summary>
    public static InputRecording Load(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    public static InputRecording Parse(IReadOnlyList<string> lines, string source)
    {
        var r = new InputRecording();
        var inv = CultureInfo.InvariantCulture;
        if (lines.Count == 0 || lines[0] != Magic) throw new InputScriptException(source, 1, "not an input recording of this game", lines.Count > 0 ? lines[0] : "");
        for (int i = 1; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            var p = line.Split(' ');
            try
            {
                // Frame lines start with their frame number, so a header key must not start with a
                // digit. Header values are cut from the whole line rather than taken from p[1],
                // which keeps any spaces in them.
                if (!char.IsDigit(line[0]))
                {
                    if (p[0] == "end") r.Frames = int.Parse(p[1], inv);
                    else if (p[0] == "hash") r.FinalHash = p[1];
                    else r._header[p[0]] = line[(p[0].Length + 1)..];
                    continue;
                }
                int f = int.Parse(p[0], inv);
                // Invariant culture matches how the recorder writes floats, so a decimal comma on
                // the replaying machine changes nothing.
                float F(int k) => float.Parse(p[k], NumberStyles.Float, inv);
                int I(int k) => int.Parse(p[k], inv);
                switch (p[1])
                {
                    case "check": r._checks[f] = p[2]; break;
                    case "dt": r._events.Add(new(f, Op.Dt, 0, F(2), 0, null)); break;
                    case "kd": r._events.Add(new(f, Op.KeyDown, I(2), 0, 0, null)); break;
                    case "ku": r._events.Add(new(f, Op.KeyUp, I(2), 0, 0, null)); break;
                    case "kp": r._events.Add(new(f, Op.KeyPressed, I(2), 0, 0, null)); break;
                    case "mp": r._events.Add(new(f, Op.MousePressed, I(2), 0, 0, null)); break;
                    case "pp": r._events.Add(new(f, Op.PadPressed, I(2), 0, 0, null)); break;
                    case "md": r._events.Add(new(f, Op.MouseDown, I(2), 0, 0, null)); break;
                    case "mu": r._events.Add(new(f, Op.MouseUp, I(2), 0, 0, null)); break;
                    case "pd": r._events.Add(new(f, Op.PadDown, I(2), 0, 0, null)); break;
                    case "pu": r._events.Add(new(f, Op.PadUp, I(2), 0, 0, null)); break;
                    case "axis": r._events.Add(new(f, Op.Axis, I(2), F(3), 0, null)); break;
                    case "pad": r._events.Add(new(f, Op.Pad, I(2), 0, 0, null)); break;
                    case "pos": r._events.Add(new(f, Op.Pos, 0, F(2), F(3), null)); break;
                    case "delta": r._events.Add(new(f, Op.Delta, 0, F(2), F(3), null)); break;
                    case "wheel": r._events.Add(new(f, Op.Wheel, 0, F(2), 0, null)); break;
                    // Typed text is stored as Base64 because a space or line break in it would
                    // otherwise split the line.
                    case "text": r._events.Add(new(f, Op.Text, 0, 0, 0, System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(p[2])))); break;
                    default: throw new FormatException($"unknown event '{p[1]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                // A missing field, a malformed number and an unknown event all end up here; i
                // counts from 0, hence the + 1.
                throw new InputScriptException(source, i + 1, e.Message, line);
            }
        }
        return r;
    }

    /// <summary>The time step frame <paramref name="frame"/> ran with.</summary>
    public float DeltaFor(int frame)
    {
        // Steps are read ahead of the frame's input, so look the frame's own dt up directly.
        float dt = _dt;
        // With dt events at frames 0 and 5 and frame 3 already polled, frame 4 finds nothing ahead
        // and gets _dt, while frame 5 gets the new step before its own Poll.
        for (int i = _next; i < _events.Count && _events[i].Frame <= frame; i++)
            if (_events[i].Op == Op.Dt) dt = _events[i].X;
        return dt;
    }

    /// <summary>
    /// Only changes are recorded, so the caller must pass the same InputState each frame for held
    /// keys, buttons and axes to carry over. Wheel, typed text and presses are not reset here;
    /// InputSystem clears them before polling.
    /// </summary>
    public void Poll(InputState s, int frame)
    {
        // The recorder writes no line for a zero delta, so without this reset the last motion
        // could repeat.
        s.MouseDelta = Vector2.Zero;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Op)
            {
                case Op.Dt: _dt = e.X; break;
                case Op.KeyDown: s.KeysDown.Add((Key)e.Code); break;
                case Op.KeyUp: s.KeysDown.Remove((Key)e.Code); break;
                // A tap shorter than a frame has this event but no KeyDown; InputSystem merges
                // presses into the held keys.
                case Op.KeyPressed: s.KeysPressed.Add((Key)e.Code); break;
                // An index past the end of the array matches no case in this switch, so the event
                // is dropped.
                case Op.MousePressed when e.Code < s.MouseButtonsPressed.Length: s.MouseButtonsPressed[e.Code] = true; break;
                case Op.PadPressed when e.Code < s.GamepadButtonsPressed.Length: s.GamepadButtonsPressed[e.Code] = true; break;
                case Op.MouseDown when e.Code < s.MouseButtons.Length: s.MouseButtons[e.Code] = true; break;
                case Op.MouseUp when e.Code < s.MouseButtons.Length: s.MouseButtons[e.Code] = false; break;
                case Op.PadDown when e.Code < s.GamepadButtons.Length: s.GamepadButtons[e.Code] = true; break;
                case Op.PadUp when e.Code < s.GamepadButtons.Length: s.GamepadButtons[e.Code] = false; break;
                case Op.Axis when e.Code < s.GamepadAxes.Length: s.GamepadAxes[e.Code] = e.X; break;
                case Op.Pad: s.GamepadConnected = e.Code != 0; break;
                case Op.Pos: s.MousePosition = new Vector2(e.X, e.Y); break;
                // Assigned, not added, because the recorder writes one total per frame; the same
                // goes for the wheel and text.
                case Op.Delta: s.MouseDelta = new Vector2(e.X, e.Y); break;
                case Op.Wheel: s.MouseWheel = e.X; break;
                case Op.Text: s.TypedText = e.Text ?? ""; break;
            }
        }
    }
}
