using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Rendering;
using Flume.Game.Data;
using Flume.Game.Racers;
using static Flume.Game.Art.HumanoidRig;

namespace Flume.Game.Art;

/// <summary>
/// Makes copies of a skin's model: the bones at their rest places, the body as one skinned renderer (with its coarse
/// stand-in), the pieces with renderers of their own, the animator, the <see cref="HumanoidController"/> with its
/// crown and head stars, and on the recolourable skins the <see cref="HumanoidSkinColorController"/>.
/// </summary>
public static class SkinModels
{
    /// <summary>Radius round the model's root that holds the figure in any pose, units.</summary>
    public const float BoundsRadius = 1.3f;

    /// <summary>A template that builds copies of <paramref name="figure"/>'s model.</summary>
    public static Template Template(string name, SkinFigure figure, AnimatorController controller, bool recolourable, float farDistance)
        => new(name, w => Build(w, name, figure, controller, recolourable, farDistance));

    /// <summary>One copy of the model under <paramref name="parent"/>; its components wake when the surrounding build ends.</summary>
    public static GameObject Build(World world, string name, SkinFigure figure, AnimatorController controller, bool recolourable,
        float farDistance, Transform? parent = null)
    {
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);
            var bones = new Transform[Count];
            for (int i = 0; i < Count; i++)
            {
                bones[i] = world.CreateObject(Names[i], Parents[i] < 0 ? root.Transform : bones[Parents[i]]).Transform;
                bones[i].LocalPosition = figure.RestPositions[i];
            }

            var body = root.AddComponent<SkinnedMeshRenderer>();
            body.Mesh = figure.Body;
            body.FarMesh = figure.FarBody;
            body.FarDistance = farDistance;
            body.Bones = bones;
            body.BoundsRadius = BoundsRadius;
            body.Materials = figure.Materials;

            var tops = new List<MeshRenderer>();
            MeshRenderer? hair = null;
            foreach (var part in figure.OwnParts)
            {
                var r = world.CreateObject(part.Kind.ToString(), bones[part.Bone]).AddComponent<MeshRenderer>();
                r.Mesh = part.Mesh;
                r.Material = part.Material;
                if (part.Kind == SkinGear.TwoPieceTop) tops.Add(r);
                else hair ??= r;
            }

            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.PoseOnly = true;
            var humanoid = root.AddComponent<HumanoidController>();
            humanoid.animator = animator;
            (humanoid.Crown, humanoid.HeadStarEffects) = SkinProps.Attach(world, bones[Head], figure.HeadHeight - figure.HeadBaseHeight);
            if (recolourable)
            {
                var colours = root.AddComponent<HumanoidSkinColorController>();
                colours.SkinnedMeshRenderer = body;
                colours.FemaleBrasMeshRenderer = tops.ToArray();
                colours.FemaleHairMeshRenderer = hair;
                humanoid.humanoidSkinColorController = colours;
            }
            return root;
        }
        finally
        {
            world.EndBuild();
        }
    }
}
