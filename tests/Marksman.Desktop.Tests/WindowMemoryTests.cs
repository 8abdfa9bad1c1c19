using Marksman.Engine;
using Marksman.Engine.Raylib;

namespace Marksman.Desktop.Tests;

public class WindowMemoryTests
{
    static readonly WindowPlacement Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    public static readonly TheoryData<WindowPlacement, WindowPlacement> Fits = new()
    {
        // Where it was, on either monitor: unchanged.
        { new(100, 80, 1280, 720), new(100, 80, 1280, 720) },
        { new(2000, 100, 1600, 900), new(2000, 100, 1600, 900) },
        // Hanging over an edge: pulled in; bigger than its monitor: shrunk to it.
        { new(1500, 900, 1280, 720), new(640, 360, 1280, 720) },
        { new(1950, 0, 4000, 2000), new(1920, 0, 2560, 1440) },
        // On a monitor that is gone: centred on the first one.
        { new(5000, 3000, 1280, 720), new(320, 180, 1280, 720) },
        // Below the smallest size the screens are laid out for: grown to it.
        { new(10, 10, 300, 200), new(10, 10, 800, 450) },
    };

    [Theory, MemberData(nameof(Fits))]
    public void A_remembered_placement_is_fitted_to_the_monitors_there_are(WindowPlacement remembered, WindowPlacement expected) =>
        Assert.Equal(expected, remembered.FitTo([Left, Right]));

    [Fact]
    public void A_placement_is_kept_once_it_has_settled_and_read_back_by_the_next_run()
    {
        using var store = KeyValueStore.InMemory();
        Assert.Null(WindowMemory.Read(store));
        var memory = new WindowMemory(store);

        // A drag: every step is new, none is written.
        for (int i = 0; i < 10; i++) memory.Track(new WindowPlacement(0, 0, 900 + i * 20, 600), i * 0.05);
        Assert.Null(WindowMemory.Read(store));

        var final = new WindowPlacement(40, 30, 1100, 640);
        memory.Track(final, 1.0);
        memory.Track(final, 1.0 + WindowMemory.Settle / 2);
        Assert.Null(WindowMemory.Read(store));
        memory.Track(final, 1.0 + WindowMemory.Settle);
        Assert.Equal(final, WindowMemory.Read(store));
        Assert.False(store.HasUnflushedChanges);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(-5, 600)]
    [InlineData(1000, 100000)]
    public void A_damaged_size_is_not_used(int width, int height)
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("WindowWidth", width);
        store.SetInt("WindowHeight", height);

        Assert.Null(WindowMemory.Read(store));
    }
}
