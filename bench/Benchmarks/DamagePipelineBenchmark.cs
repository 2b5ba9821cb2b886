using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Benchmarks;

/// <summary>10,000 hits through a fighter's damage pipeline: dodge roll, damage and critical rolls, health change, counters.</summary>
[MemoryDiagnoser]
public class DamagePipelineBenchmark
{
    public const int Hits = 10_000;

    private sealed class Dummy : CharacterBaseController
    {
        public override EnumBase.CharacterType CharType => EnumBase.CharacterType.Enemy;
    }

    private HeadlessHost _host = null!;
    private Dummy _target = null!;
    private Dummy _source = null!;
    private AttackModel _attack = null!;
    private AttackModel _withRunningBurn = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Log.MinimumLevel = LogLevel.Warning;
        _source = Make("hero", 10f);
        _target = Make("enemy", 0f);
        _target.CharStats!.GetStat(RPGStatType.DodgeRate)!.StatBaseValue = 10f;
        _target.ApplyData();
        _attack = new AttackModel { AttackStats = _source.CharStats, SourceController = _source };
        _source.CharStats!.GetStat(RPGStatType.CritChance)!.StatBaseValue = 25f;
        _source.CharStats!.GetStat(RPGStatType.CritDamage)!.StatBaseValue = 50f;
        // A burn already on the target: the attack carries it, the pipeline checks the flag and skips it.
        _withRunningBurn = new AttackModel { AttackStats = _source.CharStats, SourceController = _source };
        _withRunningBurn.EffectsAttack[EnumBase.EffectTypes.Burn] = [1f, 1f, 4f, 0f, 1f, 100f];
        _target.TakeDamage(_withRunningBurn);
    }

    private static Dummy Make(string name, float damage)
    {
        var values = new Dictionary<RPGStatType, float>();
        foreach (var t in Enum.GetValues<RPGStatType>()) values[t] = 0f;
        values[RPGStatType.Health] = 1e12f;
        values[RPGStatType.Damage] = damage;
        var f = new GameObject(name).AddComponent<Dummy>();
        f.CharStats = StatManager.InitNewStatCollection(values);
        f.InitData();
        f.SetMaxHealth();
        f.CurrentHealth = f.MaxHealth;
        f.ApplyData();
        return f;
    }

    [Benchmark(OperationsPerInvoke = Hits)]
    public float PlainHits()
    {
        for (int i = 0; i < Hits; i++) _target.TakeDamage(_attack);
        return _target.CurrentHealth;
    }

    [Benchmark(OperationsPerInvoke = Hits)]
    public float HitsCarryingARunningEffect()
    {
        for (int i = 0; i < Hits; i++) _target.TakeDamage(_withRunningBurn);
        return _target.CurrentHealth;
    }
}
