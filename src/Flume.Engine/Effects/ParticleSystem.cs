using System.Numerics;
using Flume.Engine.Animation;
using Flume.Engine.Randomness;
using Flume.Engine.Rendering;

namespace Flume.Engine.Effects;

/// <summary>
/// An emitter with a fixed-capacity particle buffer, simulated in Update with the game clock (so a time scale of 0
/// freezes it). While playing it emits <see cref="EmissionModule.RateOverTime"/> per second,
/// <see cref="EmissionModule.RateOverDistance"/> per scene unit its transform moves (spread along the way it
/// moved) and its bursts each cycle of <see cref="Duration"/> seconds. Particles leave the emitter inside a cone of
/// <see cref="ShapeAngle"/> degrees about its forward axis, fall with <see cref="GravityModifier"/> × 9.81 units/s²
/// and die after their lifetime. Each system draws from its own random stream seeded from the world seed and its
/// creation order, so effects never disturb the game's random sequence and replay identically.
/// Activating its object restarts it when <see cref="PlayOnAwake"/>; deactivating stops and clears it.
/// In a world nothing draws (<see cref="World.IsDrawn"/> false) the emission cycle and the playing state run as
/// they would, but no particle is made or moved and no burst fires: a one-shot system stops playing at the end of
/// its cycle, as there are no particles to outlive it. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[256];
    private int _count;
    // Built with the system, so that a first activation in mid-race allocates nothing.
    private readonly GameRandom _random = new(0);
    private bool _seeded;
    private bool _playing, _emitting;
    private float _cycleTime, _timeCarry, _distanceCarry;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    internal int RegistryIndex = -1;

    /// <summary>Rates and bursts; keep it and change its rates while playing.</summary>
    public EmissionModule Emission { get; } = new();

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Scene units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Side of a particle in scene units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Colour of new particles.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of 9.81 units/s² of downward acceleration (0: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle of the emission cone about the forward axis, degrees (180 emits in every direction).</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc, across the forward axis, particles start from (scene units; 0 is a point).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>World (trails stay behind) or local (particles move with the emitter).</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Size multiplier over the normalized age 0..1 (null: constant).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Alpha multiplier over the normalized age 0..1 (null: constant).</summary>
    public AnimationCurve? AlphaOverLifetime { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Cycles repeat while playing; otherwise emission ends after one <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Capacity of the particle buffer; emissions beyond it are dropped. Changing it reallocates (set it while building).</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int capacity = Math.Max(0, value);
            if (capacity == _particles.Length) return;
            var next = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>The live particles, for drawing; valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping system's last particle dies.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while rates and bursts emit.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while particles are left.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Starts (or resumes) emitting; a system that was stopped starts a new cycle.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _timeCarry = 0f;
        _distanceCarry = 0f;
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; live particles run out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now at the emitter, playing or not (up to the capacity; none in a world nothing draws).</summary>
    public void Emit(int count)
    {
        if (!World.IsDrawn) return;
        Vector3 at = SimulationSpace == ParticleSimulationSpace.World ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(at);
    }

    // Seeded at Awake, or at the first emission if that comes sooner (an Emit while a template is being built).
    private GameRandom Random
    {
        get
        {
            if (_seeded) return _random;
            int serial = ParticleRegistry.Of(World).NextSerial();
            // Spread nearby serials over the seed space so neighbouring systems do not share streams.
            _random.Reseed(unchecked(World.Seed ^ (serial * (int)0x9E3779B1)));
            _seeded = true;
            return _random;
        }
    }

    protected internal override void Awake() => _ = Random;

    protected internal override void OnEnable()
    {
        ParticleRegistry.Of(World).Add(this);
        if (PlayOnAwake)
        {
            Clear();
            _playing = false;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        ParticleRegistry.Of(World).Remove(this);
        Stop(clear: true);
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds: age, move and kill particles, then emit.</summary>
    internal void Simulate(float dt)
    {
        // Nothing alive and nothing to emit: nothing to do. The last position is not needed either, as only Play
        // starts emitting again and the distance measure then starts afresh.
        if (!_emitting && _count == 0)
        {
            _playing = false;
            return;
        }
        if (!World.IsDrawn)
        {
            RunUndrawn(dt);
            return;
        }
        if (dt > 0f) Advance(dt);

        Vector3 position = Transform.Position;
        if (_emitting && Emission.Enabled)
        {
            EmitByTime(dt);
            if (_hasLastPosition) EmitByDistance(_lastPosition, position);
        }
        if (_emitting) AdvanceCycle(dt, bursts: true);
        _lastPosition = position;
        _hasLastPosition = true;

        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    // Only the cycle: whether it still emits is game state, the particles are looks. Particles left from a drawn
    // spell go, and the distance measure starts afresh, so that a world drawn again shows no stale trail or streak.
    private void RunUndrawn(float dt)
    {
        _count = 0;
        _hasLastPosition = false;
        if (_emitting) AdvanceCycle(dt, bursts: false);
        if (!_emitting) _playing = false;
    }

    private void Advance(float dt)
    {
        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var size = SizeOverLifetime;
        var alpha = AlphaOverLifetime;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for billboards: fill the hole with the last particle.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = size == null ? p.StartSize : p.StartSize * size.Evaluate(t);
            p.Color = alpha == null ? p.StartColor : p.StartColor.WithAlpha(p.StartColor.A * alpha.Evaluate(t));
            i++;
        }
    }

    private void EmitByTime(float dt)
    {
        float rate = Emission.RateOverTime;
        if (rate <= 0f || dt <= 0f) return;
        _timeCarry += rate * dt;
        int n = (int)_timeCarry;
        _timeCarry -= n;
        Emit(n);
    }

    private void EmitByDistance(Vector3 from, Vector3 to)
    {
        float rate = Emission.RateOverDistance;
        if (rate <= 0f) return;
        float distance = Vector3.Distance(from, to);
        if (distance <= 0f) return;
        float before = _distanceCarry;
        _distanceCarry += rate * distance;
        int n = (int)_distanceCarry;
        _distanceCarry -= n;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            // The k-th particle is due where the travelled distance reached its whole count.
            float along = ((k + 1) - before) / (rate * distance);
            Spawn(world ? Vector3.Lerp(from, to, Mathx.Clamp01(along)) : Vector3.Zero);
        }
    }

    // Moves the cycle on by dt, firing the bursts it passes when asked (they only make particles).
    private void AdvanceCycle(float dt, bool bursts)
    {
        float duration = Duration > 0f ? Duration : 0.0001f;
        float start = _cycleTime, end = _cycleTime + dt;
        if (bursts) FireBursts(start, end, duration);
        if (end < duration)
        {
            _cycleTime = end;
            return;
        }
        if (!Looping)
        {
            _cycleTime = duration;
            _emitting = false;
            return;
        }
        // Carry the overshoot into the next cycle (at most one whole cycle per frame).
        end = MathF.Min(end - duration, duration);
        if (bursts) FireBursts(0f, end, duration);
        _cycleTime = end;
    }

    private void FireBursts(float start, float end, float duration)
    {
        if (!Emission.Enabled) return;
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            // The first update of a cycle includes its start, so a burst at 0 fires at once.
            if (b.Time >= start && b.Time < end && b.Time < duration) Emit(b.Count);
        }
    }

    private void Spawn(Vector3 origin)
    {
        var random = Random;
        float cosMax = MathF.Cos(Mathx.Clamp(ShapeAngle, 0f, 180f) * Mathx.Deg2Rad);
        float cos = Mathx.LerpUnclamped(cosMax, 1f, random.Value);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Value * MathF.Tau;
        var direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        Vector3 offset = Vector3.Zero;
        if (ShapeRadius > 0f)
        {
            float r = ShapeRadius * MathF.Sqrt(random.Value);
            float a = random.Value * MathF.Tau;
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rotation = Transform.Rotation;
            direction = Vector3.Transform(direction, rotation);
            offset = Vector3.Transform(offset, rotation);
        }

        float size = StartSize.Sample(random);
        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = direction * StartSpeed.Sample(random);
        p.Lifetime = MathF.Max(0f, StartLifetime.Sample(random));
        p.Age = 0f;
        p.StartSize = size;
        p.StartColor = StartColor;
        float t0 = 0f;
        p.Size = SizeOverLifetime == null ? size : size * SizeOverLifetime.Evaluate(t0);
        p.Color = AlphaOverLifetime == null ? StartColor : StartColor.WithAlpha(StartColor.A * AlphaOverLifetime.Evaluate(t0));
    }
}
