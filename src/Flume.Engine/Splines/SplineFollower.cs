using System.Numerics;
using Direction = Flume.Engine.Splines.Spline.Direction;

namespace Flume.Engine.Splines;

/// <summary>
/// Carries its object along a <see cref="SplineComputer"/>. While <see cref="Follow"/> is on it advances
/// <see cref="FollowSpeed"/> units per second of game time in its <see cref="Direction"/>, once a frame
/// at the start of the world's update phase: before any behaviour's Update, whatever the order the
/// components were added in, so an Update on the same object (the game's path follower) always reads
/// this frame's percent and placement. At the end of the spline (percent 1 forward, 0 backward) it
/// stops there, raises <see cref="OnEndReached"/> once on arriving, and keeps <see cref="Follow"/> on,
/// so a new spline or percent lets it go on at once.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    // Half a turn about the local up axis.
    private static readonly Quaternion TurnAboutUp = new(0f, 1f, 0f, 0f);

    private SplineComputer? _spline;
    private double _percent;
    private SplineSample _result;
    // The result's axes are worked out when read: a racer's follower places its object every frame and nobody asks.
    // Until then the spline's own rotation there is kept, and whether the result was reversed for going Backward.
    private bool _resultAxesValid = true;
    private bool _resultReversed;
    private Quaternion _resultAlong;
    private int _span; // where on the spline the last placement was found, to start the next search from
    private Action? _earlyStep;

    public SplineFollower()
    {
        _result.Rotation = Quaternion.Identity;
        _result.Forward = Mathx.Forward;
        _result.Up = Mathx.Up;
        _result.Right = Mathx.Right;
        _result.Size = 1f;
    }

    /// <summary>
    /// The spline followed. Setting one evaluates it at the current percent and places the object
    /// there (no event); null leaves the object where it is.
    /// </summary>
    public SplineComputer? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            if (value != null) Place();
        }
    }

    /// <summary>Way of travel: Forward moves the percent towards 1, Backward towards 0. Changing it moves nothing.</summary>
    public Direction Direction { get; set; } = Direction.Forward;

    /// <summary>Speed along the spline in world units per second of game time; a negative speed moves against <see cref="Direction"/>.</summary>
    public float FollowSpeed { get; set; } = 1f;

    /// <summary>Whether the follower advances by itself each frame (off by default: nothing moves until asked).</summary>
    public bool Follow { get; set; }

    /// <summary>Whether placing puts the object at the evaluated position (default on).</summary>
    public bool MotionApplyPosition { get; set; } = true;

    /// <summary>Whether placing turns the object to the evaluated rotation (default on).</summary>
    public bool MotionApplyRotation { get; set; } = true;

    /// <summary>Placement offset in the spline's frame, world units: x along the right axis, y along the up axis.</summary>
    public Vector2 MotionOffset { get; set; }

    /// <summary>Extra rotation applied after the evaluated one, Euler degrees (pitch, yaw, roll) in the spline's frame.</summary>
    public Vector3 MotionRotationOffset { get; set; }

    /// <summary>Raised with the end percent (1 or 0) when automatic following arrives at the end of the spline in its direction; never by <see cref="SetPercent"/>.</summary>
    public event Action<double>? OnEndReached;

    /// <summary>Current place on the spline, fraction of arc length (0 to 1).</summary>
    public double Percent
    {
        get => _percent;
        set => SetPercent(value);
    }

    /// <summary>
    /// The spline at the current percent as last evaluated, oriented along the way of travel: for
    /// <see cref="Direction.Backward"/> Forward and Right are reversed and Rotation is turned
    /// 180° about Up. Percent is the spline's own percent either way.
    /// </summary>
    public SplineSample Result
    {
        get
        {
            if (!_resultAxesValid) FillResultAxes();
            return _result;
        }
    }

    /// <summary>Current percent (same as <see cref="Percent"/>).</summary>
    public double GetPercent() => _percent;

    /// <summary>
    /// Puts the follower at <paramref name="percent"/> (clamped to 0..1) and places its object there.
    /// Nothing else: no event, no advance, and the following state is untouched.
    /// </summary>
    public void SetPercent(double percent)
    {
        _percent = percent < 0.0 ? 0.0 : percent > 1.0 ? 1.0 : double.IsNaN(percent) ? 0.0 : percent;
        if (_spline != null) Place();
    }

    /// <summary>
    /// Advances by <see cref="FollowSpeed"/> × <paramref name="deltaTime"/> (seconds) when <see cref="Follow"/>
    /// is on and a spline is set, then places the object. The world calls this once a frame with the
    /// frame time; call it directly only to drive a follower by hand.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (!Follow || !_spline.Exists()) return;
        double before = _percent;
        _percent = _spline!.Travel(_percent, FollowSpeed * deltaTime, Direction, out _);
        Place();
        double end = Direction == Direction.Forward ? 1.0 : 0.0;
        if (_percent == end && before != end) OnEndReached?.Invoke(end);
    }

    protected internal override void Awake() => _earlyStep = () => Advance(World.Time.DeltaTime);

    protected internal override void OnEnable() => World.AddEarlyUpdate(this, _earlyStep!);

    protected internal override void OnDisable() => World.RemoveEarlyUpdate(this);

    private void Place()
    {
        _spline!.EvaluatePlace(_percent, ref _span, ref _result);
        _resultAlong = _result.Rotation;
        _resultReversed = Direction == Direction.Backward;
        if (_resultReversed) _result.Rotation *= TurnAboutUp;
        _resultAxesValid = false;
        if (MotionApplyPosition)
        {
            Vector2 o = MotionOffset;
            if (o == Vector2.Zero) Transform.Position = _result.Position;
            else
            {
                FillResultAxes();
                Transform.Position = _result.Position + _result.Right * o.X + _result.Up * o.Y;
            }
        }
        if (MotionApplyRotation)
        {
            Vector3 r = MotionRotationOffset;
            Transform.Rotation = r == Vector3.Zero ? _result.Rotation : _result.Rotation * Mathx.Euler(r);
        }
    }

    // The axes of the spline's rotation at the result, reversed but for up when it was placed going Backward.
    private void FillResultAxes()
    {
        SplineComputer.Axes(_resultAlong, out _result.Right, out _result.Up, out _result.Forward);
        if (_resultReversed)
        {
            _result.Forward = -_result.Forward;
            _result.Right = -_result.Right;
        }
        _resultAxesValid = true;
    }
}
