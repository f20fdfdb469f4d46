using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Storage;
using Flume.Game.Scenes;
using Flume.Headless;

namespace Flume.Benchmarks.Game;

/// <summary>
/// Building the game scene in a new world (level data, every manager, template and interface element, the Awake of
/// each), as the desktop window does it (<c>Drawn</c>) and as <c>simulate</c> does it, for a world nothing draws.
/// The code is warm here: the first build of a process also pays for loading and compiling it.
/// </summary>
[MemoryDiagnoser]
public class GameBuildBenchmarks
{
    /// <summary>Whether anything draws the world (<see cref="World.IsDrawn"/>).</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [Benchmark]
    public World Build()
    {
        var world = new World(7) { IsDrawn = Drawn };
        GameBootstrap.Build(world, new GameStartOptions
        {
            Seed = 7,
            Store = new MemoryKeyValueStore(),
            Services = HeadlessServices.Create(world).Services,
            Autoplay = true,
        });
        return world;
    }
}
