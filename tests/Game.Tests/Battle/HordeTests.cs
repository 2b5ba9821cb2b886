using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Battle;

/// <summary>Enemies of the real stage templates, set up as the stage director does, chasing the hero of a real battle.</summary>
public class HordeTests : BattleSceneFixture, IDisposable
{
    private const string EnemyTemplate = "Prefabs/Enemies/Enemy1";

    // The hero's starting weapon would thin the crowd out: these enemies cannot be hurt.
    public HordeTests()
    {
        NoWaves = true;
        BattleScene.ExtraBuilders.Add(static () => BattleCheatModel.Current.EnemyGodMode = true); // each battle starts with its rules off

    }

    public new void Dispose()
    {
        BattleCheatModel.Current = new BattleCheatModel();
        base.Dispose();
    }

    private float Lost => Hero.MaxHealth - Hero.CurrentHealth;

    private static EnemyBaseController Summon(Vector3 at)
    {
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(Resources.Load<GameObject>(EnemyTemplate)!, at);
        var enemy = (EnemyBaseController)detail.Controller!;
        if (detail.IsNewCreate)
        {
            SpawnEnemyManager.PushEnemyToList(detail.GObject.transform, enemy);
            enemy.SetData("Enemy1", 1, 1);
        }
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        return enemy;
    }

    // Rings around the hero, closer than the re-placement distance.
    private static List<EnemyBaseController> SummonCrowd(int count)
    {
        var hero = Hero.transform.position;
        var crowd = new List<EnemyBaseController>();
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.39996f, r = 5f + i % 4;
            crowd.Add(Summon(hero + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f)));
        }
        return crowd;
    }

    private static float Gap(EnemyBaseController a, Transform b)
    {
        var d = a.transform.position - b.position;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y);
    }

    [Fact]
    public void ChasingCrowd_GathersRoundTheHero_KeepingApartAndOutsideIt()
    {
        StartAndLand();
        BattleCheatModel.Current.GodMode = true;
        var crowd = SummonCrowd(60);

        float closestPair = float.MaxValue, closestToHero = float.MaxValue, farthest = 0f;
        Host.RunFor(6f);
        for (int frame = 0; frame < 60; frame++)
        {
            Host.Step();
            for (int i = 0; i < crowd.Count; i++)
            {
                closestToHero = MathF.Min(closestToHero, Gap(crowd[i], Hero.transform));
                farthest = MathF.Max(farthest, Gap(crowd[i], Hero.transform));
                for (int j = i + 1; j < crowd.Count; j++) closestPair = MathF.Min(closestPair, Gap(crowd[i], crowd[j].transform));
            }
        }

        // Bodies of radius 0.4 round a hero of 0.35: a pressing crowd may squeeze a little, never stack.
        Assert.True(closestPair > 0.7f, $"closest enemies {closestPair}");
        Assert.True(closestToHero > 0.7f, $"closest to the hero {closestToHero}");
        // Sixty such bodies packed round the hero fill a disc of radius about 3.5: a horde, not a heap or a scatter.
        Assert.True(farthest is > 2.5f and < 5f, $"farthest {farthest}");
        Assert.True(Hero.ContactCount >= 2, $"touching the hero {Hero.ContactCount}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void TouchingEnemy_HitsAtTheTouch_ThenEveryHalfSecond_UntilItLeaves()
    {
        StartAndLand();
        var enemy = Summon(Hero.transform.position + new Vector3(2f, 0f, 0f));
        Assert.True(Host.RunUntil(() => Hero.ContactCount == 1, 300), "the enemy never touched the hero");
        float hit = Lost;
        Assert.True(hit > 0f, "the touch did no damage");

        // Pressing on the hero step after step is one touch: no new hit at every step.
        Host.RunFor(0.4f);
        Assert.Equal(hit, Lost, 3);
        Host.RunFor(0.62f);
        Assert.Equal(3f * hit, Lost, 3);
        Assert.Equal(1, Hero.ContactCount);

        enemy.CanMove(false);
        enemy.transform.position = Hero.transform.position + new Vector3(3f, 0f, 0f);
        Host.Step(2);
        Assert.Equal(0, Hero.ContactCount);
        Host.RunFor(1f);
        Assert.Equal(3f * hit, Lost, 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Crowd_KillsTheHero_AndTheBattleIsLost()
    {
        StartAndLand();
        int ended = 0;
        EventBus.AddListener("BattleEnd", () => ended++);
        SummonCrowd(40);
        Assert.True(Host.RunUntil(() => Hero.IsDie(), 7200), $"the hero lived on at {Hero.CurrentHealth}");
        Assert.Equal(0f, Hero.CurrentHealth);
        Assert.True(BattleBaseController.BattleEnded);
        Assert.False(Stage.IsWin);
        Assert.Equal(1, ended);
    }
}
