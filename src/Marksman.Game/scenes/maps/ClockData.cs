namespace Marksman.Game;

/// <summary>A mission length for the levels from <see cref="Level"/> on.</summary>
public sealed class ClockData
{
    public int Level { get; set; } = 1;
    public int Seconds { get; set; } = 70;
}
