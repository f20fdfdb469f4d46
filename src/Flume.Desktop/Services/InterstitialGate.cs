using Flume.Engine.Services;

namespace Flume.Desktop.Services;

/// <summary>
/// Decides whether an interstitial may show now: not before the first delay after start-up, not sooner than
/// the delay between two, and only after enough games since the last one. Times are real seconds since start.
/// </summary>
internal sealed class InterstitialGate
{
    private double? _lastShownAt;
    private int _gamesSinceLast;

    public InterstitialGate(InterstitialConditions conditions) => Conditions = conditions;

    public InterstitialConditions Conditions { get; set; }

    /// <summary>Counts one finished game.</summary>
    public void GameFinished() => _gamesSinceLast++;

    /// <summary>True when an interstitial may be shown at <paramref name="now"/> seconds; then call <see cref="Shown"/>.</summary>
    public bool Allows(double now)
    {
        if (now < Conditions.DelayBeforeFirstSeconds) return false;
        if (_lastShownAt is double last && now - last < Conditions.DelayBetweenSeconds) return false;
        return _gamesSinceLast >= Conditions.GamesBetween;
    }

    /// <summary>Records an interstitial shown at <paramref name="now"/>.</summary>
    public void Shown(double now)
    {
        _lastShownAt = now;
        _gamesSinceLast = 0;
    }
}
