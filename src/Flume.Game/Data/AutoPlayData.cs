namespace Flume.Game.Data;

/// <summary>How the autoplay player behaves (data/core.json "autoplay"). Seconds are game time.</summary>
public sealed class AutoPlayData : ILevelDataChecked
{
    /// <summary>Shortest and longest pause before pressing a control, in seconds.</summary>
    [LevelDataRange(0, 30)]
    public float reactionMinSeconds;

    [LevelDataRange(0, 30)]
    public float reactionMaxSeconds;

    /// <summary>Chance of taking the revive offer.</summary>
    [LevelDataRange(0, 1)]
    public float reviveChance;

    /// <summary>Largest angle from the bottom of the tube the player aims for while steering, in degrees.</summary>
    [LevelDataRange(0, 90)]
    public float wanderDegrees;

    /// <summary>Seconds between picks of a new aim angle (shortest, longest).</summary>
    [LevelDataRange(0.05, 30)]
    public float retargetMinSeconds;

    [LevelDataRange(0.05, 30)]
    public float retargetMaxSeconds;

    /// <summary>In the fever mode, a rival at most this many metres ahead draws the aim to its angle, to knock it out and fill the kill combo (0: never).</summary>
    [LevelDataRange(0, 100)]
    public float feverChaseMetres;

    /// <summary>Largest steering drag per frame, in degrees of control angle.</summary>
    [LevelDataRange(0.1, 90)]
    public float maxDegreesPerFrame;

    /// <summary>Chance per second of a fast flick that throws the racer out of the tube.</summary>
    [LevelDataRange(0, 1)]
    public float flickChancePerSecond;

    /// <summary>Angle a flick swings through in each of its frames, in degrees of control angle (above the racer's jump threshold).</summary>
    [LevelDataRange(1, 360)]
    public float flickDegrees;

    /// <summary>Frames a flick lasts once the racer rides high enough.</summary>
    [LevelDataRange(1, 60)]
    public int flickFrames;

    /// <summary>How far up the wall the racer is steered before the flick, in degrees from the bottom.</summary>
    [LevelDataRange(0, 120)]
    public float flickFromAngle;

    /// <summary>Chance per second of lifting the finger for a moment (the racer then slides back to the bottom).</summary>
    [LevelDataRange(0, 1)]
    public float liftChancePerSecond;

    /// <summary>How long a lift lasts, in seconds.</summary>
    [LevelDataRange(0, 10)]
    public float liftSeconds;

    /// <summary>Chance of a visit to the skin shop each time the menu is ready.</summary>
    [LevelDataRange(0, 1)]
    public float shopVisitChance;

    /// <summary>Chance, on a shop visit, of watching rewarded videos there (for a skin or for coins).</summary>
    [LevelDataRange(0, 1)]
    public float shopVideoChance;

    /// <inheritdoc />
    public (string field, string problem)? Check()
    {
        if (reactionMaxSeconds < reactionMinSeconds) return ("reactionMaxSeconds", "is below reactionMinSeconds");
        if (retargetMaxSeconds < retargetMinSeconds) return ("retargetMaxSeconds", "is below retargetMinSeconds");
        return null;
    }
}
