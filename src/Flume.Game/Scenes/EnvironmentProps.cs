/*
 * Builds low-polygon scenery by sending coloured primitives to a mesh builder, either a small prop
 * through Add or a large landmark through AddLandmark. Both pick a recipe by enum value and return
 * nothing: the result is the geometry gathered in the builder, so its placement has to be set
 * before the call. Add hands palms and buildings to private helpers and writes the simpler props
 * inline. Details come from arithmetic on the variant number rather than from chance, so equal
 * arguments describe the same shape. Cylinders are given by the centre of their base, spheres and
 * boxes by their middle, which explains the half-height offsets.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Kind = Flume.Game.Data.EnvironmentPropData.Kind;
using Landmark = Flume.Game.Data.EnvironmentThemeData.Landmark;
using Flume.Game.Art;

namespace Flume.Game.Scenes;

/// <summary>
/// The shapes of the scenery, each added to a mesh builder standing on the builder's current placement (its local
/// origin on the ground, up along local y). Sizes are in metres at scale 1; each shape keeps to a few dozen triangles.
/// </summary>
public static class EnvironmentProps
{
    private static readonly Color Trunk = new(0.45f, 0.3f, 0.17f);
    private static readonly Color Stick = new(0.96f, 0.94f, 0.9f);
    private static readonly Color Dark = new(0.2f, 0.22f, 0.26f);

    /// <summary>Adds one prop of <paramref name="kind"/> in its two colours; <paramref name="variant"/> varies its details.</summary>
    public static void Add(SceneryMeshBuilder kit, Kind kind, Color a, Color b, int variant)
    {
        // There is no default case, so a kind without a recipe adds nothing. The variant changes
        // only umbrellas, cacti, palms and buildings.
        switch (kind)
        {
            case Kind.Palm: Palm(kit, a, b, variant); break;
            case Kind.Umbrella:
                kit.Cylinder(Vector3.Zero, 0.06f, 0.06f, 2.6f, 4, Stick);
                // The canopy starts at 2.2, below the pole's top at 2.6, and is still about 0.77
                // in radius there, so the pole ends hidden inside it.
                kit.Cylinder(new Vector3(0f, 2.2f, 0f), 1.8f, 0f, 0.7f, 8, variant % 2 == 0 ? a : b);
                kit.Cylinder(new Vector3(0f, 2.2f, 0f), 1.8f, 1.8f, 0.08f, 8, Stick, capTop: false);
                break;
            case Kind.Rock:
                kit.Sphere(new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.2f, 1.3f), 3, 6, a, b);
                break;
            case Kind.Bush:
                kit.Sphere(new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1f, 1.2f), 3, 6, a);
                kit.Sphere(new Vector3(0.9f, 0.6f, 0.3f), new Vector3(0.8f, 0.7f, 0.8f), 3, 6, b);
                break;
            case Kind.Dune:
                kit.Sphere(Vector3.Zero, new Vector3(22f, 6f, 12f), 4, 10, a, b);
                break;
            case Kind.Cactus:
                kit.Cylinder(Vector3.Zero, 0.45f, 0.4f, 4.2f, 6, a, b);
                kit.Cylinder(new Vector3(0.4f, 1.6f, 0f), 0.25f, 0.25f, 0.6f, 5, a);
                kit.Cylinder(new Vector3(0.85f, 1.6f, 0f), 0.25f, 0.22f, 1.5f, 5, a, b);
                // Even variants get a second, higher arm on the other side. Like the first, it is
                // a short stub overlapping the stem plus a taller upright beside it.
                if (variant % 2 == 0)
                {
                    kit.Cylinder(new Vector3(-0.4f, 2.3f, 0f), 0.22f, 0.22f, 0.5f, 5, a);
                    kit.Cylinder(new Vector3(-0.8f, 2.3f, 0f), 0.22f, 0.2f, 1.2f, 5, a, b);
                }
                break;
            case Kind.Pyramid:
                kit.Cylinder(Vector3.Zero, 21f, 0f, 24f, 4, a);
                // The tip must share the body's slope and apex: the body has narrowed to 21 * (1 -
                // 18/24) = 5.25 at height 18, so a radius of 5.3 keeps the tip just outside it,
                // and both end at 24.
                kit.Cylinder(new Vector3(0f, 18f, 0f), 5.3f, 0f, 6f, 4, b);
                break;
            case Kind.Pine:
                kit.Cylinder(Vector3.Zero, 0.35f, 0.3f, 1.4f, 5, Trunk);
                // The three tiers overlap (1.2 to 4.2, 3.4 to 6, 5.3 to 7.9), which leaves no gap
                // between them.
                kit.Cylinder(new Vector3(0f, 1.2f, 0f), 2.6f, 0.4f, 3f, 7, a);
                kit.Cylinder(new Vector3(0f, 3.4f, 0f), 2f, 0.3f, 2.6f, 7, a);
                kit.Cylinder(new Vector3(0f, 5.3f, 0f), 1.3f, 0f, 2.6f, 7, b);
                break;
            case Kind.SnowHill:
                kit.Sphere(Vector3.Zero, new Vector3(16f, 7f, 14f), 4, 9, a, b);
                break;
            case Kind.IceCrystal:
                kit.Cylinder(new Vector3(0f, 0f, 0f), 0f, 0.9f, 1.6f, 6, b);
                kit.Cylinder(new Vector3(0f, 1.6f, 0f), 0.9f, 0.9f, 2.2f, 6, a, capTop: false);
                kit.Cylinder(new Vector3(0f, 3.8f, 0f), 0.9f, 0f, 1.8f, 6, b);
                break;
            case Kind.Building: Building(kit, a, b, variant); break;
            case Kind.Lamp:
                kit.Cylinder(Vector3.Zero, 0.12f, 0.09f, 4.5f, 5, Dark);
                kit.Sphere(new Vector3(0f, 4.7f, 0f), new Vector3(0.35f), 3, 6, a);
                break;
            case Kind.Lollipop:
                kit.Cylinder(Vector3.Zero, 0.12f, 0.12f, 3.4f, 5, Stick);
                kit.Sphere(new Vector3(0f, 4.3f, 0f), new Vector3(1.3f, 1.3f, 0.35f), 3, 8, a);
                // Smaller across but thicker than the sweet (0.4 against 0.35), so its colour
                // shows through the middle on both faces.
                kit.Sphere(new Vector3(0f, 4.3f, 0f), new Vector3(0.8f, 0.8f, 0.4f), 2, 6, b);
                break;
            case Kind.CandyCane:
                for (int i = 0; i < 5; i++)
                    kit.Cylinder(new Vector3(0f, i * 0.84f, 0f), 0.3f, 0.3f, 0.84f, 5, i % 2 == 0 ? a : b, capTop: false);
                // Beads follow a half circle of radius 0.6 from the stem's top at 5 * 0.84 = 4.2.
                // Steps of 45 degrees stop at 135, so the hook ends at about (1.02, 4.62). The
                // colours are swapped because the stem's last section uses the first colour.
                for (int i = 0; i < 4; i++)
                {
                    float t0 = MathF.PI * i / 4f;
                    var centre = new Vector3(0.6f - 0.6f * MathF.Cos(t0), 4.2f + 0.6f * MathF.Sin(t0), 0f);
                    kit.Sphere(centre, new Vector3(0.32f), 2, 5, i % 2 == 0 ? b : a);
                }
                break;
            case Kind.Gumdrop:
                kit.Cylinder(Vector3.Zero, 1.4f, 1f, 1.2f, 7, a, capTop: false);
                kit.Sphere(new Vector3(0f, 1.2f, 0f), new Vector3(1f, 0.8f, 1f), 2, 7, a);
                kit.Sphere(new Vector3(0f, 1.95f, 0f), new Vector3(0.25f), 2, 5, b);
                break;
            case Kind.Donut:
                kit.Torus(new Vector3(0f, 0.6f, 0f), 1.6f, 0.6f, 8, 4, a, b);
                break;
        }
    }

    private static void Palm(SceneryMeshBuilder kit, Color leaf, Color leafDark, int variant)
    {
        float lean = 0.35f + 0.1f * (variant % 3);
        Vector3 p = Vector3.Zero;
        const int segments = 4;
        for (int i = 0; i < segments; i++)
        {
            // The sideways shift grows with the square of the step, so the trunk curves more
            // towards the top. With lean 0.35 the knots lie at x 0.04, 0.17, 0.38 and 0.67.
            Vector3 next = new(lean * (i + 1) * (i + 1) * 0.12f, 2.1f * (i + 1), 0f);
            // A section's top radius equals the next one's bottom radius (0.3, 0.26, 0.22), so the
            // taper has no steps; change both offsets together.
            kit.Cylinder(p, 0.34f - i * 0.04f, 0.3f - i * 0.04f, Vector3.Distance(p, next), 5, i % 2 == 0 ? Trunk : Trunk * 0.85f, capTop: false);
            p = new Vector3(next.X, next.Y, 0f);
        }
        // After the trunk loop p is the trunk's top, where the fronds meet. A frond is two
        // triangles sharing their widest edge, rising 0.6 at 2.2 out and drooping to 1.2 below the
        // crown at 4 out.
        for (int k = 0; k < 7; k++)
        {
            float a = MathF.Tau * k / 7f + variant * 0.4f;
            Vector3 dir = new(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 side = new(-dir.Z, 0f, dir.X);
            Vector3 mid = p + dir * 2.2f + new Vector3(0f, 0.6f, 0f);
            Vector3 tip = p + dir * 4f + new Vector3(0f, -1.2f, 0f);
            Color c = k % 2 == 0 ? leaf : leafDark;
            kit.Triangle(p, mid + side * 0.7f, mid - side * 0.7f, c, Mathx.Up);
            kit.Triangle(mid + side * 0.7f, tip, mid - side * 0.7f, c, Mathx.Up + dir * 0.3f);
        }
        kit.Sphere(p + new Vector3(0.3f, -0.3f, 0.2f), new Vector3(0.28f), 2, 5, Trunk * 0.7f);
        kit.Sphere(p + new Vector3(-0.25f, -0.35f, -0.1f), new Vector3(0.28f), 2, 5, Trunk * 0.7f);
    }

    private static void Building(SceneryMeshBuilder kit, Color wall, Color window, int variant)
    {
        // Differing remainders keep width, depth and height from changing in step: variant 0 gives
        // 9 by 11 by 18, variant 5 gives 15 by 9 by 27. Variants should not be negative, as the
        // remainder would then shrink the sizes.
        float w = 9f + 3f * (variant % 3), d = 9f + 2f * ((variant + 1) % 3), h = 18f + 9f * (variant % 4);
        kit.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), wall, wall * 0.8f);
        // Window bands stand 0.1 proud of the walls so that the faces don't coincide. The limit
        // keeps them clear of the roof: a height of 18 gets five, from 3 to 15.8.
        for (float y = 3f; y < h - 2f; y += 3.2f)
            kit.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.2f, 1.1f, d + 0.2f), window);
        kit.Box(new Vector3(0f, h + 0.6f, 0f), new Vector3(w * 0.5f, 1.2f, d * 0.5f), wall * 0.7f);
    }

    /// <summary>
    /// A landmark reaching from <paramref name="depth"/> metres below its origin up to its top: the big shapes that
    /// stand round the start and on the far plain.
    /// </summary>
    public static void AddLandmark(SceneryMeshBuilder kit, Landmark landmark, Color rock, Color top, Color accent, float depth, int variant)
    {
        // Shapes add depth to their height from this point, so their visible tops stay put however
        // deep the foot goes.
        var foot = new Vector3(0f, -depth, 0f);
        switch (landmark)
        {
            case Landmark.Volcano:
                kit.Cylinder(foot, 150f, 34f, depth + 30f, 10, rock, capTop: false);
                kit.Cylinder(new Vector3(0f, 30f, 0f), 34f, 26f, 6f, 10, rock * 0.8f, capTop: false);
                // Lies 2 below the open mouth at height 36 and matches its radius of 26.
                kit.Disc(new Vector3(0f, 34f, 0f), 26f, 10, accent);
                break;
            case Landmark.Mesa:
                kit.Cylinder(foot, 70f, 48f, depth + 20f, 9, rock, top);
                kit.Cylinder(new Vector3(0f, 20f, 0f), 36f, 30f, 10f, 9, rock * 0.85f, top);
                break;
            case Landmark.Mountain:
                kit.Cylinder(foot, 170f, 40f, depth + 30f, 9, rock, capTop: false);
                kit.Cylinder(new Vector3(0f, 30f, 0f), 40f, 0f, 26f + 8f * (variant % 3), 9, top);
                break;
            case Landmark.Skyscraper:
            {
                float w = 26f + 6f * (variant % 3), h = 30f + 18f * (variant % 4);
                // Spans from -depth to h: with h 30 and depth 150 the middle is at -60 and the
                // height is 180.
                kit.Box(new Vector3(0f, (h - depth) * 0.5f, 0f), new Vector3(w, h + depth, w), rock, top);
                // The bands start at a fixed height, so depth should be at least about 121.3 to
                // keep the lowest one on the wall.
                for (float y = -120f; y < h - 4f; y += 9f)
                    kit.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.4f, 2.6f, w + 0.4f), accent);
                kit.Cylinder(new Vector3(0f, h, 0f), 2f, 0.3f, 14f, 5, top);
                break;
            }
            case Landmark.CandyTower:
            {
                float r = 18f + 4f * (variant % 3);
                // Fills the stretch from the foot up to -40, where the striped rings begin, so
                // depth must be more than 40. The six rings of 12 then end at 32.
                kit.Cylinder(foot, r * 1.4f, r, depth - 40f, 10, rock, capTop: false);
                for (int i = 0; i < 6; i++)
                    kit.Cylinder(new Vector3(0f, -40f + i * 12f, 0f), r, r, 12f, 10, i % 2 == 0 ? top : accent, capTop: false);
                // The ball's underside reaches 0.3 * r below the tower's top, so it sits sunk into
                // the open end rather than floating above it.
                kit.Sphere(new Vector3(0f, 32f + r * 0.6f, 0f), new Vector3(r * 1.1f, r * 0.9f, r * 1.1f), 4, 10, accent, top);
                break;
            }
        }
    }
}
