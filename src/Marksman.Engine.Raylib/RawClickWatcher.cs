using System.Numerics;
using System.Runtime.InteropServices;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Hears every mouse button press and release on an X11 display through its own connection
/// (XInput2 raw events), as they come. The window's own event handling keeps only the button's
/// last state per poll, so a click whose press and release arrive together (a quick tap, an
/// automated click) leaves no trace there; here both halves are heard. Best effort: where there
/// is no X11 or no XInput2, <see cref="TryOpen"/> gives null and nothing changes.
/// </summary>
sealed class RawClickWatcher : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    readonly IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);
    readonly List<(bool press, int button, Vector2 at)> heard = [];
    readonly IntPtr root;
    bool disposed;

    RawClickWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
    }

    public static RawClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // From 2.1 on, raw events reach us during the button's implicit grab by the game window.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[3];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var eventMask = new XIEventMask { deviceid = AllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            }
            finally { handle.Free(); }
            XFlush(display);
            return new RawClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The presses (true) and releases (false) heard since the last call, in order; button 1 left,
    /// 3 right; with where the pointer is on the screen (raw events carry no position, and the
    /// window may not have seen the pointer's last move yet).
    /// </summary>
    public IReadOnlyList<(bool press, int button, Vector2 at)> Drain()
    {
        heard.Clear();
        if (disposed) return heard;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                if (Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
                int type = Marshal.ReadInt32(eventBuffer, CookieEvtype);
                if (type is not (RawButtonPress or RawButtonRelease)) continue;
                var data = Marshal.ReadIntPtr(eventBuffer, CookieData);
                if (data == IntPtr.Zero) continue;
                heard.Add((type == RawButtonPress, Marshal.ReadInt32(data, RawDetail), PointerOnScreen()));
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
        return heard;
    }

    Vector2 PointerOnScreen() =>
        XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) != 0 ? new Vector2(x, y) : new Vector2(float.NaN);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
