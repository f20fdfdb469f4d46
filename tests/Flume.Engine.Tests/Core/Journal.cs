using System.Runtime.CompilerServices;

namespace Flume.Engine.Tests.Core;

/// <summary>One event log per world, so that test classes running in parallel never share one.</summary>
public static class Journal
{
    private static readonly ConditionalWeakTable<World, List<string>> Logs = new();

    public static List<string> Of(World world) => Logs.GetValue(world, static _ => new List<string>());

    public static void Add(World world, string entry) => Of(world).Add(entry);
}
