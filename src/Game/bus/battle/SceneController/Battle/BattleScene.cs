using System.Numerics;
using Engine;
using Game.Bus.BattleUi;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Builds the battle scene: the battle screens, the camera rig, the stick, the HUD, the scene controller (which brings
/// the hero in), the stage director and the battle clock, in the order their start steps must run.
/// </summary>
public static class BattleScene
{
    public const string Name = "BattleScene";

    /// <summary>Every battle-wide static and hook back to a fresh process's state (an in-process restart, a test).</summary>
    public static void ResetStatics()
    {
        BattleServices.Reset();
        BattleShell.Reset();
        BattleManager.Reset();
        BattleBaseController.ResetShared();
        BattleMusicManager.Reset();
        CameraShakeManager.Reset();
        StatManager.ResetLayers();
        BattleUiHero.Reset();
        BattleUiScreens.Reset();
        BattlePause.Reset();
        ExtraBuilders.Clear();
    }

    /// <summary>Parts other subsystems add to every battle scene (the tester controls), built after the battle's own.</summary>
    public static List<Action> ExtraBuilders { get; } = new();

    /// <summary>The scene's contents; the composition root registers it under <see cref="Name"/> with the templates it uses.</summary>
    public static void Build(Scene scene)
    {
        BattleShell.RenewBattleCancelToken();
        BattleCheatModel.Current = new BattleCheatModel(); // every battle starts with every tester rule off
        new GameObject("BattlePause").AddComponent<BattlePauseDriver>();

        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        // The floor's grass, so nothing shows before the stage map is laid.
        cam.backgroundColor = new Color(0.247f, 0.42f, 0.227f, 1f);

        var followObject = new GameObject("FollowCamera");
        var follow = followObject.AddComponent<FollowCamera>();
        follow.OrthographicSize = 10f;
        follow.Target = cam;

        var stick = BuildJoystick();
        var hud = BattleHudScreen.Build();
        var powerUps = PowerUpBarBuilder.Build();

        var controllerObject = new GameObject("BattleController");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<BattleNormalController>();
        controller._virtualCamera = follow;
        controller._variableJoystick = stick;
        controller._levelText = hud.Level;
        controller._expSlider = hud.Exp;
        controller._fpsText = hud.Fps;
        controller._warningImage = hud.Warning;
        controller._battleMainUI = hud.MainUI;
        controller._battleSkillUI = hud.SkillUI;
        controller._battleFinalBossUI = hud.FinalBossUI;
        controller._objTapToMove = hud.TapToMove;
        controller._powerUpTransform = powerUps.gameObject;
        controller._heroApearFx = Resources.Load<GameObject>(BattleContent.LandingFxPath);
        controller._fxReceiveExp = Resources.Load<GameObject>(BattleContent.ReceiveExpFxPath);
        controllerObject.SetActive(true);

        var directorObject = new GameObject("StageDirector");
        controller._spawnEnemyManager = QuietStageDirector.DirectorFactory?.Invoke(directorObject)
            ?? directorObject.AddComponent<QuietStageDirector>();

        var clockObject = new GameObject("BattleClock");
        clockObject.SetActive(false);
        var clock = clockObject.AddComponent<BattlePlayTimeController>();
        clock._playTimeText = hud.Clock;
        clock._pauseButton = hud.Pause;
        clockObject.SetActive(true);
        foreach (var build in ExtraBuilders) build();
    }

    private static PointerJoystick BuildJoystick()
    {
        var go = new GameObject("Joystick");
        go.SetActive(false);
        var stick = go.AddComponent<PointerJoystick>();
        stick.BaseRenderer = Sprite(go.transform, "Base", "Images/Battle/StickBase", Vector3.Zero, "WorldUI", 0);
        stick.KnobRenderer = Sprite(go.transform, "Knob", "Images/Battle/StickKnob", Vector3.Zero, "WorldUI", 1);
        go.SetActive(true);
        return stick;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string sprite, Vector3 local, string layer, int order)
    {
        var go = BattleContent.Child(parent, name, local);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }
}
