using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Config;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// One whole frame of a boss fight: a boss using its skills on their own cooldowns (markers, lobs, pools, arrows,
/// strikes, leaps, summons), the reinforcements it calls, and 2,000 enemies pressing on the hero, with the
/// registry's move, the physics step and every routine of the frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BossFightBenchmarks
{
    private const int Crowd = 2000;

    [Params("Boss1", "Boss2", "Boss3", "Boss4")]
    public string Boss = "Boss1";

    private HeadlessHost? _host;
    private Transform? _hero;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchBattle.Start(1f / 60f);
        _hero = BenchBattle.Hero(body: true).transform;
        BenchBattle.QuietDirector();
        _host.Step();

        // The boss first: a final boss's arrival clears the enemies already on the field.
        EnemyPlacer.Place(Boss, EnumBase.EnemyTypes.FinalBoss, 2, 1, new Vector3(0f, 6f, 0f));
        var rng = new System.Random(5);
        for (int i = 0; i < Crowd; i++)
            EnemyPlacer.Place("Enemy1", EnumBase.EnemyTypes.Enemy, 1, 1,
                new Vector3((float)(rng.NextDouble() * 60 - 30), (float)(rng.NextDouble() * 60 - 30), 0));
        // Past the first cooldowns, with the crowd settled and the first summons in play.
        for (int k = 0; k < 60 * 40; k++) Step();
        int shown = EngineObject.FindObjectsOfType<EnemyBaseController>().Count();
        if (shown < Crowd) throw new InvalidOperationException($"only {shown} enemies in play after the warm-up");
    }

    [Benchmark]
    public void Step()
    {
        _t += 1f / 60f;
        _hero!.position = new Vector3(MathF.Cos(_t) * 3f, MathF.Sin(_t) * 3f, 0);
        _host!.Step();
    }
}
