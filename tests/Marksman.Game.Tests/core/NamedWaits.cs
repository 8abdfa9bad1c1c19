using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

/// <summary>Waits that say what they wait for, so a test that times out fails by that name.</summary>
internal static class NamedWaits
{
    /// <summary>Steps 60 Hz frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of game frames.</summary>
    public static void WaitFor(this World world, string what, Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60);
        if (!world.RunUntil(condition, frames))
            throw new TimeoutException($"Waited {seconds:0.##} s ({frames} frames) for {what}; it never happened.");
    }
}
