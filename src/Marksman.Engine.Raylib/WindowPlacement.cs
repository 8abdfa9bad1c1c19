namespace Marksman.Engine.Raylib;

/// <summary>Where a window sits on the desktop and how big it is, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window the game's screens are laid out for.</summary>
    public const int MinWidth = 800, MinHeight = 450;

    /// <summary>
    /// This placement made to fit the monitors there are: at least the smallest size, no bigger
    /// than the monitor it is on, and moved onto the first monitor when it would be on none (the
    /// monitor it was last on is gone, or the remembered place is damaged).
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<WindowPlacement> monitors)
    {
        if (monitors.Count == 0) return this with { Width = Math.Max(MinWidth, Width), Height = Math.Max(MinHeight, Height) };
        int found = -1;
        for (int i = 0; i < monitors.Count && found < 0; i++)
            if (Intersects(monitors[i], 64)) found = i;
        bool visible = found >= 0;
        var on = monitors[visible ? found : 0];
        int w = Math.Clamp(Width, Math.Min(MinWidth, on.Width), on.Width);
        int h = Math.Clamp(Height, Math.Min(MinHeight, on.Height), on.Height);
        int x = visible ? Math.Clamp(X, on.X, on.X + on.Width - w) : on.X + (on.Width - w) / 2;
        int y = visible ? Math.Clamp(Y, on.Y, on.Y + on.Height - h) : on.Y + (on.Height - h) / 2;
        return new WindowPlacement(x, y, w, h);
    }

    /// <summary>At least <paramref name="margin"/> pixels of this placement overlap the monitor on both axes.</summary>
    bool Intersects(WindowPlacement monitor, int margin) =>
        Math.Min(X + Width, monitor.X + monitor.Width) - Math.Max(X, monitor.X) >= margin
        && Math.Min(Y + Height, monitor.Y + monitor.Height) - Math.Max(Y, monitor.Y) >= margin;
}
