using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// A CPU particle emitter. The engine simulates it after the game's updates (LateUpdate) so new
/// particles start where the emitter ended the frame; the backend draws <see cref="Particles"/>.
/// The buffer grows (doubling) as particles are emitted, up to <c>main.maxParticles</c>, and is
/// then kept: a pooled effect allocates once, and only as much as it really emits. Bursts make
/// room for themselves when set; a system emitting over time is sized with <see cref="ReserveForRate"/>.
/// Random values come from the run's seeded source, so a seed replays the same particles.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderListItem
{
    private const float Gravity = 9.81f; // world units/s² at gravityModifier 1

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _stoppedEmitting;
    private bool _controlledByCode;
    private float _time;
    private float _rateAccumulator;
    private Burst[] _bursts = Array.Empty<Burst>();
    private int[] _burstCyclesFired = Array.Empty<int>();

    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    public MainModule main { get; }
    public EmissionModule emission { get; }
    public ShapeModule shape { get; }
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();

    /// <summary>Drawn for each particle; null lets the backend draw a soft round dot.</summary>
    public Sprite? sprite;

    public Material? material;
    public int sortingOrder;
    public int sortingLayer;

    public ParticleSystem()
    {
        main = new MainModule(this);
        emission = new EmissionModule(this);
        shape = new ShapeModule();
    }

    /// <summary>Playing: from Play() until Stop(), or until a one-shot has finished and its particles died.</summary>
    public bool isPlaying => _playing;

    /// <summary>Still creating particles (playing, not stopped, and within the duration or looping).</summary>
    public bool isEmitting => _playing && !_stoppedEmitting && (main.loop || _time < main.duration);

    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle of the duration.</summary>
    public float time => _time;

    /// <summary>The live particles, for the backend; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Whether it is emitting or still has particles on screen.</summary>
    public bool IsPlayingOrAlive() => isEmitting || _count > 0;

    public void Play()
    {
        _controlledByCode = true;
        if (isEmitting) return;
        _playing = true;
        _stoppedEmitting = false;
        _time = 0f;
        _rateAccumulator = 0f;
        Array.Clear(_burstCyclesFired);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => Stop(false);

    public void Stop(bool clear)
    {
        _controlledByCode = true;
        _playing = false;
        _stoppedEmitting = true;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now (up to the buffer size), whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureRoom(count);
        var random = Runtime.Current.Random;
        for (int i = 0; i < count && _count < _particles.Length; i++)
            _particles[_count++] = Spawn(random);
    }

    /// <summary>Advances the system by some seconds (the engine calls this every frame).</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f) return;
        if (_count > 0) Age(deltaSeconds);
        if (!_playing) return;

        if (_stoppedEmitting) { if (_count == 0) _playing = false; return; }
        float duration = MathF.Max(main.duration, 1e-3f);
        float before = _time;
        _time += deltaSeconds;
        if (emission.enabled)
        {
            EmitOverTime(before, MathF.Min(_time, duration));
            FireBursts(MathF.Min(_time, duration));
        }
        if (_time >= duration)
        {
            if (main.loop)
            {
                // Start the next cycle with what is left of this step.
                _time = MathF.Min(_time - duration, duration);
                Array.Clear(_burstCyclesFired);
                if (emission.enabled)
                {
                    EmitOverTime(0f, _time);
                    FireBursts(_time);
                }
            }
            else
            {
                _time = duration;
                if (_count == 0) _playing = false;
            }
        }
    }

    private void EmitOverTime(float from, float to)
    {
        if (to <= from || emission.rateOverTime <= 0f) return;
        _rateAccumulator += emission.rateOverTime * (to - from);
        int n = (int)_rateAccumulator;
        if (n <= 0) return;
        _rateAccumulator -= n;
        Emit(n);
    }

    private void FireBursts(float upTo)
    {
        var random = Runtime.Current.Random;
        for (int b = 0; b < _bursts.Length; b++)
        {
            ref readonly var burst = ref _bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            while (_burstCyclesFired[b] < cycles)
            {
                float at = burst.time + _burstCyclesFired[b] * MathF.Max(burst.repeatInterval, 1e-3f);
                if (at > upTo) break;
                _burstCyclesFired[b]++;
                int n = burst.minCount >= burst.maxCount ? burst.minCount : random.Range(burst.minCount, burst.maxCount + 1);
                Emit(n);
            }
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = transform.InverseTransformDirection(g);
        bool colorOver = colorOverLifetime.enabled;
        bool sizeOver = sizeOverLifetime.enabled;
        var endTint = colorOverLifetime.endColor;
        bool fade = colorOverLifetime.fadeOut;
        float s0 = sizeOverLifetime.startScale, s1 = sizeOverLifetime.endScale;

        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for drawing additive-looking effects; swap-remove keeps this O(1).
                p = _particles[--_count];
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            if (colorOver)
            {
                var c = p.startColor * Color.LerpUnclamped(Color.white, endTint, t);
                p.color = fade ? c.WithAlpha(c.a * (1f - t)) : c;
            }
            if (sizeOver) p.size = p.startSize * (s0 + (s1 - s0) * t);
            i++;
        }
    }

    private Particle Spawn(RandomSource random)
    {
        Vector2 pos, dir;
        var sh = shape;
        if (!sh.enabled)
        {
            pos = Vector2.Zero;
            dir = Vector2.UnitY;
        }
        else if (sh.shapeType == ParticleSystemShapeType.Circle)
        {
            float a = random.Range(0f, MathF.Max(0f, sh.arc)) * QuaternionExt.Deg2Rad;
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // sqrt keeps the density even over the area; thickness 0 emits from the rim only.
            float inner = 1f - Math.Clamp(sh.radiusThickness, 0f, 1f);
            float r = sh.radius * MathF.Sqrt(inner * inner + (1f - inner * inner) * random.value);
            pos = dir * r;
        }
        else
        {
            float a = random.Range(-sh.angle, sh.angle) * QuaternionExt.Deg2Rad;
            dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            pos = new Vector2(random.Range(-sh.radius, sh.radius), 0f);
        }
        if (sh.enabled && sh.rotation != 0f)
        {
            float r = sh.rotation * QuaternionExt.Deg2Rad;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            pos = new Vector2(pos.X * c - pos.Y * s, pos.X * s + pos.Y * c);
            dir = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
        }
        var m = main;
        float speed = m.startSpeed.Evaluate(random);
        float size = m.startSize.Evaluate(random);
        float rotation = m.startRotation.Evaluate(random);
        float lifetime = MathF.Max(1e-3f, m.startLifetime.Evaluate(random));
        var color = m.startColor.Evaluate(random);

        var position = new Vector3(pos + sh.offset, 0f);
        var velocity = new Vector3(dir * speed, 0f);
        if (m.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = transform.TransformPoint(position);
            velocity = transform.TransformDirection(velocity);
        }
        return new Particle
        {
            position = position,
            velocity = velocity,
            rotation = rotation,
            size = size * (sizeOverLifetime.enabled ? sizeOverLifetime.startScale : 1f),
            startSize = size,
            color = color,
            startColor = color,
            age = 0f,
            lifetime = lifetime,
        };
    }

    /// <summary>Where a particle is in the world, whatever the simulation space.</summary>
    public Vector3 ToWorld(Vector3 particlePosition) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? particlePosition : transform.TransformPoint(particlePosition);

    private const int FirstBufferSize = 16;

    /// <summary>
    /// Makes room now for as many particles as emitting at up to <paramref name="mostRateOverTime"/>
    /// a second (and the largest burst) can keep alive, as far as maxParticles allows: for a system
    /// whose rate the game raises in play, so play never grows the buffer.
    /// </summary>
    public void ReserveForRate(float mostRateOverTime)
    {
        float lifetime = MathF.Max(main.startLifetime.min, main.startLifetime.max);
        // Particles age before new ones come, so a lifetime and one longest frame's emission are alive
        // at once, and one more for the fraction the rate carries over.
        float window = lifetime + Runtime.Current.TimeState.maximumDeltaTime;
        long alive = (long)MathF.Ceiling(MathF.Max(0f, mostRateOverTime) * window) + 1 + LargestBurst(_bursts);
        int wanted = (int)Math.Min(Math.Max(0, main.maxParticles), alive);
        if (_particles.Length < wanted) Resize(wanted);
    }

    private static int LargestBurst(Burst[] bursts)
    {
        int largest = 0;
        foreach (var burst in bursts) largest = Math.Max(largest, Math.Max(burst.minCount, burst.maxCount));
        return largest;
    }

    /// <summary>Makes room for <paramref name="extra"/> more particles, as far as maxParticles allows.</summary>
    private void EnsureRoom(int extra)
    {
        int max = Math.Max(0, main.maxParticles);
        int wanted = (int)Math.Min(max, (long)_count + extra);
        if (_particles.Length >= wanted) return;
        Resize((int)Math.Min(max, Math.Max(wanted, Math.Max(FirstBufferSize, (long)_particles.Length * 2))));
    }

    private void Resize(int size)
    {
        var next = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    internal void OnMaxParticlesChanged()
    {
        int max = Math.Max(0, main.maxParticles);
        if (_particles.Length > max) Resize(max);
    }

    internal void OnBurstsChanged(Burst[] bursts)
    {
        _bursts = bursts;
        _burstCyclesFired = new int[bursts.Length];
        // Room for the largest burst now, while the effect is being set up, rather than at its first play.
        EnsureRoom(LargestBurst(bursts));
    }

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.ParticleSystems.Add(this);
        // A pooled effect that is switched on again plays again.
        if (Started && main.playOnAwake) { _count = 0; _playing = false; Play(); }
    }

    protected internal override void Start()
    {
        if (main.playOnAwake && !_controlledByCode) Play();
    }

    protected internal override void LateUpdate() =>
        Simulate(main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.ParticleSystems.Remove(this);
        _playing = false;
        _count = 0;
    }

    // ---- modules ----

    public sealed class MainModule
    {
        private readonly ParticleSystem _owner;
        private int _maxParticles = 1000;

        internal MainModule(ParticleSystem owner) => _owner = owner;

        /// <summary>Seconds of one emission cycle.</summary>
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        /// <summary>Seconds.</summary>
        public MinMaxFloat startLifetime = 5f;
        /// <summary>World units per second.</summary>
        public MinMaxFloat startSpeed = 5f;
        /// <summary>World units.</summary>
        public MinMaxFloat startSize = 1f;
        /// <summary>Degrees.</summary>
        public MinMaxFloat startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Multiple of 9.81 world units/s² downwards.</summary>
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        /// <summary>Keeps running while the game is paused (time scale 0).</summary>
        public bool useUnscaledTime;

        public int maxParticles
        {
            get => _maxParticles;
            set
            {
                _maxParticles = Math.Max(0, value);
                _owner.OnMaxParticlesChanged();
            }
        }
    }

    public sealed class EmissionModule
    {
        private readonly ParticleSystem _owner;

        internal EmissionModule(ParticleSystem owner) => _owner = owner;

        public bool enabled = true;
        /// <summary>Particles per second.</summary>
        public float rateOverTime = 10f;

        public int burstCount => _owner._bursts.Length;

        public Burst GetBurst(int index) => _owner._bursts[index];

        public void SetBursts(params Burst[] bursts)
        {
            ArgumentNullException.ThrowIfNull(bursts);
            _owner.OnBurstsChanged((Burst[])bursts.Clone());
        }
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>World units (circle radius, or half the width of the cone's base).</summary>
        public float radius = 1f;
        /// <summary>1 emits from the whole circle, 0 from its rim only.</summary>
        public float radiusThickness = 1f;
        /// <summary>Degrees of the circle used, from its +x axis counter-clockwise.</summary>
        public float arc = 360f;
        /// <summary>Cone half-angle in degrees around the local up axis.</summary>
        public float angle = 25f;
        /// <summary>Degrees the shape is turned about z.</summary>
        public float rotation;
        /// <summary>Local offset of the shape's centre.</summary>
        public Vector2 offset;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Tint reached at the end of a particle's life (start colour times this).</summary>
        public Color endColor = Color.white;
        /// <summary>Also fade the alpha to zero over the life.</summary>
        public bool fadeOut;
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float startScale = 1f;
        public float endScale;
    }

    /// <summary>Emits a count at a time into the cycle, optionally repeated.</summary>
    public readonly record struct Burst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        public Burst(float time, int count) : this(time, count, count) { }
    }
}
