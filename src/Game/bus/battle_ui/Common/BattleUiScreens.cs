using Engine;
using Game.Bus.Battle;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>
/// The battle screens: templates under the shell's feature path, opened through the shell's one opener
/// (<see cref="GameSystems.OpenFeature"/>) and tracked with its open screens; the ones open here, the top one
/// shown; and the pause of a running battle when the window loses focus, as the back key does.
/// </summary>
public static class BattleUiScreens
{
    /// <summary>The battle screens draw over the HUD and under the shell's message box.</summary>
    public const int SortingOrder = 200;

    private static readonly List<FeatureBaseController> s_snapshot = new();
    private static Runtime? s_focusRuntime;

    public static readonly IReadOnlyDictionary<EnumBase.Features, Func<GameObject>> Builders = new Dictionary<EnumBase.Features, Func<GameObject>>
    {
        [EnumBase.Features.BattleMechanicSelected] = CardOfferScreen.Build,
        [EnumBase.Features.BattlePause] = PauseScreen.Build,
        [EnumBase.Features.BattleRevival] = ReviveScreen.Build,
        [EnumBase.Features.BattleResult] = ResultScreen.Build,
        [EnumBase.Features.BattleBossChest] = BossChestScreen.Build,
    };

    /// <summary>The open battle screens, oldest first: a snapshot each read refills (copy it to keep it).</summary>
    public static IReadOnlyList<FeatureBaseController> OpenScreens
    {
        get
        {
            s_snapshot.Clear();
            foreach (var (_, go) in GameSystems.FeaturesActiving)
                if (Screen(go) is { } s) s_snapshot.Add(s);
            return s_snapshot;
        }
    }

    /// <summary>Whether any battle screen is open (for per-frame checks).</summary>
    public static bool AnyOpen
    {
        get
        {
            foreach (var (_, go) in GameSystems.FeaturesActiving)
                if (Screen(go) is not null) return true;
            return false;
        }
    }

    private static BattleScreenBase? Screen(GameObject go) => EngineObject.IsAlive(go) ? go.GetComponent<BattleScreenBase>() : null;

    /// <summary>
    /// Registers the screens' templates (once per runtime) and the focus-loss pause. The battle shell's screen hooks
    /// open these screens by default; a shell that installs its own finds the same templates by path.
    /// </summary>
    public static void Install()
    {
        foreach (var (feature, build) in Builders)
        {
            // These are the real screens: they replace any stand-in registered under the same path.
            TemplateRegistry.Register(GameSystems.FeatureTemplatePath(feature), build);
        }
        TemplateRegistry.Register(BattlePauseStatsInfoElement.TemplatePath, BattlePauseStatsInfoElement.Build);
        HookFocus();
    }

    public static bool IsOpen(EnumBase.Features feature) => Find(feature) is not null;

    public static FeatureBaseController? Find(EnumBase.Features feature)
    {
        foreach (var (f, go) in GameSystems.FeaturesActiving)
            if (f == feature && Screen(go) is { } s) return s;
        return null;
    }

    public static T? Find<T>() where T : FeatureBaseController
    {
        foreach (var (_, go) in GameSystems.FeaturesActiving)
            if (Screen(go) is T t) return t;
        return null;
    }

    /// <summary>The most recently opened battle screen still open.</summary>
    public static EnumBase.Features Latest
    {
        get
        {
            var all = GameSystems.FeaturesActiving;
            for (int i = all.Count - 1; i >= 0; i--)
                if (Screen(all[i].Value) is { } s) return s.FeatureType;
            return EnumBase.Features.None;
        }
    }

    /// <summary>Removes a screen at once (no animation).</summary>
    public static void Close(EnumBase.Features feature)
    {
        if (Find(feature) is { } s) Remove(s);
    }

    internal static void Remove(FeatureBaseController screen)
    {
        Forget(screen.gameObject);
        if (screen is BattleScreenBase battleScreen) battleScreen.ReleaseHold();
        if (EngineObject.IsAlive(screen)) EngineObject.Destroy(screen.gameObject);
    }

    internal static void Forget(GameObject screen) => GameSystems.FeaturesActiving.RemoveAll(p => ReferenceEquals(p.Value, screen));

    /// <summary>Forgets every open battle screen (a new battle scene, a test).</summary>
    public static void Reset() => GameSystems.FeaturesActiving.RemoveAll(static p => Builders.ContainsKey(p.Key));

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

    /// <summary>The battle screen on top answers input; the ones under it are hidden until it closes.</summary>
    internal static void ShowOnlyTop() => ShowOnly(null);

    /// <summary>Hides every battle screen but <paramref name="top"/> (the newest when none is given).</summary>
    internal static void ShowOnly(BattleScreenBase? top)
    {
        var all = GameSystems.FeaturesActiving;
        if (top is null)
            for (int i = all.Count - 1; i >= 0 && top is null; i--) top = Screen(all[i].Value);
        foreach (var (_, go) in all)
            if (Screen(go) is { } s && s.gameObject.activeSelf != ReferenceEquals(s, top)) s.gameObject.SetActive(ReferenceEquals(s, top));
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
        BattleUiScreens.Forget(gameObject); // a scene change destroys it without a close
        base.OnDestroy();
    }

    protected override void Awake()
    {
        _holding = BattlePause.Hold(Hold);
        CloseOnBackKey = false; // each screen answers the back key itself, see BackKeyForMe
        base.Awake();
        // A new screen goes over the open ones, which wait hidden.
        BattleUiScreens.ShowOnly(this);
        if (Panel is not null)
        {
            Panel.localScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
            Ui.Scale(Panel, 1f, GameSystemsTimes.UiAnimation, Ease.OutBack);
        }
    }

    // The screen on top of all takes the key: a shop over the revive offer closes alone, the offer stays.
    protected bool BackKeyForMe() =>
        Input.BackPressed && !IsClosing && BattleUiScreens.Latest == FeatureType && GameSystems.GetLastestFeature() == FeatureType
        && !GameSystems.IsMessageBoxShowing();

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
