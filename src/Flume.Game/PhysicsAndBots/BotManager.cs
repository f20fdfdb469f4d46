using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.Progression;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// Creates the race's field of bots from the bot template at the race intro, names them (no name twice), spaces
/// them along the start of the track from 14 m on, starts them, and destroys them when the race's objects go.
/// Its list is the field the race manager paces (bot k has race id k).
/// </summary>
public sealed class BotManager : Behaviour
{
    /// <summary>Distance of the first bot from the track's start, metres.</summary>
    public const float FirstBotOffset = 14f;

    /// <summary>The bot template (tuning).</summary>
    public Template BotTemplate = null!;

    /// <summary>The bots of the race, index = botIndex.</summary>
    public List<BotController> botControllers = new();

    /// <summary>Smallest and largest gap between consecutive bots at the start, metres (tuning).</summary>
    public Vector2 BotsSpawnOffset;

    /// <summary>Marketing build: the last bot starts at least this far before the track's end, metres (tuning).</summary>
    public float MarketingFinishClearance;

    /// <summary>Smallest and largest default speed of a bot, units per second (tuning).</summary>
    public Vector2 MinMaxSpeed;

    /// <summary>Names to draw from, without repetition (tuning).</summary>
    public string[] Nicknames = Array.Empty<string>();

    /// <summary>Flag pictures (texture names) to draw from, with repetition (tuning).</summary>
    public string[] Flags = Array.Empty<string>();

    private readonly List<int> _nicknamePool = new();

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    /// <summary>Race intro, first step: spawns the field.</summary>
    public void InitBotManager() => SpawnBots();

    /// <summary>
    /// Creates the race manager's number of bots from the template at the origin, under this manager, in list order.
    /// A template without a <see cref="BotController"/> on its root spawns nothing: the object it made is taken
    /// away again and a warning says why; the race runs without bots.
    /// </summary>
    public void SpawnBots()
    {
        botControllers.Clear();
        var race = Game?.raceManager;
        int amount = race.Exists() ? race!.BotsAmount : 0;
        for (int i = 0; i < amount; i++)
        {
            var bot = World.Instantiate(BotTemplate, Vector3.Zero, Quaternion.Identity, Transform);
            var controller = bot.GetComponent<BotController>();
            if (controller == null)
            {
                bot.SetActive(false);
                World.Destroy(bot);
                World.Services.Log.Warning($"The bot template '{BotTemplate.Name}' has no BotController on its root: no bots this race.");
                return;
            }
            botControllers.Add(controller);
        }
    }

    /// <summary>
    /// Race intro, after the player and the camera: sets up every bot, gives it a name not used yet in this race and
    /// a flag, and spaces the field: bot 0 at 14 m, each next one a gap further (the marketing density in the
    /// marketing build, squeezed when that field would reach past the track's end, otherwise a random gap in <see cref="BotsSpawnOffset"/>).
    /// </summary>
    public void InitBots()
    {
        var random = World.Random;
        bool marketing = MarketingVersionManager.isMarketingversion;
        float marketingGap = marketing ? MarketingGap(DataManager.GetMarketingSettings().botsDensity) : 0f;
        _nicknamePool.Clear();
        float offset = FirstBotOffset;
        for (int i = 0; i < botControllers.Count; i++)
        {
            var bot = botControllers[i];
            bot.InitBot(i, offset);

            // A field larger than the name list (a marketing field can be) reuses names rather than failing.
            if (_nicknamePool.Count == 0) FillNicknamePool();
            int pick = random.Range(0, _nicknamePool.Count - 1);
            string nick = Nicknames.Length > 0 ? Nicknames[_nicknamePool[pick]] : "";
            string flag = Flags.Length > 0 ? Flags[random.Range(0, Flags.Length - 1)] : "";
            bot.SetName(nick, flag);
            _nicknamePool.RemoveAt(pick);

            offset += marketing ? marketingGap : random.Range(BotsSpawnOffset.X, BotsSpawnOffset.Y);
        }
    }

    // The marketing spacing, unless the field would then reach past the track's end (a large field, a wide spacing
    // and a short first race): then the field is squeezed evenly so that every bot starts on the track.
    private float MarketingGap(float density)
    {
        var track = Game?.sceneManager;
        int gaps = botControllers.Count - 1;
        if (gaps <= 0 || !track.Exists()) return density;
        float room = MathF.Max(0f, track!.SpawnedSceneLength - MarketingFinishClearance - FirstBotOffset);
        return MathF.Min(density, room / gaps);
    }

    /// <summary>Race start of the field, after the player's: every bot in list order.</summary>
    public void StartBots()
    {
        foreach (var bot in botControllers) bot.StartBot();
    }

    /// <summary>When the race's objects go: every bot's follower leaves the track manager's list and the bot is destroyed.</summary>
    public void DeleteBots()
    {
        var track = Game?.sceneManager;
        foreach (var bot in botControllers)
        {
            if (!bot.Exists()) continue;
            if (track.Exists()) track!.RemoveFollower(bot.characterController.pathFollower);
            World.Destroy(bot.GameObject);
        }
        botControllers.Clear();
    }

    private void FillNicknamePool()
    {
        for (int k = 0; k < Nicknames.Length; k++) _nicknamePool.Add(k);
        if (_nicknamePool.Count == 0) _nicknamePool.Add(0);
    }
}
