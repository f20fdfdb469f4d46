namespace Flume.Desktop.Services;

/// <summary>One kept score: its value and the local time it was reported.</summary>
internal readonly record struct LeaderboardEntry(int Score, DateTime Date);
