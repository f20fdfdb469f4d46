using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Race;

/// <summary>
/// One row of the finish table: nickname, coins and kills of one racer, the highlight of the player's row, the
/// most-kills marker, and the player's row pulsing in real time (so it pulses at the same pace in slow motion).
/// </summary>
public sealed class LeaderBoardPosUI : Behaviour
{
    /// <summary>The racer's nickname.</summary>
    public Text Nickname = null!;

    /// <summary>The racer's coins.</summary>
    public Text CoinsAmount = null!;

    /// <summary>The racer's kills, "x" and the number.</summary>
    public Text KillsAmount = null!;

    /// <summary>Highlight shown on the player's row only.</summary>
    public GameObject PlayerOutlineBG = null!;

    /// <summary>The most-kills marker.</summary>
    public GameObject MaxKillsContainer = null!;

    /// <summary>Pulse rate of the player's row, per second of real time.</summary>
    public float PlayerAnimateSpeed = 0.3f;

    /// <summary>The row shows the player.</summary>
    public bool isplayer;

    /// <summary>Smallest and largest pulse scale: the row's horizontal scale at creation, and 1.1 times that.</summary>
    public Vector2 PlayerMaxMinScale;

    /// <summary>Handle of the pulse routine.</summary>
    public RoutineHandle PlayerAnimC;

    // The counts a finish table shows, built once for every row: filling the table allocates no texts.
    private static readonly CountTexts CoinTexts, KillTexts;

    // Written out so that the texts are built with the first row, as the scene is built, not at the first finish.
    static LeaderBoardPosUI()
    {
        CoinTexts = new CountTexts("", 512);
        KillTexts = new CountTexts("x");
    }

    protected override void Awake()
    {
        float s = Transform.LocalScale.X;
        PlayerMaxMinScale = new Vector2(s, s * 1.1f);
    }

    /// <summary>The row became visible: the player's row starts pulsing, any other row goes back to its smallest scale.</summary>
    protected override void OnEnable()
    {
        StopRoutine(ref PlayerAnimC);
        if (isplayer) PlayerAnimC = StartRoutine(PlayerAnim());
        else Transform.LocalScale = new Vector3(PlayerMaxMinScale.X);
    }

    /// <summary>Fills the row (at the finish, before the panel is shown); the most-kills marker is hidden.</summary>
    public void ShowPosition(bool isplayer, string nick, int coins, int kills)
    {
        if (Nickname.Exists()) Nickname.Content = nick;
        if (CoinsAmount.Exists()) CoinsAmount.Content = CoinTexts.Text(coins);
        if (KillsAmount.Exists()) KillsAmount.Content = KillTexts.Text(kills);
        if (PlayerOutlineBG.Exists()) PlayerOutlineBG.SetActive(isplayer);
        this.isplayer = isplayer;
        if (MaxKillsContainer.Exists()) MaxKillsContainer.SetActive(false);
    }

    /// <summary>Shows the most-kills marker on this row.</summary>
    public void SetMaxKills()
    {
        if (MaxKillsContainer.Exists()) MaxKillsContainer.SetActive(true);
    }

    /// <summary>The pulse scale at <paramref name="realTime"/> seconds: smallest + ping-pong(t × rate, largest − smallest).</summary>
    public float PulseScale(float realTime) =>
        PlayerMaxMinScale.X + Mathx.PingPong(realTime * PlayerAnimateSpeed, PlayerMaxMinScale.Y - PlayerMaxMinScale.X);

    // Kept and started again whenever the player's row shows.
    private readonly PlayerAnimRun _playerAnim;

    public LeaderBoardPosUI() => _playerAnim = new PlayerAnimRun(this);

    private PlayerAnimRun PlayerAnim() => ReusableRoutine.Reuse(_playerAnim, this, static o => new PlayerAnimRun(o));

    // At the end of every frame the row takes the pulse scale of the real time.
    private sealed class PlayerAnimRun(LeaderBoardPosUI row) : ReusableRoutine
    {
        protected override bool Step()
        {
            row.Transform.LocalScale = new Vector3(row.PulseScale(row.World.Time.UnscaledTime));
            return Yield(WaitForEndOfFrame.Instance, 1);
        }
    }
}
