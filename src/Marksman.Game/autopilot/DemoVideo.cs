namespace Marksman.Game;

/// <summary>One full-screen ad the demo sat through: where it came from, rewarded or not, and whether the reward was paid.</summary>
public sealed record DemoVideo(string Where, bool Rewarded, bool Earned);
