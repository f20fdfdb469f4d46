namespace Flume.Engine.Services;

/// <summary>
/// When the publisher service may show an interstitial advert: not before
/// <see cref="DelayBeforeFirstSeconds"/> of play, at least <see cref="DelayBetweenSeconds"/> apart,
/// and at most every <see cref="GamesBetween"/> games.
/// </summary>
/// <param name="DelayBeforeFirstSeconds">Real-time seconds from start-up before the first interstitial.</param>
/// <param name="DelayBetweenSeconds">Real-time seconds at least between two interstitials.</param>
/// <param name="GamesBetween">Games played between two interstitials.</param>
public readonly record struct InterstitialConditions(int DelayBeforeFirstSeconds, int DelayBetweenSeconds, int GamesBetween);
