using System.Runtime.InteropServices;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Desktop.Platform;

/// <summary>
/// Gamepad button edges read from the pad's own evdev node: raylib samples the pad once a frame and keeps only its
/// final state, so a press and release between two frames never reached the game. The node is read without blocking
/// and drained every frame; the held state stays raylib's.
/// </summary>
public sealed unsafe class EvdevPadButtons : IRawButtonEvents, IDisposable
{
    /// <summary>Set to 0 to poll the pad only (to compare, or where the node misbehaves).</summary>
    public const string OffVariable = "CELLBLOCK_RAW_PAD";
    const string Fallback = "gamepad buttons are polled once a frame, so a press shorter than a frame can be lost";
    const int ORdOnly = 0, ONonBlock = 0x800, EAgain = 11, EIntr = 4, EvSyn = 0, SynDropped = 3, EvKey = 1, NameLength = 256;
    // EVIOCGNAME(len) = _IOC(_IOC_READ, 'E', 0x06, len).
    const ulong EviocgName = (2ul << 30) | ((ulong)NameLength << 16) | ((ulong)'E' << 8) | 0x06;
    // struct input_event: struct timeval (two longs), u16 type, u16 code, s32 value.
    static readonly int RecordSize = 2 * IntPtr.Size + 8;

    // The kernel's gamepad layout by position; a pad whose driver numbers a button otherwise is corrected from the
    // poll (Reconcile), since raylib's mapping is the one the rest of the game sees.
    static readonly Dictionary<int, GamepadButton> LinuxCodes = new()
    {
        [0x130] = GamepadButton.FaceDown, [0x131] = GamepadButton.FaceRight,
        [0x133] = GamepadButton.FaceUp, [0x134] = GamepadButton.FaceLeft,
        [0x136] = GamepadButton.LeftBumper, [0x137] = GamepadButton.RightBumper,
        [0x138] = GamepadButton.LeftTrigger, [0x139] = GamepadButton.RightTrigger,
        [0x13a] = GamepadButton.Select, [0x13b] = GamepadButton.Start, [0x13c] = GamepadButton.Guide,
        [0x13d] = GamepadButton.LeftStick, [0x13e] = GamepadButton.RightStick,
        [0x220] = GamepadButton.DpadUp, [0x221] = GamepadButton.DpadDown,
        [0x222] = GamepadButton.DpadLeft, [0x223] = GamepadButton.DpadRight,
    };

    readonly Dictionary<int, GamepadButton> _map = new(LinuxCodes);
    // Codes down as of the last drain, with the drain each went down in; per button, the frame raylib's poll saw it go down.
    readonly Dictionary<int, int> _held = new();
    readonly int[] _polledDownAt = new int[18];
    readonly Queue<(int Button, bool Down)> _edges = new();
    readonly ButtonPressLatch _latch = new(18);
    readonly byte[] _buffer = new byte[64 * 24];
    readonly EngineLog? _log;
    int _fd, _carried, _drains;

    /// <summary>Reads records from <paramref name="fd"/>, which must be non-blocking; the reader closes it.</summary>
    public EvdevPadButtons(int fd, string device, EngineLog? log = null)
    {
        _fd = fd;
        Device = device;
        _log = log;
    }

    public string Device { get; }
    /// <summary>False once the node failed (pad unplugged, read error): the pad is polled from then on.</summary>
    public bool Alive => _fd >= 0;

    /// <summary>
    /// The pad raylib calls <paramref name="padName"/>: the event node of that name, else the first joystick in
    /// /dev/input/by-id. Null, with one log line, where there is none or it cannot be read.
    /// <paramref name="root"/> is for tests.
    /// </summary>
    public static EvdevPadButtons? TryOpen(EngineLog? log, string? padName, string root = "/dev/input")
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable(OffVariable) == "0")
        {
            log?.Info($"Gamepad input: evdev reading off ({OffVariable}=0); {Fallback}");
            return null;
        }
        try
        {
            if (!Directory.Exists(root))
            {
                log?.Info($"Gamepad input: no {root}; {Fallback}");
                return null;
            }
            int denied = 0;
            if (!string.IsNullOrEmpty(padName))
                foreach (var node in Directory.GetFiles(root, "event*").OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal))
                {
                    int fd = open(node, ORdOnly | ONonBlock);
                    if (fd < 0) { denied++; continue; }
                    if (NameOf(fd) == padName) return Opened(log, fd, node, $"\"{padName}\"");
                    close(fd);
                }
            string byId = Path.Combine(root, "by-id");
            if (Directory.Exists(byId))
                foreach (var link in Directory.GetFiles(byId, "*-event-joystick").Order(StringComparer.Ordinal))
                {
                    int fd = open(link, ORdOnly | ONonBlock);
                    if (fd < 0) { denied++; continue; }
                    return Opened(log, fd, link, "the first joystick by id");
                }
            log?.Info(denied > 0
                ? $"Gamepad input: the pad's event node in {root} could not be opened ({denied} node(s) denied; the user may need the input group); {Fallback}"
                : $"Gamepad input: no event node in {root} for the pad; {Fallback}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            log?.Info($"Gamepad input: /dev/input could not be read ({e.GetType().Name}); {Fallback}");
            return null;
        }
    }

    static EvdevPadButtons Opened(EngineLog? log, int fd, string node, string how)
    {
        log?.Info($"Gamepad input: reading {node} ({how}); a press shorter than a frame is kept");
        return new EvdevPadButtons(fd, node, log);
    }

    static string? NameOf(int fd)
    {
        byte* name = stackalloc byte[NameLength];
        int n = ioctl(fd, EviocgName, name);
        if (n <= 0) return null;
        return Marshal.PtrToStringUTF8((nint)name, Math.Min(n, NameLength)).TrimEnd('\0');
    }

    /// <summary>
    /// The frame's part, after raylib's poll filled <paramref name="polled"/>: reads the node and sets every button
    /// that went down since the last frame into <paramref name="pressed"/>.
    /// </summary>
    public void Frame(bool[] polled, bool[] pressed)
    {
        Drain();
        _latch.Drain(this, true);
        _latch.TakeInto(pressed);
        pressed[(int)GamepadButton.None] = false;
        Reconcile(polled);
    }

    void Drain()
    {
        _drains++;
        while (_fd >= 0)
        {
            nint n;
            fixed (byte* b = _buffer) n = read(_fd, b + _carried, (nuint)(_buffer.Length - _carried));
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr) continue;
                if (errno == EAgain) break;
                _log?.Info($"Gamepad input: reading {Device} failed (errno {errno}); {Fallback} until the pad is picked again");
                Close();
                break;
            }
            if (n == 0) break;
            int end = _carried + (int)n, at = 0;
            for (; at + RecordSize <= end; at += RecordSize) Record(at);
            // A pipe may hand over part of a record; keep it for the next read.
            _carried = end - at;
            Array.Copy(_buffer, at, _buffer, 0, _carried);
        }
    }

    void Record(int at)
    {
        int o = 2 * IntPtr.Size;
        ushort type = BitConverter.ToUInt16(_buffer, at + o), code = BitConverter.ToUInt16(_buffer, at + o + 2);
        int value = BitConverter.ToInt32(_buffer, at + o + 4);
        // SYN_DROPPED: the kernel's queue overflowed and releases may be gone; forget what was held.
        if (type == EvSyn && code == SynDropped) _held.Clear();
        // Value 2 is auto-repeat: the button is still down.
        if (type != EvKey || value == 2) return;
        if (value != 0)
        {
            _held.TryAdd(code, _drains);
            return;
        }
        // A press held through a whole frame was seen by raylib's poll, in the right button; only a shorter one needs
        // adding, and it is added at its release, so a press whose button is not known yet stays out of the frame.
        if (_held.Remove(code, out int pressedAt) && pressedAt >= _drains - 1 && _map.TryGetValue(code, out var button))
        {
            _edges.Enqueue(((int)button, true));
            _edges.Enqueue(((int)button, false));
        }
    }

    public bool TryNext(out int button, out bool down)
    {
        bool any = _edges.TryDequeue(out var e);
        (button, down) = e;
        return any;
    }

    /// <summary>
    /// A code held through this drain and the last was down when raylib polled this frame. If its button is up there
    /// and exactly one button went down in the poll since the code did that no held code accounts for, that button
    /// is the code's: drivers number the north and west face buttons both ways, and some pads use codes outside the layout.
    /// </summary>
    void Reconcile(bool[] polled)
    {
        int buttons = Math.Min(polled.Length, _polledDownAt.Length);
        for (int b = 1; b < buttons; b++)
            if (!polled[b]) _polledDownAt[b] = 0;
            else if (_polledDownAt[b] == 0) _polledDownAt[b] = _drains;
        foreach (var (code, pressedAt) in _held)
        {
            if (pressedAt != _drains - 1 || (_map.TryGetValue(code, out var mine) && (uint)mine < (uint)buttons && polled[(int)mine])) continue;
            int unexplained = -1, count = 0;
            for (int b = 1; b < buttons; b++)
                if (polled[b] && _polledDownAt[b] >= pressedAt && !_held.Keys.Any(c => _map.TryGetValue(c, out var m) && (int)m == b))
                {
                    unexplained = b;
                    count++;
                }
            if (count != 1) continue;
            _map[code] = (GamepadButton)unexplained;
            _log?.Info($"Gamepad input: code 0x{code:x} is {(GamepadButton)unexplained} on this pad");
            break;
        }
    }

    void Close()
    {
        if (_fd < 0) return;
        close(_fd);
        _fd = -1;
    }

    public void Dispose() => Close();

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern nint read(int fd, byte* buffer, nuint count);
    [DllImport("libc", SetLastError = true)] static extern int ioctl(int fd, ulong request, byte* argument);
    [DllImport("libc")] static extern int close(int fd);
}
