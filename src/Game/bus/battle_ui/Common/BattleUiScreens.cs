using Engine;
using Game.Bus.Battle;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>
/// The battle screens: templates under "Prefabs/UI/Features/&lt;member&gt;", the open screens, and the pause of a
/// running battle when the window loses focus, as the back key does.
/// </summary>
public static class BattleUiScreens
{
    public const string FeaturePath = "Prefabs/UI/Features/";

    /// <summary>The battle screens draw over the HUD and under the shell's message box.</summary>
    public const int SortingOrder = 200;

    private static readonly List<FeatureBaseController> s_open = new();
    private static Runtime? s_focusRuntime;

    public static readonly IReadOnlyDictionary<EnumBase.Features, Func<GameObject>> Builders = new Dictionary<EnumBase.Features, Func<GameObject>>
    {
        [EnumBase.Features.BattleMechanicSelected] = CardOfferScreen.Build,
        [EnumBase.Features.BattlePause] = PauseScreen.Build,
        [EnumBase.Features.BattleRevival] = ReviveScreen.Build,
        [EnumBase.Features.BattleResult] = ResultScreen.Build,
        [EnumBase.Features.BattleBossChest] = BossChestScreen.Build,
    };

    public static IReadOnlyList<FeatureBaseController> OpenScreens
    {
        get
        {
            s_open.RemoveAll(static s => !EngineObject.IsAlive(s));
            return s_open;
        }
    }

    /// <summary>
    /// Registers the screens' templates (once per runtime) and the focus-loss pause. The battle shell's screen hooks
    /// open these screens by default; a shell that installs its own finds the same templates by path.
    /// </summary>
    public static void Install()
    {
        foreach (var (feature, build) in Builders)
        {
            // These are the real screens: they replace any stand-in registered under the same path.
            TemplateRegistry.Register(FeaturePath + feature, build);
        }
        HookFocus();
    }

    /// <summary>Makes the screen of a battle feature; an open one is returned as it is.</summary>
    public static FeatureBaseController? Open(EnumBase.Features feature)
    {
        if (Find(feature) is { } existing) return existing;
        string path = FeaturePath + feature;
        if (Builders.TryGetValue(feature, out var build) && !TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, build);
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning($"[BattleUi] no screen for feature {feature}");
            return null;
        }
        var screen = EngineObject.Instantiate(template).GetComponent<FeatureBaseController>();
        if (screen is null)
        {
            Log.Error($"[BattleUi] template of {feature} has no screen controller");
            return null;
        }
        screen.FeatureType = feature;
        s_open.Add(screen);
        ShowOnlyTop();
        return screen;
    }

    public static bool IsOpen(EnumBase.Features feature) => Find(feature) is not null;

    public static FeatureBaseController? Find(EnumBase.Features feature)
    {
        foreach (var s in OpenScreens) if (s.FeatureType == feature) return s;
        return null;
    }

    public static T? Find<T>() where T : FeatureBaseController
    {
        foreach (var s in OpenScreens) if (s is T t) return t;
        return null;
    }

    /// <summary>The most recently opened battle screen still open.</summary>
    public static EnumBase.Features Latest => OpenScreens.Count == 0 ? EnumBase.Features.None : s_open[^1].FeatureType;

    /// <summary>Removes a screen at once (no animation).</summary>
    public static void Close(EnumBase.Features feature)
    {
        foreach (var s in OpenScreens.ToArray())
            if (s.FeatureType == feature) Remove(s);
    }

    internal static void Remove(FeatureBaseController screen)
    {
        s_open.Remove(screen);
        if (screen is BattleScreenBase battleScreen) battleScreen.ReleaseHold();
        if (EngineObject.IsAlive(screen)) EngineObject.Destroy(screen.gameObject);
    }

    public static void Reset() => s_open.Clear();

    private static void HookFocus()
    {
        var rt = Runtime.Current;
        if (ReferenceEquals(rt, s_focusRuntime)) return;
        s_focusRuntime = rt;
        rt.FocusChanged += focused =>
        {
            if (focused) BattlePause.Release(PauseHold.FocusLoss);
            else PauseOnFocusLoss();
        };
    }

    /// <summary>
    /// A running battle stops while the window is in the background and shows the pause screen (over an open
    /// offer too), and every record is saved. Idempotent: the shell's background hook calls it as well.
    /// </summary>
    public static void PauseOnFocusLoss()
    {
        if (BattleBaseController.Current is null || BattleBaseController.BattleEnded) return;
        if (!BattlePause.Hold(PauseHold.FocusLoss)) return;
        if (CanOpenPause()) BattleShell.InitFeature(EnumBase.Features.BattlePause);
        BattleServices.SaveAllData();
    }

    /// <summary>
    /// The pause screen may open over the battle, the card offer or the boss chest; the revive offer and the result
    /// answer the back key themselves, and a closing screen has the input latch.
    /// </summary>
    public static bool CanOpenPause()
    {
        if (BattleBaseController.Current is null || BattleBaseController.BattleEnded || !BattleShell.IsControl) return false;
        foreach (var s in OpenScreens)
            if (s.FeatureType is not (EnumBase.Features.BattleMechanicSelected or EnumBase.Features.BattleBossChest)) return false;
        return true;
    }

    /// <summary>The screen on top answers input; the ones under it are hidden until it closes.</summary>
    internal static void ShowOnlyTop()
    {
        var open = OpenScreens;
        for (int i = 0; i < open.Count; i++)
        {
            bool top = i == open.Count - 1;
            if (open[i].gameObject.activeSelf != top) open[i].gameObject.SetActive(top);
        }
    }
}

/// <summary>
/// Common behaviour of the battle screens on top of the shell's feature base: the animated close runs in real
/// time, only while the input latch is on, and restores the time scale before the completion runs.
/// </summary>
public abstract class BattleScreenBase : FeatureBaseController
{
    public float BackgroundAlpha = 0.75f;
    public Engine.UI.Image? Background;
    public Transform? Panel;
    protected bool IsClosing;
    private bool _holding;

    /// <summary>The hold this screen keeps on the battle while it is open.</summary>
    protected abstract PauseHold Hold { get; }

    /// <summary>Lifts this screen's hold, once; nothing else of the battle's holds changes.</summary>
    internal void ReleaseHold()
    {
        if (!_holding) return;
        _holding = false;
        BattlePause.Release(Hold);
    }

    protected override void OnDestroy()
    {
        ReleaseHold();
        base.OnDestroy();
    }

    protected override void Awake()
    {
        _holding = BattlePause.Hold(Hold);
        base.Awake();
        if (Panel is not null)
        {
            Panel.localScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
            Ui.Scale(Panel, 1f, GameSystemsTimes.UiAnimation, Ease.OutBack);
        }
    }

    protected bool BackKeyForMe() =>
        Input.BackPressed && !IsClosing && BattleUiScreens.Latest == FeatureType && !BattleUiHooks.IsMessageBoxShowing();

    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (IsClosing || !BattleShell.IsControl) return;
        IsClosing = true;
        BattleShell.IsControl = false;
        void Done()
        {
            BattleShell.IsControl = true;
            BattleUiScreens.Remove(this);
            BattleUiScreens.ShowOnlyTop();
            completeAction?.Invoke();
        }
        if (Panel is null)
        {
            Done();
            return;
        }
        Ui.Scale(Panel, 0f, GameSystemsTimes.UiAnimation, Ease.InBack).OnComplete(Done);
    }
}

/// <summary>The shell's animation times, read in one place.</summary>
public static class GameSystemsTimes
{
    public static float UiAnimation = 0.3f;
    public static float ListItemShow = 0.4f;
}
