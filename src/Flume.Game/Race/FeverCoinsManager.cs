using System.Numerics;
using Flume.Engine;
using Flume.Engine.Splines;
using Flume.Game.Track;

namespace Flume.Game.Race;

/// <summary>
/// Lays out the rows of coins of a fever run: starting 70 m ahead of the player, one row every
/// <see cref="CoinsDistance"/>.y metres along the track, three coins abreast above the tube's centre line, with two
/// gaps of five empty rows. A probe follower of its own finds each point on the track.
/// </summary>
public sealed class FeverCoinsManager : Behaviour
{
    /// <summary>Metres ahead of the player where the first row lies.</summary>
    public const float StartAhead = 70f;

    /// <summary>Height of the coins above the probe's point, along its up axis, metres.</summary>
    public const float CoinHeight = 4f;

    /// <summary>The coin object copied for every coin; without one no coins are laid.</summary>
    public Template? coinTemplate;

    /// <summary>Number of coin rows considered (empty rows included).</summary>
    public float CoinsAmount;

    /// <summary>Row spacing: the second component is the metres between rows (the first is not used).</summary>
    public Vector2 CoinsDistance;

    /// <summary>Lateral offset of the two side coins, metres.</summary>
    public float coinMaxX;

    /// <summary>The probe: a spline follower of its own, on its own node, used to find points on the track.</summary>
    public SplineFollower probe = null!;

    /// <summary>Parent of the coins laid (null: the scene root).</summary>
    public Transform? coinsParent;

    /// <summary>The racers (the player's distance), set by the scene builder.</summary>
    public IRaceField? racers;

    /// <summary>Distance of the row being placed, metres.</summary>
    public float currentPos;

    /// <summary>Index in the track's chain of the segment that holds <see cref="currentPos"/>.</summary>
    public int CurrentSplineIndex;

    /// <summary>The segment that holds <see cref="currentPos"/>.</summary>
    public TubeSceneController? tubeSceneController;

    // The coins laid for the running fever, taken or not: they go when its last second starts or the next race is prepared.
    private readonly List<GameObject> _coins = new();

    /// <summary>Coins laid since the last <see cref="ClearCoins"/>.</summary>
    public int CoinsLaid => _coins.Count;

    /// <summary>The fever run's last second starts, or a new race is prepared: the coins laid go.</summary>
    public void ClearCoins()
    {
        for (int i = 0; i < _coins.Count; i++)
            if (_coins[i].Exists()) World.Destroy(_coins[i]);
        _coins.Clear();
    }

    /// <summary>When the fever run starts: lays every coin row at once.</summary>
    public void CreateCoins()
    {
        var player = racers?.Player;
        if (player == null) return;
        SpawnCoins(player.FollowerDistancePassed);
    }

    /// <summary>Lays the rows from <paramref name="playerDistance"/> + 70 m until <see cref="CoinsAmount"/> rows or the end of the track.</summary>
    public void SpawnCoins(float playerDistance)
    {
        if (coinTemplate == null || !probe.Exists()) return;
        currentPos = playerDistance + StartAhead;
        for (int k = 0; ; k++)
        {
            if (!SetFollowOffset(currentPos)) return;
            if (!(k < CoinsAmount)) return;
            if (RowHasCoins(k))
            {
                var sample = probe.Result;
                Vector3 centre = sample.Position + CoinHeight * sample.Up;
                PlaceCoin(centre, sample.Rotation);
                PlaceCoin(centre + coinMaxX * sample.Right, sample.Rotation);
                PlaceCoin(centre - coinMaxX * sample.Right, sample.Rotation);
            }
            currentPos += CoinsDistance.Y;
        }
    }

    /// <summary>Rows 0–5, 11–15 and 21 onwards carry coins; rows 6–10 and 16–20 are the two gaps.</summary>
    public static bool RowHasCoins(int k) => k <= 5 || (k >= 11 && k <= 15) || k >= 21;

    /// <summary>
    /// Puts the probe at <paramref name="distance"/> metres along the track: finds the segment whose span holds it and
    /// sets the percent into it (mirrored for a segment followed backwards). False past the last segment.
    /// </summary>
    public bool SetFollowOffset(float distance)
    {
        var track = SceneManager_.Instance;
        if (track == null || !probe.Exists()) return false;
        var chain = track.tubeSceneControllers;
        float start = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            float length = segment.GetLength();
            if (distance >= start && distance < start + length)
            {
                CurrentSplineIndex = i;
                tubeSceneController = segment;
                float percent = (distance - start) / length;
                probe.Spline = segment.splineComputer;
                probe.SetPercent(segment.followDirection == Spline.Direction.Forward ? percent : 1f - percent);
                return true;
            }
            start += length;
        }
        return false;
    }

    private void PlaceCoin(Vector3 position, Quaternion rotation) => _coins.Add(World.Instantiate(coinTemplate!, position, rotation, coinsParent));
}
