using Engine;
using Game.Core;

namespace Game.Bus.Shell;

public partial class GameSystems
{
    /// <summary>Open screens in the order they were opened; the last entry is the top screen.</summary>
    public static List<KeyValuePair<EnumBase.Features, GameObject>> FeaturesActiving = new(50);

    /// <summary>Screens waiting to be shown on the home scene, first in first out.</summary>
    public static Queue<EnumBase.Features> FeatureSequence = new();

    private static int IndexOf(EnumBase.Features feature) => FeaturesActiving.FindIndex(p => p.Key == feature);

    public static string FeatureTemplatePath(EnumBase.Features feature) => "Prefabs/UI/Features/" + feature;

    /// <summary>
    /// The one opener of feature screens, the shell's and the battle's: makes the feature's template and tracks the
    /// screen as open (an open one is returned as it is); none when the feature has no template. Leaves the latch alone.
    /// </summary>
    public static GameObject? OpenFeature(EnumBase.Features feature)
    {
        FeaturesActiving.RemoveAll(static p => !EngineObject.IsAlive(p.Value));
        int at = IndexOf(feature);
        if (at >= 0) return FeaturesActiving[at].Value;
        var template = Resources.Load<GameObject>(FeatureTemplatePath(feature));
        if (template is null) return null;
        var screen = Instantiate(template);
        if (screen.GetComponent<FeatureBaseController>() is { } controller) controller.FeatureType = feature;
        DrawOverOpenScreens(screen);
        FeaturesActiving.Add(new(feature, screen));
        return screen;
    }

    // A screen opened by a screen (a reward over the result, over the out-of-gems shop) is drawn and hit over
    // every open one: the newest is on top, as the back key and the open-screen table already see it.
    private static void DrawOverOpenScreens(GameObject screen)
    {
        if (screen.GetComponent<Engine.UI.Canvas>() is not { } canvas) return;
        int top = int.MinValue;
        foreach (var (_, open) in FeaturesActiving)
            if (EngineObject.IsAlive(open) && open.GetComponent<Engine.UI.Canvas>() is { } other) top = Math.Max(top, other.sortingOrder);
        if (top != int.MinValue && canvas.sortingOrder <= top) canvas.sortingOrder = top + 1;
    }

    // The shell's screens are counted as menu taps when they open, not when an open one is returned.
    private static GameObject? OpenAndTrack(EnumBase.Features feature)
    {
        int before = FeaturesActiving.Count(static p => EngineObject.IsAlive(p.Value));
        var screen = OpenFeature(feature);
        if (screen is not null && FeaturesActiving.Count > before)
            TrackingUtils.FirebaseButtonClick(TrackingCategory.main_menu, feature.ToString().ToSnakeCase(), 0);
        return screen;
    }

    /// <summary>Opens a screen (or returns the one already open); a feature with no template says it is coming.</summary>
    public GameObject? InitFeature(EnumBase.Features feature)
    {
        IsControl = true;
        if (feature == EnumBase.Features.ShopCustom)
        {
            FeaturesActiving.RemoveAll(static p => !EngineObject.IsAlive(p.Value));
            while (IndexOf(EnumBase.Features.ShopCustom) >= 0) CloseLastFeature();
        }
        var screen = OpenAndTrack(feature);
        if (screen is null) ShowSimpleMessage(GetLocalize("#comming_soon") + ": " + feature);
        return screen;
    }

    public T? InitFeature<T>(EnumBase.Features feature) where T : class => InitFeature(feature)?.GetComponent<T>();

    /// <summary>Opens a frame later (after the caller's frame has run); leaves the latch alone.</summary>
    public System.Collections.IEnumerator InitFeatureIe(EnumBase.Features feature)
    {
        yield return null;
        if (OpenAndTrack(feature) is null) ShowSimpleMessage(GetLocalize("#comming_soon") + ": " + feature);
    }

    public static void CloseFeature(EnumBase.Features feature)
    {
        int at = IndexOf(feature);
        if (at >= 0)
        {
            EngineObject.Destroy(FeaturesActiving[at].Value);
            FeaturesActiving.RemoveAt(at);
        }
        IsControl = true;
        if (CloseFeatureAction.TryGetValue(feature, out var hooks))
        {
            CloseFeatureAction.Remove(feature);
            RunHooks(hooks);
        }
        ActiveFeatureSequense();
    }

    public static void CloseLastFeature()
    {
        if (FeaturesActiving.Count > 0)
        {
            var (feature, screen) = FeaturesActiving[^1];
            if (EngineObject.IsAlive(screen))
            {
                EngineObject.Destroy(screen);
                FeaturesActiving.RemoveAt(FeaturesActiving.Count - 1);
            }
            if (CloseFeatureAction.TryGetValue(feature, out var hooks)) RunHooks(hooks);
        }
        IsControl = true;
        ActiveFeatureSequense();
    }

    public static void AddFeatureSequence(EnumBase.Features feature) => FeatureSequence.Enqueue(feature);

    /// <summary>Shows the next queued screen on the home scene, unless a reward popup or account link is on top.</summary>
    public static void ActiveFeatureSequense()
    {
        if (CurrentScene != EnumBase.Scenes.HomeScene) return;
        var top = GetLastestFeature();
        if (top is EnumBase.Features.AccountLinkInfo or EnumBase.Features.RewardPopup) return;
        if (FeatureSequence.Count == 0) return;
        var next = FeatureSequence.Dequeue();
        switch (next)
        {
            case EnumBase.Features.SearchingLab: EventBus.Emit("HomeSceneOpenSearchingLab"); return;
            case EnumBase.Features.Character: EventBus.Emit("HomeSceneOpenCharacter"); return;
            case EnumBase.Features.Upgrade: EventBus.Emit("HomeSceneOpenUpgrade"); return;
            case EnumBase.Features.Shop: EventBus.Emit("HomeSceneOpenShop"); return;
        }
        Instance.InitFeature(next);
    }

    /// <summary>
    /// The top open screen. A screen destroyed without closing leaves the table here: else it would stay on top, and
    /// the back key of the screens under it and of the scene would answer nothing until the next scene change.
    /// </summary>
    public static EnumBase.Features GetLastestFeature()
    {
        FeaturesActiving.RemoveAll(static p => !EngineObject.IsAlive(p.Value));
        return FeaturesActiving.Count == 0 ? EnumBase.Features.None : FeaturesActiving[^1].Key;
    }

    public static bool CheckFeatureOpened(EnumBase.Features feature) => FeaturesActiving.Count > 0 && IndexOf(feature) >= 0;

    private static void RunHooks(List<Action> hooks)
    {
        foreach (var h in hooks.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "screen hook"); }
        }
    }

    private static void Register(List<Action> list, Action callback, bool isReg)
    {
        list.Remove(callback);
        if (isReg) list.Add(callback);
    }

    private static List<Action> HookList(Dictionary<EnumBase.Features, List<Action>> map, EnumBase.Features feature)
    {
        if (!map.TryGetValue(feature, out var list)) map[feature] = list = new();
        return list;
    }

    public void RegisterOpenFeatureAction(EnumBase.Features feature, Action callback, bool isReg) => Register(HookList(OpenFeatureAction, feature), callback, isReg);

    public void RegisterCloseFeatureAction(EnumBase.Features feature, Action callback, bool isReg) => Register(HookList(CloseFeatureAction, feature), callback, isReg);

    public void RegisterBattleWinAction(Action callback, bool isReg) => Register(BattleWinAction, callback, isReg);

    public void RegisterBattleLoseAction(Action callback, bool isReg) => Register(BattleLoseAction, callback, isReg);

    public void RegisterBattlePlayAction(Action callback, bool isReg) => Register(BattlePlayAction, callback, isReg);

    public void RegisterTriggerAction(EnumBase.TriggerUnlockTypes unlockType, Action callback, EnumBase.Features feature, bool isReg)
    {
        switch (unlockType)
        {
            case EnumBase.TriggerUnlockTypes.CloseFeature: RegisterCloseFeatureAction(feature, callback, isReg); break;
            case EnumBase.TriggerUnlockTypes.BattleWin: RegisterBattleWinAction(callback, isReg); break;
            case EnumBase.TriggerUnlockTypes.BattleLose: RegisterBattleLoseAction(callback, isReg); break;
            case EnumBase.TriggerUnlockTypes.OpenFeature: RegisterOpenFeatureAction(feature, callback, isReg); break;
            case EnumBase.TriggerUnlockTypes.PlayBattle: RegisterBattlePlayAction(callback, isReg); break;
            case EnumBase.TriggerUnlockTypes.None or EnumBase.TriggerUnlockTypes.FeatureUnlocked or EnumBase.TriggerUnlockTypes.Campaign
                or EnumBase.TriggerUnlockTypes.NotEnoughMoney or EnumBase.TriggerUnlockTypes.LevelUp: break;
            default: throw new ArgumentOutOfRangeException(nameof(unlockType), unlockType, null);
        }
    }

    public void InitCachedFeature(EnumBase.Features feature)
    {
        if (!OpenFeatureAction.TryGetValue(feature, out var hooks)) return;
        OpenFeatureAction.Remove(feature);
        RunHooks(hooks);
    }
}
