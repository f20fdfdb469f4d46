namespace Flume.Desktop.Services;

/// <summary>One kept score: its value, the local time it was reported and the nickname it was reported under.</summary>
internal readonly record struct LeaderboardEntry(int Score, DateTime Date, string Nickname);
