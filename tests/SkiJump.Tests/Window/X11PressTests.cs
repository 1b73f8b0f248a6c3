using System.Runtime.InteropServices;
using SkiJump.Desktop;

namespace SkiJump.Tests.Window;

/// <summary>The press clock on a real X server: key and button events made by the XTest extension, as a keyboard
/// or a mouse would make them, are dated by the server's time, so a press read late is placed back where it fell.</summary>
[Collection(SerialTests.Name)]
public class X11PressTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, nuint delay);

    [DisplayFact]
    public void APressReadLateIsDatedWhenItHappened()
    {
        using var clock = X11PressClock.TryCreate();
        Assert.NotNull(clock);
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero);
        try
        {
            // Sent and handled by the server before the wait begins.
            void Key(nuint keysym)
            {
                uint code = XKeysymToKeycode(d, keysym);
                XTestFakeKeyEvent(d, code, true, 0);
                XTestFakeKeyEvent(d, code, false, 0);
                XSync(d, false);
            }
            void Button(uint button)
            {
                XTestFakeButtonEvent(d, button, true, 0);
                XTestFakeButtonEvent(d, button, false, 0);
                XSync(d, false);
            }
            const int LateMs = 150;

            // A key that is no trigger is not a press; read at once, it matches the two clocks.
            Key('a');
            Thread.Sleep(5);
            Assert.True(float.IsNaN(clock!.Poll()));

            Key(' ');
            Thread.Sleep(LateMs);
            float spaceAge = clock.Poll();
            Button(3); // the right button is no trigger either
            Thread.Sleep(5);
            Assert.True(float.IsNaN(clock.Poll()));
            Button(1);
            Thread.Sleep(LateMs);
            float buttonAge = clock.Poll();
            Assert.True(float.IsNaN(clock.Poll())); // each press once

            // Lower bounds hold whatever the load; the upper ones only keep out a clock that is plainly wrong.
            Assert.InRange(spaceAge, (LateMs - 20) / 1000f, 1f);
            Assert.InRange(buttonAge, (LateMs - 20) / 1000f, 1f);
        }
        finally { XCloseDisplay(d); }
    }
}
