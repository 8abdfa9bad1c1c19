using System.Diagnostics;
using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>
/// Opens a web page with the system's URL opener: xdg-open on Linux, open on macOS, the shell's
/// default handler on Windows. Only http and https addresses, passed as one argument, never
/// through a shell command line.
/// </summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opened: '{url}' is not an http or https address.");
            return;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The page {uri.AbsoluteUri} could not be opened: {e.Message}");
        }
    }
}
