namespace Flume.Game.Core;

// The registry: one reference to each manager of the scene, wired by the scene builders (Scenes/).
// Each subsystem adds its own field(s) here, one line each, in this order:
//   playerController, sceneManager, botManager, charsIteractionManager, cameraController, raceManager,
//   colorManager, obstacleTrampManager, scoreManager, leaderBoardManager, environmentManager, shopManager,
//   achievementManager, buyCoinsManager, marketingVersionManager, feverCoinsManager, trackCoinsManager, settingsBtn, poolController
// (poolController is written by the pool controller itself before the first frame).
public sealed partial class GameManager
{
    public Flume.Game.Racers.PlayerController playerController = null!;
    public Flume.Game.Track.SceneManager_ sceneManager = null!;
    public Flume.Game.PhysicsAndBots.BotManager botManager = null!;
    public Flume.Game.PhysicsAndBots.CharsIteractionManager charsIteractionManager = null!;
    public Flume.Game.PhysicsAndBots.CameraController cameraController = null!;
    public Flume.Game.Race.RaceManager raceManager = null!;
    public ColorManager colorManager = null!;
    public Flume.Game.Track.ObstacleTrampManager obstacleTrampManager = null!;
    public Flume.Game.Race.ScoreManager scoreManager = null!;
    public Flume.Game.Race.LeaderBoardManager leaderBoardManager = null!;
    public Flume.Game.Track.EnvironmentManager environmentManager = null!;
    public Flume.Game.Progression.ShopManager shopManager = null!;
    public Flume.Game.Progression.AchievementsManager achievementManager = null!;
    public Flume.Game.Progression.BuyCoinsManager buyCoinsManager = null!;
    public Flume.Game.Progression.MarketingVersionManager marketingVersionManager = null!;
    public Flume.Game.Race.FeverCoinsManager feverCoinsManager = null!;
    public Flume.Game.Race.TrackCoinsManager trackCoinsManager = null!;
    public settingsBtn settingsBtn = null!;
    public Flume.Game.Track.PoolController poolController = null!;
}
