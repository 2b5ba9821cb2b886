/*
 * Checks the start sequence that runs when the splash scene loads on a headless host: the order of
 * its steps, the data a new or returning player ends up with, and the comparison of version
 * strings. A test of the sequence creates a host, loads the splash scene, steps the host so that
 * the work runs, and only then reads GameSystems, PlayerData or TrackingUtils. That state is
 * static, so player data and fakes have to be put in place after the host is created and before
 * the scene is loaded. DisposableHost lets a using declaration close each host test.
 */
using Engine;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Shell;

public class StartupTests
{
    [Fact]
    public void Fresh_start_runs_the_steps_in_order_and_a_new_player_gets_the_defaults()
    {
        using var host = new DisposableHost(ShellTestHost.Create());
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene)); // composed by the fixture
        host.H.Step(2);

        // Compares length and order as well as names, so a step that is added, dropped or moved in
        // the start sequence must be changed here too.
        Assert.Equal(new[]
        {
            "LogApplicationId", "LoadAllData", "ConfigValidation", "ListenAppVersion", "RestrictLog", "FrameRate", "TimeManager.Initialize",
            "InitMessageBox", "SetupSimpleMessage", "SaveNotices", "ItemDropRate", "AttributionObject", "MoneyManager.ValidData", "FirstOpened",
            "SocialSignIn", "PlayerManager.LoadData", "GameTesting.InitTestDevices", "CloudDependencyCheck", "AdsManager.InitEvents",
            "StatConfigs.InitStatLimit", "AccountManager.Login", "DailyAdsManager.InitDailyAds", "SoundManager.Initialize",
            "PiggyBankManager.InitPiggyBank", "MoneyManager.RestoreEnergy", "HeroBaseStats", "CharacterOfferManager.InitFeature",
            "RegisterUpdateTime", "BoosterManager.Init", "ActiveCallbackNextDay", "CharacterManager.Validate",
        }, GameSystems.StartupTrace);

        // The starting amounts are granted, not earned.
        var money = PlayerData.MoneyData;
        Assert.Equal((500L, 20L, 30L), (money.Moneies[EnumBase.MoneyTypes.Gold], money.Moneies[EnumBase.MoneyTypes.Gem], money.Moneies[EnumBase.MoneyTypes.Energy]));
        // Assert.All also passes on an empty collection, so currencies without an entry count as
        // not earned.
        Assert.All(money.TotalEarned.Values, earned => Assert.Equal(0, earned));
        Assert.Equal(new[] { 1, 3 }, PlayerData.InventoryData.HeroIdOwned);
        Assert.True(GameSystems.IsInitFirstData);
        // Only item rows with a positive rate.
        Assert.Equal(new Dictionary<EnumBase.ItemsDrop, float> { [(EnumBase.ItemsDrop)10] = 5, [(EnumBase.ItemsDrop)12] = 7.5f }, GameSystems.ItemDropRate);
        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene); // until the first change, also on the splash

        // The settings defaults are saved, not only set in memory.
        PlayerData.ClearCache();
        var s = PlayerData.SettingsData;
        Assert.Equal((EnumBase.Languages)2, s.Language);
        Assert.False(s.IsNotification);
        Assert.Equal(0.6f, s.SoundVolume);
        Assert.Equal(4, PlayerData.BattleData.AdsRefreshSkillPerStage);
    }

    [Fact]
    public void Returning_player_gets_only_the_reroll_allowances_on_every_call()
    {
        using var host = new DisposableHost(ShellTestHost.Create());
        // A stored money record, even one without content, makes ValidData treat the player as
        // returning, so no starting amounts are granted below.
        Prefs.SetString("MoneyData", "{}");
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        PlayerData.BattleData.FreeRefreshSkillPerStage = 0;
        GameSystems.FirstConfigData();
        Assert.Equal(2, PlayerData.BattleData.FreeRefreshSkillPerStage);
        // Set back to 0 so that the second call has to write the 2 itself; the value left by the
        // first call would hide a call that did nothing.
        PlayerData.BattleData.FreeRefreshSkillPerStage = 0;
        GameSystems.FirstConfigData();
        Assert.Equal(2, PlayerData.BattleData.FreeRefreshSkillPerStage);
        Assert.All(PlayerData.MoneyData.Moneies.Values, amount => Assert.Equal(0, amount)); // nothing granted
        Assert.False(GameSystems.IsInitFirstData);
    }

    [Fact]
    public void First_opened_is_kept_and_a_language_change_is_saved()
    {
        using var host = new DisposableHost(ShellTestHost.Create());
        var first = new DateTime(2025, 5, 1, 8, 0, 0);
        // Set before the start runs, so a start that wrote its own time over an existing date
        // would fail the comparison.
        PlayerData.AccountData.FirstOpened = first;
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene)); // composed by the fixture; the fakes above stay
        host.H.Step(2);
        Assert.Equal(first, PlayerData.AccountData.FirstOpened);

        GameSystems.SetLanguage(EnumBase.Languages.Chinese);
        // Drops the record held in memory, so the next read shows what was really saved.
        PlayerData.ClearCache();
        Assert.Equal(EnumBase.Languages.Chinese, PlayerData.SettingsData.Language);
    }

    [Theory]
    [InlineData(CloudDependencyStatus.Available, true)]
    [InlineData(CloudDependencyStatus.UnavailableMissing, false)]
    public void Cloud_check_always_raises_its_event_and_starts_analytics_only_on_success(CloudDependencyStatus status, bool tracking)
    {
        using var host = new DisposableHost(ShellTestHost.Create());
        // Replaced before the scene loads, because the cloud check runs as a step of the start.
        Platform.CloudDependencies = new LocalCloudDependencyCheck { Status = status };
        int raised = 0;
        // A counter instead of a flag also catches an event that is raised twice.
        EventBus.AddListener("OnInitFirebaseFinished", () => raised++);
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene)); // composed by the fixture; the fakes above stay
        host.H.Step(5);
        Assert.Equal(1, raised);
        Assert.Equal(tracking, TrackingUtils.IsFirebaseInited);
    }

    [Theory]
    [InlineData("1.0.5", "1.0.10", true)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("2.0", "1.9.9.9", false)]
    [InlineData("1.0.0", "not a version", false)]
    public void New_version_prompt_compares_versions_numerically(string own, string remote, bool prompt)
    {
        var a = GameSystems.ParseVersion(own);
        var b = GameSystems.ParseVersion(remote);
        // A version that can't be read gives null, and null on either side means no prompt. 1.0.5
        // against 1.0.10 prompts because 5 is below 10 as a number, though it sorts later as text.
        // 1.2 counts as older than 1.2.0, but not the other way round.
        Assert.Equal(prompt, a is not null && b is not null && GameSystems.CompareVersions(a, b) < 0);
    }
}

/// <summary>Disposes nothing but keeps the host name short in tests.</summary>
internal sealed class DisposableHost(HeadlessHost host) : IDisposable
{
    public HeadlessHost H { get; } = host;

    /// <summary>
    /// The switch is static, so a value changed during one test would otherwise carry over into the
    /// next.
    /// </summary>
    public void Dispose() => Log.ConsoleEnabled = true;
}
