using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Game.Core;

namespace Flume.Game.Track;

/// <summary>
/// One tube segment of the track: its spline, travel direction, flags and length. Comes into the world from a
/// template (<see cref="Init"/>) or a scene (Awake and Start), reports to the track manager, and is placed onto
/// the end of the previous segment by <see cref="SetPosition"/>. Pooled, never destroyed.
/// </summary>
public sealed class TubeSceneController : Behaviour
{
    /// <summary>Where the start segment's entry lies in the world.</summary>
    public static readonly Vector3 FirstScenePosition = new(0f, 0f, -5.78f);

    /// <summary>The curve racers follow on this segment (the tube's centre line).</summary>
    public SplineComputer splineComputer = null!;

    /// <summary>Forward: racers travel from percent 0 to 1 and the exit is the last control point; Backward: from 1 to 0, exit at point 0.</summary>
    public Spline.Direction followDirection = Spline.Direction.Forward;

    /// <summary>The tube's renderer; gets the race's tube material.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Every renderer of the tube surface (long segments are split into several meshes), the first being <see cref="meshRenderer"/>.</summary>
    public MeshRenderer[] tubeRenderers = Array.Empty<MeshRenderer>();

    /// <summary>Obstacles and trampolines may be placed on this segment.</summary>
    public bool ObstaclesAvailable;

    /// <summary>This is the start segment.</summary>
    public bool isFirstScene;

    /// <summary>This is the finish segment.</summary>
    public bool isFinishScene;

    /// <summary>The segment's type: its index in the track manager's TubeScenes and m_TubeObjects (the pool it is filed in).</summary>
    public int TubeSceneIndex;

    /// <summary>A closed 360 tube: racers follow the spline frame's roll.</summary>
    public bool is360Tube;

    /// <summary>Spline length in world units, computed once when the segment comes into the world.</summary>
    public float m_Length;

    /// <summary>The instance is part of the current chain.</summary>
    public bool isUsedInCurrentLevel;

    /// <summary>The exact centre line this segment was built from (local space), shared by all instances of its type.</summary>
    public TubeShape? shape;

    /// <summary>The layout of the segment's collider surface and the collider itself (null when built without them).</summary>
    public TubeSurface? surface;
    public MeshCollider? surfaceCollider;

    /// <summary>Local box around the whole tube (walls included), for placing the game-over volume under the track.</summary>
    public Vector3 localBoundsMin, localBoundsMax;

    /// <summary>Used by the track manager when the colour manager has no race material yet.</summary>
    public Material? defaultMaterial;

    private bool _reported;

    /// <summary>Scene mode: a segment computes its length as soon as it is created.</summary>
    protected override void Awake()
    {
        if (splineComputer != null) m_Length = (float)splineComputer.CalculateLength(0.0, 1.0);
    }

    /// <summary>Scene mode: reports to the track manager before its first frame (template mode reports in <see cref="Init"/>).</summary>
    protected override void Start()
    {
        if (_reported) return;
        var manager = SceneManager_.Instance;
        if (manager == null || manager.m_LoadWithTemplates) return;
        _reported = true;
        manager.TubeSceneLoaded(this);
    }

    /// <summary>Template mode, right after instantiation: computes the length and reports to the track manager.</summary>
    public void Init()
    {
        m_Length = (float)splineComputer.CalculateLength(0.0, 1.0);
        _reported = true;
        SceneManager_.Instance?.TubeSceneLoaded(this);
    }

    /// <summary>Spline length in world units.</summary>
    public float GetLength() => m_Length;

    /// <summary>World position of the exit control point (the last one going Forward, point 0 going Backward).</summary>
    public Vector3 GetLastPointPos()
        => splineComputer.GetPointPosition(followDirection == Spline.Direction.Forward ? splineComputer.PointCount - 1 : 0);

    /// <summary>The spline's world orientation at the exit, facing the way of travel.</summary>
    public Quaternion GetLastPointRotation()
    {
        if (followDirection == Spline.Direction.Forward) return splineComputer.Evaluate(1.0).Rotation;
        return Quaternion.CreateFromAxisAngle(Mathx.Up, MathF.PI) * splineComputer.Evaluate(0.0).Rotation;
    }

    /// <summary>
    /// Places the segment: the start segment at <see cref="FirstScenePosition"/> unrotated, any other at the previous
    /// segment's exit, turned only about the vertical to its exit heading. Gives the tube the race's material and
    /// rebuilds the spline at once. Called by the track manager as the segment joins the chain.
    /// </summary>
    public void SetPosition(int index, TubeSceneController? prevTubeSceneController)
    {
        var material = ColorManager.TubeMaterial ?? defaultMaterial;
        if (material != null)
        {
            if (meshRenderer != null) meshRenderer.Material = material;
            for (int i = 0; i < tubeRenderers.Length; i++) tubeRenderers[i].Material = material;
        }

        if (index == 0 || prevTubeSceneController == null)
        {
            Transform.SetPositionAndRotation(FirstScenePosition, Quaternion.Identity);
        }
        else
        {
            Quaternion q = prevTubeSceneController.GetLastPointRotation();
            var yaw = new Quaternion(0f, q.Y, 0f, q.W);
            // Only a segment ending straight up or down has no yaw part at all.
            yaw = yaw.LengthSquared() > 1e-12f ? Quaternion.Normalize(yaw) : Quaternion.Identity;
            Transform.SetPositionAndRotation(prevTubeSceneController.GetLastPointPos(), yaw);
        }
        splineComputer.RebuildImmediate();
    }
}
