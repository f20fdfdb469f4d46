using System.Numerics;
using Flume.Engine.Animation;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>The player's inflatable wing: its mesh, its canvas and its three states (folded, opening, closing).</summary>
public static class GliderMeshes
{
    /// <summary>Seconds the wing takes to open or fold.</summary>
    public const float OpenTime = 0.45f, CloseTime = 0.3f;

    /// <summary>A plump wing two units across, with two inflated tubes along its span.</summary>
    public static readonly Mesh Wing = BuildWing();

    /// <summary>The wing's bright canvas.</summary>
    public static readonly Material Canvas = new("glider") { Color = new Color(1f, 0.35f, 0.3f), Emission = new Color(0.08f, 0.02f, 0.02f) };

    /// <summary>"GliderIdle" (folded away), "GliderOpen" (grows out and holds), "GliderClose" (shrinks away).</summary>
    public static readonly AnimatorController Controller = BuildController();

    private static Mesh BuildWing()
    {
        var m = new FigureMesh(10);
        m.Ellipsoid(0, 0, Vector3.Zero, new Vector3(1f, 0.07f, 0.35f));
        m.Limb(0, 0, new Vector3(-0.95f, 0.05f, 0.18f), new Vector3(0.95f, 0.05f, 0.18f), 0.08f, 0.08f);
        m.Limb(0, 0, new Vector3(-0.9f, 0.04f, -0.15f), new Vector3(0.9f, 0.04f, -0.15f), 0.06f, 0.06f);
        return m.ToMesh("glider wing");
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("glider");
        c.AddState("GliderIdle").Clip = new AnimationClip().Add("Wing", AnimatedProperty.Scale, AnimationCurve.Constant(0f, 1f, 0f));
        c.AddState("GliderOpen", OpenTime).Clip = new AnimationClip()
            .Add("Wing", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(OpenTime * 0.7f, 1.1f), new Keyframe(OpenTime, 1f)));
        c.AddState("GliderClose", CloseTime).Clip = new AnimationClip().Add("Wing", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0f, 1f, CloseTime, 0f));
        return c;
    }
}
