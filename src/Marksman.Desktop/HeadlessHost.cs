using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>The game loop without a window: fixed 1/60 s frames, as fast as the machine runs them.</summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs frames until <paramref name="shouldQuit"/> says so, checked before each frame.</summary>
    public static long Run(World world, Func<bool> shouldQuit)
    {
        long frames = 0;
        while (!shouldQuit())
        {
            world.Step(FrameSeconds);
            // No device to play on; keep the queue from growing.
            world.Audio.Drain();
            frames++;
        }
        return frames;
    }
}
