/*
 * Builds simple battle screens in code and turns the player's answer into the next step of the
 * battle. The static class makes each screen object, keeps it in a shared list and looks screens
 * up by feature; the component on the object shows the text, follows the camera and reads input.
 * An answer goes through Choose, which closes the screen before it resumes, revives, moves on to
 * the result or goes home. Closing takes the screen out of the shared list, so lookups stop
 * finding it at once.
 */
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The least screens that keep a battle's flow running until the battle interface's own screens exist: pause,
/// level-up card offer, revive offer and result. Each is a dimmed panel with one line of text over the view.
/// </summary>
public static class BattleStandInScreens
{
    private static readonly List<BattleStandInScreen> s_open = new();

    /// <summary>
    /// Hands out the live list rather than a copy, so a caller that closes screens while looping
    /// must copy it first. Screens destroyed without going through Close are dropped here, on each
    /// read.
    /// </summary>
    public static IReadOnlyList<BattleStandInScreen> OpenScreens
    {
        get
        {
            s_open.RemoveAll(static s => !EngineObject.IsAlive(s));
            return s_open;
        }
    }

    public static GameObject? Open(EnumBase.Features feature)
    {
        if (feature is not (EnumBase.Features.BattlePause or EnumBase.Features.BattleMechanicSelected
            or EnumBase.Features.BattleRevival or EnumBase.Features.BattleResult))
        {
            Log.Warning($"[Battle] no screen for feature {feature}");
            return null;
        }
        var go = new GameObject("Feature_" + feature);
        // The object stays inactive until Feature, Backdrop and Label are set, because Start reads
        // Feature and Label to pick the text and decide whether to stop time.
        go.SetActive(false);
        var screen = go.AddComponent<BattleStandInScreen>();
        screen.Feature = feature;
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(go.transform);
        var dim = backdrop.AddComponent<SpriteRenderer>();
        dim.sprite = SpriteCatalog.White;
        dim.color = new Color(0f, 0f, 0f, 0.55f);
        dim.sortingLayer = SortingLayer.NameToID("WorldUI") + 5;
        screen.Backdrop = dim;
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform);
        var text = label.AddComponent<WorldText>();
        text.fontSize = 0.7f;
        text.bold = true;
        text.outlineWidth = 0.06f;
        // One layer above the backdrop's + 5, so the dimming does not cover the text.
        text.sortingLayer = SortingLayer.NameToID("WorldUI") + 6;
        screen.Label = text;
        go.SetActive(true);
        s_open.Add(screen);
        return go;
    }

    public static bool IsOpen(EnumBase.Features feature)
    {
        foreach (var s in OpenScreens) if (s.Feature == feature) return true;
        return false;
    }

    public static void Close(EnumBase.Features feature)
    {
        // Loops over a copy because each Close removes its screen from the list being read.
        foreach (var s in OpenScreens.ToArray())
            if (s.Feature == feature) s.Close();
    }

    public static BattleStandInScreen? Find(EnumBase.Features feature)
    {
        foreach (var s in OpenScreens) if (s.Feature == feature) return s;
        return null;
    }

    internal static void Remove(BattleStandInScreen screen) => s_open.Remove(screen);

    /// <summary>
    /// Only forgets the screens; their objects are not destroyed here.
    /// </summary>
    public static void Clear() => s_open.Clear();
}

/// <summary>One stand-in screen; Enter, Space or a click takes its main choice, Escape or N the other.</summary>
public sealed class BattleStandInScreen : Component
{
    /// <summary>Health restored by a revive, in percent, when the settings give none.</summary>
    public const float DefaultReviveHealth = 50f;

    public EnumBase.Features Feature;
    public SpriteRenderer? Backdrop;
    public WorldText? Label;
    private int _openedFrame;

    protected override void Awake() => _openedFrame = Time.frameCount;

    protected override void Start()
    {
        // Of the four features, only the card offer stops time here; the joystick is released
        // first so that a held direction is let go.
        if (Feature == EnumBase.Features.BattleMechanicSelected)
        {
            BattleBaseController.Current?._variableJoystick?.Release();
            Time.timeScale = 0f;
        }
        // The text is chosen once, so the level shown is the one at opening. With no stage info
        // the result reads "Defeat".
        if (Label is not null) Label.text = Feature switch
        {
            EnumBase.Features.BattlePause => "Paused\nEnter: resume",
            EnumBase.Features.BattleMechanicSelected => $"Level {BattleBaseController.Current?.PlayerLevel}!\nEnter: take the card",
            EnumBase.Features.BattleRevival => "Revive?\nEnter: revive   N: give up",
            _ => (BattleBaseController.StageInfo?.IsWin == true ? "Victory" : "Defeat") + "\nEnter: home",
        };
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            var c = cam.viewCenter;
            // Moved and resized each frame so the panel keeps covering the view as the camera
            // moves or changes size.
            transform.position = new Vector3(c.X, c.Y, 0f);
            if (Backdrop is not null) Backdrop.size = cam.viewSize;
        }
    }

    protected override void Update()
    {
        // The click or key that opened the screen must not also answer it.
        if (Time.frameCount == _openedFrame) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetMouseButtonDown(0)) Choose(true);
        else if (Input.GetKeyDown(Key.N) || Input.BackPressed) Choose(false);
    }

    /// <summary>The main choice (resume, take the card, revive, go home) or the other one (give up on the revive).</summary>
    public void Choose(bool main)
    {
        switch (Feature)
        {
            case EnumBase.Features.BattlePause:
                Close();
                RestoreSpeed();
                break;
            // Either answer takes the card. Speed comes back before the callback, so a time scale
            // set by the callback is kept.
            case EnumBase.Features.BattleMechanicSelected:
                Close();
                RestoreSpeed();
                BattleBaseController.Current?.OnCardOfferClosed();
                break;
            case EnumBase.Features.BattleRevival:
                Close();
                if (main) Revive();
                else BattleShell.InitFeature(EnumBase.Features.BattleResult);
                break;
            default:
                // The result screen ignores the second choice and stays open; only the main one
                // leads home.
                if (!main) return;
                Close();
                GoHome();
                break;
        }
    }

    public void Close()
    {
        BattleStandInScreens.Remove(this);
        Destroy(gameObject);
    }

    /// <summary>
    /// A normal battle returns to its chosen speed, for example 2 when SpeedButton is 2; a
    /// SpeedButton of 0 or any other controller gives 1.
    /// </summary>
    private static void RestoreSpeed() =>
        Time.timeScale = BattleBaseController.Current is BattleNormalController n && n.SpeedButton > 0f ? n.SpeedButton : 1f;

    private static void Revive()
    {
        var info = BattleBaseController.StageInfo;
        var hero = BattleBaseController.PlayerController;
        if (info is null || hero is null) return;
        float health = GameSettings.Settings is null ? 0f : GameSettings.Data.battleReviveGemHealth;
        // A missing, zero or negative setting falls back to 50 percent.
        hero.Revival(health > 0f ? health : DefaultReviveHealth);
        info.ReviveRemaining--;
        BattleShell.IsControl = true;
        RestoreSpeed();
        EventBus.Emit("BattleRevive");
    }

    private static void GoHome()
    {
        var info = BattleBaseController.StageInfo;
        if (info is not null) BattleManager.SaveBattleResult(info.StageIndex, info.StageId, info.IsWin);
        BattleMusicManager.StopAll();
        BattleServices.SaveAllData();
        BattleBaseController.StartBattleTime = long.MaxValue;
        // Set to plain 1 instead of the battle's chosen speed, so that speed does not carry over
        // into the home scene.
        Time.timeScale = 1f;
        BattleShell.IsControl = true;
        BattleServices.ChangeScene(EnumBase.Scenes.HomeScene);
    }
}
