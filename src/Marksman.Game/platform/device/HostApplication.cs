using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The desktop stand-in for the phone app: a quit request is a flag (and an event) that the host's
/// loop watches; opened addresses are logged and kept, and handed to the <see cref="Opener"/> when there is one.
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

    /// <summary>Hands a web page to the system (the desktop's browser); null only records it (demos, headless runs, tests).</summary>
    public Action<string>? Opener { get; set; }

    public void OpenURL(string url)
    {
        openedUrls.Add(url);
        Log.Info($"Open URL: {url}");
        Opener?.Invoke(url);
    }
}
