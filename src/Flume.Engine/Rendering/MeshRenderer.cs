namespace Flume.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's world placement, while the object is
/// active and the renderer enabled. The host reads it every frame; it does nothing itself per frame.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;
    internal int SceneIndex = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser stand-in for <see cref="Mesh"/>, drawn instead when the mesh's bounds are farther than
    /// <see cref="FarDistance"/> from the eye; none keeps <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the eye to the nearest point of the mesh's bounding sphere beyond which <see cref="FarMesh"/> is drawn, world units.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Distances from the eye to the nearest point of the mesh's bounding sphere, world units: nearer than x the mesh
    /// is not drawn, from x to y it fades in, beyond y it is drawn whole. (0, 0), the default, never fades. For
    /// small props that would otherwise fill the view when they pass right in front of the camera.
    /// </summary>
    public System.Numerics.Vector2 NearFade { get; set; }

    /// <summary>How much of the mesh is drawn (0 to 1) when its bounds are <paramref name="distance"/> world units from the eye.</summary>
    public float NearFadeAlpha(float distance) => LensFade.Alpha(NearFade, distance);

    /// <summary>The material, usually shared with other renderers: changing it changes them all.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one (or a new white one) is made and
    /// put in its place, so later changes touch this renderer only.
    /// </summary>
    public Material MaterialInstance
    {
        get
        {
            if (!_ownsMaterial || _material == null)
            {
                _material = _material != null ? new Material(_material) { Name = _material.Name + " (instance)" } : new Material();
                _ownsMaterial = true;
            }
            return _material;
        }
    }

    protected internal override void OnEnable() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(World).Remove(this);
}
