using System.Runtime.InteropServices;
using Cellblock.Desktop.Platform;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Tests.Desktop;

/// <summary>
/// The pad reader on a real file descriptor: a pipe carries the kernel's input_event records as the pad's node would.
/// No pad is plugged into a test machine (nor is there /dev/uinput to make one), so the node itself is not opened here.
/// </summary>
public sealed class EvdevPadButtonsTests : IDisposable
{
    const ushort EvSyn = 0, EvKey = 1, EvAbs = 3;
    const int ONonBlock = 0x800;
    static readonly int RecordSize = 2 * IntPtr.Size + 8;

    readonly int _readEnd, _writeEnd;
    readonly EngineLog _log = new() { EchoToConsole = false };
    readonly EvdevPadButtons _pad;

    public EvdevPadButtonsTests()
    {
        var fds = new int[2];
        Assert.Equal(0, pipe2(fds, ONonBlock));
        (_readEnd, _writeEnd) = (fds[0], fds[1]);
        _pad = new EvdevPadButtons(_readEnd, "pipe", _log);
    }

    public void Dispose()
    {
        _pad.Dispose();
        close(_writeEnd);
        _log.Dispose();
    }

    /// <summary>The desktop's shape: raylib's once-a-frame view of the pad is the held state, the reader adds the presses.</summary>
    sealed class PolledPadWithNode(EvdevPadButtons pad) : IInputSource
    {
        public readonly bool[] PolledDown = new bool[18];

        public void Poll(InputState state, int frame)
        {
            state.GamepadConnected = true;
            Array.Copy(PolledDown, state.GamepadButtons, PolledDown.Length);
            pad.Frame(state.GamepadButtons, state.GamepadButtonsPressed);
        }
    }

    static byte[] Record(ushort type, int code, int value)
    {
        var r = new byte[RecordSize];
        int o = 2 * IntPtr.Size;
        BitConverter.TryWriteBytes(r.AsSpan(o), type);
        BitConverter.TryWriteBytes(r.AsSpan(o + 2), (ushort)code);
        BitConverter.TryWriteBytes(r.AsSpan(o + 4), value);
        return r;
    }

    static byte[] Key(int code, int value) => [.. Record(EvKey, code, value), .. Record(EvSyn, 0, 0)];

    void Send(byte[] bytes)
    {
        if (bytes.Length > 0) Assert.Equal(bytes.Length, (int)write(_writeEnd, bytes, (nuint)bytes.Length));
    }

    static string Frame(InputSystem input, GamepadButton b) =>
        $"{(input.GetButtonDown(b) ? "D" : "")}{(input.GetButton(b) ? "H" : "")}{(input.GetButtonUp(b) ? "U" : "")}";

    /// <summary>Each frame: the records written before it, and whether raylib's poll sees the button down.</summary>
    List<string> Play(GamepadButton watched, params (byte[] Sent, bool Polled)[] frames)
    {
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        var source = new PolledPadWithNode(_pad);
        world.Input.Source = source;
        var seen = new List<string>();
        foreach (var (sent, polled) in frames)
        {
            Send(sent);
            source.PolledDown[(int)watched] = polled;
            world.Step(1f / 60f);
            seen.Add(Frame(world.Input, watched));
            for (int b = 1; b < 18; b++)
                if (b != (int)watched) Assert.False(world.Input.GetButton((GamepadButton)b), $"{(GamepadButton)b} is down");
        }
        return seen;
    }

    [Theory]
    // Press and release between two polls: the poll never sees it down, the frame does, once.
    [InlineData(0x130, GamepadButton.FaceDown, "- pu - -", "- - - -", ",DH,U,")]
    [InlineData(0x131, GamepadButton.FaceRight, "- pu - -", "- - - -", ",DH,U,")]
    [InlineData(0x13b, GamepadButton.Start, "- pu - -", "- - - -", ",DH,U,")]
    [InlineData(0x222, GamepadButton.DpadLeft, "- pu - -", "- - - -", ",DH,U,")]
    [InlineData(0x139, GamepadButton.RightTrigger, "- pu - -", "- - - -", ",DH,U,")]
    // Pressed just after one poll and released just before the next: read across two frames, still missed by the poll.
    [InlineData(0x130, GamepadButton.FaceDown, "p u - -", "- - - -", ",DH,U,")]
    // Two taps in two frames are two presses.
    [InlineData(0x137, GamepadButton.RightBumper, "pu - pu -", "- - - -", "DH,U,DH,U")]
    // Held: one press, down for as long as the poll says (auto-repeat records are no new presses).
    [InlineData(0x130, GamepadButton.FaceDown, "p r r u -", "d d d - -", "DH,H,H,U,")]
    // A press of about one frame the poll did see: still one press, not two.
    [InlineData(0x130, GamepadButton.FaceDown, "p u - -", "- d - -", ",DH,U,")]
    public void APressShorterThanAFrameIsKeptAndAHeldOneIsThePolls(int code, GamepadButton button, string raw, string polled, string expected)
    {
        var polledFrames = polled.Split(' ');
        var frames = raw.Split(' ').Select((f, i) => (Sent: f.SelectMany(c => c switch
        {
            'p' => Key(code, 1),
            'u' => Key(code, 0),
            'r' => Key(code, 2),
            _ => [],
        }).ToArray(), Polled: polledFrames[i] == "d")).ToArray();
        Assert.Equal(expected, string.Join(",", Play(button, frames)));
        Assert.True(_pad.Alive);
    }

    [Fact]
    public void UnknownCodesAxesAndSyncRecordsPressNothing()
    {
        byte[] noise = [.. Key(0x2c0, 1), .. Key(0x2c0, 0), .. Key(0x110, 1), .. Record(EvAbs, 0, 32767), .. Record(EvSyn, 3, 0), .. Key(0x110, 0)];
        var seen = Play(GamepadButton.FaceDown, (noise, false), ([], false), ([.. Key(0x130, 1), .. Key(0x130, 0)], false), ([], false));
        Assert.Equal(["", "", "DH", "U"], seen);
    }

    [Fact]
    public void ARecordSplitAcrossReadsIsKeptWhole()
    {
        // A pipe can hand over part of a record; the press counts in the frame its last byte arrived, once.
        byte[] tap = [.. Key(0x131, 1), .. Key(0x131, 0)];
        int cut = RecordSize / 2 + 3;
        var seen = Play(GamepadButton.FaceRight, (tap[..cut], false), (tap[cut..], false), ([], false));
        Assert.Equal(["", "DH", "U"], seen);
    }

    [Fact]
    public void ACodeTheDriverNumbersOtherwiseTakesTheButtonThePollShowsForIt()
    {
        // This driver sends the north code for the left face button: once a held press shows which button the poll
        // calls it, a tap of that code is that button, not the one the kernel's layout names.
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        var source = new PolledPadWithNode(_pad);
        world.Input.Source = source;
        bool upEver = false;
        void Step()
        {
            world.Step(1f / 60f);
            upEver |= world.Input.GetButton(GamepadButton.FaceUp);
        }
        Send(Key(0x133, 1));
        source.PolledDown[(int)GamepadButton.FaceLeft] = true;
        Step();
        Step();
        Step();
        Send(Key(0x133, 0));
        source.PolledDown[(int)GamepadButton.FaceLeft] = false;
        Step();
        Step();
        Send([.. Key(0x133, 1), .. Key(0x133, 0)]);
        Step();
        Assert.True(world.Input.GetButtonDown(GamepadButton.FaceLeft));
        Assert.False(upEver);
        Assert.True(_log.Contains("code 0x133 is FaceLeft"));
    }

    [Fact]
    public void AReadErrorClosesTheReaderWithOneLineAndNoThrow()
    {
        // The write end of a pipe cannot be read: the same failure as a pad pulled out mid-game.
        int[] fds = new int[2];
        Assert.Equal(0, pipe2(fds, ONonBlock));
        close(fds[0]);
        using var broken = new EvdevPadButtons(fds[1], "write end", _log);
        var pressed = new bool[18];
        broken.Frame(new bool[18], pressed);
        broken.Frame(new bool[18], pressed);
        Assert.False(broken.Alive);
        Assert.DoesNotContain(true, pressed);
        Assert.Single(_log.Recent, l => l.Contains("reading write end failed"));
    }

    [Fact]
    public void TheSwitchTurnsReadingOffWithOneLine()
    {
        Environment.SetEnvironmentVariable(EvdevPadButtons.OffVariable, "0");
        try
        {
            Assert.Null(EvdevPadButtons.TryOpen(_log, "Any Pad"));
            Assert.Single(_log.Recent, l => l.Contains("Gamepad input:") && l.Contains("CELLBLOCK_RAW_PAD=0"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(EvdevPadButtons.OffVariable, null);
        }
    }

    [Fact]
    public void PickingThePadNodeNeverThrowsAndSaysOnceWhatItDid()
    {
        // Here there is no /dev/input; on a desktop the scan runs and finds a joystick or not. Either way: one line.
        using var pad = EvdevPadButtons.TryOpen(_log, "No Such Pad 1234");
        Assert.True(pad == null || pad.Alive);
        Assert.Single(_log.Recent, l => l.Contains("Gamepad input:"));
        if (!Directory.Exists("/dev/input")) Assert.True(_log.Contains("no /dev/input"));
    }

    [Fact]
    public void WithoutANodeOfThePadsNameTheFirstJoystickByIdIsRead()
    {
        // Plain files stand in for the nodes: they answer no name, so the by-id joystick is taken, and read like one.
        string root = Path.Combine(Path.GetTempPath(), $"cellblock-input-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "by-id"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "event0"), []);
            string pad = Path.Combine(root, "event7");
            File.WriteAllBytes(pad, [.. Key(0x13b, 1), .. Key(0x13b, 0)]);
            File.CreateSymbolicLink(Path.Combine(root, "by-id", "usb-Some_Pad-event-joystick"), pad);
            File.CreateSymbolicLink(Path.Combine(root, "by-id", "usb-Some_Mouse-event-mouse"), Path.Combine(root, "event0"));
            using var reader = EvdevPadButtons.TryOpen(_log, "Some Pad", root);
            Assert.NotNull(reader);
            Assert.EndsWith("usb-Some_Pad-event-joystick", reader.Device);
            var pressed = new bool[18];
            reader.Frame(new bool[18], pressed);
            Assert.Equal([(int)GamepadButton.Start], Enumerable.Range(0, 18).Where(b => pressed[b]));
            Assert.True(reader.Alive);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int pipe2(int[] fds, int flags);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, byte[] buffer, nuint count);
    [DllImport("libc")] static extern int close(int fd);
}
