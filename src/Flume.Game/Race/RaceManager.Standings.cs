using System.Collections;
using Flume.Engine;

namespace Flume.Game.Race;

// The standings: a stable sort of the field by distance every 0.1 s, published to every racer.
public sealed partial class RaceManager
{
    /// <summary>Seconds of game time between two standings updates.</summary>
    public const float StandingsInterval = 0.1f;

    /// <summary>Most bubble passes of one standings update.</summary>
    public const int MaxSortPasses = 100;

    private readonly WaitForSeconds _standingsWait = new(StandingsInterval);

    private IEnumerator CheckCharsPositionsRoutine()
    {
        while (true)
        {
            SortCharsPositions();
            SendCharPositions();
            yield return _standingsWait;
        }
    }

    /// <summary>
    /// Bubble passes over <see cref="charactersPositions"/> until one swaps nothing (at most 100): a stable descending
    /// order by distance, so racers at exactly the same distance keep their previous order.
    /// </summary>
    public void SortCharsPositions()
    {
        var list = charactersPositions;
        for (int pass = 0; pass < MaxSortPasses; pass++)
        {
            bool swapped = false;
            for (int i = 0; i + 1 < list.Count; i++)
            {
                int a = list[i], b = list[i + 1];
                if (Compare2CharPositions(a, b)) continue;
                list[i] = b;
                list[i + 1] = a;
                swapped = true;
            }
            if (!swapped) return;
        }
    }

    /// <summary>True when racer <paramref name="a"/> may stay ahead of <paramref name="b"/>: equal distances, or a further down the track.</summary>
    public bool Compare2CharPositions(int a, int b)
    {
        float da = DistanceOf(a), db = DistanceOf(b);
        return da == db || da > db;
    }

    /// <summary>Gives the player the index of −1 and every bot its index; each reacts only when its standing changed.</summary>
    public void SendCharPositions()
    {
        var field = racers;
        if (field == null) return;
        int playerPos = charactersPositions.IndexOf(PlayerId);
        if (playerPos >= 0) field.Player?.SetRacePosition(playerPos);
        int bots = field.BotCount;
        for (int i = 0; i < charactersPositions.Count; i++)
        {
            int id = charactersPositions[i];
            if (id >= 0 && id < bots) field.GetBot(id).SetRacePosition(i);
        }
    }

    /// <summary>The standing of racer <paramref name="id"/> (a bot index, or the player's id) in the last sort, 0 = leader; −1 when it is not in it.</summary>
    public int StandingOf(int id) => charactersPositions.IndexOf(id);

    /// <summary>Distance along the track of racer <paramref name="id"/>, metres; 0 for a racer that is not there.</summary>
    public float DistanceOf(int id)
    {
        var field = racers;
        if (field == null) return 0f;
        if (id == PlayerId) return field.Player?.FollowerDistancePassed ?? 0f;
        return id >= 0 && id < field.BotCount ? field.GetBot(id).FollowerDistancePassed : 0f;
    }
}
