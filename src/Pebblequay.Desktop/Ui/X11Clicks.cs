using System.Runtime.InteropServices;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// Counts the left button's presses and releases as the X server reports them, on a connection of its own. raylib
/// compares the button between two frames, so a click that begins and ends between them leaves no trace there; the
/// server's raw button events keep every press. Only on X11 (a Wayland session or another system gives nothing, and
/// the window then counts on raylib alone).
/// <para>The window loop calls <see cref="Drain"/> once per frame, right after raylib has read its own events.</para>
/// </summary>
internal static unsafe class X11Clicks
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int maskLength;
        public byte* mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);

    private static IntPtr display;
    private static int xiOpcode;
    private static bool tried;

    /// <summary>True once the server's raw button events are coming in.</summary>
    public static bool active => display != IntPtr.Zero;

    /// <summary>Opens the connection and asks for raw button events; any failure leaves it off, quietly.</summary>
    public static void Start()
    {
        if (tried) return;
        tried = true;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            if (XQueryExtension(d, "XInputExtension", out xiOpcode, out _, out _) == 0) return;
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2) return;
            byte* bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { deviceid = AllMasterDevices, maskLength = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            display = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Whether a whole click (a press, then its release) came in since the last call that raylib did not see:
    /// <paramref name="raylibSawPress"/> and <paramref name="raylibHeld"/> are raylib's view of this frame. A press
    /// raylib goes on to report is its own; a press and release both between two of raylib's reads leave it nothing.
    /// </summary>
    public static bool QuickClick(bool raylibSawPress, bool raylibHeld)
    {
        if (display == IntPtr.Zero) return false;
        if (raylibSawPress || raylibHeld) pendingPress = false;
        bool quick = false;
        // An XEvent is 24 longs; a generic event's cookie overlays it (type, serial, send_event, display, extension,
        // evtype, cookie, data); a raw event's button number sits after its time, device and source.
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != xiOpcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            int type = *(int*)(ev + 36);
            byte* raw = *(byte**)(ev + 48);
            int button = raw is null ? 0 : *(int*)(raw + 56);
            XFreeEventData(display, ev);
            if (button != LeftButton) continue;
            if (type == RawButtonPress) pendingPress = !raylibHeld;
            else if (type == RawButtonRelease && pendingPress)
            {
                pendingPress = false;
                quick |= !raylibSawPress && !raylibHeld;
            }
        }
        return quick;
    }

    private static bool pendingPress;
}
