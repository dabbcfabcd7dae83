using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// Smoke, sparks, spray: particles born at a rate and in bursts from the object's position, each
/// with a start speed, size, colour and lifetime drawn from ranges, pulled by gravity, coloured and
/// sized over their life, drawn as sprites facing the camera (stretched along their motion for
/// sparks). Up to <see cref="MaxParticles"/> live at once; one mesh per system, no allocation once
/// made. Random draws come from the system's own presentation generator (<see cref="Seed"/>),
/// never from the race's.
/// </summary>
public sealed class ParticleSystem : Component, IDrawSource
{
    private Particle[] _particles = [];
    private EffectMesh? _mesh;
    private Random _random = new(0);
    private float _cycleTime;
    private double _emitDebt;
    private int _nextBurst;
    private int _count;
    private bool _meshCutCorners;

    // Around the sprites built last (world space).
    private Vector3 _boundsCentre;
    private float _boundsRadius;
    private int _seed = Environment.TickCount;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    /// <summary>Seconds in one cycle of emission; a looping system starts the next cycle, another stops emitting.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles born per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1.5f);

    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(2f);

    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.5f);

    /// <summary>Start colours are drawn between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;

    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over the particle's life (0 birth, 1 death).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier at birth and at death, blended linearly.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);

    /// <summary>World acceleration (m/s²); negative y pulls down, positive lets smoke rise.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Particles leave within this angle (degrees) of the object's forward; 180 in every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Births are spread over a sphere of this radius.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Seconds of motion a spark's streak covers; 0 draws round sprites.</summary>
    public float StretchSeconds { get; set; }

    /// <summary>
    /// Particles nearer the eye than this (metres) fade, gone at half of it; 0 keeps them all. A
    /// see-through sprite just in front of the camera covers much of the window, and a software
    /// renderer blends every one of its pixels.
    /// </summary>
    public float NearFade { get; set; }

    /// <summary>
    /// Round sprites (the soft dot) drawn as octagons inside their squares: the picture's corners
    /// are empty, and a software renderer would still blend every pixel of them.
    /// </summary>
    public bool CutCorners { get; set; }

    /// <summary>Most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>The sprite material (a soft dot, see-through); additive for glowing effects.</summary>
    public Material Material { get; set; } = new("Particles", Color.White, MaterialKind.Particle) { Texture = EffectTextures.SoftDot };

    /// <summary>Seeds the presentation generator; the same seed repeats the same particles.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Births on or off without stopping the system (the rain spray).</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    Component IDrawSource.Owner => this;

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }
        IsPlaying = true;
        _cycleTime = 0f;
        _emitDebt = 0.0;
        _nextBurst = 0;
    }

    /// <summary>Stops births; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Births <paramref name="count"/> particles at once (within the cap).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>The colour a particle shows at a point of its life (0..1), for a start colour.</summary>
    public Color ColorAt(Color start, float life) => ColorOverLifetime is null ? start : start * ColorOverLifetime.Evaluate(life);

    protected internal override void Awake()
    {
        _random = new Random(_seed);
        EnsureCapacity();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="delta"/> seconds (game time: it follows slow motion).</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }
        EnsureCapacity();
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * delta;
            p.Position += p.Velocity * delta;
            i++;
        }
        if (!IsPlaying)
        {
            return;
        }
        var previous = _cycleTime;
        _cycleTime += delta;
        if (EmissionEnabled)
        {
            for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime; _nextBurst++)
            {
                if (Bursts[_nextBurst].Time >= previous)
                {
                    Emit(Bursts[_nextBurst].Count);
                }
            }
            // A single cycle emits only until its duration is over.
            _emitDebt += RateOverTime * (Loop ? delta : Math.Clamp(Duration - previous, 0f, delta));
            // Births owed so far; the small allowance keeps rounding from losing one.
            while (_emitDebt >= 1.0 - 1e-6)
            {
                _emitDebt -= 1.0;
                if (_count < _particles.Length)
                {
                    Spawn();
                }
            }
        }
        if (_cycleTime >= Duration)
        {
            if (Loop)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EnsureCapacity()
    {
        var cap = Math.Max(1, MaxParticles);
        if (_particles.Length != cap || _meshCutCorners != CutCorners)
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
            _meshCutCorners = CutCorners;
            _mesh = new EffectMesh(Name + " particles", cap, CutCorners);
        }
    }

    private void Spawn()
    {
        var t = Transform;
        var forward = t.Forward;
        var direction = RandomDirection(forward, SpreadAngle);
        var start = t.Position;
        if (ShapeRadius > 0f)
        {
            start += RandomDirection(Vector3.UnitY, 180f) * (ShapeRadius * MathF.Cbrt(_random.NextSingle()));
        }
        _particles[_count++] = new Particle
        {
            Position = start,
            Velocity = direction * StartSpeed.Pick(_random),
            Age = 0f,
            Lifetime = Math.Max(0.01f, StartLifetime.Pick(_random)),
            Size = StartSize.Pick(_random),
            Color = Color.Lerp(StartColorA, StartColorB, _random.NextSingle()),
        };
    }

    private Vector3 RandomDirection(Vector3 axis, float spreadDegrees)
    {
        // Uniform over the cap of directions within the spread of the axis.
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        var z = 1f - (_random.NextSingle() * (1f - cosMax));
        var phi = _random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var a = Vector3.Normalize(axis.LengthSquared() > 0 ? axis : Vector3.UnitZ);
        var helper = MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, a));
        var v = Vector3.Cross(a, u);
        return (u * local.X) + (v * local.Y) + (a * local.Z);
    }

    /// <summary>Below this alpha a particle changes no pixel (half a step of an 8-bit channel).</summary>
    public const float Invisible = 0.5f / 255f;

    /// <summary>How much of a particle shows at a distance from the eye, for a <see cref="NearFade"/> distance.</summary>
    public static float NearFactor(float distance, float nearFade) =>
        nearFade <= 0f ? 1f : Math.Clamp((distance - (nearFade * 0.5f)) / (nearFade * 0.5f), 0f, 1f);

    void IDrawSource.Prepare(RenderFrame frame)
    {
        EnsureCapacity();
        var mesh = _mesh!;
        var view = EffectView.Find(SceneObject.Runtime.Render);
        mesh.Begin();
        var (s0, s1) = SizeOverLifetime;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var color = ColorAt(p.Color, life);
            if (NearFade > 0f)
            {
                color = color.WithAlpha(color.A * NearFactor(Vector3.Distance(p.Position, view.Eye), NearFade));
            }
            if (color.A < Invisible)
            {
                // Blended or added, it would leave every pixel as it was.
                continue;
            }
            var size = p.Size * (s0 + ((s1 - s0) * life));
            var stretch = StretchSeconds > 0f ? p.Velocity * StretchSeconds : default;
            mesh.Billboard(p.Position, view.Right, view.Up, size, color, stretch);
            low = Vector3.Min(low, p.Position);
            high = Vector3.Max(high, p.Position);
        }
        mesh.Commit();
        var reach = mesh.SpriteReach;
        _boundsCentre = (low + high) * 0.5f;
        _boundsRadius = mesh.Count == 0 ? 0f : (Vector3.Distance(low, high) * 0.5f) + reach;
        frame.Counts.Particles += _count;
        frame.Counts.ParticleSystems++;
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        // Sprays of the cars behind the camera are built (other cameras may see them) but not drawn.
        if (_mesh is { Count: > 0 } mesh && view.MaySee(_boundsCentre, _boundsRadius))
        {
            draws.Add(new MeshDraw(mesh.Mesh, Material, Matrix4x4.Identity, SceneObject.Layer, SceneObject, 0, false) { Middle = _boundsCentre });
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
