using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// One fixed step of a battle with many live enemies: the registry moves every enemy toward the hero, the physics
/// step pushes the crowd apart and out of the hero's body, and weapons ask a handful of target queries (the first
/// rebuilds the registry's grid), with or without a cloud of the hero's projectiles (kinematic trigger circles
/// circling the hero, feeling every enemy they touch). The battle's camera follows the hero, so the crowd off screen
/// gets one pass of push-apart. The box overlap kernel, which the battle does not run, is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class BattleStepBenchmarks
{
    private const float Dt = 0.02f;

    [Params(300, 2_000, 10_000, 20_000)]
    public int Enemies;

    [Params(0, 3_000)]
    public int Projectiles;

    private HeadlessHost? _host;
    private SpawnEnemyManager? _spawner;
    private Transform? _hero;
    private FollowCamera? _follow;
    private Vector3[] _positions = [];
    private Vector3[] _scales = [];
    private int[] _partners = [];
    private bool[] _hits = [];
    private readonly CollisionGrid _collisions = new(1f);
    private readonly List<Transform> _cache = new();
    private float _t;
    private PhysicsWorld? _world;
    private readonly List<(Rigidbody2D Body, float Angle, float Radius)> _shots = new();

    /// <summary>
    /// Steps run before measuring. The default sees the crowd closing in; the far members of a large crowd take
    /// thousands of steps to reach the pile round the hero (about 6,000 at 10,000 enemies), which costs the most.
    /// </summary>
    public int SettleSteps { get; set; } = 400;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchBattle.Start(1f / 60f);
        var hero = BenchBattle.Hero(body: true);
        hero.AddComponent<ContactCounter>();
        _hero = hero.transform;
        _follow = BenchBattle.Follow(_hero);
        _spawner = BenchBattle.QuietDirector();
        _host.Step();

        var template = Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!;
        var rng = new System.Random(5);
        // The same density at every size: about one enemy per 12 square units before they close in.
        float half = MathF.Sqrt(Enemies * 12f) * 0.5f;
        for (int i = 0; i < Enemies; i++)
        {
            var e = EngineObject.Instantiate(template);
            e.transform.position = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half, 0);
            var enemy = e.GetComponent<EnemyBaseController>()!;
            SpawnEnemyManager.PushEnemyToList(e.transform, enemy);
            enemy.SetData("Enemy1", 1, 1);
            enemy.SetType(EnumBase.EnemyTypes.Enemy);
            enemy.SetLevel(1, 1, null);
            enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        }
        for (int i = 0; i < Projectiles; i++)
        {
            var p = new GameObject("Projectile") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
            // Spread through the crowd round the hero, as salvos of many weapons are.
            float a = (float)(rng.NextDouble() * MathF.Tau), r = (float)(2 + rng.NextDouble() * 28);
            p.transform.position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            var body = p.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            _shots.Add((body, a, r));
            var c = p.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = 0.2f;
            p.AddComponent<HitCounter>();
        }
        _world = Runtime.Current.GetSystem<PhysicsWorld>();
        _positions = new Vector3[Enemies];
        _scales = new Vector3[Enemies];
        Array.Fill(_scales, new Vector3(0.8f, 0.8f, 1f));
        _partners = new int[Enemies];
        _hits = new bool[Enemies];
        // Let the crowd close in around the hero so the measured steps see a dense blob.
        for (int k = 0; k < SettleSteps; k++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _t += Dt;
        _hero!.position = new Vector3(MathF.Cos(_t) * 3f, MathF.Sin(_t) * 3f, 0);
        // Projectiles sweep round the hero through the crowd, as orbiting weapons do.
        for (int i = 0; i < _shots.Count; i++)
        {
            var (body, a, r) = _shots[i];
            float at = a + _t * 3f / r;
            var (sin, cos) = MathF.SinCos(at);
            body.MovePosition(new Vector2(cos * r, sin * r));
        }
        _spawner!.MoveEnemies(Dt);
        _world!.FixedStep(Dt);

        for (int q = 0; q < 8; q++)
        {
            SpawnEnemyManager.GetNearestEnemyOnRange(_hero, 6f);
            SpawnEnemyManager.GetNearestEnemy(_hero, null);
            _spawner.GetRandomEnemyOnRange(_hero, 8f, null);
        }
        _cache.Clear();
        for (int q = 0; q < 4; q++)
            if (SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(_hero, 10f, _cache) is { } t) _cache.Add(t);
        _follow!.Apply();
    }

    /// <summary>Times steps outside BenchmarkDotNet (for a profiler): "--step enemies projectiles [steps] [settle steps]".</summary>
    public static int RunQuick(int enemies, int projectiles, int steps, int settle = 400)
    {
        var b = new BattleStepBenchmarks { Enemies = enemies, Projectiles = projectiles, SettleSteps = settle };
        b.Setup();
        // Contact tables grow while the crowd still closes in: bytes are counted after a warm-up as long as the run.
        for (int i = 0; i < steps / 2; i++) b.Step();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var counter = b._hero!.GetComponent<ContactCounter>()!;
        long touching = 0;
        for (int i = 0; i < steps; i++)
        {
            b.Step();
            touching += counter.Touching;
        }
        double elapsed = sw.Elapsed.TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"step: {enemies} enemies, {projectiles} projectiles, {elapsed / steps:0.000} ms per step, {(double)allocated / steps:0.#} B per step, "
            + $"{b._world!.CrowdPairCount} crowd pairs ({b._world.CrowdOverlapping()} overlapping, {b._world.CrowdOverlapping(Camera.main!.viewRect)} in view), "
            + $"{b._world.ContactCount} contacts ({b._world.ContactsEnded} ended), "
            + $"{(double)touching / steps:0.0} touching the hero");
        // BenchmarkDotNet starts its byte count with a full collection and counts every thread. After one, the runtime's
        // shared array pools weigh the memory load on its finalizer thread, some 2-4 KB each time: its bytes an operation
        // are those divided by an iteration's operations, not the step's. Shown here beside the step's own.
        GC.Collect();
        long total = GC.GetTotalAllocatedBytes(true), own = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 256; i++) b.Step();
        own = GC.GetAllocatedBytesForCurrentThread() - own;
        total = GC.GetTotalAllocatedBytes(true) - total - own;
        Console.WriteLine($"step after a full collection: {own} B on the step's thread and {total} B on the runtime's others over 256 steps");
        return 0;
    }

    [Benchmark]
    public void OverlapKernel()
    {
        var list = SpawnEnemyManager.EnemiesList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            _positions[i] = list.TransformAt(i).position;
            _hits[i] = false;
        }
        _collisions.Run(_positions.AsSpan(0, n), _scales.AsSpan(0, n), _partners.AsSpan(0, n), _hits.AsSpan(0, n));
    }

    /// <summary>Stands in for a projectile's hit check, so the step pays for the trigger callbacks.</summary>
    private sealed class HitCounter : Component
    {
        public int Hits;
        protected override void OnTriggerEnter2D(Collider2D other) => Hits++;
        // The battle's attacks act on stays only with a hook (which pulls the target); the common one has none.
        protected override void OnTriggerStay2D(Collider2D other) { }
        protected override void Awake() => hearsStays = false;
    }

    /// <summary>Stands in for the hero's contact relay, so the step pays for the collision callbacks.</summary>
    private sealed class ContactCounter : Component
    {
        public int Touching;
        protected override void OnCollisionEnter2D(Collision2D collision) => Touching++;
        protected override void OnCollisionExit2D(Collision2D collision) => Touching--;
    }
}
