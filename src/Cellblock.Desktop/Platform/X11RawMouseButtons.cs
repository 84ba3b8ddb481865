using System.Runtime.InteropServices;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Desktop.Platform;

/// <summary>
/// Mouse button edges from the X server itself, on a second connection of our own: raylib polls the buttons once a
/// frame and keeps no queue for them, so a click pressed and released between two frames never reached the game.
/// XInput2 raw button events on the root window arrive for every press, whichever window the server sends it to;
/// the reader drops them while the game window is not the one in use.
/// </summary>
public sealed unsafe class X11RawMouseButtons : IRawButtonEvents, IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;
    // XEvent is a union of 24 longs; the cookie and the raw event are read at their fixed 64-bit offsets.
    const int XEventSize = 24 * 8, CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    /// <summary>Set to 0 to poll the buttons only (to compare, or where the X connection misbehaves).</summary>
    public const string OffVariable = "CELLBLOCK_RAW_MOUSE";

    nint _display;
    readonly int _opcode;

    X11RawMouseButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the connection and selects raw button events; null (with one log line) where that cannot be done.</summary>
    public static X11RawMouseButtons? TryOpen(EngineLog log)
    {
        const string fallback = "mouse buttons are polled once a frame, so a click shorter than a frame can be lost";
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable(OffVariable) == "0")
        {
            log.Info($"Mouse input: X raw button events off ({OffVariable}=0); {fallback}");
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.Info($"Mouse input: no X display (DISPLAY is empty); {fallback}");
            return null;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                log.Info($"Mouse input: X display {Environment.GetEnvironmentVariable("DISPLAY")} could not be opened; {fallback}");
                return null;
            }
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || !HasXInput22(display))
            {
                XCloseDisplay(display);
                log.Info($"Mouse input: the X server has no XInput 2.2; {fallback}");
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = 1 << (XIRawButtonPress & 7);
            mask[2] = 1 << (XIRawButtonRelease & 7);
            var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            XFlush(display);
            log.Info("Mouse input: X raw button events on a second connection; a click shorter than a frame is kept");
            return new X11RawMouseButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"Mouse input: libX11/libXi could not be loaded ({e.GetType().Name}); {fallback}");
            return null;
        }
    }

    static bool HasXInput22(nint display)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 2));
    }

    public bool TryNext(out int button, out bool down)
    {
        button = 0;
        down = false;
        if (_display == 0) return false;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            int type = *(int*)(ev + CookieEvType);
            if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
            if (!XGetEventData(_display, ev)) continue;
            int detail = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
            XFreeEventData(_display, ev);
            // X numbers left 1, middle 2, right 3; 4 to 7 are wheel steps, which the poll reads as the wheel.
            int mapped = detail switch { 1 => (int)MouseButton.Left, 2 => (int)MouseButton.Middle, 3 => (int)MouseButton.Right, _ => -1 };
            if (mapped < 0) continue;
            button = mapped;
            down = type == XIRawButtonPress;
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] static extern bool XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
