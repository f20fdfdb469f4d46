using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// What the subsystem content builders get: the world being built, the game controller (its registry
/// fields are theirs to fill), the level data, the random source, the services and the interface roots.
/// Everything built from it is wired before any Awake runs.
/// </summary>
public sealed class GameSceneContext
{
    internal GameSceneContext(World world, GameStartOptions options, LevelData data, WorldServices services, IKeyValueStore store, GameRandom random)
    {
        World = world;
        Options = options;
        Data = data;
        Services = services;
        Store = store;
        Random = random;
    }

    /// <summary>The world being built.</summary>
    public World World { get; }

    /// <summary>How the game was started (dev mode, marketing build, autoplay...).</summary>
    public GameStartOptions Options { get; }

    /// <summary>The level data; each subsystem reads its own file, e.g. <c>ctx.Data.Get&lt;TrackData&gt;("track.json")</c>.</summary>
    public LevelData Data { get; }

    /// <summary>The services of the game.</summary>
    public WorldServices Services { get; }

    /// <summary>The settings store.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>The world's seeded random source (the same object as <see cref="World.Random"/>).</summary>
    public GameRandom Random { get; }

    /// <summary>The game controller; set by the core content, before any other content runs.</summary>
    public GameManager GameManager { get; internal set; } = null!;

    /// <summary>The core's controls without a game-controller field (start and continue buttons, touch surface).</summary>
    public CoreUi CoreUi { get; internal set; } = null!;

    /// <summary>The progression's controls without a manager field (the menu's shop and coins controls).</summary>
    public ProgressionUi ProgressionUi { get; internal set; } = null!;

    /// <summary>The autoplay player, when the game was started with autoplay.</summary>
    public AutoPlayer? AutoPlayer { get; internal set; }

    /// <summary>Parent of the scene's manager objects.</summary>
    public GameObject Managers { get; internal set; } = null!;
}
