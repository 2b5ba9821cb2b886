using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Builds the battle scene: the camera rig, the stick, the HUD, the scene controller (which brings the hero in),
/// the stage director and the battle clock, in the order their start steps must run.
/// </summary>
public static class BattleScene
{
    public const string Name = "BattleScene";
    private static readonly Vector2 ClockAt = new(0f, 8.2f);
    private static readonly Vector2 PauseAt = new(4.6f, 8.2f);
    private const float PauseSize = 1.1f;
    private const float BarWidth = 10.4f;
    private const float BarHeight = 0.5f;
    private const float BarY = 9.45f;

    /// <summary>Registers the templates and the scene builder (the shell may register its own builder that calls <see cref="Build"/>).</summary>
    public static void Register()
    {
        BattleWiring.Install();
        BattleContent.Register();
        SceneManager.Register(Name, Build);
    }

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
    }

    public static void Build(Scene scene)
    {
        BattleContent.Register();
        BattleShell.RenewBattleCancelToken();

        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.backgroundColor = new Color(0.2f, 0.33f, 0.19f, 1f);

        var followObject = new GameObject("FollowCamera");
        var follow = followObject.AddComponent<FollowCamera>();
        follow.OrthographicSize = 10f;
        follow.Target = cam;

        var stick = BuildJoystick();
        var hud = BuildHud(out var clockText, out var levelText, out var expBar, out var fpsText);

        var controllerObject = new GameObject("BattleController");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<BattleNormalController>();
        controller._virtualCamera = follow;
        controller._variableJoystick = stick;
        controller._levelText = levelText;
        controller._expSlider = expBar;
        controller._fpsText = fpsText;
        controller._battleMainUI = hud;
        controller._heroApearFx = Resources.Load<GameObject>(BattleContent.LandingFxPath);
        controller._fxReceiveExp = Resources.Load<GameObject>(BattleContent.ReceiveExpFxPath);
        controllerObject.SetActive(true);

        var directorObject = new GameObject("StageDirector");
        controller._spawnEnemyManager = BattleStageStandIn.DirectorFactory?.Invoke(directorObject)
            ?? directorObject.AddComponent<BattleStageStandIn>();

        var clockObject = new GameObject("BattleClock");
        clockObject.SetActive(false);
        var clock = clockObject.AddComponent<BattlePlayTimeController>();
        clock._playTimeText = clockText;
        var pauseCentre = BattleHud.LayoutToReference(PauseAt);
        float halfPx = PauseSize / 2f / BattleHud.LayoutHeight * Screen.ReferenceHeight;
        clock._pauseButton = new Rect(pauseCentre.X - halfPx, pauseCentre.Y - halfPx, halfPx * 2f, halfPx * 2f);
        clockObject.SetActive(true);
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

    private static GameObject BuildHud(out WorldText clock, out WorldText level, out BattleSlider exp, out WorldText fps)
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<BattleHud>();
        var t = hud.transform;

        var frame = Sprite(t, "ExpFrame", "Images/UI/BarFrame", new Vector3(0f, BarY, 0f), "WorldUI", 0);
        frame.drawMode = SpriteDrawMode.Sliced;
        frame.size = new Vector2(BarWidth, BarHeight);
        var pivot = BattleContent.Child(t, "ExpFillPivot", new Vector3(-BarWidth / 2f + 0.08f, BarY, 0f));
        var fill = Sprite(pivot.transform, "ExpFill", "Images/UI/BarFill", new Vector3((BarWidth - 0.16f) / 2f, 0f, 0f), "WorldUI", 1);
        fill.drawMode = SpriteDrawMode.Sliced;
        fill.size = new Vector2(BarWidth - 0.16f, BarHeight - 0.1f);
        var barObject = BattleContent.Child(t, "ExpBar", Vector3.Zero);
        exp = barObject.AddComponent<BattleSlider>();
        exp.Fill = pivot.transform;
        exp.maxValue = BattleBaseController.FirstLevelExp;
        exp.value = 0f;

        level = Text(t, "Level", new Vector3(-BarWidth / 2f, BarY - 0.7f, 0f), 0.55f, TextAlignment.Left);
        clock = Text(t, "Clock", new Vector3(ClockAt.X, ClockAt.Y, 0f), 0.95f, TextAlignment.Center);
        clock.text = "00:00";
        var pause = Sprite(t, "Pause", "Images/Battle/PauseButton", new Vector3(PauseAt.X, PauseAt.Y, 0f), "WorldUI", 2);
        pause.size = new Vector2(PauseSize, PauseSize);
        fps = Text(t, "Fps", new Vector3(-5.4f, -9.6f, 0f), 0.32f, TextAlignment.Left);
        fps.color = new Color(1f, 1f, 1f, 0.6f);
        return hud;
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

    private static WorldText Text(Transform parent, string name, Vector3 local, float size, TextAlignment alignment)
    {
        var go = BattleContent.Child(parent, name, local);
        var text = go.AddComponent<WorldText>();
        text.fontSize = size;
        text.bold = true;
        text.alignment = alignment;
        text.outlineWidth = size * 0.1f;
        return text;
    }
}
