using System.Runtime.InteropServices;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Makes sure a window can open on Linux before raylib tries: raylib 5.5 crashes inside
/// InitWindow when it cannot reach the display. The test connection is held until the window
/// is open, because an X server with no clients left may reset and refuse the next one.
/// </summary>
sealed class DisplayProbe : IDisposable
{
    readonly nint library, connection;
    readonly unsafe delegate* unmanaged<nint, int> close;

    unsafe DisplayProbe(nint library, nint connection, delegate* unmanaged<nint, int> close)
    {
        this.library = library; this.connection = connection; this.close = close;
    }

    /// <summary>A held connection (null where none is needed); throws when no window can open.</summary>
    public static unsafe DisplayProbe? Connect()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) throw Unavailable("no display to open a window on (DISPLAY is not set)");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) throw Unavailable("the X11 client library (libX11.so.6) is missing");
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            throw Unavailable("the X11 client library is unusable");
        }
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            throw Unavailable($"cannot connect to the display '{display}'");
        }
        return new DisplayProbe(x11, connection, (delegate* unmanaged<nint, int>)close);
    }

    static WindowUnavailableException Unavailable(string reason) => new(reason + "; try --headless");

    public unsafe void Dispose()
    {
        close(connection);
        NativeLibrary.Free(library);
    }
}
