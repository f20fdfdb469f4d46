using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Game.Data;
using static Flume.Game.Art.HumanoidRig;

namespace Flume.Game.Art;

/// <summary>
/// One skin's figure, built once from its look: the bones' rest places, the body as one skinned mesh (and a coarse
/// stand-in for a distance), the pieces with renderers of their own, and the slot materials. Every copy of the
/// skin's model shares these. A figure for a world nothing draws leaves its body meshes empty: only the renderer
/// reads them.
/// </summary>
public sealed class SkinFigure
{
    /// <summary>Segments round a piece near by and in the distant stand-in.</summary>
    public const int NearSegments = 10, FarSegments = 5;

    private SkinFigure(SkinLookData look, string name, bool drawn)
    {
        Look = look;
        float h = look.height, b = look.bulk;
        RestPositions = new Vector3[Count];
        RestPositions[Hips] = new Vector3(0f, SeatHeight, 0f);
        RestPositions[Spine] = new Vector3(0f, 0.1f, 0f);
        RestPositions[Head] = new Vector3(0f, 0.5f * h, 0f);
        RestPositions[ArmL] = new Vector3(-0.25f * b, 0.42f * h, 0f);
        RestPositions[ArmR] = new Vector3(0.25f * b, 0.42f * h, 0f);
        RestPositions[ForearmL] = RestPositions[ForearmR] = new Vector3(0f, -0.26f * h, 0f);
        RestPositions[LegL] = new Vector3(-0.1f * b, 0f, 0.02f);
        RestPositions[LegR] = new Vector3(0.1f * b, 0f, 0.02f);
        RestPositions[ShinL] = RestPositions[ShinR] = new Vector3(0f, -0.36f * h, 0f);
        RestPositions[Ring] = new Vector3(0f, -0.06f, 0.06f);

        Materials = new Material[look.materials.Count];
        for (int i = 0; i < Materials.Length; i++) Materials[i] = new Material($"{name} slot {i}") { Color = look.materials[i] };

        var near = new FigureMesh(NearSegments);
        var far = new FigureMesh(FarSegments);
        var own = new List<(int bone, int slot, FigureMesh mesh, SkinGear kind)>();
        if (drawn)
        {
            SkinPieces.Body(near, look);
            SkinPieces.Body(far, look);
        }
        foreach (var gear in look.gear)
        {
            if (gear.own)
            {
                var part = new FigureMesh(NearSegments);
                int bone = SkinPieces.Gear(part, look, gear.kind, gear.material);
                own.Add((bone, gear.material, part, gear.kind));
                continue;
            }
            if (!drawn) continue;
            SkinPieces.Gear(near, look, gear.kind, gear.material);
            SkinPieces.Gear(far, look, gear.kind, gear.material);
        }
        Body = near.ToSkinnedMesh(name + " body");
        FarBody = far.ToSkinnedMesh(name + " body far");
        OwnParts = own.ConvertAll(p => new OwnPart(p.bone, p.kind, p.mesh.ToMesh($"{name} {p.kind}"), Materials[p.slot]));
        HeadBaseHeight = RestPositions[Hips].Y + RestPositions[Spine].Y + RestPositions[Head].Y;
        HeadHeight = HeadBaseHeight + 0.36f * look.head;
    }

    /// <summary>The look it was built from.</summary>
    public SkinLookData Look { get; }

    /// <summary>Each bone's local position in its parent at rest.</summary>
    public Vector3[] RestPositions { get; }

    /// <summary>The body, one skinned mesh.</summary>
    public Mesh Body { get; }

    /// <summary>The body's coarse stand-in.</summary>
    public Mesh FarBody { get; }

    /// <summary>The skin's own materials, in slot order.</summary>
    public Material[] Materials { get; }

    /// <summary>Pieces with renderers of their own (the recolourable skins' hair and two-piece top).</summary>
    public IReadOnlyList<OwnPart> OwnParts { get; }

    /// <summary>Height of the head bone above the model's root at rest, units.</summary>
    public float HeadBaseHeight { get; }

    /// <summary>Height of the top of the head above the model's root at rest, units.</summary>
    public float HeadHeight { get; }

    /// <summary>
    /// Builds the figure of <paramref name="look"/>; <paramref name="name"/> names its meshes and materials. With
    /// <paramref name="drawn"/> false (a world nothing draws) the body and its stand-in stay empty meshes.
    /// </summary>
    public static SkinFigure Build(SkinLookData look, string name, bool drawn = true) => new(look, name, drawn);

    /// <summary>A piece drawn by a renderer of its own, on one bone.</summary>
    public sealed record OwnPart(int Bone, SkinGear Kind, Mesh Mesh, Material Material);
}
