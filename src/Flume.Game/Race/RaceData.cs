using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.Race;

/// <summary>The race subsystem's level data, data/race.json: tuning of the race manager, the score display, the fever coins and the finish table.</summary>
public sealed class RaceData : ILevelDataChecked
{
    /// <summary>Largest race-speed bonus of a player far behind the leader, units per second.</summary>
    [LevelDataRange(0, 100)]
    public float MaxRaceDifferenceSpeed;

    /// <summary>Development switch: the two values below replace the race-number table.</summary>
    public bool OverwriteHardness;

    /// <summary>Track length when <see cref="OverwriteHardness"/> is set, metres.</summary>
    [LevelDataRange(50, 100000)]
    public float sceneLengthOverwrite;

    /// <summary>Number of bots when <see cref="OverwriteHardness"/> is set.</summary>
    [LevelDataRange(0, 60)]
    public int botsAmountOverwrite;

    /// <summary>Rows of the finish table (racers beyond them are not listed).</summary>
    [LevelDataRange(8, 21)]
    public int finishTableRows;

    /// <summary>Coins per kill by the player (and the bots' kill coins in the finish table).</summary>
    [LevelDataRange(0, 10000)]
    public int KillCoin;

    /// <summary>Coins per second of air time after a good landing.</summary>
    [LevelDataRange(0, 10000)]
    public int AirtimeCoin;

    /// <summary>Coins per flip of a flip bonus.</summary>
    [LevelDataRange(0, 10000)]
    public int FlipsCoin;

    /// <summary>Place bonus for places 1, 2 and 3, coins.</summary>
    [LevelDataMinCount(3)]
    [LevelDataRange(0, 100000)]
    public List<int> first3Coins = new();

    /// <summary>Kill-combo count that arms the fever button (A/B mode 5).</summary>
    [LevelDataRange(1, 100)]
    public float MaxComboForFever;

    /// <summary>Multiplier bound to the plain collect control of the finish panel.</summary>
    [LevelDataRange(1, 10)]
    public int plainCollectMultiplier;

    /// <summary>Fever coin rows considered (empty rows included).</summary>
    [LevelDataRange(0, 500)]
    public float CoinsAmount;

    /// <summary>Fever coin row spacing; the second component is the metres between rows.</summary>
    public Vector2 CoinsDistance;

    /// <summary>Lateral offset of the side fever coins, metres.</summary>
    [LevelDataRange(0, 10)]
    public float coinMaxX;

    /// <summary>Pulse rate of the player's finish-table row, per second of real time.</summary>
    [LevelDataRange(0.01, 10)]
    public float PlayerAnimateSpeed;

    /// <summary>The burst of coin icons that flies from the player's finish-table row into the balance at the collect.</summary>
    public FinishRewardData finishReward = new();

    /// <summary>The labels over the racers.</summary>
    public RaceLabelData labels = new();

    /// <summary>The texts of the race display and the finish panel.</summary>
    public RaceTexts texts = new();

    /// <inheritdoc />
    public (string field, string problem)? Check()
    {
        if (!(CoinsDistance.Y > 0f)) return ("CoinsDistance", "the row spacing (second value) must be above 0");
        return null;
    }
}
