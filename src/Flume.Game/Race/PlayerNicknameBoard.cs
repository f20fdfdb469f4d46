using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Race;

/// <summary>
/// The player's nickname over the player's racer. It shows the stored nickname before the first frame and again
/// at every race start (the menu stores an edited nickname just before), and follows the body like the bots' labels
/// (in a world that is drawn).
/// </summary>
public sealed class PlayerNicknameBoard : Behaviour
{
    /// <summary>The nickname, drawn in the scene.</summary>
    public WorldLabel text = null!;

    /// <summary>The player's racer the board floats over.</summary>
    public CharController charController = null!;

    /// <summary>A node at the middle of the player's racer: the bots' labels are never drawn over it.</summary>
    public Transform? racerMiddle;

    protected override void Start()
    {
        ShowNickname();
        var gm = GameManager.self;
        if (gm.Exists()) gm.SetGameStartCallBack(ShowNickname);
    }

    /// <summary>Shows the stored nickname.</summary>
    public void ShowNickname()
    {
        if (text.Exists()) text.Content = DataManager.GetNickName();
    }

    protected override void LateUpdate()
    {
        if (!World.IsDrawn) return;
        if (charController.Exists()) CharPositionIndicatorController.FollowBody(Transform, charController.charRigidContainer);
        if (text.Exists()) text.Visible = !CharPositionIndicatorController.RaceIsOver();
    }
}
