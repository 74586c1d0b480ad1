using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Emits and simulates particles (flames, sparks, dust, debris). The <see cref="ParticleSystemUpdater"/> moves
/// them once a frame after the game code has run, so counts are the same with or without a window.
/// Particles live in one fixed array per emitter, made when the emitter comes on or its scene loads (see
/// <see cref="Reserve"/>), so a burst of sparks in the middle of a crash allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    static readonly List<ParticleEmitter> Listed = new();

    /// <summary>Every enabled emitter on an active object.</summary>
    public static IReadOnlyList<ParticleEmitter> AllEmitters => Listed;

    /// <summary>Standard gravity the modifier scales (metres per second squared, down).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [NonSerialized] Particle[]? _particles;
    [NonSerialized] int _count;
    [NonSerialized] float _emitDebt;
    [NonSerialized] float _playTime;
    [NonSerialized] bool _playing;
    [NonSerialized] bool _hasLastPosition;
    [NonSerialized] Vector3 _lastPosition;
    [NonSerialized] uint _rng;
    // Size and colour only matter to whoever looks at the particles, so they are worked out when the particles are
    // read rather than every step: a run with nothing drawing them (headless) never pays for the colour gradient.
    [NonSerialized] bool _appearanceStale;
    int _maxParticles = 1000;
    ColorGradient? _colorOverLife;

    // ---- settings ----------------------------------------------------------------------------------

    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until stopped.</summary>
    public float Duration { get; set; }

    /// <summary>Emission switch while playing (off: no new particles, the live ones carry on).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per metre the emitter moves while playing (trails).</summary>
    public float RateOverDistance { get; set; }

    /// <summary>The most particles alive at once (1..65536); changing it clears the live ones.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int v = Math.Clamp(value, 1, 65536);
            if (v == _maxParticles) return;
            _maxParticles = v;
            _particles = null;
            _count = 0;
            if (EnabledCalled) Reserve();
        }
    }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 1.5f);

    /// <summary>Speed at birth, metres per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f, 4f);

    /// <summary>Size at birth, metres.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.35f);

    /// <summary>Spin at birth, degrees per second (either way).</summary>
    public FloatRange StartSpin { get; set; } = new(0f, 0f);

    /// <summary>Size multiplier at birth.</summary>
    public float SizeStart { get; set; } = 1f;

    /// <summary>Size multiplier at death (linear in between).</summary>
    public float SizeEnd { get; set; } = 1f;

    /// <summary>Tint at birth, multiplied with the colour over life.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour and alpha over life; null keeps the start colour throughout.</summary>
    public ColorGradient? ColorOverLife { get => _colorOverLife; set => _colorOverLife = value; }

    /// <summary>Multiplier of standard gravity (0 floats, 1 falls like a stone, negative rises).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second (air drag), 0..</summary>
    public float Drag { get; set; }

    /// <summary>Frame particles move in.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Where particles are born.</summary>
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees (0 is a straight jet).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>How particles mix with the picture.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Squares facing the camera, or streaks along the velocity.</summary>
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>For streaks: extra length per metre per second of speed.</summary>
    public float StretchPerSpeed { get; set; } = 0.05f;

    /// <summary>Optional picture for each particle (null: a soft round blob).</summary>
    public Texture2D? Texture { get; set; }

    // ---- state -------------------------------------------------------------------------------------

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of the duration.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (positions in <see cref="SimulationSpace"/>), their size and colour as of their age now.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_particles == null) return default;
            if (_appearanceStale) RefreshAppearance();
            return _particles.AsSpan(0, _count);
        }
    }

    // ---- control -----------------------------------------------------------------------------------

    /// <summary>Starts (or restarts) emission.</summary>
    public void Play()
    {
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless told to clear.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Makes the particle array now (<see cref="MaxParticles"/> long) rather than at the first emission. Enabling
    /// does it; the particle system does it for the emitters of a scene that loads switched off.
    /// </summary>
    public void Reserve() => _particles ??= new Particle[_maxParticles];

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Burst(int count)
    {
        if (count <= 0) return;
        Reserve();
        var world = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(world, rot, 0f);
    }

    // ---- simulation --------------------------------------------------------------------------------

    /// <summary>Advances emission and every particle by a step of game time.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var world = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        Vector3 pos = world.Translation;

        if (_playing)
        {
            _playTime += dt;
            if (Emitting)
            {
                float due = RateOverTime * dt;
                if (RateOverDistance > 0f && _hasLastPosition) due += RateOverDistance * Vector3.Distance(pos, _lastPosition);
                _emitDebt += due;
                int n = (int)_emitDebt;
                if (n > 0)
                {
                    _emitDebt -= n;
                    Reserve();
                    // Spread births over the step so a steady stream does not come out in clumps.
                    for (int i = 0; i < n && _count < _maxParticles; i++) Spawn(world, rot, dt * (i + 0.5f) / n);
                }
            }
            if (Duration > 0f && _playTime >= Duration) _playing = false;
        }
        _lastPosition = pos;
        _hasLastPosition = true;

        if (_count == 0 || _particles == null) return;
        Vector3 g = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local) g = Vector3.Transform(g, Quaternion.Inverse(rot));
        float damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var p = _particles;
        int k = 0;
        while (k < _count)
        {
            ref Particle q = ref p[k];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[k] = p[--_count];
                continue;
            }
            q.Velocity = (q.Velocity + g * dt) * damp;
            q.Position += q.Velocity * dt;
            q.Rotation += q.AngularVelocity * dt;
            k++;
        }
        _appearanceStale = true;
    }

    void RefreshAppearance()
    {
        _appearanceStale = false;
        var p = _particles!;
        var grad = _colorOverLife;
        var start = StartColor;
        float s0 = SizeStart, s1 = SizeEnd;
        for (int i = 0; i < _count; i++)
        {
            ref Particle q = ref p[i];
            float t = q.Age / q.Lifetime;
            q.Size = q.StartSize * (s0 + (s1 - s0) * t);
            q.Color = grad == null ? start : start * grad.Evaluate(t);
        }
    }

    void Spawn(in Matrix4x4 world, Quaternion rot, float age)
    {
        Vector3 lp, ld;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                ld = RandomUnit();
                lp = ld * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case EmitterShape.Box:
                lp = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                ld = Vector3.UnitZ;
                break;
            default:
                {
                    float a = Next01() * MathF.Tau;
                    float r = ShapeRadius * MathF.Sqrt(Next01());
                    lp = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    // Uniform over the spherical cap of the cone's half-angle.
                    float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathx.Deg2Rad);
                    float cz = 1f - Next01() * (1f - cosMax);
                    float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                    float b = Next01() * MathF.Tau;
                    ld = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                    break;
                }
        }
        Vector3 v = ld * StartSpeed.At(Next01());
        if (SimulationSpace == SimulationSpace.World)
        {
            lp = Vector3.Transform(lp, world);
            v = Vector3.Transform(v, rot);
        }
        ref Particle q = ref _particles![_count++];
        q.Position = lp + v * age;
        q.Velocity = v;
        q.Age = age;
        q.Lifetime = MathF.Max(0.01f, Lifetime.At(Next01()));
        q.StartSize = StartSize.At(Next01());
        q.Rotation = Next01() * MathF.Tau;
        q.AngularVelocity = StartSpin.At(Next01()) * Mathx.Deg2Rad * (Next01() < 0.5f ? -1f : 1f);
        _appearanceStale = true;
    }

    Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    float Next01()
    {
        if (_rng == 0) _rng = NextSeed();
        // xorshift32: cheap, allocation-free and the same on every run.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    // Each emitter's own stream starts from the scene's random source, so a seeded run sparks the same way.
    static uint NextSeed() => RandomSource.NextUInt() | 1u;

    protected internal override void OnEnabled()
    {
        Reserve();
        if (!Listed.Contains(this)) Listed.Add(this);
        if (PlayOnAwake && !_playing) Play();
    }

    protected internal override void OnDisabled() => Listed.Remove(this);
}
