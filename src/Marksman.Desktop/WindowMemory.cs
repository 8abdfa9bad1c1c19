using Marksman.Engine;
using Marksman.Engine.Raylib;

namespace Marksman.Desktop;

/// <summary>
/// The window's size and place, kept in the store between runs. A change is written once the
/// window has held still for a moment (not at every step of a drag), so a run that is killed
/// rather than closed still opens where the player left it.
/// </summary>
public sealed class WindowMemory(KeyValueStore store)
{
    const string X = "WindowX", Y = "WindowY", Width = "WindowWidth", Height = "WindowHeight";
    /// <summary>Seconds a new placement holds before it is written.</summary>
    public const double Settle = 0.5;

    WindowPlacement? written = Read(store), pending;
    double pendingSince;

    /// <summary>The last run's placement; null when none was kept or what is kept is unusable.</summary>
    public static WindowPlacement? Read(KeyValueStore store)
    {
        if (!store.HasKey(Width) || !store.HasKey(Height)) return null;
        int w = store.GetInt(Width, 0), h = store.GetInt(Height, 0);
        if (w <= 0 || h <= 0 || w > 32768 || h > 32768) return null;
        return new WindowPlacement(store.GetInt(X, 0), store.GetInt(Y, 0), w, h);
    }

    /// <summary>Called each frame with the window's placement and the real time in seconds.</summary>
    public void Track(WindowPlacement now, double time)
    {
        if (now == written) { pending = null; return; }
        if (now != pending) { pending = now; pendingSince = time; return; }
        if (time - pendingSince >= Settle) Write(now);
    }

    public void Write(WindowPlacement placement)
    {
        if (placement.Width <= 0 || placement.Height <= 0 || placement == written) return;
        store.SetInt(X, placement.X);
        store.SetInt(Y, placement.Y);
        store.SetInt(Width, placement.Width);
        store.SetInt(Height, placement.Height);
        written = placement;
        pending = null;
        // Rare (once a resize has settled) and small; a failing disk is reported by the exit's own flush.
        try { store.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreUnavailableException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Warning($"The window's size could not be kept: {e.Message}");
        }
    }
}
