/*
 * Checks that a headless benchmark returns one positive time per measured frame, with none for
 * warm-up frames.
 */
namespace Marksman.Desktop.Tests;

public class BenchTests
{
    [Fact]
    public void A_headless_frame_measure_gives_one_figure_per_frame()
    {
        var times = Bench.HeadlessFrames("Empty", _ => { }, warmup: 2, frames: 10);

        Assert.Equal(10, times.Length);
        Assert.All(times, t => Assert.True(t > 0));
    }
}
