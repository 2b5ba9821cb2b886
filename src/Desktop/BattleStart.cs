using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Desktop;

/// <summary>
/// "--battle": starts straight into a battle through the battle start of home. In a smoke run a scripted stick
/// walks the hero about, so the screenshot shows the camera following, the HUD and the hero's look.
/// </summary>
public static class BattleStart
{
    public const string Option = "--battle";
    private const string HomeScene = "HomeScene";

    public static void Start(HostOptions options)
    {
        BattleScene.Register();
        if (!Runtime.Current.Scenes.IsRegistered(HomeScene))
            SceneManager.Register(HomeScene, _ => new GameObject("Home").AddComponent<BackToBattle>());
        SceneManager.LoadScene(HomeScene);
        if (options.Smoke)
        {
            var driver = new GameObject("SmokeDriver");
            EngineObject.DontDestroyOnLoad(driver);
            driver.AddComponent<ScriptedStick>();
        }
        Game.Bus.Battle.BattleManager.GotoNormalBattle(true);
    }

    /// <summary>Stand-in home until the shell's home scene exists: Enter starts the next battle.</summary>
    private sealed class BackToBattle : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Enter)) Game.Bus.Battle.BattleManager.GotoNormalBattle(true);
        }
    }

    /// <summary>Walks the hero right and up, then left, hurts it once and gives it some experience.</summary>
    private sealed class ScriptedStick : Component
    {
        private float _t;
        private bool _hurt;

        protected override void Start() => CharacterMoveController.KeyboardFallback = false;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            var stick = BattleBaseController.Current?._variableJoystick;
            if (stick is null) return;
            stick.SetInput(_t switch
            {
                < 2.2f => Vector2.Zero,
                < 3.4f => new Vector2(1f, 0.45f),
                < 4.2f => new Vector2(-0.6f, 0.8f),
                _ => Vector2.Zero,
            });
            var hero = BattleBaseController.PlayerController;
            if (!_hurt && _t >= 4.3f && hero is not null)
            {
                _hurt = true;
                hero.HealthChange(-17f, true, EnumBase.HealChangeTypes.Normal);
                hero.SetMaterial(false);
                BattleBaseController.Current?.BonusExp(3f);
            }
        }
    }
}
