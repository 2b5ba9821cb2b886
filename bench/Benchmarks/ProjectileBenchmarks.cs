using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// One frame of 3,000 hero shots in flight among 2,000 enemy fighters: flight through the update registry,
/// trigger contacts in the physics step, hits through the damage pipeline, and every shot that hit or flew out
/// of its range taken again from its pool and fired anew (the weapon's set-up calls).
/// </summary>
[MemoryDiagnoser]
public class ProjectileBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Targets = 2000;
    private const int Shots = 3000;

    private sealed class Fighter : CharacterBaseController
    {
        public override EnumBase.CharacterType CharType => EnumBase.CharacterType.Enemy;
    }

    private HeadlessHost _host = null!;
    private readonly List<PlayerAttackController> _shots = new();
    private Fighter _hero = null!;
    private Dictionary<EnumBase.MechanicTypes, float[]> _map = null!;
    private Vector3[] _starts = null!;
    private Vector3[] _aims = null!;
    private int _next;

    public int Refired { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost(Frame, seed: 7);
        var rng = new System.Random(5);
        _hero = Make("MainHero", 10f, 1e9f);
        // Enemies on a 100 x 60 field, a little over one per 3 square units.
        for (int i = 0; i < Targets; i++)
        {
            var e = Make("Enemy", 1f, 1e12f);
            e.gameObject.layer = (int)EnumBase.Layers.Character;
            e.transform.position = new Vector3((float)rng.NextDouble() * 100f - 50f, (float)rng.NextDouble() * 60f - 30f, 0f);
            var body = e.gameObject.AddComponent<CircleCollider2D>();
            body.isTrigger = true;
            body.radius = 0.4f;
        }
        // A straight shot of 12 units per second that ends at its first hit or 15 units out.
        _map = new()
        {
            [EnumBase.MechanicTypes.damage_value] = [2, 100],
            [EnumBase.MechanicTypes.objective_speed] = [12],
            [EnumBase.MechanicTypes.duration] = [5, 15],
        };
        _starts = new Vector3[4096];
        _aims = new Vector3[4096];
        for (int i = 0; i < _starts.Length; i++)
        {
            _starts[i] = new Vector3((float)rng.NextDouble() * 100f - 50f, (float)rng.NextDouble() * 60f - 30f, 0f);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            _aims[i] = _starts[i] + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        for (int i = 0; i < Shots; i++)
        {
            var go = new GameObject("Shot") { tag = "MainHero", layer = (int)EnumBase.Layers.Attack };
            go.SetActive(false);
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var c = go.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = 0.15f;
            _shots.Add(go.AddComponent<ProjectileWeapon22>());
        }
        RefireHidden();
        for (int i = 0; i < 120; i++) Step(); // warm the pools, the routines and the contact tables
        Refired = 0;
    }

    private Fighter Make(string tag, float damage, float health)
    {
        var go = new GameObject(tag) { tag = tag };
        var f = go.AddComponent<Fighter>();
        var stats = new Dictionary<RPGStatType, float>();
        foreach (var t in Enum.GetValues<RPGStatType>()) stats[t] = 0f;
        stats[RPGStatType.Damage] = damage;
        stats[RPGStatType.Health] = health;
        f.CharStats = StatManager.InitNewStatCollection(stats);
        f.InitData();
        f.SetMaxHealth();
        f.CurrentHealth = f.MaxHealth;
        f.ApplyData();
        return f;
    }

    // What a salvo does for one shot, for every shot that is back in its pool.
    private void RefireHidden()
    {
        foreach (var shot in _shots)
        {
            if (shot.gameObject.activeSelf) continue;
            int k = _next++ & 4095;
            shot.transform.position = _starts[k];
            shot.transform.angle = 0f;
            shot.SetAttackData(_hero.CharStats, _hero);
            shot.SetDataLevel(1, _map);
            shot.RotateToTarget(_starts[k], _aims[k]);
            shot.UpdateAttackData();
            shot.SetActive(true);
            Refired++;
        }
    }

    [Benchmark(Description = "3,000 shots x 2,000 enemies, one frame")]
    public void Step()
    {
        RefireHidden();
        _host.Step();
    }
}
