using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Race;

// The finish: the player's place, the finish table, the ribbon and the play history.
public sealed partial class RaceManager
{
    /// <summary>
    /// The player finished. Through the pool, it is placed behind every bot that finished no later than it did;
    /// at the end of the last tube the standings stand. Then the finish table is filled, the ribbon shown for a
    /// win, the play recorded, the row with the most kills marked and the score manager's finish panel prepared.
    /// </summary>
    public void RaceFinished(bool isRaceFinishedWithTrigger)
    {
        var player = Player;
        if (isRaceFinishedWithTrigger && player != null) PlaceByFinishTime(player);
        // The place bonus and the place display read the player's standing, so it is the finish placing now.
        int playerPos = charactersPositions.IndexOf(PlayerId);
        if (player != null && playerPos >= 0) player.SetRacePosition(playerPos);

        isPlayerFirst = charactersPositions.Count > 0 && charactersPositions[0] == PlayerId;
        var score = GameManager.self?.scoreManager;
        int playerCoins = score.Exists() ? score!.PlayerRacePositionBonusCoins() : 0;

        int maxKillsRow = FillFinishTable(player, score, playerCoins);

        if (raceFinishedPanelAnim.Exists())
        {
            float scale = World.Time.TimeScale;
            raceFinishedPanelAnim.Speed = scale > 0f ? 1f / scale : 1f;
        }
        if (VictoryLenta.Exists()) VictoryLenta.SetActive(isPlayerFirst);

        UpdateLast10Plays(isPlayerFirst, false);

        if (maxKillsRow >= 0) leaderBoardPosUIs[maxKillsRow].SetMaxKills();
        if (score.Exists()) score!.RaceFinished();
    }

    private void PlaceByFinishTime(IRacePlayer player)
    {
        charactersPositions.Remove(PlayerId);
        int ahead = 0;
        int bots = BotCount;
        float playerTime = player.RaceFinishTime;
        for (int k = 0; k < bots; k++)
        {
            var bot = racers!.GetBot(k);
            if (bot.FinishedRace && bot.RaceFinishTime <= playerTime) ahead++;
        }
        charactersPositions.Insert(Math.Min(ahead, charactersPositions.Count), PlayerId);
    }

    // Fills the rows from the standings (rows beyond the field are hidden); returns the row with the most kills
    // (the higher row on a tie), or −1 when no row was filled.
    private int FillFinishTable(IRacePlayer? player, ScoreManager? score, int playerCoins)
    {
        int playerKills = player?.KilledAmount ?? 0;
        int killCoin = score?.KillCoin ?? 0;
        var first3 = score?.first3Coins;
        int maxKills = int.MinValue, maxRow = -1;
        bool playerShown = false;
        var rows = leaderBoardPosUIs;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (charactersPositions.Count < i + 1)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            int id = charactersPositions[i];
            int kills;
            if (id == PlayerId)
            {
                kills = playerKills;
                row.ShowPosition(true, DataManager.GetNickName(), playerCoins, kills);
                PlayerLeaderboardContainer = row.Transform.Parent;
                playerShown = true;
            }
            else
            {
                kills = World.Random.Range(1, playerKills > 7 ? 6 : 4);
                int coins = kills * killCoin + World.Random.Range(0, 19);
                if (i < 3 && first3 != null && i < first3.Count) coins += first3[i];
                string nick = racers != null && id >= 0 && id < racers.BotCount ? racers.GetBot(id).nickname : "";
                row.ShowPosition(false, nick, coins, kills);
            }
            // Filled before it is shown, so a row that appears on an open panel starts with its own pulse.
            row.GameObject.SetActive(true);
            if (kills > maxKills)
            {
                maxKills = kills;
                maxRow = i;
            }
        }
        if (!playerShown && rows.Length > 0) PlayerLeaderboardContainer = rows[0].Transform.Parent;
        return maxRow;
    }
}
