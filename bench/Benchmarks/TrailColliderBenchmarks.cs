using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One fixed step of a crowd (dynamic solid circles, pushed apart) with striking trails: every step each trail's
/// edge collider is reshaped along a 40-point wave that sweeps through the crowd, then the world steps, so the
/// cost is the reshape plus the chain's contacts against the enemies its bounds cover. Trails = 0 is the bare crowd.
/// </summary>
[MemoryDiagnoser]
public class TrailColliderBenchmarks
{
    private sealed class HitCounter : Component
    {
        public int Hits;
        protected override void OnTriggerEnter2D(Collider2D other) => Hits++;
    }

    private const int Points = 40;

    [Params(2_000, 10_000)]
    public int Enemies;

    [Params(0, 8)]
    public int Trails;

    private PhysicsWorld _world = null!;
    private Rigidbody2D[] _rbs = null!;
    private EdgeCollider2D[] _edges = null!;
    private readonly Vector2[] _points = new Vector2[Points];
    private float _half;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost(frameSeconds: 0.02f);
        var rng = new System.Random(11);
        _half = MathF.Sqrt(Enemies * 2f) * 0.5f;
        _rbs = new Rigidbody2D[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("e" + i) { layer = 6 };
            go.transform.position = new Vector3((float)(rng.NextDouble() * 2 - 1) * _half, (float)(rng.NextDouble() * 2 - 1) * _half, 0);
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.crowd = true;
            rb.gravityScale = 0f;
            rb.velocity = new Vector2((float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 4 - 2));
            _rbs[i] = rb;
        }
        _edges = new EdgeCollider2D[Trails];
        for (int k = 0; k < Trails; k++)
        {
            var go = new GameObject("trail" + k) { layer = 7 };
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var edge = go.AddComponent<EdgeCollider2D>();
            edge.isTrigger = true;
            edge.edgeRadius = 0.1f;
            go.AddComponent<HitCounter>();
            _edges[k] = edge;
        }
        _world = Runtime.Current.GetSystem<PhysicsWorld>();
        for (int i = 0; i < 200; i++) Step();
    }

    private void Step()
    {
        if (++_step % 50 == 0) foreach (var rb in _rbs) rb.velocity = -rb.velocity;
        for (int k = 0; k < _edges.Length; k++)
        {
            // A wave 8 units long, its head circling the middle of the crowd like a missile's trail.
            float a = _step * 0.02f + k * 0.8f;
            var head = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (_half * 0.5f);
            var back = -new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(-back.Y, back.X);
            for (int i = 0; i < Points; i++)
                _points[i] = head + back * (8f - i * 0.2f) + side * (0.3f * MathF.Sin(i * 0.5f + _step * 0.1f));
            _edges[k].SetPoints(_points);
        }
        _world.FixedStep(0.02f);
    }

    [Benchmark]
    public void FixedStep() => Step();
}
