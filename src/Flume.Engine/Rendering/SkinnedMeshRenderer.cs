namespace Flume.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices each move with one bone (<see cref="Mesh.BoneIndices"/>: the vertex is given in that
/// bone's space) and take the colour of one material slot (<see cref="Mesh.MaterialSlots"/>), so that a whole
/// articulated figure is one draw. The host reads the bones' world placements every frame; the renderer does
/// nothing itself per frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    /// <summary>Most bones a skinned mesh may use.</summary>
    public const int MaxBones = 24;

    /// <summary>Most material slots a skinned mesh may use.</summary>
    public const int MaxSlots = 12;

    internal int SceneIndex = -1;

    /// <summary>The mesh, in bone space per vertex.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>A coarser stand-in with the same bones and slots, drawn when the figure is farther than <see cref="FarDistance"/>.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the eye to the figure's bounding sphere beyond which <see cref="FarMesh"/> is drawn, world units.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The bones, indexed by the mesh's bone indices (at most <see cref="MaxBones"/>).</summary>
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    /// <summary>Radius round this object's position that holds the figure in any pose, world units (for culling).</summary>
    public float BoundsRadius { get; set; } = 1f;

    /// <summary>The material of each slot (colour and emission count; at most <see cref="MaxSlots"/>).</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    protected internal override void OnEnable() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(World).Remove(this);
}
