using System.Runtime.InteropServices;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Tells beforehand whether a window can open on Linux: raylib 5.5 crashes inside InitWindow
/// when it cannot reach the display, so we try the connection ourselves first.
/// </summary>
static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is missing";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library is unusable";
            unsafe
            {
                var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
                if (connection == 0) return $"cannot connect to the display '{display}'";
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
