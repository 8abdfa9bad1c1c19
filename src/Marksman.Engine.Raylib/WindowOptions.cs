namespace Marksman.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Marksman";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; }
    /// <summary>Leave mouse and keyboard out of the input state (an autopilot drives it).</summary>
    public bool IgnoreDevices { get; init; }
    /// <summary>Open the sound device (off for benchmarks).</summary>
    public bool Sound { get; init; } = true;
    /// <summary>A folder where every sound played is written down (a log line each, the clips as WAV files); null for none.</summary>
    public string? SoundLogFolder { get; init; }
    /// <summary>Where the window was last time (size and place); null opens it at the default size where the desktop puts it.</summary>
    public WindowPlacement? Placement { get; init; }
}
