namespace Marksman.Engine;

/// <summary>
/// A background scene load. Progress climbs while the load runs and holds at 0.9 until
/// <see cref="AllowSceneActivation"/> is set; the switch then happens at the next frame boundary,
/// after which progress is 1 and <see cref="IsDone"/> is true.
/// </summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string sceneName, bool allow)
    {
        SceneName = sceneName;
        AllowSceneActivation = allow;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; }
    /// <summary>Set when the load was dropped (another load replaced it, or the world stopped).</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>The scene's work off the main thread, when it has some.</summary>
    internal Task? Preparation { get; set; }
    volatile float prepared;
    /// <summary>How far that work is, 0 to 1 (written from its thread).</summary>
    internal float Prepared { get => prepared; set => prepared = value; }

    public bool KeepWaiting(World world) => !IsDone && !IsCancelled;
}
