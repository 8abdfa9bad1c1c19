namespace Marksman.Game;

/// <summary>One mission the demo played: where, the outcome and the scores.</summary>
public sealed record MissionRecord(int Map, int Level, string Outcome, int Kills, int Headshots, int TimeLeft);
