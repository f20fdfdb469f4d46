using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.UI;

namespace Flume.Game.Race;

/// <summary>
/// The finish burst on the race-completed screen: at the collect it is centred on the player's row of the finish
/// table and sends its coin icons out in directions that wind twice round the circle, each then flying into the
/// coin balance.
/// </summary>
public sealed class CoinFinishRewardContainer : Behaviour
{
    /// <summary>The icons; the balance's count-up is built for <see cref="ScoreManager.FinishRewardCoins"/> of them.</summary>
    public CoinFinishReward[] coinFinishRewards = Array.Empty<CoinFinishReward>();

    /// <summary>Random spread of each icon's direction, ± degrees.</summary>
    public float deltaAngleError;

    /// <summary>The container's own screen rectangle.</summary>
    public RectTransform rectTransform = null!;

    // The burst's spread, distances and lengths are only for the eye: drawn from a source of its own, they leave the
    // races that follow as they would be without it.
    private readonly GameRandom _random = new(BurstSeed);
    private const int BurstSeed = 40;

    /// <summary>
    /// Centres the burst on <paramref name="n"/> (the player's finish-table row): a child of it at its centre, then
    /// moved, keeping its place on screen, under the row's parent so the icons are drawn outside the row.
    /// </summary>
    public void Reposition(Transform? n)
    {
        if (n == null || !rectTransform.Exists()) return;
        rectTransform.SetParent(n, keepScreenPosition: false);
        rectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        rectTransform.SetParent(n.Parent, keepScreenPosition: true);
    }

    /// <summary>Starts every icon's burst-and-fly: icon i at (720 ÷ n) × i degrees, integer division, ± the spread.</summary>
    public void AnimateCoins()
    {
        int n = coinFinishRewards.Length;
        for (int i = 0; i < n; i++)
        {
            var icon = coinFinishRewards[i];
            if (!icon.Exists()) continue;
            icon.rectTransform.SetParent(Transform, keepScreenPosition: false);
            icon.GameObject.SetActive(true);
            icon.Animate(BurstAngle(i, n) + _random.Range(-deltaAngleError, deltaAngleError), _random);
        }
    }

    /// <summary>Direction of icon <paramref name="i"/> of <paramref name="n"/> before the spread, degrees: (720 ÷ n, an integer division) × i.</summary>
    public static int BurstAngle(int i, int n) => n > 0 ? 720 / n * i : 0;
}
