using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The desktop stand-in for the phone app: a quit request is a flag (and an event) that the host's
/// loop watches; there is no browser to hand a web page to, so opened addresses are logged and kept.
/// </summary>
public sealed class HostApplication : IApplicationHost
{
    readonly List<string> openedUrls = [];

    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised once, on the first quit request.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
        Quitting?.Invoke();
    }

    public void OpenURL(string url)
    {
        openedUrls.Add(url);
        Log.Info($"Open URL: {url}");
    }
}
