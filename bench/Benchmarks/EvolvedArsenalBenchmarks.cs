using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// One whole battle frame with every weapon of the catalogue on the hero, each at its top level and evolved,
/// among Stage1's peak crowd (150) and among 2,000 enemies: fire loops, attack objects, areas, drones, rings,
/// beams, chains and explosions, trigger contacts and the damage pipeline. The enemies do not die, so the
/// measured frames are the steady state after the pools have filled.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EvolvedArsenalBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params(150, 2000)]
    public int Enemies;

    /// <summary>Whether hits and salvos play their sounds (the audio layer's own cost is then part of the frame).</summary>
    [Params(true, false)]
    public bool Sounds;

    private HeadlessHost? _host;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchBattle.Start(Frame, seed: 7);
        Log.MinimumLevel = LogLevel.Warning;
        WeaponTemplates.EnsureRegistered();

        var hero = BenchBattle.Hero(body: false);
        StatManager.PlayerBattleStats.GetStat(RPGStatType.Damage)!.StatBaseValue = 10f;

        var spawner = BenchBattle.QuietDirector();
        BattleTargets.Queries = new SpawnEnemyTargets();
        _host.Step();

        var template = Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!;
        var rng = new System.Random(5);
        var immortal = new Dictionary<RPGStatType, float> { [RPGStatType.Health] = 1e12f };
        for (int i = 0; i < Enemies; i++)
        {
            var e = EngineObject.Instantiate(template);
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 1.5f + (float)rng.NextDouble() * (Enemies > 500 ? 30f : 10f);
            e.transform.position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            var enemy = e.GetComponent<EnemyBaseController>()!;
            SpawnEnemyManager.PushEnemyToList(e.transform, enemy);
            enemy.SetData("Enemy1", 1, 1);
            enemy.SetType(EnumBase.EnemyTypes.Enemy);
            enemy.SetLevel(1, 1, immortal);
            enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        }

        // The player holds the stick, turning slowly: the beam follows it.
        WeaponServices.JoystickHeld = static () => true;
        WeaponServices.JoystickDirection = () => new Vector2(MathF.Cos(_t * 0.5f), MathF.Sin(_t * 0.5f));
        foreach (int n in WeaponTemplates.WeaponNumbers.Order())
        {
            var weapon = WeaponTemplates.CreateWeapon($"Weapon{n}", 1)!;
            weapon.SetWeaponDataLevel(weapon.LevelMax);
            weapon.ActiveSpecial();
            weapon.SetActive(false);
            weapon.SetActive(true);
            weapon.ActiveWeapon();
        }
        Audio.EffectsVolume = Sounds ? 1f : 0f;
        // Twenty seconds of battle fill every pool and every contact table.
        for (int k = 0; k < 1200; k++) Step();
    }

    /// <summary>"--arsenal enemies [frames] [--alloc]": the steady frames once, with ms and bytes per frame (sounds on).</summary>
    public static int RunQuick(int enemies, int frames, bool allocations)
    {
        using var types = allocations ? new Engine.Diagnostics.AllocationTypes() : null;
        var b = new EvolvedArsenalBenchmarks { Enemies = enemies, Sounds = true };
        b.Setup();
        if (types is not null) types.Counting = true;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.Step();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames;
        if (types is not null) types.Counting = false;
        Console.WriteLine(System.FormattableString.Invariant($"arsenal: {enemies} enemies, {ms:0.000} ms per frame, {perFrame} B/frame over {frames} frames"));
        foreach (var line in types?.Top(frames, 25) ?? []) Console.WriteLine(line);
        return 0;
    }

    [Benchmark(Description = "every weapon evolved, one battle frame")]
    public void Step()
    {
        _t += Frame;
        _host!.Step();
    }
}
