using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Race;

/// <summary>
/// The racers of the scene as the registry holds them: the player controller's racer, and the bot manager's bots in
/// list order (each bot controller is its own race view).
/// </summary>
public sealed class SceneRaceField : IRaceField
{
    private ScenePlayerRacer? _player;

    /// <summary>The player's racer, once the scene has a player controller.</summary>
    public IRacePlayer? Player
    {
        get
        {
            var controller = GameManager.self?.playerController;
            if (!controller.Exists()) return null;
            if (_player == null || _player.Controller != controller) _player = new ScenePlayerRacer(controller!);
            return _player;
        }
    }

    /// <summary>Number of bots in the bot manager's list (0 without a bot manager).</summary>
    public int BotCount
    {
        get
        {
            var bots = GameManager.self?.botManager;
            return bots.Exists() ? bots!.botControllers.Count : 0;
        }
    }

    /// <summary>Bot <paramref name="index"/> of the bot manager's list.</summary>
    public IRaceBot GetBot(int index) => GameManager.self.botManager.botControllers[index];
}
