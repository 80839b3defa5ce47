using System.Runtime.InteropServices;

namespace Engine.Desktop.Input;

/// <summary>
/// The X server's own presses of the left mouse button, read on a second connection to the display as raw input
/// events of the root window (XInput2). The window library keeps only the button's state when it fetches its events,
/// so a press and its release that reach the window together (a fast click, a touchpad tap) leave no trace there;
/// this reader counts every press, wherever the library's events stand. It never grabs, never moves the pointer and
/// never takes an event from the window library's own connection. Linux with X only; anywhere else it does not open.
/// </summary>
public sealed class XButtonEdges : IDisposable
{
    const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    const int LeftButton = 1;

    nint display;
    readonly nint root;
    readonly int opcode;
    int pressesSinceTaken;
    bool down;

    XButtonEdges(nint display, nint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    /// <summary>True when the server reported the left button down at its last event.</summary>
    public bool Down => down;

    /// <summary>Opens the reader on the display the window uses; null, saying why, where there is no X or no XInput2.</summary>
    public static XButtonEdges? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) { why = "not an X desktop"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display (DISPLAY is not set)"; return null; }
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) { why = "the X display could not be opened"; return null; }
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0)
            {
                XCloseDisplay(d);
                why = "the X server has no XInput extension";
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                why = "the X server's XInput is older than version 2";
                return null;
            }
            nint r = XDefaultRootWindow(d);
            Span<byte> bits = stackalloc byte[4];
            bits.Clear();
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            unsafe
            {
                fixed (byte* m = bits)
                {
                    var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = bits.Length, Mask = (nint)m };
                    XISelectEvents(d, r, ref mask, 1);
                }
            }
            XFlush(d);
            return new XButtonEdges(d, r, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X libraries are missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Reads every event that has arrived; allocation-free.</summary>
    public void Poll()
    {
        if (display == 0) return;
        while (XPending(display) > 0)
        {
            XEvent ev = default;
            XNextEvent(display, ref ev);
            if (ev.Type != GenericEvent || ev.Extension != opcode) continue;
            if (ev.EvType != XIRawButtonPress && ev.EvType != XIRawButtonRelease) continue;
            if (XGetEventData(display, ref ev) == 0) continue;
            try
            {
                // XIRawEvent: the button number sits after the time, device and source ids
                int detail = Marshal.ReadInt32(ev.Data, 56);
                if (detail != LeftButton) continue;
                if (ev.EvType == XIRawButtonPress) { pressesSinceTaken++; down = true; }
                else down = false;
            }
            finally { XFreeEventData(display, ref ev); }
        }
    }

    /// <summary>Presses of the left button seen since the last call, and forgets them.</summary>
    public int TakePresses()
    {
        int n = pressesSinceTaken;
        pressesSinceTaken = 0;
        return n;
    }

    /// <summary>Where the pointer is on the screen (pixels from the top-left of the root window); false when it is on another screen.</summary>
    public bool PointerOnScreen(out int x, out int y)
    {
        x = y = 0;
        if (display == 0) return false;
        return XQueryPointer(display, root, out _, out _, out x, out y, out _, out _, out _) != 0;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public nint Mask;
    }

    /// <summary>The XEvent union (24 longs) seen as a generic event cookie.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public uint Cookie;
        [FieldOffset(48)] public nint Data;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, ref XEvent ev);
    [DllImport(X11)] static extern int XGetEventData(nint display, ref XEvent cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, ref XEvent cookie);
    [DllImport(X11)] static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    static extern int XQueryPointer(nint display, nint window, out nint rootReturn, out nint childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
