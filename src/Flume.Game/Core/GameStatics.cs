using System.Runtime.CompilerServices;
using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>
/// Resets the game's static state whenever a world is created, so every game (and every test) starts
/// as a fresh run of the application. Classes with statics register their reset once, from their static
/// constructor or here.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static bool _subscribed;

    /// <summary>Subscribes to world creation; runs when the game assembly is loaded.</summary>
    // The game is a library, but its statics must follow every world its host creates, from the first one on.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => EnsureSubscribed();

    /// <summary>Makes sure the reset runs for every world created from now on.</summary>
    public static void EnsureSubscribed()
    {
        lock (Resets)
        {
            if (_subscribed) return;
            _subscribed = true;
        }
        World.Created += OnWorldCreated;
    }

    /// <summary>Adds a reset that runs at every world creation, after the core statics were reset.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    private static void OnWorldCreated(World world) => ResetFor(world);

    /// <summary>Resets every static of the game for <paramref name="world"/>, as at the start of the application.</summary>
    public static void ResetFor(World world)
    {
        GameHost.ResetFor(world);
        GameManager.ResetStatics();
        DataManager.ResetStatics();
        MarketingVersionManager.ResetStatics();
        TouchManager.ResetStatics();
        ColorManager.ResetStatics();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
