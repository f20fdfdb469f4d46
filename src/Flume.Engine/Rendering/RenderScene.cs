using System.Runtime.CompilerServices;

namespace Flume.Engine.Rendering;

/// <summary>
/// What a host draws for one world: the renderers, cameras and lights that are active and enabled right
/// now (they add and remove themselves in OnEnable / OnDisable), the render settings and the game's own
/// textures. Reached with <see cref="Of"/>; created on first use.
/// </summary>
public sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> Scenes = new();

    private readonly SlotList<MeshRenderer, RendererSlot> _renderers = new();
    private readonly SlotList<SkinnedMeshRenderer, SkinnedSlot> _skinned = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    private RenderScene() { }

    /// <summary>The render scene of <paramref name="world"/>.</summary>
    public static RenderScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Scenes.GetValue(world, static _ => new RenderScene());
    }

    /// <summary>Lighting, fog and sky.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Textures made by the game, by name; a material's <see cref="Material.TextureName"/> looks here first.</summary>
    public Dictionary<string, Texture> Textures { get; } = new(StringComparer.Ordinal);

    /// <summary>Mesh renderers that are active and enabled, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Skinned renderers that are active and enabled, in no particular order.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinned.Items;

    /// <summary>Cameras that are active and enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Lights that are active and enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Registers a texture under its name, replacing one of the same name.</summary>
    public void AddTexture(Texture texture) => Textures[texture.Name] = texture;

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    private struct RendererSlot : ISlotIndex<MeshRenderer>
    {
        public static ref int Of(MeshRenderer renderer) => ref renderer.SceneIndex;
    }

    internal void Add(SkinnedMeshRenderer r) => _skinned.Add(r);

    internal void Remove(SkinnedMeshRenderer r) => _skinned.Remove(r);

    private struct SkinnedSlot : ISlotIndex<SkinnedMeshRenderer>
    {
        public static ref int Of(SkinnedMeshRenderer renderer) => ref renderer.SceneIndex;
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);
}
