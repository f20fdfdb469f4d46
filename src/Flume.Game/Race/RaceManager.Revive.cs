using Flume.Game.Racers;

namespace Flume.Game.Race;

// The snapshot taken each time the player leaves the tube, and the revive that puts the field back from it.
public sealed partial class RaceManager
{
    private readonly List<botStatus> _botStatusPool = new();
    private int[] _reviveSlots = Array.Empty<int>();
    private bool[] _reviveClaimed = Array.Empty<bool>();
    private const int EmptySlot = int.MinValue;

    private void EnsureReviveBuffers(int bots)
    {
        if (_reviveSlots.Length < bots + 1)
        {
            _reviveSlots = new int[bots + 1];
            _reviveClaimed = new bool[bots];
        }
        while (_botStatusPool.Count < bots) _botStatusPool.Add(new botStatus());
    }

    /// <summary>The player left the tube: records its distance and standing, and every bot's distance, status and standing.</summary>
    public void RecordGameStatus()
    {
        var player = Player;
        if (player == null) return;
        PlayerPositionBeforeJump = player.FollowerDistancePassed;
        playerRacePosBeforeJump = player.currentRacePos;
        BotsStatusesAtJump.Clear();
        int bots = BotCount;
        EnsureReviveBuffers(bots);
        for (int k = 0; k < bots; k++)
        {
            var bot = racers!.GetBot(k);
            var status = _botStatusPool[k];
            status.passedDistance = bot.FollowerDistancePassed;
            status.characterStatus = bot.characterStatus;
            status.racePos = bot.currentRacePos;
            BotsStatusesAtJump.Add(status);
        }
    }

    /// <summary>
    /// The player is revived: it and every bot that was on the tube at the snapshot go back to their recorded
    /// distances and standings (bots that were in the air stay where they are), then both routines restart.
    /// </summary>
    public void ReviveScene()
    {
        var player = Player;
        if (player == null) return;
        player.ReviveCharacter(PlayerPositionBeforeJump);

        int count = charactersPositions.Count;
        int bots = BotCount;
        EnsureReviveBuffers(bots);
        for (int i = 0; i < count; i++) _reviveSlots[i] = EmptySlot;
        Array.Clear(_reviveClaimed, 0, bots);
        // The player's recorded standing is written last in the list, so it wins a slot over any bot.
        bool playerClaimed = Claim(playerRacePosBeforeJump, PlayerId, count);

        int recorded = Math.Min(BotsStatusesAtJump.Count, bots);
        for (int k = 0; k < recorded; k++)
        {
            var status = BotsStatusesAtJump[k];
            if (status.characterStatus != CharController.CharacterStatus.OnTube) continue;
            var bot = racers!.GetBot(k);
            bot.ReviveCharacter(status.passedDistance);
            bot.SetRacePosition(status.racePos);
            _reviveClaimed[k] = Claim(status.racePos, k, count);
        }
        player.SetRacePosition(playerRacePosBeforeJump);

        // Writing ids into their recorded standings alone could list a racer twice and drop another (a bot
        // that was in the air keeps its place in the list, and places changed since the snapshot): the racers
        // not put back fill the free standings in their current order, so the standings stay one entry per racer.
        int next = 0;
        for (int i = 0; i < count; i++)
        {
            int id = charactersPositions[i];
            bool placed = id == PlayerId ? playerClaimed : id >= 0 && id < bots && _reviveClaimed[id];
            if (placed) continue;
            while (next < count && _reviveSlots[next] != EmptySlot) next++;
            if (next < count) _reviveSlots[next] = id;
        }
        bool complete = true;
        for (int i = 0; i < count; i++) complete &= _reviveSlots[i] != EmptySlot;
        if (complete)
            for (int i = 0; i < count; i++) charactersPositions[i] = _reviveSlots[i];

        StartRoutines();
    }

    private bool Claim(int standing, int id, int count)
    {
        if (standing < 0 || standing >= count || _reviveSlots[standing] != EmptySlot) return false;
        _reviveSlots[standing] = id;
        return true;
    }
}
