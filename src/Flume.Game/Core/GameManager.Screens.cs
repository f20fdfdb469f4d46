using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Core;

// The screens and texts of the game flow, wired by the scene builder.
public sealed partial class GameManager
{
    /// <summary>Everything shown during a race.</summary>
    public GameObject GameCanvas = null!;

    /// <summary>The main menu.</summary>
    public GameObject MenuCanvas = null!;

    /// <summary>The menu's canvas; the shop switches it between overlay and camera-space drawing.</summary>
    public Canvas MenuCanvasComponent = null!;

    /// <summary>Loading screen while a track is built.</summary>
    public GameObject LoadingCanvas = null!;

    /// <summary>Game-over screen.</summary>
    public GameObject GameOverPanel = null!;

    /// <summary>Race-completed screen.</summary>
    public GameObject RaceCompletedPanel = null!;

    /// <summary>In-race overlay (race number and similar).</summary>
    public GameObject GamePanel = null!;

    /// <summary>The full-screen touch surface; hiding it disables steering.</summary>
    public GameObject TouchCanvas = null!;

    /// <summary>Countdown display.</summary>
    public GameObject CounterPanel = null!;

    /// <summary>In-race buttons, hidden at game over and finish.</summary>
    public GameObject ButtonsCanvas = null!;

    /// <summary>Environment map.</summary>
    public GameObject MapPanel = null!;

    /// <summary>Privacy settings button, shown only when the privacy consent applies.</summary>
    public Button PrivacyBtn = null!;

    /// <summary>Revive offer on the game-over screen.</summary>
    public Button ReviveBtn = null!;

    /// <summary>The revive offer's countdown ring.</summary>
    public Image ReviveAnimation = null!;

    /// <summary>Menu label: "Race: #" and the race number.</summary>
    public Text RaceNumText = null!;

    /// <summary>In-race race number.</summary>
    public Text GameRaceNumText = null!;

    /// <summary>The covered percentage and "% Completed".</summary>
    public Text GameOverPercentText = null!;

    /// <summary>Rivals the player knocked out.</summary>
    public Text GameOverKillsAmount = null!;

    /// <summary>"Race #" and the race number on the race-completed screen.</summary>
    public Text RaceCompletedNumText = null!;

    /// <summary>Menu tips.</summary>
    public string[] Tips = Array.Empty<string>();

    /// <summary>The tip shown in the menu.</summary>
    public Text TipText = null!;

    /// <summary>The nickname entry in the menu.</summary>
    public InputField NickInput = null!;

    /// <summary>Celebration effect, shown only when the player won.</summary>
    public GameObject RaceCompletedParticle = null!;

    /// <summary>Countdown text.</summary>
    public Text GameStartTimerText = null!;

    /// <summary>Under-water tint while the player is in the finish pool.</summary>
    public GameObject CameraWaterOverlay = null!;

    /// <summary>Holder of the size-up messages.</summary>
    public GameObject SizeUpContainer = null!;

    /// <summary>The size-up messages.</summary>
    public Text[] SizeUpTexts = Array.Empty<Text>();

    /// <summary>Decoration shown while haptic feedback is on.</summary>
    public GameObject tapticLines = null!;

    /// <summary>Hint shown after a trampoline jump in early races.</summary>
    public GameObject ReleaseToStopMessage = null!;

    /// <summary>Opens the marketing-build panel.</summary>
    public Button OpenMarketingBtn = null!;
}
