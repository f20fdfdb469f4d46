namespace Flume.Game.Race;

/// <summary>
/// Counts what happened in the race under way, for the simulate report and tuning: every racer's launches by
/// cause, the landings that came down on a later segment than the take-off (shortcuts), and what knocked the
/// player out. Cleared at each race intro; plain counters, so the hot paths that feed it allocate nothing.
/// </summary>
public sealed class RaceTally
{
    // One counter per cause, sized from the enum so a new cause gets its own.
    private readonly int[] _launches = new int[Enum.GetValues<LaunchCause>().Length];
    private LaunchCause? _playerLaunch;
    private bool _playerLaunchByRival;

    /// <summary>Landings on a later segment than the take-off, all racers, this race.</summary>
    public int Shortcuts { get; private set; }

    /// <summary>Cause of the player's last game over in this race (<see cref="KnockOutCause.None"/> without one).</summary>
    public KnockOutCause PlayerKnockedOutBy { get; private set; }

    /// <summary>Launches of all racers with that cause, this race.</summary>
    public int Launches(LaunchCause cause) => _launches[(int)cause];

    /// <summary>The race intro: every count back to zero.</summary>
    public void Clear()
    {
        Array.Clear(_launches);
        Shortcuts = 0;
        PlayerKnockedOutBy = KnockOutCause.None;
        _playerLaunch = null;
        _playerLaunchByRival = false;
    }

    /// <summary>A racer left the tube. <paramref name="byRival"/>: a bump whose bumper is another racer.</summary>
    public void Launched(bool isPlayer, LaunchCause cause, bool byRival)
    {
        _launches[(int)cause]++;
        if (!isPlayer) return;
        _playerLaunch = cause;
        _playerLaunchByRival = byRival;
    }

    /// <summary>A racer came down on the track again; <paramref name="laterSegment"/>: on a later segment than it took off from.</summary>
    public void Landed(bool isPlayer, bool laterSegment)
    {
        if (laterSegment) Shortcuts++;
        if (isPlayer) _playerLaunch = null;
    }

    /// <summary>The player fell out of the race: the flight it is on (if any) names the cause.</summary>
    public void PlayerGameOver()
    {
        PlayerKnockedOutBy = _playerLaunch switch
        {
            LaunchCause.Bump => _playerLaunchByRival ? KnockOutCause.Rival : KnockOutCause.Obstacle,
            LaunchCause.Trampoline => KnockOutCause.Obstacle,
            _ => KnockOutCause.Self,
        };
        _playerLaunch = null;
    }
}
