using System.Runtime.InteropServices;
using static SkiJump.Desktop.X11Native;

namespace SkiJump.Desktop;

/// <summary>Counts mouse button presses from the X server's raw input events, on a connection of its own.
/// raylib only samples the button state once per frame, so a click that goes down and up inside one frame would be
/// lost; these events are not. Does nothing where X11 or the XInput2 extension is missing (Wayland without
/// XWayland, Windows, macOS): the per-frame sampling still sees every click longer than a frame there.</summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent)
    private readonly int[] _presses = new int[4];    // X buttons 1 left, 2 middle, 3 right

    private X11ClickWatcher(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static X11ClickWatcher? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int opcode, ev, err;
            if (XQueryExtension(d, "XInputExtension", &opcode, &ev, &err) == 0) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2; // 2.1 and later deliver raw events even while another client grabs the pointer
            if (XIQueryVersion(d, &major, &minor) != 0) { XCloseDisplay(d); return null; }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11ClickWatcher(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads the events that arrived since the last call; afterwards <see cref="Presses"/> counts them per button.</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        if (_display == IntPtr.Zero) return;
        fixed (byte* e = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                if (cookie->EvType == XI_RawButtonPress)
                {
                    int button = ((XIRawEvent*)cookie->Data)->Detail;
                    if (button >= 1 && button <= 3) _presses[button]++;
                }
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>Presses since the last poll of raylib's button 0 (left), 1 (right) or 2 (middle).</summary>
    public int Presses(int raylibButton) => raylibButton switch { 0 => _presses[1], 1 => _presses[3], 2 => _presses[2], _ => 0 };

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
