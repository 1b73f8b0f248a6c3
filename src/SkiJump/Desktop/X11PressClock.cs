using System.Diagnostics;
using System.Runtime.InteropServices;
using static SkiJump.Desktop.X11Native;

namespace SkiJump.Desktop;

/// <summary>Dates presses of the trigger's keys (Space, the left mouse button) by the X server's own event time, on
/// a connection of its own beside raylib, which only polls. The server's clock is mapped onto the game's by the
/// smallest gap seen between an event's time and its reading, so a press is placed within a millisecond or two
/// of when it happened rather than at the frame that reads it. Absent X11 or XInput2 it is not made, and presses
/// keep the middle of their frame.</summary>
public sealed unsafe class X11PressClock : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawKeyPress = 13, XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const uint XK_space = 0x20;

    private IntPtr _display;
    private readonly int _opcode, _spaceCode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent)
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // Local milliseconds minus server milliseconds: the least seen is the truest (an event read at once).
    private double _offset = double.PositiveInfinity;
    private double _firstPress = double.NaN, _lastRead;
    /// <summary>How fast the matched gap may grow, ms per ms: two clocks drift apart by tens of parts per million.</summary>
    private const double DriftAllowance = 1e-4;

    private X11PressClock(IntPtr display, int opcode, int spaceCode)
    {
        _display = display; _opcode = opcode; _spaceCode = spaceCode;
    }

    public static X11PressClock? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int opcode, ev, err;
            if (XQueryExtension(d, "XInputExtension", &opcode, &ev, &err) == 0) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, &major, &minor) != 0) { XCloseDisplay(d); return null; }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[XI_RawKeyPress >> 3] |= 1 << (XI_RawKeyPress & 7);
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11PressClock(d, opcode, XKeysymToKeycode(d, XK_space));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads the events since the last call. Returns how many seconds before now the first press of a
    /// trigger key among them happened, or NaN when there was none (or the clocks are not yet matched).</summary>
    public float Poll()
    {
        _firstPress = double.NaN;
        if (_display == IntPtr.Zero) return float.NaN;
        double now = _clock.Elapsed.TotalMilliseconds;
        fixed (byte* e = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                if (cookie->EvType is XI_RawKeyPress or XI_RawButtonPress)
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    double server = raw->Time;
                    _offset = Match(_offset, now - server, now - _lastRead);
                    _lastRead = now;
                    bool trigger = cookie->EvType == XI_RawKeyPress ? raw->Detail == _spaceCode : raw->Detail == 1;
                    if (trigger && double.IsNaN(_firstPress)) _firstPress = server;
                }
                XFreeEventData(_display, cookie);
            }
        }
        if (double.IsNaN(_firstPress) || double.IsInfinity(_offset)) return float.NaN;
        return (float)Math.Max(0, (now - (_firstPress + _offset)) / 1000.0);
    }

    /// <summary>The clocks' gap (local minus server, ms) after an event read <paramref name="gap"/> ms after its
    /// server time, <paramref name="sinceLast"/> ms after the last one. Server time is 32-bit milliseconds: a wrap
    /// (every 49.7 days) or a jump starts the matching afresh; otherwise the least gap wins, allowed to creep up
    /// slowly with the clocks' drift.</summary>
    internal static double Match(double offset, double gap, double sinceLast)
    {
        if (double.IsInfinity(offset) || Math.Abs(gap - offset) > 60_000) return gap;
        return Math.Min(offset + Math.Max(0, sinceLast) * DriftAllowance, gap);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
