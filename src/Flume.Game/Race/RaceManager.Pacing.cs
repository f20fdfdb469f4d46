using System.Collections;
using Flume.Engine;
using Flume.Game.Track;

namespace Flume.Game.Race;

// Pacing: the difficulty from the play history and the gap to the leader, and the race speeds that keep the
// field together (onboarding hold, catch-up bonus, the pack pulled up behind a leading player, land-ahead drops).
public sealed partial class RaceManager
{
    /// <summary>Seconds of game time between two pacing steps.</summary>
    public const float PacingInterval = 0.2f;

    /// <summary>Race speed of a bot past the first 50 m while a bot leads, units per second.</summary>
    public const float TrailingBotRaceSpeed = -1.5f;

    /// <summary>Largest leader gap, as a fraction of the track, that still changes the difficulty.</summary>
    public float maxDistance = 0.15f;

    /// <summary>Floor of <see cref="playerLeaderDistanceHardness"/> in A/B mode 3.</summary>
    public float minPlayerLeaderHardness = 0.3f;

    /// <summary>Game time the player last did not lead, seconds.</summary>
    public float timeplayerwasnotleader;

    /// <summary>Game time of the last land-ahead draw, seconds.</summary>
    public float checkLandBotAheadTime;

    /// <summary>Game time of the last land-ahead drop, seconds.</summary>
    public float prevLandBotAheadTime;

    /// <summary>Gaps |bot − player| in metres for standings 1 to the last, in standings order (while the player leads).</summary>
    public readonly List<float> playerBotsDistances = new();

    /// <summary>Gap between leader and player as a fraction of the built track (while a bot leads).</summary>
    public float playerLeaderDistance;

    private readonly WaitForSeconds _pacingWait = new(PacingInterval);

    private void PrepareBuffers(int bots)
    {
        if (playerBotsDistances.Capacity < bots) playerBotsDistances.Capacity = bots;
        EnsureReviveBuffers(bots);
    }

    private IEnumerator RaceManagerRoutine()
    {
        CalculateDefaultHardness();
        maxDistance = SmartBots ? 0.3f : 0.15f;
        minPlayerLeaderHardness = 0.3f;
        float now = World.Time.Time;
        timeplayerwasnotleader = now;
        checkLandBotAheadTime = now;
        prevLandBotAheadTime = now;
        while (true)
        {
            PacingStep();
            yield return _pacingWait;
        }
    }

    /// <summary>
    /// Base difficulty from <see cref="last10Games"/>: base + (wins ÷ 10) × (1 − base), base 0.5 in A/B mode 3,
    /// 0.6 otherwise.
    /// </summary>
    public void CalculateDefaultHardness()
    {
        int wins = 0;
        for (int i = 0; i < last10Games.Count && i < HistoryLength; i++)
            if (last10Games[i]) wins++;
        float baseHardness = SmartBots ? 0.5f : 0.6f;
        raceDefaultHardness = baseHardness + wins / 10f * (1f - baseHardness);
    }

    /// <summary>One step of the pacing routine (every 0.2 s of game time).</summary>
    public void PacingStep()
    {
        var player = Player;
        if (player == null || charactersPositions.Count == 0) return;
        float now = World.Time.Time;
        if (charactersPositions[0] == PlayerId)
        {
            if (!(now - timeplayerwasnotleader > 1f)) return;
            float playerDistance = player.FollowerDistancePassed;
            CalculatePlayerBotsDistances(playerDistance);
            // The land-ahead drop needs a racer in 4th place.
            if (charactersPositions.Count >= 4 && now - checkLandBotAheadTime > 10f)
            {
                if (World.Random.Range(0, 1) == 0 && playerDistance / SpawnedSceneLength() < 0.7f)
                {
                    BotAt(3)?.LandAheadPlayer();
                    prevLandBotAheadTime = now;
                }
                checkLandBotAheadTime = now;
            }
            if (now - prevLandBotAheadTime > 6f)
            {
                bool packTooFar = playerBotsDistances.Count > 0 && playerBotsDistances[0] > 13f;
                for (int k = 1; k < charactersPositions.Count; k++)
                {
                    var bot = BotAt(k);
                    if (bot == null) continue;
                    if (packTooFar) bot.RepositionBehindPlayer(playerDistance - (13f + 6.5f * (k - 1)));
                    bot.SetRaceSpeed(player.raceSpeed + 10f);
                }
            }
        }
        else
        {
            CalculatePlayerLeaderDistance(player);
            playerLeaderDistanceHardness = 1f - MathF.Min(playerLeaderDistance, maxDistance) / maxDistance;
            if (SmartBots) playerLeaderDistanceHardness = MathF.Max(playerLeaderDistanceHardness, minPlayerLeaderHardness);
            totalHardness = playerLeaderDistanceHardness * raceDefaultHardness;
            ControlCharactersSpeeds(player);
            timeplayerwasnotleader = now;
        }
    }

    private void CalculatePlayerBotsDistances(float playerDistance)
    {
        playerBotsDistances.Clear();
        for (int k = 1; k < charactersPositions.Count; k++)
            playerBotsDistances.Add(MathF.Abs(DistanceOf(charactersPositions[k]) - playerDistance));
    }

    // The gap as a fraction of the built track; with no track built yet there is no gap to speak of.
    private void CalculatePlayerLeaderDistance(IRacePlayer player)
    {
        float length = SpawnedSceneLength();
        if (!(length > 0f))
        {
            playerLeaderDistance = 0f;
            return;
        }
        float leader = DistanceOf(charactersPositions[0]);
        playerLeaderDistance = MathF.Abs(leader / length - player.FollowerDistancePassed / length);
    }

    /// <summary>
    /// The race speeds while a bot leads. Onboarding hold (races 0 and 1 until the jumper bot jumped): the player
    /// gets no bonus and every bot moves at the player's speed. Otherwise the player gets the catch-up bonus, and
    /// each bot past the first 50 m runs at −1.5, else at 1 while the player is slower than 10, else at the
    /// player's speed.
    /// </summary>
    public void ControlCharactersSpeeds(IRacePlayer player)
    {
        var field = racers!;
        int bots = field.BotCount;
        if (RaceNum < 2 && !isJumperBotJumped)
        {
            player.SetRaceSpeed(0f);
            for (int k = 0; k < bots; k++) field.GetBot(k).CopySpeed(player);
            return;
        }
        player.SetRaceSpeed((1f - playerLeaderDistanceHardness) * MaxRaceDifferenceSpeed);
        for (int k = 0; k < bots; k++)
        {
            var bot = field.GetBot(k);
            if (bot.FollowerDistancePassed > 50f) bot.SetRaceSpeed(TrailingBotRaceSpeed);
            else if (player.GetCurrentTotalSpeed() < 10f) bot.SetRaceSpeed(1f);
            else bot.CopySpeed(player);
        }
    }

    // The bot at a standing, or null when that standing holds the player or nobody.
    private IRaceBot? BotAt(int standing)
    {
        var field = racers;
        if (field == null || standing >= charactersPositions.Count) return null;
        int id = charactersPositions[standing];
        return id >= 0 && id < field.BotCount ? field.GetBot(id) : null;
    }

    /// <summary>Length of the track actually built, metres (0 before a track exists).</summary>
    public static float SpawnedSceneLength() => SceneManager_.Instance?.SpawnedSceneLength ?? 0f;
}
