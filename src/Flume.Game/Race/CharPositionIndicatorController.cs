using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Racers;

namespace Flume.Game.Race;

/// <summary>
/// The label over a bot: its place, nickname and flag. It follows the racer's body every frame without rolling
/// with it (in a world that is drawn: nothing else reads where it is), and is shown only while the bot is within two
/// places of the player in the standings.
/// </summary>
public sealed class CharPositionIndicatorController : Behaviour
{
    /// <summary>How far above the body the label's node sits, along the body's up, scene units.</summary>
    public const float BodyLift = 0.2f;

    /// <summary>Places ahead of and behind the player whose bots show their label.</summary>
    public const int VisibleAround = 2;

    /// <summary>The racer the label belongs to.</summary>
    public CharController charController = null!;

    /// <summary>The nickname line; its picture is the flag.</summary>
    public WorldLabel nickname = null!;

    /// <summary>The place line ("4th").</summary>
    public WorldLabel placeText = null!;

    /// <summary>The holder of the whole label, shown and hidden by the standings.</summary>
    public GameObject Container = null!;

    /// <summary>The place text last built.</summary>
    public string text = "";

    /// <summary>The flag picture shown beside the nickname (a picture name).</summary>
    public string? flag
    {
        get => nickname.Exists() ? nickname.Picture : null;
        set { if (nickname.Exists()) nickname.Picture = value; }
    }

    // The player's racer is never hidden behind a label.
    protected override void Start()
    {
        var player = Core.GameManager.self?.playerController;
        var board = player.Exists() ? player!.GetComponentInChildren<PlayerNicknameBoard>() : null;
        if (board == null || board.racerMiddle == null) return;
        if (nickname.Exists()) nickname.KeepClearOf = board.racerMiddle;
        if (placeText.Exists()) placeText.KeepClearOf = board.racerMiddle;
    }

    /// <summary>Fills the label with the bot's <paramref name="nick"/> and <paramref name="flagPicture"/>.</summary>
    public void SetName(string nick, string? flagPicture)
    {
        if (nickname.Exists()) nickname.Content = nick;
        flag = flagPicture;
    }

    /// <summary>The bot's standing changed: the place text shows <paramref name="newPos"/> + 1 as an ordinal.</summary>
    public void UpdatePosNum(int newPos)
    {
        text = RacePlaces.Text(newPos);
        if (placeText.Exists()) placeText.Content = text;
    }

    /// <summary>Shows the label exactly when the bot stands within two places of the player (q − 2 ≤ b ≤ q + 2).</summary>
    public void CheckTextVisibility()
    {
        var gm = Core.GameManager.self;
        var player = gm?.playerController;
        if (!player.Exists() || !charController.Exists() || !Container.Exists()) return;
        // The standings just sorted, even where the bots have not been told their new places yet (the player is told first).
        int b = -1;
        var bot = charController.botController;
        if (bot.Exists() && gm!.raceManager.Exists()) b = gm.raceManager.StandingOf(bot!.botIndex);
        if (b < 0) b = charController.CurrentRacePos;
        Container.SetActive(IsNearPlayer(b, player!.currentRacePos));
    }

    /// <summary>True when standing <paramref name="b"/> is within two places of the player's standing <paramref name="q"/>.</summary>
    public static bool IsNearPlayer(int b, int q) => b >= q - VisibleAround && b <= q + VisibleAround;

    // After the racers moved.
    protected override void LateUpdate()
    {
        if (!World.IsDrawn || !charController.Exists()) return;
        FollowBody(Transform, charController.charRigidContainer);
        bool shown = !RaceIsOver();
        if (nickname.Exists()) nickname.Visible = shown;
        if (placeText.Exists()) placeText.Visible = shown;
    }

    /// <summary>True once the player's race has ended (finish or game over): the racers' labels are not drawn over its screens.</summary>
    public static bool RaceIsOver()
    {
        var gm = Core.GameManager.self;
        return gm.Exists() && (gm.PlayerFinishedRace || (gm.GameOverPanel.Exists() && gm.GameOverPanel.ActiveSelf));
    }

    /// <summary>Puts <paramref name="label"/> just over <paramref name="body"/>, turned with its pitch and yaw but not its roll.</summary>
    public static void FollowBody(Transform label, Transform body)
    {
        Vector3 e = body.EulerAngles;
        label.SetPositionAndRotation(body.Position + BodyLift * body.Up, Mathx.Euler(e.X, e.Y, 0f));
    }
}
