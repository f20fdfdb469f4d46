using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Race;

/// <summary>The racers of the scene as the registry holds them: the player controller's racer, and the bots of the race.</summary>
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

    /// <summary>Number of bots in the race.</summary>
    public int BotCount => 0;

    /// <summary>Bot <paramref name="index"/>.</summary>
    public IRaceBot GetBot(int index) => throw new ArgumentOutOfRangeException(nameof(index), "the scene has no bots");
}
