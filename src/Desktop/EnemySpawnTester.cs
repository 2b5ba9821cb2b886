using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Core;

namespace Desktop;

/// <summary>
/// Tester option "--spawn &lt;enemy id&gt;" (with --battle): once the hero has landed, the enemy of that EnemiesData
/// row is placed a few units below the hero, standing, as a mini-boss (with its announcement), and its first skill
/// is used at once. "--spawn-hold &lt;seconds&gt;" stops the game clock that many game seconds after the skill began,
/// so a screenshot catches the skill with its warning. A boss row (a final-boss enemy type) is placed as the final
/// boss, with its bar; "--spawn-skill &lt;k&gt;" uses its k-th skill (from 0) instead of the first.
/// </summary>
public static class EnemySpawnTester
{
    public static void Start(HostOptions options)
    {
        if (options.Get(HostCommandLine.Spawn) is not { } enemy) return;
        var go = new GameObject("EnemySpawnTester");
        EngineObject.DontDestroyOnLoad(go);
        var spawner = go.AddComponent<Spawner>();
        spawner.EnemyId = enemy;
        spawner.Hold = options.Get(HostCommandLine.SpawnHold) ?? -1f;
        spawner.Slot = options.Get(HostCommandLine.SpawnSkill);
    }

    private sealed class Spawner : Component
    {
        public string EnemyId = "";
        public float Hold = -1f;
        public int Slot;
        private EnemyBaseController? _enemy;
        private float _usedAt = -1f;
        private bool _held;

        protected override void Update()
        {
            var info = BattleBaseController.StageInfo;
            if (BattleBaseController.Current is null || info is null || BattleBaseController.Player is not { } hero) return;
            if (_enemy is null)
            {
                if (info.TotalTime < 3f || !BattleShell.TouchEnabled) return;
                bool final = (Game.Bus.Config.DataManager.EnemiesData?.GetById(EnemyId) ?? default).enemyType == EnumBase.EnemyTypes.FinalBoss;
                var type = final ? EnumBase.EnemyTypes.FinalBoss : EnumBase.EnemyTypes.MiniBoss;
                if (!final) EventBus.Emit("BattleBossApper", type);
                _enemy = EnemyPlacer.Place(EnemyId, type, 2, 1, hero.position + new Vector3(2f, -3.5f, 0f));
                if (_enemy?.CharStats?.GetStat(RPGStatType.MoveSpeed) is { } speed)
                {
                    speed.StatBaseValue = 0f;
                    _enemy.ApplyData();
                }
                return;
            }
            if (_usedAt < 0f)
            {
                if (SkillAt(_enemy, Slot) is not { } skill) return;
                skill.ActiveSkill();
                _usedAt = Time.time;
                return;
            }
            if (!_held && Hold >= 0f && Time.time - _usedAt >= Hold)
            {
                _held = true;
                Time.timeScale = 0f;
            }
        }

        private static EnemySkillBaseController? SkillAt(EnemyBaseController enemy, int slot) =>
            enemy.BoundSkills.OfType<EnemySkillBaseController>().Skip(slot).FirstOrDefault();
    }
}
