using System.Numerics;

namespace Engine;

public enum SimulationSpace : byte
{
    /// <summary>Particles ride along with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max) { this.min = min; this.max = max; }

    public FloatRange(float constant) : this(constant, constant) { }

    public static implicit operator FloatRange(float constant) => new(constant);

    public readonly float Lerp(float t) => min + (max - min) * t;
}

/// <summary>
/// A simple particle emitter drawn as sprites through the render system. Particles live in one array
/// sized to <see cref="maxParticles"/> when the emitter wakes, so a running emitter allocates nothing:
/// dead particles are overwritten by the last live one. Randomness comes from the emitter's own seed,
/// so a replay with the same seed looks the same.
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawSource
{
    private struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, spin;
        public Color color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime, _emitCarry;
    private bool _playing, _registered;
    private int _burstsDone;
    private uint _rng;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public bool useUnscaledTime;
    public FloatRange startLifetime = 1f;
    /// <summary>World units per second along the emission direction.</summary>
    public FloatRange startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public FloatRange startSize = 1f;
    /// <summary>Degrees per second.</summary>
    public FloatRange startSpin = 0f;
    public Color startColorMin = Color.white;
    public Color startColorMax = Color.white;
    /// <summary>Particles emitted at the start of every cycle (and at each repeat of the burst).</summary>
    public int burstCount;
    /// <summary>Bursts in a cycle (at least 1), <see cref="burstInterval"/> seconds apart from the cycle's start; none past its end.</summary>
    public int burstCycles = 1;
    public float burstInterval;
    /// <summary>Particles per second, spread over the cycle.</summary>
    public float emissionRate = 10f;
    public int maxParticles = 1000;
    /// <summary>World units per second squared.</summary>
    public Vector2 gravity;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float damping = 1f;
    /// <summary>Centre of the emission cone in degrees (0 = +X), turned with the transform.</summary>
    public float direction = 90f;
    /// <summary>Full width of the emission cone in degrees; 360 emits all round.</summary>
    public float spread = 360f;
    /// <summary>Particles start anywhere inside this radius.</summary>
    public float shapeRadius;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    /// <summary>Tint from birth to death, multiplied with the start colour.</summary>
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;
    /// <summary>Size factor over the normalised age 0..1; null keeps the start size.</summary>
    public Func<float, float>? sizeOverLifetime;
    public Sprite? sprite;
    public int sortingLayer = SortingLayer.NameToID("Effects");
    public int sortingOrder;
    public int randomSeed;

    public bool isPlaying => _playing;

    /// <summary>Live particles (emitting or not).</summary>
    public int particleCount => _count;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>Bursts emitted so far in the current cycle.</summary>
    public int burstsThisCycle => _burstsDone;

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayer);
        set => sortingLayer = SortingLayer.NameToID(value);
    }

    protected override void Awake()
    {
        EnsureCapacity();
        _rng = randomSeed != 0 ? (uint)randomSeed : Random.NextUInt() | 1u;
        if (playOnAwake) Play();
    }

    protected override void OnEnable()
    {
        RenderSystem.Current.AddWorldSource(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (_registered && Runtime.Current.TryGetSystem<RenderSystem>(out var rs)) rs!.RemoveWorldSource(this);
        _registered = false;
    }

    /// <summary>Starts (or restarts after a stop) emitting from the start of a cycle.</summary>
    public void Play()
    {
        EnsureCapacity();
        if (!_playing)
        {
            _cycleTime = 0f;
            _emitCarry = 0f;
            _burstsDone = 0;
        }
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once (a pooled effect reused elsewhere).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame loop does this itself).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_playing) EmitOverTime(dt);
    }

    protected override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length == cap) return;
        Array.Resize(ref _particles, cap);
        if (_count > cap) _count = cap;
    }

    private void Age(float dt)
    {
        float keep = damping >= 1f ? 1f : MathF.Pow(MathF.Max(0f, damping), dt);
        var p = _particles;
        for (int i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                p[i] = p[--_count];
                continue;
            }
            q.velocity = (q.velocity + gravity * dt) * keep;
            q.position += q.velocity * dt;
            q.rotation += q.spin * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        float cycle = MathF.Max(1e-4f, duration);
        int bursts = Math.Max(1, burstCycles);
        float interval = MathF.Max(0f, burstInterval);
        float left = dt;
        while (left > 0f && _playing)
        {
            // Every burst whose time has come; the step below stops at the next one, so none is late.
            while (_burstsDone < bursts && _cycleTime >= _burstsDone * interval - 1e-6f && _burstsDone * interval < cycle)
            {
                _burstsDone++;
                Emit(burstCount);
            }
            float step = MathF.Min(left, cycle - _cycleTime);
            if (_burstsDone < bursts && _burstsDone * interval < cycle) step = MathF.Min(step, _burstsDone * interval - _cycleTime);
            _emitCarry += emissionRate * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            _cycleTime += step;
            left -= step;
            if (_cycleTime >= cycle - 1e-6f)
            {
                if (looping)
                {
                    _cycleTime = 0f;
                    _burstsDone = 0;
                }
                else
                {
                    _cycleTime = cycle;
                    _playing = false;
                }
            }
        }
    }

    private void Spawn()
    {
        ref var q = ref _particles[_count++];
        float baseAngle = direction + (simulationSpace == SimulationSpace.World ? transform.angle : 0f);
        float a = (baseAngle + (Next() - 0.5f) * spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var offset = Vector2.Zero;
        if (shapeRadius > 0f)
        {
            float ra = Next() * MathF.Tau, rr = shapeRadius * MathF.Sqrt(Next());
            offset = new Vector2(MathF.Cos(ra) * rr, MathF.Sin(ra) * rr);
        }
        if (simulationSpace == SimulationSpace.World)
        {
            var p = transform.position;
            q.position = new Vector2(p.X, p.Y) + offset;
        }
        else q.position = offset;
        q.velocity = dir * startSpeed.Lerp(Next());
        q.age = 0f;
        q.lifetime = MathF.Max(1e-4f, startLifetime.Lerp(Next()));
        q.size = startSize.Lerp(Next());
        q.rotation = 0f;
        q.spin = startSpin.Lerp(Next());
        q.color = Color.LerpUnclamped(startColorMin, startColorMax, Next());
    }

    // xorshift32: cheap, allocation-free and repeatable per emitter.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public void CollectWorld(DrawList world, Camera camera)
    {
        if (_count == 0) return;
        var spr = sprite ?? SpriteCatalog.Circle;
        if (spr is null) return;
        bool local = simulationSpace == SimulationSpace.Local;
        var t = transform;
        float scale = local ? MathF.Abs(t.lossyScale.X) : 1f;
        // Particles outside the view are left out, as sprites are: a burst's embers fly far past the screen's edges.
        bool cull = camera is not null;
        var view = cull ? camera!.viewRect : default;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var q = ref _particles[i];
            float life = q.age / q.lifetime;
            float size = q.size * scale * (sizeOverLifetime?.Invoke(life) ?? 1f);
            if (size <= 0f) continue;
            var color = q.color * Color.LerpUnclamped(colorOverLifetimeStart, colorOverLifetimeEnd, life);
            if (color.a <= 0f) continue;
            Vector2 pos;
            if (local)
            {
                var w = t.TransformPoint(new Vector3(q.position.X, q.position.Y, 0));
                pos = new Vector2(w.X, w.Y);
            }
            else pos = q.position;
            // A disc round the centre holds the quad whatever its rotation.
            if (cull && (pos.X + size < view.xMin || pos.X - size > view.xMax || pos.Y + size < view.yMin || pos.Y - size > view.yMax)) continue;
            ref var c = ref world.AddSprite(spr, pos, new Vector2(size, size), color, q.rotation, false, false, sortingLayer, sortingOrder);
            c.Pivot = new Vector2(0.5f, 0.5f);
        }
    }
}
