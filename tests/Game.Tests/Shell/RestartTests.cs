using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Cloud;
using Game.Bus.Lab;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Tools;
using Game.Core;
using Game.Dto;
using K = Game.Core.EnumBase.CollectionKey;

namespace Game.Tests.Shell;

/// <summary>
/// The restarts a player makes (a logout, an accepted restore, the tester's wipe) leave a game equal to a launch:
/// after each, every saved key and every static of the engine and the game match a fresh process that starts from
/// the same device at the same moment and takes the same steps, and the back key and the midnight callbacks still
/// work. Both runs are processes of their own (<see cref="FreshProcess"/>), so no earlier test decides the outcome.
/// </summary>
public sealed class RestartTests : IDisposable
{
    private const string Password = "long password";
    private const int Seed = 4242;
    private const string MomentKey = "(the restart's moment)";
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("restart-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* the store's file may stay open until the finalizers run */ }
    }

    // The desktop's: the engine's back key is the shell's.
    private static GameOptions Options => new() { BackKey = static () => Input.BackPressed, Developer = true };

    /// <summary>
    /// One device: its preferences, device id, kept sign-in and game services store in one folder, its clock
    /// stopped, so every step of a run reads the same time.
    /// </summary>
    private static HeadlessHost Device(string folder, DateTimeOffset now)
    {
        var host = new HeadlessHost(start: now, inMemoryPrefs: false, seed: Seed);
        host.Clock.AutoAdvance = false;
        Log.ConsoleEnabled = false;
        Prefs.Store = new Preferences(Path.Combine(folder, "preferences.json"));
        Platform.DefaultDeviceIdPath = Path.Combine(folder, "device_id");
        GameCloud.DefaultStorePath = Path.Combine(folder, "services.db");
        GameCloud.DefaultSessionPath = Path.Combine(folder, "session.json");
        return host;
    }

    // ---- the player's steps, the same in both runs ----

    private static void Expect(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("expected " + what);
    }

    private static void Until(HeadlessHost host, Func<bool> condition, string what, int frames = 3000) =>
        Expect(host.RunUntil(condition, frames), what + " (at " + GameSystems.CurrentScene + ", screens " +
            string.Join(",", GameSystems.FeaturesActiving.Select(p => p.Key)) + (GameSystems.IsMessageBoxShowing() ? ", a message box" : "") + ")");

    private static void Settle(HeadlessHost host) =>
        Until(host, () => !GameSystems.IsChangingScene && GameSystems.IsControl && GameSystems.TouchEnabled, "a settled screen");

    /// <summary>A click on the button as a mouse makes it, through the event system (a latched input misses it).</summary>
    private static void Tap(HeadlessHost host, Button? button, string what)
    {
        Expect(button is not null && button.gameObject.activeInHierarchy, what + " on screen");
        int clicks = 0;
        void Count() => clicks++;
        button!.onClick.AddListener(Count);
        host.Play(ScriptedInput.Click((RectTransform)button.transform));
        if (EngineObject.IsAlive(button)) button.onClick.RemoveListener(Count);
        Expect(clicks == 1, what + " to answer a click");
        host.Step(2);
    }

    private static void Accept(HeadlessHost host, string what)
    {
        Until(host, GameSystems.IsMessageBoxShowing, what);
        host.RunFor(0.5f); // the box grows in
        Tap(host, GameSystems.MessageBoxController!.AcceptButton, what + "'s accept");
    }

    private static void Escape(HeadlessHost host)
    {
        host.Play(ScriptedInput.PressKey(Key.Escape));
        host.Step(2);
    }

    private static void TapToStart(HeadlessHost host)
    {
        Until(host, () => EngineObject.FindObjectOfType<SplashScreneController>()?._tapButton?.gameObject.activeSelf == true, "the splash's tap to start");
        Tap(host, EngineObject.FindObjectOfType<SplashScreneController>()!._tapButton, "tap to start");
    }

    private static void AtHome(HeadlessHost host)
    {
        Until(host, () => GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && EngineObject.FindObjectOfType<HomeBattleContentController>() is not null, "the home screen");
        Settle(host);
    }

    private static void InBattle(HeadlessHost host)
    {
        Until(host, () => GameSystems.CurrentScene == EnumBase.Scenes.BattleScene && BattleBaseController.PlayerController is not null, "a battle");
        Settle(host);
    }

    /// <summary>From home, the battle button and the booster screen's play button.</summary>
    private static void EnterABattle(HeadlessHost host)
    {
        Tap(host, EngineObject.FindObjectOfType<HomeBattleContentController>()?._battleButton, "the battle button");
        host.RunFor(0.5f);
        Tap(host, EngineObject.FindObjectOfType<BoosterController>()?._playeButton, "the booster screen's play button");
        InBattle(host);
    }

    /// <summary>Escape pauses the battle; the pause screen's home button, confirmed, goes home.</summary>
    private static void PauseAndGoHome(HeadlessHost host)
    {
        Escape(host);
        var pause = EngineObject.FindObjectOfType<BattlePauseController>();
        Expect(pause is not null, "Escape to pause the battle");
        host.RunFor(0.5f);
        Tap(host, pause!._goToHomeButton, "the pause screen's home button");
        Accept(host, "the quit confirmation");
        AtHome(host);
    }

    private static AccountLinkInfoController OpenAccount(HeadlessHost host)
    {
        Tap(host, GameObject.Find("Settings")?.GetComponent<Button>(), "the settings button");
        host.RunFor(0.5f);
        Tap(host, EngineObject.FindObjectOfType<SettingsController>()?._accountLinkButton, "the account link button");
        host.RunFor(0.5f);
        var account = EngineObject.FindObjectOfType<AccountLinkInfoController>();
        Expect(account is not null, "the account screen");
        return account!;
    }

    private static void SignIn(HeadlessHost host, string name)
    {
        var account = OpenAccount(host);
        Tap(host, account.loginGoogleButton, "the sign-in button");
        Until(host, () => SignInDialog.Current is not null, "the sign-in dialog");
        var dialog = SignInDialog.Current!;
        dialog._nameField!.text = name;
        dialog._passwordField!.text = Password;
        Tap(host, dialog._signInButton, "the dialog's sign-in");
        Until(host, () => GameCloud.Auth.CurrentUser?.DisplayName == name && SignInDialog.Current is null, "the sign-in of " + name);
    }

    /// <summary>After the logout: the new player's first battle, paused with Escape and left, then the second account.</summary>
    private static void AfterLogout(HeadlessHost host)
    {
        TapToStart(host);
        InBattle(host);
        PauseAndGoHome(host);
        SignIn(host, "Second");
        // The second account's cloud copy is offered; declining keeps this profile and pushes it.
        Until(host, GameSystems.IsMessageBoxShowing, "the restore question");
        host.RunFor(0.5f);
        Tap(host, GameSystems.MessageBoxController!.CancelButton, "the restore question's decline");
        host.RunFor(1);
        Settle(host);
    }

    /// <summary>After a restore or the wipe: the splash, then home (or the first battle of a wiped profile, left with Escape).</summary>
    private static void AfterStart(HeadlessHost host)
    {
        TapToStart(host);
        Until(host, () => GameSystems.CurrentScene != EnumBase.Scenes.HomeScene || EngineObject.FindObjectOfType<HomeBattleContentController>() is not null, "the next scene");
        if (GameSystems.CurrentScene == EnumBase.Scenes.BattleScene)
        {
            InBattle(host);
            PauseAndGoHome(host);
        }
        else AtHome(host);
        host.RunFor(1);
    }

    // ---- the two processes ----

    /// <summary>The device at the restart, as the fresh process starts from it: its files and the services' store.</summary>
    private static void CopyDevice(string from, string to)
    {
        Prefs.Save();
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>A launch on the copied device at the restart's moment, then the same steps; what it holds at the end.</summary>
    private static SortedDictionary<string, string> Launched(string folder, string ticks, string steps)
    {
        var host = Device(folder, new DateTimeOffset(long.Parse(ticks, CultureInfo.InvariantCulture), TimeSpan.Zero));
        GameRoot.Boot(Options);
        After(steps, host);
        var state = GameState.Capture(folder);
        GameCloud.Reset();
        return state;
    }

    private static void After(string steps, HeadlessHost host)
    {
        if (steps == nameof(AfterLogout)) AfterLogout(host);
        else AfterStart(host);
    }

    /// <summary>A player's run up to a restart, then the steps after it; what it holds at the end, and the restart's moment.</summary>
    private static SortedDictionary<string, string> Restarted(string folder, string scenario)
    {
        string device = Path.Combine(folder, "device");
        Directory.CreateDirectory(device);
        var run = new Run(Device(device, Start));
        string steps = scenario switch
        {
            nameof(A_logout_then_a_second_account_is_a_fresh_launch_signed_in_to_it) => run.LogOut(),
            nameof(An_accepted_restore_is_a_fresh_launch_of_the_restored_profile) => run.Restore(),
            _ => run.Wipe(),
        };
        // Steps until the game restarts; from then on it must be a launch.
        int before = GameRoot.Restarts;
        Until(run.Host, () => GameRoot.Restarts > before, "the restart", 2000);
        Random.InitState(Seed); // a launch's draws
        CopyDevice(device, Path.Combine(folder, "fresh"));
        var moment = run.Host.Clock.Now;
        After(steps, run.Host);
        var state = GameState.Capture(device);
        state[MomentKey] = moment.UtcTicks.ToString(CultureInfo.InvariantCulture);
        run.StillWorks(scenario);
        GameCloud.Reset();
        return state;
    }

    private void AssertLikeALaunch(string scenario)
    {
        var restarted = FreshProcess.Run(typeof(RestartTests), nameof(Restarted), _folder, scenario);
        string moment = restarted[MomentKey];
        restarted.Remove(MomentKey);
        string steps = scenario == nameof(A_logout_then_a_second_account_is_a_fresh_launch_signed_in_to_it) ? nameof(AfterLogout) : nameof(AfterStart);
        var launched = FreshProcess.Run(typeof(RestartTests), nameof(Launched), Path.Combine(_folder, "fresh"), moment, steps);
        Assert.True(launched.Count > 500, "the launch captured " + launched.Count + " values");
        string differences = GameState.Differences(launched, restarted);
        Assert.True(differences.Length == 0, "What the restart kept of the earlier run:\n" + differences);
    }

    // ---- the restarts ----

    [Fact]
    public void A_logout_then_a_second_account_is_a_fresh_launch_signed_in_to_it() =>
        AssertLikeALaunch(nameof(A_logout_then_a_second_account_is_a_fresh_launch_signed_in_to_it));

    [Fact]
    public void An_accepted_restore_is_a_fresh_launch_of_the_restored_profile() =>
        AssertLikeALaunch(nameof(An_accepted_restore_is_a_fresh_launch_of_the_restored_profile));

    [Fact]
    public void The_tester_wipe_is_a_fresh_launch_of_a_new_player() =>
        AssertLikeALaunch(nameof(The_tester_wipe_is_a_fresh_launch_of_a_new_player));

    /// <summary>One player's device in the restarted process.</summary>
    private sealed class Run(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;

        /// <summary>
        /// A new account, its box opened once: the services write the welcome pair then, with ids of their own
        /// drawing, so both runs list the same two mails rather than each its own pair.
        /// </summary>
        private void SignUp(string name)
        {
            Host.Await(GameCloud.Auth.SignUpAsync(name, Password));
            Expect(GameCloud.Auth.CurrentUser is { } user && Host.Await(GameCloud.Docs.QueryAsync(CloudPaths.Mails(user.UserId), null)).Ok, "an account for " + name);
        }

        /// <summary>A cloud copy for the signed-in account, of the profile as it is.</summary>
        private void GiveACloudCopy()
        {
            var bytes = FirebaseStorageManager.Encode(PlayerManager.GetAllDataJson());
            Expect(Host.Await(GameCloud.Files.PutAsync(CloudPaths.PlayerBackup(GameCloud.Auth.CurrentUser!.UserId), bytes)).Ok, "a cloud copy");
        }

        private static void SeedReturningPlayer(long gold = 50_000)
        {
            Prefs.SetString("MoneyData", "{}");
            var money = PlayerData.MoneyData;
            money.Moneies[EnumBase.MoneyTypes.Gold] = gold;
            money.Moneies[EnumBase.MoneyTypes.Gem] = 500;
            money.Moneies[EnumBase.MoneyTypes.Energy] = 30;
            money.SaveData();
            var battle = PlayerData.BattleData;
            battle.StageProgress = 10;
            battle.SaveData();
        }

        /// <summary>The device's own profile, launched and played: a battle, seven battles for the quests, both gachas levelled, a research under way.</summary>
        private void LaunchAndPlay()
        {
            SeedReturningPlayer();
            SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
            TapToStart(Host);
            AtHome(Host);
            EnterABattle(Host);
            PauseAndGoHome(Host);
            CollectionsManager.Count(K.Collection_1, 7);
            CollectionsManager.Count(K.DailyQuest_1, 7);
            foreach (var book in new IGacha[] { SkillUpgradeManager.Book, RelicManager.Book })
            {
                for (int i = 0; i < 3; i++) book.UpdateGachaExp(new GachaPack(1, 1, book.GetExpRequiredForLevel(book.Level.Level), false, 0, EnumBase.MoneyTypes.None, 0, -1, true));
                book.Record.Save();
            }
            Expect(SkillUpgradeManager.SkillGachaLevel.Level >= 3, "a levelled skill gacha");
            Expect(SearchingLabManager.StartSearching(true), "a research started");
            Host.RunFor(2);
            Expect(SearchingLabManager.IsSearching(), "a research under way");
        }

        /// <summary>Settings, the account screen, log out: the profile goes to the cloud, the device is wiped and the game restarts.</summary>
        public string LogOut()
        {
            GameRoot.Compose(Options);
            SignUp("Second");
            GiveACloudCopy();
            Host.Await(GameCloud.Auth.SignOutAsync());
            SignUp("First");
            LaunchAndPlay();
            Tap(Host, OpenAccount(Host).logoutGoogle, "the logout button");
            // After it: tap to start answers (a wiped device is a new player: the first battle), Escape pauses, then the second account.
            return nameof(AfterLogout);
        }

        /// <summary>A signed-out device plays, then signs in to an account whose cloud copy another device made, and takes it.</summary>
        public string Restore()
        {
            GameRoot.Compose(Options);
            SignUp("First");
            SeedReturningPlayer(gold: 1234);
            GiveACloudCopy();
            Host.Await(GameCloud.Auth.SignOutAsync());
            Prefs.DeleteAll();
            PlayerData.ClearCache();
            LaunchAndPlay();
            SignIn(Host, "First");
            Accept(Host, "the restore question");
            return nameof(AfterStart);
        }

        /// <summary>The tester panel's wipe of everything.</summary>
        public string Wipe()
        {
            GameRoot.Compose(Options);
            LaunchAndPlay();
            GameSystems.Instance.InitFeature(EnumBase.Features.HomeCheats);
            Host.RunFor(0.5f);
            EngineObject.FindObjectOfType<HomeCheatsController>()!.ClearAllData();
            return nameof(AfterStart);
        }

        /// <summary>After the restart: the restored profile is the one played, a battle pauses on Escape, and midnight still comes.</summary>
        public void StillWorks(string scenario)
        {
            if (scenario == nameof(A_logout_then_a_second_account_is_a_fresh_launch_signed_in_to_it))
                Expect(GameCloud.Auth.CurrentUser?.DisplayName == "Second", "the second account signed in");
            if (scenario == nameof(An_accepted_restore_is_a_fresh_launch_of_the_restored_profile))
            {
                Expect(MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold) == 1234, "the cloud copy's gold");
                EnterABattle(Host);
                Escape(Host);
                Expect(EngineObject.FindObjectOfType<BattlePauseController>() is not null && BattlePause.IsHeld, "Escape to pause the battle");
            }
            MidnightStillComes();
        }

        /// <summary>At the last second of the day the new-day callbacks run: the gachas' daily counters start again.</summary>
        private void MidnightStillComes()
        {
            var skillPack = SkillUpgradeManager.GetAllItemInShop().First();
            PlayerData.SkillUpgradeData.BuyedInDay[skillPack.id] = 1;
            PlayerData.RelicData.BuyedInDay[1] = 1;
            Expect(GameSystems.NextDayCallbacks.Contains(Game.Bus.Shop.ShopManager.ResetDailyPurchase), "the shop's new-day callback");
            var now = Host.Clock.Now;
            Host.Clock.Now = new DateTimeOffset(now.Year, now.Month, now.Day, 23, 59, 58, now.Offset);
            Host.Clock.AutoAdvance = true;
            Host.RunFor(3);
            Expect(PlayerData.SkillUpgradeData.BuyedInDay.Count == 0 && PlayerData.RelicData.BuyedInDay.Count == 0, "the gachas' daily counts reset at midnight");
        }
    }
}
