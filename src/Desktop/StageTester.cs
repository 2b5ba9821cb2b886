using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Dto;

namespace Desktop;

/// <summary>
/// Tester options (with --battle): "--stage &lt;stage id&gt;" selects the stage the battle starts on (the tower stage
/// "Stage2", the ruin stage "Stage3"), "--pet &lt;pet id&gt;" selects the pet that comes along, and
/// "--hero-at &lt;x&gt;,&lt;y&gt;" puts the hero at that point once it has landed (to look at the guide arrows), and
/// "--pet-pulse" makes the pet cast its pulse once the hero has landed and stops the game clock half-way through it.
/// </summary>
public static class StageTester
{
    /// <summary>Runs before the battle starts, so the selection is the one the battle reads.</summary>
    public static void Start(HostOptions options)
    {
        if (options.Get(HostCommandLine.Stage) is { } stage) PlayerData.BattleData.ChapterIdSelected = stage;
        if (options.Get(HostCommandLine.Pet) is { } petId) PlayerData.BattleData.PetIdSelected = petId;
        if (options.Get(HostCommandLine.HeroAt) is { } point)
        {
            var go = new GameObject("StageTester");
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<HeroPlacer>().At = point;
        }
        if (options.Get(HostCommandLine.PetPulse))
        {
            var go = new GameObject("PetPulseTester");
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<PetPulser>();
        }
    }

    private sealed class HeroPlacer : Component
    {
        public Vector3 At;
        private bool _done;

        protected override void Update()
        {
            if (_done || BattleBaseController.Current is null || BattleBaseController.Player is not { } hero) return;
            if ((BattleBaseController.StageInfo?.TotalTime ?? 0f) < 2.5f || !BattleShell.TouchEnabled) return;
            hero.position = At;
            _done = true;
        }
    }

    private sealed class PetPulser : Component
    {
        private float _castAt = -1f;
        private bool _held;

        protected override void Update()
        {
            if (_held || BattleBaseController.Current is null) return;
            if ((BattleBaseController.StageInfo?.TotalTime ?? 0f) < 3f || !BattleShell.TouchEnabled) return;
            var pet = EngineObject.FindObjectsOfType<Game.Bus.Combat.Pets.PetBaseController>().FirstOrDefault();
            if (pet is null) return;
            if (_castAt < 0f)
            {
                var skill = pet switch
                {
                    Game.Bus.Combat.Pets.Pet1Controller p => (Game.Bus.Combat.Pets.PetSkillBaseController)p.Skill1,
                    Game.Bus.Combat.Pets.Pet2Controller p => p.Skill1,
                    Game.Bus.Combat.Pets.Pet3Controller p => p.Skill1,
                    _ => null,
                };
                skill?.ActiveSkill();
                _castAt = Time.time;
                return;
            }
            if (Time.time - _castAt < 0.5f) return;
            Time.timeScale = 0f;
            _held = true;
        }
    }
}
