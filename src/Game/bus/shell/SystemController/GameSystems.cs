using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;

namespace Game.Bus.Shell;

/// <summary>
/// The app shell: one object for the whole run. Creating it runs the start-up sequence; it carries scene changes,
/// feature screens, message boxes and toasts, the day change, pause, quit and logout.
/// </summary>
public partial class GameSystems : Singleton<GameSystems>, IUpdateTime
{
    public const string ApplicationIdentifier = "game.roguelike.desktop";

    /// <summary>The running build's version, compared with the remote "app_version".</summary>
    public static string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>The store page the new-version prompt opens (a setting).</summary>
    public static string StorePageAddress { get; set; } = "https://store.example.invalid/app";

    /// <summary>Opens an address in the store app or browser; the host installs its own.</summary>
    public static Action<string> OpenUrl { get; set; } = url => Log.Info("open " + url);

    /// <summary>The log level from start-up on (exceptions only by default).</summary>
    public static LogLevel StartupLogLevel { get; set; } = LogLevel.Exception;

    // Read by the host after start-up.
    public static int TargetFrameRate { get; private set; }
    public static bool RunInBackground { get; private set; }
    public static bool NeverSleep { get; private set; }

    public GameObject? OverviewCanvas;
    public OverviewCanvas? OverviewCanvasController;
    public GameObject? SimpleMessageTemplate;
    public float _minLeftSpace = -0.1f;
    public float _minRightSpace = 1.1f;
    public float _maxLeftSpace = -0.3f;
    public float _maxRightSpace = 1.3f;

    public static List<Action> BattleWinAction = new();
    public static List<Action> BattleLoseAction = new();
    public static List<Action> BattlePlayAction = new();
    public static Dictionary<EnumBase.Features, List<Action>> CloseFeatureAction = new();
    public static Dictionary<EnumBase.Features, List<Action>> OpenFeatureAction = new();
    private static List<Action> _nextDayCallback = new();
    public static EnumBase.Scenes CurrentScene = EnumBase.Scenes.HomeScene;
    public static float AnimationDurationUI = 0.3f;
    public static float ShowUIItemInListDuration = 0.4f;
    public static bool IsInitFirstData;
    public static object? JumpCurveUp;
    public static object? JumpCurveDown;
    private static JsonSerializerSettings? _jsonConvertSettings;
    public static Action? ChangeSceneActionExtension;
    public static bool IsControl = true;
    public static bool EnableCheat;
    public static int EnableCheatCountTimes;
    public static bool? MessageBoxResult;
    public static MessageBoxController? MessageBoxController;
    public static bool IsShowingSimpleNotif;
    public static Queue<string> SimpleNotifWaitLine = new();
    public static Game.Bus.Battle.BattleCheatModel BattleCheat => Game.Bus.Battle.BattleCheatModel.Current;
    public static Tools.HomeCheatModel? HomeCheat;
    public static Dictionary<EnumBase.ItemsDrop, float> ItemDropRate = new();

    /// <summary>The start-up steps in the order they ran (this run).</summary>
    public static List<string> StartupTrace { get; } = new();

    public static JsonSerializerSettings JsonConvertSettings => _jsonConvertSettings ??= PlayerDataJson.CreateSettings();

    public static bool HaveInternet() => Platform.Network.IsReachable;

    public static string GetLocalize(string key) => TextFormatting.GetLocalize(key);

    public static long GetCurrentTime() => Time.Now.ToUnixTimeSeconds();

    public static long GetCurrentServerTime() => Time.Now.ToUniversalTime().ToUnixTimeSeconds();

    protected override void Awake()
    {
        // A second shell (a scene that holds one) yields to the kept one.
        if (!ReferenceEquals(Instance, this)) { Destroy(gameObject); return; }
        RunStartup();
    }

    protected override void OnDestroy()
    {
        if (_lifecycleRuntime is { } rt)
        {
            rt.FocusChanged -= OnFocusChanged;
            rt.ApplicationPaused -= OnApplicationPause;
            rt.ApplicationQuitting -= OnApplicationQuit;
            _lifecycleRuntime = null;
        }
    }

    private static void Step(string name, Action action)
    {
        StartupTrace.Add(name);
        try { action(); }
        catch (Exception e) { Log.Exception(e, "start-up step " + name); }
    }

    private void RunStartup()
    {
        StartupTrace.Clear();
        ShellTemplates.RegisterAll();
        Step("LogApplicationId", () => Log.Info("application " + ApplicationIdentifier));
        Step("LoadAllData", DataManager.LoadAllData);
        StartRefusal = null;
        Step("ConfigValidation", () => StartRefusal = ConfigValidation.StartRefusal(ConfigValidation.ValidateAtStartup()));
        Step("ListenAppVersion", () => EventBus.AddListener("OnGetAppVersionFinish", ShowUpdateNewVersion, gameObject));
        Step("RestrictLog", () => Log.MinimumLevel = StartupLogLevel);
        Step("FrameRate", () => { TargetFrameRate = 120; RunInBackground = true; NeverSleep = true; });
        Step("TimeManager.Initialize", () => TimeManager.Instance.Initialize().Forget());
        Step("InitMessageBox", InitMessageBox);
        Step("SetupSimpleMessage", SetupSimpleMessage);
        if (StartRefusal is { } refusal)
        {
            RefuseStart(refusal);
            return;
        }
        Step("SaveNotices", () => Player.SaveNotices.Install(gameObject));
        Step("ItemDropRate", BuildItemDropRate);
        Step("AttributionObject", () =>
        {
            var t = ResourcesManager.Load<GameObject>("Prefabs/AppsFlyerObject");
            if (t != null) DontDestroyOnLoad(Instantiate(t));
        });
        Step("MoneyManager.ValidData", static () => MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups));
        Step("FirstOpened", () =>
        {
            var account = PlayerData.AccountData;
            if (account.FirstOpened == DateTime.MinValue) account.FirstOpened = Time.Now.DateTime;
        });
        Step("SocialSignIn", static () => _ = LoginManager.Instance); // it hears the cloud check's end
        Step("PlayerManager.LoadData", () =>
        {
            PlayerManager.LoadData();
            PlayerManager.CheckOnNewDay();
        });
        Step("GameTesting.InitTestDevices", () => GameTesting.InitTestDevices().Forget());
        Step("CloudDependencyCheck", () => CheckCloudDependencies().Forget());
        Step("AdsManager.InitEvents", AdsManager.InitEvents);
        Step("StatConfigs.InitStatLimit", () => StatConfigs.InitStatLimit(DataManager.StatLimit?.GetAll() ?? []));
        Step("AccountManager.Login", AccountManager.Login);
        Step("DailyAdsManager.InitDailyAds", Shop.DailyAdsManager.InitDailyAds);
        Step("SoundManager.Initialize", () =>
        {
            SoundManager.Initialize();
            SoundManager.UpdateVolumes();
        });
        Step("PiggyBankManager.InitPiggyBank", Shop.PiggyBankManager.InitPiggyBank);
        Step("MoneyManager.RestoreEnergy", static () => MoneyManager.RestoreEnergy().Forget());
        Step("HeroBaseStats", SetHeroBaseStats);
        Step("CharacterOfferManager.InitFeature", Shop.CharacterOfferManager.InitFeature);
        Step("RegisterUpdateTime", () => TimeManager.Instance.Update.RegisterUpdateTime(this));
        Step("BoosterManager.Init", BattleUi.BoosterManager.Init);
        Step("ActiveCallbackNextDay", () => ActiveCallbackNextDay(_lifetime.Token).Forget());
        Step("CharacterManager.Validate", static () => Battle.CharacterManager.Instance.ValidOldErrorData());
        HookApplicationLifecycle();
    }

    /// <summary>Why the start was stopped (the content failed its check, naming table and row); none when it went on.</summary>
    public static string? StartRefusal { get; private set; }

    // Nothing past the message box runs on broken tables: the player reads what is wrong, and the only button quits.
    private void RefuseStart(string refusal)
    {
        StartupTrace.Add("StartRefused");
        Log.Error("Start stopped, the content failed its check: " + refusal.Replace('\n', ' '));
        ShowMessage(refusal, "#content_invalid_title", true, static () => Runtime.Current.RequestQuit(), null, true).Forget();
        MessageBoxController?.AcceptController?.InitData(GetLocalize("#quit"));
    }

    private static void BuildItemDropRate()
    {
        ItemDropRate = new Dictionary<EnumBase.ItemsDrop, float>();
        var rows = DataManager.ItemsDrop?.GetByType(EnumBase.ItemDropType.Item) ?? [];
        foreach (var row in rows)
            if (row.dropRate > 0) ItemDropRate.TryAdd(row.id, row.dropRate);
    }

    /// <summary>The hero's base stats from the selected hero's row; an id without a row is logged and skipped.</summary>
    public static void SetHeroBaseStats()
    {
        string id = PlayerData.BattleData.HeroIdSelected;
        var row = DataManager.HeroesData?.GetById(id) ?? default;
        if (row.id is null)
        {
            Log.Warning($"Selected hero \"{id}\" has no row in the hero table; base stats not set");
            return;
        }
        StatManager.SetPlayerStatBase(Battle.CharacterManager.ConvertRPGStat(row.Stats is { Length: > 0 } s ? s[0] : null));
    }

    private static async Task CheckCloudDependencies()
    {
        CloudDependencyStatus status;
        try { status = await Platform.CloudDependencies.CheckAsync(); }
        catch (Exception e)
        {
            Log.Error("Cloud dependency check failed: " + e.Message);
            status = CloudDependencyStatus.UnavailableOther;
        }
        await EngineTask.SwitchToMainThread();
        EventBus.Emit("OnInitFirebaseFinished");
        if (status != CloudDependencyStatus.Available)
        {
            Log.Error("Could not resolve all cloud dependencies: " + status);
            return;
        }
        Log.Info("Cloud dependencies available");
        TrackingUtils.InitTracking();
        TrackingUtils.InitProperties();
        RemoteConfigFirebase.InitRemoteConfig();
    }

    // ---------------- first-run defaults ----------------

    /// <summary>
    /// No money record is stored. A money record that was set aside as unreadable still counts as a known
    /// player: the starting grants must never be handed out again over a damaged profile.
    /// </summary>
    public static bool IsNewPlayer()
    {
        const string key = nameof(EnumBase.PlayerDataTypes.MoneyData);
        if (!string.IsNullOrEmpty(Prefs.GetString(key))) return false;
        foreach (var k in Prefs.Store.Keys)
            if (k.StartsWith(key + ".unreadable", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// First-run defaults of a new player; a returning player only gets the battle reroll allowances.
    /// Every record the first run touches reaches the disk in one write: a close at any moment leaves
    /// either no profile or a whole one.
    /// </summary>
    public static void FirstConfigData()
    {
        if (IsInitFirstData) return;
        using var batch = Prefs.Store.Batch();
        bool isNew = IsNewPlayer();
        var settings = GameSettings.Data;
        var battle = PlayerData.BattleData;
        battle.FreeRefreshSkillPerStage = settings.battleRerollFree;
        battle.GemRefreshSkillPerStage = settings.battleRerollGem;
        battle.AdsRefreshSkillPerStage = settings.battleRerollAds;
        battle.SaveData();
        if (!isNew)
        {
            FinishHalfMadeFirstRun(settings);
            return;
        }
        var money = settings.defaultMoney ?? [];
        // Granted, not earned: the starting amounts do not count towards the earned totals.
        for (int k = 0; k < money.Length; k++) MoneyManager.AddMoney((EnumBase.MoneyTypes)(k + 1), money[k], isFirstInit: true);
        GrantStartingHeroesAndSettings(settings);
        IsInitFirstData = true;
    }

    private static void GrantStartingHeroesAndSettings(GameSettingModel settings)
    {
        GrantStartingHeroes(settings);
        SaveDefaultSettings(settings);
    }

    private static void GrantStartingHeroes(GameSettingModel settings)
    {
        foreach (int hero in settings.defaultHeroOwned ?? []) PlayerManager.AddHero(hero);
    }

    private static void SaveDefaultSettings(GameSettingModel settings)
    {
        var s = PlayerData.SettingsData;
        s.Language = (EnumBase.Languages)settings.defaultLanguage;
        s.IsNotification = settings.defaultNotification;
        s.IsVibrate = settings.defaultVibrate;
        s.MusicVolume = settings.defaultMusic;
        s.SoundVolume = settings.defaultSound;
        s.SaveData();
    }

    // Older builds saved the first run record by record, so a close in between left a player with gold
    // but no hero, or no settings. Such a profile gets the missing rest of its first run now (never money again).
    private static void FinishHalfMadeFirstRun(GameSettingModel settings)
    {
        if (PlayerData.InventoryData.HeroIdOwned.Count == 0)
        {
            Log.WarningAlways("The profile owns no hero (a first start cut short, or a reset hero record); the starting heroes are granted");
            GrantStartingHeroes(settings);
        }
        if (!Prefs.HasKey(nameof(EnumBase.PlayerDataTypes.Settings)))
        {
            Log.WarningAlways("The profile has no settings record (a first start cut short); the default settings are saved");
            SaveDefaultSettings(settings);
        }
    }

    /// <summary>Chooses the language and keeps the choice; every open screen shows it at once.</summary>
    public static void SetLanguage(EnumBase.Languages language)
    {
        var s = PlayerData.SettingsData;
        s.Language = language;
        s.SaveData();
        Localizes.RelabelShown();
        EventBus.Emit(Localizes.LanguageChangedEvent);
    }

    // ---------------- new-version prompt ----------------

    public void ShowUpdateNewVersion()
    {
        var own = ParseVersion(ApplicationVersion);
        var remote = ParseVersion(RemoteConfigFirebase.appVersionRemote);
        if (own is null || remote is null || CompareVersions(own, remote) >= 0) return;
        string text;
        try { text = string.Format(CultureInfo.CurrentCulture, GetLocalize("#update_new_version"), RemoteConfigFirebase.appVersionRemote); }
        catch (FormatException) { text = GetLocalize("#update_new_version"); }
        ShowMessage(text, "#update_new_version_title", true, () =>
        {
            OpenUrl(StorePageAddress);
            Runtime.Current.RequestQuit();
        }, null, true);
    }

    /// <summary>Two to four dot-separated non-negative integers; none when the text is not such a version.</summary>
    public static int[]? ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().Split('.');
        if (parts.Length is < 2 or > 4) return null;
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return null;
        return result;
    }

    /// <summary>Component by component; an absent component counts lower than 0 (1.2 &lt; 1.2.0).</summary>
    public static int CompareVersions(int[] a, int[] b)
    {
        for (int i = 0; i < 4; i++)
        {
            int x = i < a.Length ? a[i] : -1, y = i < b.Length ? b[i] : -1;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    // ---------------- clock listener ----------------

    public Task UpdateTime(float deltaTime)
    {
        UpdatePlayTime(deltaTime);
        return Task.CompletedTask;
    }

    public void OnResume(float pausedTime) { }

    public void UpdatePlayTime(float deltaTime) => PlayerData.AccountData.OnlineTimeInDay += deltaTime;

    // ---------------- restart ----------------

    /// <summary>Restarts in-process: the game as a launch has it, at the splash scene.</summary>
    public static void RestartApplicationAndroid() => GameRoot.Restart();

    public static void RestartApplicationIOS()
    {
        PlayerManager.ClearData();
        Instance.ChangeScene(EnumBase.Scenes.SplashScene);
    }

    /// <summary>Every static manager back to its state at first use (a fresh run or test).</summary>
    public static void ResetStatics()
    {
        BattleWinAction = new(); BattleLoseAction = new(); BattlePlayAction = new();
        CloseFeatureAction = new(); OpenFeatureAction = new();
        _nextDayCallback = new();
        CurrentScene = EnumBase.Scenes.HomeScene;
        AnimationDurationUI = 0.3f;
        IsInitFirstData = false;
        StartRefusal = null;
        ChangeSceneActionExtension = null;
        IsControl = true;
        EnableCheat = false;
        EnableCheatCountTimes = 0;
        HomeCheat = null;
        MessageBoxResult = null;
        MessageBoxController = null;
        IsShowingSimpleNotif = false;
        SimpleNotifWaitLine = new();
        s_toastLog.Clear();
        ItemDropRate = new();
        FeaturesActiving = new();
        FeatureSequence = new();
        s_pendingBox = null;
        s_sceneChanging = false;
        _battleCancelToken = null;
        HomeCancelToken = null;
        StartupTrace.Clear();
        _lifetime.Cancel();
        _lifetime = new CancellationTokenSource();
        TimeManager.ResetAll();
        RemoteConfigFirebase.Reset();
        GameTesting.Reset();
        TrackingUtils.Reset();
        ShellInput.Reset();
        Game.Bus.Shell.OverviewCanvas.ResetBlocking();
        TouchEnabled = true;
        ApplyInputLatch(); // a logout switched touch off until the restart
    }

    /// <summary>Ends the run's long-lived loops (the day change); a restart makes a new source.</summary>
    private static CancellationTokenSource _lifetime = new();
}
