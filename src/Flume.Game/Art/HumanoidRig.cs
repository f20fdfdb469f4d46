namespace Flume.Game.Art;

/// <summary>
/// The skin figures' bones: every skin has the same small hierarchy, so one animator controller drives them all.
/// The figure's rest pose stands upright with arms and legs hanging; the clips seat it on its ring.
/// </summary>
public static class HumanoidRig
{
    public const int Hips = 0, Spine = 1, Head = 2, ArmL = 3, ForearmL = 4, ArmR = 5, ForearmR = 6,
        LegL = 7, ShinL = 8, LegR = 9, ShinR = 10, Ring = 11;

    /// <summary>Number of bones.</summary>
    public const int Count = 12;

    /// <summary>Bone names, by index.</summary>
    public static readonly string[] Names =
        { "Hips", "Spine", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "LegL", "ShinL", "LegR", "ShinR", "Ring" };

    /// <summary>Parent bone of each bone (−1: the model's root).</summary>
    public static readonly int[] Parents = { -1, Hips, Spine, Spine, ArmL, Spine, ArmR, Hips, LegL, Hips, LegR, Hips };

    /// <summary>Path of each bone below the model's root, as animation tracks name it.</summary>
    public static readonly string[] Paths = BuildPaths();

    /// <summary>Height of the hips above the model's root while riding, units.</summary>
    public const float SeatHeight = 0.32f;

    private static string[] BuildPaths()
    {
        var paths = new string[Count];
        for (int i = 0; i < Count; i++) paths[i] = Parents[i] < 0 ? Names[i] : paths[Parents[i]] + "/" + Names[i];
        return paths;
    }
}
