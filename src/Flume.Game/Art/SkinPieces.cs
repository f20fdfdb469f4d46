/*
 * Models a character's body and gear as simple shapes added to a FigureMesh, each tagged with the
 * bone it follows and a material slot. SkinFigure calls Body and then Gear per piece, once for the
 * near mesh and once for the far one, so both levels come from the same numbers. Gear flagged as
 * own goes into a separate mesh instead, hung on the bone that Gear returns. Coordinates are
 * relative to the bone's joint and scale with the look's height, bulk and head, so they must stay
 * in step with the rest positions SkinFigure computes from the same factors. No state is kept
 * here.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Data;
using static Flume.Game.Art.HumanoidRig;

namespace Flume.Game.Art;

/// <summary>The figure's body and each piece of gear, modelled in its bone's space and fitted to the look's proportions.</summary>
public static class SkinPieces
{
    /// <summary>Adds the body: pelvis, torso, neck, head, arms, hands, legs, feet and the swim ring.</summary>
    public static void Body(FigureMesh m, SkinLookData look)
    {
        float h = look.height, b = look.bulk, hd = look.head;
        // A negative top slot means a bare torso. The sleeves below take their slot from this
        // result, so a bare torso gives skin-coloured arms whatever the sleeves say.
        int torso = look.top >= 0 ? look.top : look.skin;
        // Compares by enum order: Short and everything ranked above it covers the upper arm, so
        // reordering SkinSleeves changes the clothing. SkinLegs is used the same way for the
        // thigh.
        int upperArm = look.sleeves >= SkinSleeves.Short ? torso : look.skin;
        int forearm = look.sleeves == SkinSleeves.Long ? torso : look.skin;
        // Unlike top, bottom has no bare-skin fallback; the pelvis uses it too.
        int thigh = look.legs >= SkinLegs.Shorts ? look.bottom : look.skin;
        int shin = look.legs == SkinLegs.Long ? look.bottom : look.skin;

        m.Ellipsoid(Hips, look.bottom, new Vector3(0f, 0.04f, 0f), new Vector3(0.19f * b, 0.12f, 0.14f * b));
        // The box takes half sizes, so it spans 0 to 0.46h above the spine joint. The ellipsoid is
        // taller, -0.03h to 0.49h, because its tapering ends must sink into the pelvis and neck.
        if (look.boxy) m.Box(Spine, torso, new Vector3(0f, 0.23f * h, 0f), new Vector3(0.2f * b, 0.23f * h, 0.13f * b));
        else m.Ellipsoid(Spine, torso, new Vector3(0f, 0.23f * h, 0f), new Vector3(0.2f * b, 0.26f * h, 0.14f * b));
        // The head joint rests 0.5h above the spine, so a neck ending at 0.52h reaches just past
        // it and leaves no gap.
        m.Limb(Spine, look.skin, new Vector3(0f, 0.43f * h, 0f), new Vector3(0f, 0.52f * h, 0f), 0.06f, 0.055f);
        // Shoulders belong to the spine, not the arm, so they stay put and cover the joint while
        // the arm swings. They take the sleeve's slot to match it.
        for (int side = -1; side <= 1; side += 2)
            m.Ellipsoid(Spine, upperArm, new Vector3(side * 0.22f * b, 0.41f * h, 0f), new Vector3(0.08f * b, 0.07f, 0.08f * b));

        // The round head spans -0.01 to 0.35 times the head scale, just under the 0.36 SkinFigure
        // uses for the head's top. Head gear below is sized against its 0.16 side radius.
        if (look.boxy) m.Box(Head, look.skin, new Vector3(0f, 0.17f * hd, 0f), new Vector3(0.15f, 0.16f, 0.15f) * hd);
        else m.Ellipsoid(Head, look.skin, new Vector3(0f, 0.17f * hd, 0f), new Vector3(0.16f, 0.18f, 0.16f) * hd);
        if (!look.boxy) m.Ellipsoid(Head, look.skin, new Vector3(0f, 0.15f, 0.155f) * hd, new Vector3(0.03f, 0.035f, 0.03f) * hd);
        // A negative slot means no eyes are modelled.
        if (look.eyes >= 0)
        {
            for (int side = -1; side <= 1; side += 2)
                m.Ellipsoid(Head, look.eyes, new Vector3(side * 0.06f, 0.2f, 0.145f) * hd, new Vector3(0.025f, 0.032f, 0.02f) * hd);
        }

        // Side -1 is the left, at negative X as in the rest positions. Limbs hang down local Y
        // from their joint. The upper arm's 0.26h and thigh's 0.36h equal the rest offsets of the
        // forearm and shin, so change them together or the elbows and knees come apart.
        for (int side = -1; side <= 1; side += 2)
        {
            int arm = side < 0 ? ArmL : ArmR, fore = side < 0 ? ForearmL : ForearmR;
            int leg = side < 0 ? LegL : LegR, shinBone = side < 0 ? ShinL : ShinR;
            Limb(m, look, arm, upperArm, new Vector3(0f, -0.26f * h, 0f), 0.065f * b, 0.055f * b);
            Limb(m, look, fore, forearm, new Vector3(0f, -0.22f * h, 0f), 0.055f * b, 0.045f * b);
            m.Ellipsoid(fore, look.hands, new Vector3(0f, -0.26f * h, 0f), new Vector3(0.05f, 0.065f, 0.04f) * b);
            Limb(m, look, leg, thigh, new Vector3(0f, -0.36f * h, 0f), 0.085f * b, 0.07f * b);
            Limb(m, look, shinBone, shin, new Vector3(0f, -0.34f * h, 0f), 0.065f * b, 0.05f * b);
            m.Ellipsoid(shinBone, look.feet, new Vector3(0f, -0.36f * h, 0.05f), new Vector3(0.055f, 0.04f, 0.1f) * b);
        }
        // The ring has fixed radii, so its size is the same for every look.
        m.Ring(Ring, look.ring, Vector3.Zero, 0.4f, 0.15f);
    }

    /// <summary>
    /// A boxy limb isn't rotated and ignores r1, so end must lie along Y. With end (0, -0.36, 0)
    /// the box is centred at -0.18 with half height 0.18, filling joint to end.
    /// </summary>
    private static void Limb(FigureMesh m, SkinLookData look, int bone, int slot, Vector3 end, float r0, float r1)
    {
        if (look.boxy) m.Box(bone, slot, end * 0.5f, new Vector3(r0, end.Length() * 0.5f, r0));
        else m.Limb(bone, slot, Vector3.Zero, end, r0, r1);
    }

    /// <summary>Adds one piece of gear in slot <paramref name="s"/>; returns the bone it sits on.</summary>
    public static int Gear(FigureMesh m, SkinLookData look, SkinGear kind, int s)
    {
        float h = look.height, b = look.bulk, hd = look.head;
        // Scales positions and radii alike, so head gear keeps its fit at any head size.
        Vector3 H(float x, float y, float z) => new Vector3(x, y, z) * hd;
        switch (kind)
        {
            case SkinGear.ShortHair:
                m.Ellipsoid(Head, s, H(0f, 0.22f, -0.02f), H(0.17f, 0.14f, 0.175f));
                return Head;
            case SkinGear.LongHair:
                m.Ellipsoid(Head, s, H(0f, 0.22f, -0.02f), H(0.175f, 0.145f, 0.18f));
                m.Ellipsoid(Head, s, H(0f, 0.08f, -0.11f), H(0.17f, 0.2f, 0.09f));
                return Head;
            case SkinGear.Ponytail:
                m.Ellipsoid(Head, s, H(0f, 0.26f, -0.19f), H(0.06f, 0.06f, 0.06f));
                m.Ellipsoid(Head, s, H(0f, 0.1f, -0.25f), H(0.06f, 0.16f, 0.06f), Mathx.Euler(-20f, 0f, 0f));
                return Head;
            case SkinGear.SwimCap:
                m.Ellipsoid(Head, s, H(0f, 0.21f, 0f), H(0.172f, 0.15f, 0.172f));
                return Head;
            case SkinGear.Goggles:
            case SkinGear.Sunglasses:
                for (int side = -1; side <= 1; side += 2)
                {
                    if (kind == SkinGear.Goggles) m.Ellipsoid(Head, s, H(side * 0.065f, 0.2f, 0.15f), H(0.05f, 0.038f, 0.03f));
                    else m.Box(Head, s, H(side * 0.065f, 0.2f, 0.155f), H(0.05f, 0.03f, 0.015f));
                }
                // The strap's 0.168 radius clears the head's 0.16, keeping it visible.
                m.Ring(Head, s, H(0f, 0.2f, 0f), 0.168f * hd, 0.012f * hd);
                return Head;
            case SkinGear.TwoPieceTop:
                // Slightly larger than the torso (0.212b against 0.2b) so it isn't buried.
                // SkinModels collects own pieces of this kind as tops.
                m.Ellipsoid(Spine, s, new Vector3(0f, 0.3f * h, 0f), new Vector3(0.212f * b, 0.07f * h, 0.152f * b));
                for (int side = -1; side <= 1; side += 2)
                    m.Ellipsoid(Spine, s, new Vector3(side * 0.075f * b, 0.3f * h, 0.12f * b), new Vector3(0.075f, 0.07f, 0.05f) * b);
                return Spine;
            case SkinGear.Visor:
                m.Ellipsoid(Head, s, H(0f, 0.27f, 0.13f), H(0.17f, 0.018f, 0.13f));
                m.Ring(Head, s, H(0f, 0.26f, 0f), 0.165f * hd, 0.022f * hd);
                return Head;
            case SkinGear.Whistle:
                m.Ring(Spine, s, new Vector3(0f, 0.44f * h, 0f), 0.08f, 0.01f, Mathx.Euler(25f, 0f, 0f));
                m.Ellipsoid(Spine, s, new Vector3(0f, 0.34f * h, 0.15f * b), new Vector3(0.025f, 0.035f, 0.025f));
                return Spine;
            case SkinGear.DiveMask:
                m.Box(Head, s, H(0f, 0.19f, 0.155f), H(0.13f, 0.07f, 0.035f));
                m.Ring(Head, s, H(0f, 0.19f, 0f), 0.168f * hd, 0.015f * hd);
                return Head;
            case SkinGear.Snorkel:
                m.Limb(Head, s, H(0.15f, 0.06f, 0.06f), H(0.17f, 0.4f, 0.0f), 0.02f * hd, 0.02f * hd);
                return Head;
            case SkinGear.Fins:
                foreach (int shin in new[] { ShinL, ShinR })
                    m.Box(shin, s, new Vector3(0f, -0.37f * h, 0.2f), new Vector3(0.085f, 0.012f, 0.18f) * b);
                // Both shins get geometry but one bone is returned; pieces merged into the body
                // ignore the result, since each shape carries its own bone.
                return ShinL;
            case SkinGear.TricornHat:
                m.Ellipsoid(Head, s, H(0f, 0.3f, 0f), H(0.27f, 0.04f, 0.23f));
                m.Ellipsoid(Head, s, H(0f, 0.35f, 0f), H(0.16f, 0.1f, 0.15f));
                return Head;
            case SkinGear.Eyepatch:
                m.Ellipsoid(Head, s, H(0.065f, 0.2f, 0.148f), H(0.045f, 0.04f, 0.02f));
                m.Ring(Head, s, H(0f, 0.23f, 0f), 0.165f * hd, 0.01f * hd, Mathx.Euler(0f, 0f, -18f));
                return Head;
            case SkinGear.Beard:
                m.Ellipsoid(Head, s, H(0f, 0.06f, 0.09f), H(0.14f, 0.1f, 0.1f));
                return Head;
            case SkinGear.Boots:
                foreach (int shin in new[] { ShinL, ShinR })
                {
                    // Wider than the shin and foot beneath, so the boot encloses them.
                    m.Limb(shin, s, new Vector3(0f, -0.18f * h, 0f), new Vector3(0f, -0.34f * h, 0f), 0.075f * b, 0.065f * b);
                    m.Ellipsoid(shin, s, new Vector3(0f, -0.36f * h, 0.05f), new Vector3(0.065f, 0.05f, 0.115f) * b);
                }
                return ShinL;
            case SkinGear.Antenna:
                m.Limb(Head, s, H(0f, 0.32f, 0f), H(0f, 0.5f, 0f), 0.015f, 0.015f);
                m.Ellipsoid(Head, s, H(0f, 0.52f, 0f), H(0.04f, 0.04f, 0.04f));
                return Head;
            case SkinGear.RobotFace:
                m.Box(Head, s, H(0f, 0.2f, 0.15f), H(0.12f, 0.045f, 0.01f));
                m.Box(Head, s, H(0f, 0.08f, 0.15f), H(0.07f, 0.015f, 0.01f));
                return Head;
            case SkinGear.SpaceHelmet:
                // The shell takes the top's slot, or skin without one; only the visor uses s. The
                // visor reaches 0.26 forward, just through the shell's 0.25.
                m.Ellipsoid(Head, look.top >= 0 ? look.top : look.skin, H(0f, 0.17f, 0f), H(0.25f, 0.26f, 0.25f));
                m.Ellipsoid(Head, s, H(0f, 0.19f, 0.09f), H(0.19f, 0.15f, 0.17f));
                return Head;
            case SkinGear.Backpack:
                m.Box(Spine, s, new Vector3(0f, 0.25f * h, -0.2f * b), new Vector3(0.16f * b, 0.19f * h, 0.08f));
                return Spine;
            case SkinGear.KnightHelmet:
                m.Ellipsoid(Head, s, H(0f, 0.19f, 0f), H(0.195f, 0.23f, 0.195f));
                m.Box(Head, s, H(0f, 0.36f, 0f), H(0.02f, 0.05f, 0.17f));
                // The helmet hides the modelled eyes, so a slit in their slot replaces them at the
                // front.
                if (look.eyes >= 0) m.Box(Head, look.eyes, H(0f, 0.2f, 0.18f), H(0.12f, 0.018f, 0.025f));
                return Head;
            case SkinGear.Plume:
                m.Ellipsoid(Head, s, H(0f, 0.47f, -0.06f), H(0.04f, 0.11f, 0.13f), Mathx.Euler(-25f, 0f, 0f));
                return Head;
            case SkinGear.ChefHat:
                m.Limb(Head, s, H(0f, 0.27f, 0f), H(0f, 0.42f, 0f), 0.15f * hd, 0.16f * hd);
                m.Ellipsoid(Head, s, H(0f, 0.47f, 0f), H(0.2f, 0.11f, 0.2f));
                return Head;
            case SkinGear.Neckerchief:
                m.Ring(Spine, s, new Vector3(0f, 0.45f * h, 0f), 0.07f, 0.03f);
                m.Ellipsoid(Spine, s, new Vector3(0f, 0.41f * h, 0.1f * b), new Vector3(0.06f, 0.05f, 0.025f));
                return Spine;
            case SkinGear.Apron:
                // Follows the spine alone, so the part hanging over the pelvis doesn't move with
                // the legs.
                m.Box(Spine, s, new Vector3(0f, 0.12f * h, 0.145f * b), new Vector3(0.16f * b, 0.2f * h, 0.012f));
                return Spine;
            case SkinGear.Headband:
                m.Ring(Head, s, H(0f, 0.26f, 0f), 0.168f * hd, 0.025f * hd);
                m.Ellipsoid(Head, s, H(0.04f, 0.2f, -0.2f), H(0.03f, 0.09f, 0.02f), Mathx.Euler(30f, 0f, -20f));
                return Head;
            case SkinGear.FaceMask:
                m.Ellipsoid(Head, s, H(0f, 0.1f, 0.01f), H(0.168f, 0.105f, 0.17f));
                return Head;
            case SkinGear.HornedHelmet:
                m.Ellipsoid(Head, s, H(0f, 0.23f, 0f), H(0.185f, 0.15f, 0.185f));
                m.Cone(Head, s, H(-0.15f, 0.3f, 0f), H(-0.3f, 0.47f, 0f), 0.045f * hd);
                m.Cone(Head, s, H(0.15f, 0.3f, 0f), H(0.3f, 0.47f, 0f), 0.045f * hd);
                return Head;
            case SkinGear.Belt:
                // Sits near the spine joint, 0.1 above the hips, covering the seam between pelvis
                // and torso.
                m.Ellipsoid(Hips, s, new Vector3(0f, 0.12f, 0f), new Vector3(0.205f * b, 0.035f, 0.152f * b));
                return Hips;
            default:
                // An unlisted kind adds no shapes; as an own piece it would be an empty mesh on
                // the head.
                return Head;
        }
    }
}
