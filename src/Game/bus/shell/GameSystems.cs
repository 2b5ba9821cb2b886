/*
 * Keeps an in-memory stack of open feature screens, a log of toasts, and the routines that fill in
 * and start the player's data. InitFeature finds or makes a screen and puts it at the end of
 * s_openFeatures. GetLastestFeature reads that end, and a screen's CloseMe goes back through
 * CloseFeature to leave the list. FirstConfigData writes configured defaults into the player
 * records, while StartPlayerData runs the start-up steps over those records in a fixed order. All
 * of this state is static, so it outlives any one component until ResetShellState clears it.
 */
using Engine;
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;

namespace Game.Bus.Shell;

/// <summary>
/// The shell object. This part is a minimal stand-in for the shell's toasts, message box, feature screens
/// and first-run set-up, enough for the player-data flows to run headless; the shell replaces it.
/// </summary>
public partial class GameSystems : Component
{
    private static readonly List<string> s_toastLog = new();
    private static readonly Queue<string> s_toasts = new();
    /// <summary>
    /// Ordered by use, with the topmost screen last. InitFeature keeps at most one entry per
    /// feature, because it looks for an open one before making another.
    /// </summary>
    private static readonly List<FeatureBaseController> s_openFeatures = new();
    private static JsonSerializerSettings? s_jsonConvertSettings;

    public static bool IsControl = true;
    public static bool IsInitFirstData;

    /// <summary>Every toast asked for, as given (keys unlocalized), oldest first.</summary>
    public static IReadOnlyList<string> ToastLog => s_toastLog;

    /// <summary>
    /// Built on first read and then shared, so a change made to the returned object is seen by
    /// later readers too.
    /// </summary>
    public static JsonSerializerSettings JsonConvertSettings => s_jsonConvertSettings ??= PlayerDataJson.CreateSettings();

    public static void ShowSimpleMessage(string text)
    {
        s_toastLog.Add(text);
        s_toasts.Enqueue(text);
        Log.Info("Toast: " + text);
    }

    public static bool IsMessageBoxShowing() => false;

    public static long GetCurrentTime() => Time.Now.ToUnixTimeSeconds();

    /// <summary>
    /// Unix seconds count from UTC whatever the offset, so the conversion leaves the number equal
    /// to that of GetCurrentTime.
    /// </summary>
    public static long GetCurrentServerTime() => Time.Now.ToUniversalTime().ToUnixTimeSeconds();

    /// <summary>Screens the stand-in can make without a template.</summary>
    private static readonly Dictionary<EnumBase.Features, Func<GameObject, FeatureBaseController>> s_builtIn = new()
    {
        [EnumBase.Features.RewardPopup] = go => go.AddComponent<RewardPopupController>(),
        [EnumBase.Features.ShopCustom] = go => go.AddComponent<FeatureBaseController>(),
    };

    /// <summary>
    /// Returns the open screen of this feature or makes one, from a template first and from
    /// s_builtIn only when no template loads. The result is null when neither gives a screen, so
    /// callers must check it.
    /// </summary>
    public static FeatureBaseController? InitFeature(EnumBase.Features feature)
    {
        // Screens destroyed without CloseFeature may still be listed; dropping null entries first
        // keeps the search below from touching them.
        s_openFeatures.RemoveAll(f => f == null);
        var open = s_openFeatures.Find(f => f.FeatureType == feature);
        if (open != null)
        {
            // Removing and adding again moves the screen to the end: with A, B, C open, asking for
            // A gives B, C, A, and GetLastestFeature then reports A.
            s_openFeatures.Remove(open);
            s_openFeatures.Add(open);
            return open;
        }
        FeatureBaseController? screen = null;
        var template = Engine.Resources.Load<GameObject>("Prefabs/UI/Features/" + feature);
        if (template != null) screen = EngineObject.Instantiate(template).GetComponent<FeatureBaseController>();
        else if (s_builtIn.TryGetValue(feature, out var make)) screen = make(new GameObject(feature.ToString()));
        // Also reached when a template loads but carries no FeatureBaseController; the built-in
        // maker is not tried in that case.
        if (screen == null)
        {
            ShowSimpleMessage("#comming_soon: " + feature);
            return null;
        }
        // Must be set before the screen is used from the list, since both the search above and
        // GetLastestFeature identify screens by it.
        screen.FeatureType = feature;
        s_openFeatures.Add(screen);
        return screen;
    }

    public static void CloseFeature(FeatureBaseController screen)
    {
        // Leaves the list before the object is destroyed, so the list does not hold on to a dead
        // screen. A screen that is not listed is still destroyed.
        s_openFeatures.Remove(screen);
        if (screen != null) EngineObject.Destroy(screen.gameObject);
    }

    public static EnumBase.Features GetLastestFeature()
    {
        s_openFeatures.RemoveAll(f => f == null);
        return s_openFeatures.Count == 0 ? EnumBase.Features.None : s_openFeatures[^1].FeatureType;
    }

    /// <summary>First-run set-up: a new device gets the configured starting money, heroes and settings.</summary>
    public static void FirstConfigData()
    {
        if (IsInitFirstData) return;
        var settings = Game.Bus.Config.GameSettings.Data;
        var battle = PlayerData.BattleData;
        // The three reroll values are copied ahead of the saved-money check, so a returning player
        // also gets the current configuration.
        battle.FreeRefreshSkillPerStage = settings.battleRerollFree;
        battle.GemRefreshSkillPerStage = settings.battleRerollGem;
        battle.AdsRefreshSkillPerStage = settings.battleRerollAds;
        // Stored money marks a player who already has data. Going on would add the starting money
        // again and overwrite the chosen settings.
        if (!string.IsNullOrEmpty(Prefs.GetString(nameof(EnumBase.PlayerDataTypes.MoneyData)))) return;
        var money = settings.defaultMoney ?? [];
        // Array positions start at 0 but the money types granted start at 1: [100, 5] adds 100 of
        // type 1 and 5 of type 2. Reordering the configured array therefore changes which currency
        // is given.
        for (int k = 0; k < money.Length; k++) Game.Bus.Player.MoneyManager.AddMoney((EnumBase.MoneyTypes)(k + 1), money[k], true);
        foreach (int hero in settings.defaultHeroOwned ?? []) Game.Bus.Player.PlayerManager.AddHero(hero);
        var s = PlayerData.SettingsData;
        s.Language = (EnumBase.Languages)settings.defaultLanguage;
        s.IsNotification = settings.defaultNotification;
        s.IsVibrate = settings.defaultVibrate;
        s.MusicVolume = settings.defaultMusic;
        s.SoundVolume = settings.defaultSound;
        IsInitFirstData = true;
    }

    /// <summary>The player-data steps of start-up, in the shell's order (stand-in for the shell's sequence).</summary>
    public static void StartPlayerData()
    {
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        // DateTime.MinValue means never stamped, so later launches keep the first date.
        if (PlayerData.AccountData.FirstOpened == DateTime.MinValue) PlayerData.AccountData.FirstOpened = Time.Now.LocalDateTime;
        Game.Bus.Player.PlayerManager.LoadData();
        Game.Bus.Player.PlayerManager.CheckOnNewDay();
        Game.Bus.Player.AdsManager.InitEvents();
        Game.Bus.Player.AccountManager.Login();
        _ = Game.Bus.Player.MoneyManager.RestoreEnergy(); // runs on; it logs its own failures
    }

    /// <summary>Forgets toasts and open screens (a fresh run or test).</summary>
    public static void ResetShellState()
    {
        s_toastLog.Clear();
        s_toasts.Clear();
        s_openFeatures.Clear();
        IsControl = true;
        IsInitFirstData = false;
    }
}

/// <summary>Stand-in base of feature screens.</summary>
public class FeatureBaseController : Component
{
    public EnumBase.Features FeatureType;

    public virtual void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        // Closing comes before the callback, so a callback that asks for the latest feature no
        // longer finds this screen.
        GameSystems.CloseFeature(this);
        completeAction?.Invoke();
    }
}

/// <summary>Stand-in reward popup: keeps the cells it would show.</summary>
public class RewardPopupController : FeatureBaseController
{
    public List<ResourceBase> Cells { get; } = new();
    public EnumBase.RewardPopupTypes PopupType { get; private set; }
    public bool Flag { get; private set; }

    /// <summary>
    /// Replaces the previous content, which matters because InitFeature can hand back a popup that
    /// is already open. Entries with quantity 0 are left out, while negative ones are kept.
    /// </summary>
    public void InitData(List<ResourceBase> items, bool flag, EnumBase.RewardPopupTypes popupType)
    {
        Flag = flag;
        PopupType = popupType;
        Cells.Clear();
        Cells.AddRange(items.Where(r => r.Quantity != 0));
    }

    public void InitData(ResourceBase item, EnumBase.RewardPopupTypes popupType) => InitData([item], false, popupType);
}

/// <summary>Stand-in game clock.</summary>
public class TimeManager : SingletonNormal<TimeManager>
{
    public long TimeInSeconds => Time.Now.ToUnixTimeSeconds();

    public long CurrentSecond
    {
        get
        {
            var now = Time.Now;
            // Seconds since midnight in the clock's own offset, from 0 to 86399: 01:02:03 gives
            // 3600 + 120 + 3 = 3723.
            return now.Hour * 3600L + now.Minute * 60L + now.Second;
        }
    }
}

/// <summary>Stand-in remote configuration: values stay at their pre-fetch defaults unless set.</summary>
public static class RemoteConfigFirebase
{
    public static bool UseGiftCode;
    public static float AdsLTVThreshold_top_10;
    public static float AdsLTVThreshold_top_20;
    public static float AdsLTVThreshold_top_30;
    public static float AdsLTVThreshold_top_40;
    public static float AdsLTVThreshold_top_50;
}
