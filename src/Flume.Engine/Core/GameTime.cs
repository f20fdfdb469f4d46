namespace Flume.Engine;

/// <summary>
/// The clocks of one world. Inside physics-step work (FixedUpdate, step messages, routines resumed
/// after a step) <see cref="Time"/> and <see cref="DeltaTime"/> are the physics clock and step length.
/// </summary>
public sealed class GameTime
{
    private double _time, _fixedTime, _unscaled;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of scaled game time since the world began (the physics clock during physics work).</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble => InFixedTimeStep ? _fixedTime : _time;

    /// <summary>Scaled seconds of this frame (the physics step length during physics work).</summary>
    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of game time covered by the physics steps so far.</summary>
    public float FixedTime => (float)_fixedTime;
    public double FixedTimeAsDouble => _fixedTime;

    /// <summary>Length of one physics step in seconds of game time (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
    }

    /// <summary>Real seconds since the world began, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)_unscaled;
    public double UnscaledTimeAsDouble => _unscaled;
    public float RealtimeSinceStartup => (float)_unscaled;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative.");
    }

    /// <summary>Largest frame time fed to the game clock, in seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    /// <summary>Frames begun since the world was created (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Frame rate the host should aim for (read by the window; headless hosts ignore it).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Graphics quality level chosen by the game (0 is the lowest).</summary>
    public int QualityLevel { get; set; } = 2;

    public bool InFixedTimeStep { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaled += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _time += FrameDeltaTime;
    }

    /// <summary>True when another physics step is due to catch the physics clock up with the game clock.</summary>
    internal bool FixedStepDue => _fixedTime + _fixedDeltaTime <= _time + 1e-9;

    internal void BeginFixedStep()
    {
        _fixedTime += _fixedDeltaTime;
        FixedStepCount++;
        InFixedTimeStep = true;
    }

    internal void EndFixedStep() => InFixedTimeStep = false;
}
