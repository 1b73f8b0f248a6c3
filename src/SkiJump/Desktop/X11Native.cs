using System.Runtime.InteropServices;

namespace SkiJump.Desktop;

/// <summary>The few Xlib and XInput2 calls and records that the game's own X connections (the click watcher and the
/// press clock, each beside raylib's) read raw input with.</summary>
internal static unsafe class X11Native
{
    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEventCookie
    {
        public int Type; public nuint Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIRawEvent
    {
        public int Type; public nuint Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId;
        public int Detail; public int Flags;
    }

    internal const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] internal static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] internal static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] internal static extern nuint XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] internal static extern int XFlush(IntPtr d);
    [DllImport(X11)] internal static extern int XPending(IntPtr d);
    [DllImport(X11)] internal static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(X11)] internal static extern int XGetEventData(IntPtr d, XGenericEventCookie* cookie);
    [DllImport(X11)] internal static extern void XFreeEventData(IntPtr d, XGenericEventCookie* cookie);
    [DllImport(X11)] internal static extern byte XKeysymToKeycode(IntPtr d, nuint keysym);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int XQueryExtension(IntPtr d, string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(Xi)] internal static extern int XIQueryVersion(IntPtr d, int* major, int* minor);
    [DllImport(Xi)] internal static extern int XISelectEvents(IntPtr d, nuint window, XIEventMask* masks, int count);
}
