using System.Runtime.CompilerServices;

namespace Flume.Engine.Effects;

/// <summary>The particle systems of one world that are active and enabled, for the renderer; reached with <see cref="Of"/>.</summary>
public sealed class ParticleRegistry
{
    private static readonly ConditionalWeakTable<World, ParticleRegistry> Registries = new();

    private readonly SlotList<ParticleSystem, SystemSlot> _systems = new();
    private int _created;

    private ParticleRegistry() { }

    /// <summary>The registry of <paramref name="world"/>, created on first use.</summary>
    public static ParticleRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Registries.GetValue(world, static _ => new ParticleRegistry());
    }

    /// <summary>Systems that are active and enabled, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    /// <summary>A number per system in creation order; with the world seed it seeds the system's own random stream.</summary>
    internal int NextSerial() => ++_created;

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    private struct SystemSlot : ISlotIndex<ParticleSystem>
    {
        public static ref int Of(ParticleSystem system) => ref system.RegistryIndex;
    }
}
