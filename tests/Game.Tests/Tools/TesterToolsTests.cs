/*
 * Exercises the tester tools of the home, the battle and the admin panel, together with a few
 * developer components that run in a bare host. The home tests get their world from ToolsWorld,
 * while the battle tests inherit theirs from BattleSceneFixture and wrap their game calls in
 * AsGameCode. Two gates decide what is reachable: the static DeveloperSettings.Enabled and, behind
 * it, TesterSwitch, which stays off while the setting is off. Panels are opened, changed through
 * their fields and then checked against the player data or the battle model, sometimes only after
 * the panel has closed.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Tools;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;
using Game.Tests.Home;

namespace Game.Tests.Tools;

/// <summary>A returning player at home with the developer setting as given (and the tester tools on when asked).</summary>
internal static class ToolsWorld
{
    /// <summary>
    /// The developer setting is assigned before GoHome, so the home is built under it. The switch
    /// follows last, because SetOn(true) has no effect while the setting is off. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    public static HomeWorld AtHome(bool developer = true, bool toolsOn = false)
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        DeveloperSettings.Enabled = developer;
        w.GoHome();
        if (toolsOn) TesterSwitch.SetOn(true);
        return w;
    }

    /// <summary>
    /// Creates the screen through GameSystems, as the game does, and runs two frames before handing
    /// it out, so tests read a screen that has already been updated. T must sit on the feature's
    /// own root object, since children are not searched.
    /// </summary>
    public static T Open<T>(HomeWorld w, EnumBase.Features feature) where T : Component
    {
        var screen = GameSystems.Instance.InitFeature(feature)!.GetComponent<T>()!;
        w.Host.Step(2);
        return screen;
    }
}

public class TesterSwitchTests
{
    /// <summary>
    /// The limit is exclusive: twenty presses leave the tools off and the twenty-first turns them
    /// on. The 25 presses of the first case would be enough, so there it is the developer setting
    /// alone that holds them back.
    /// </summary>
    [Theory]
    [InlineData(false, 25, false)]
    [InlineData(true, 20, false)]
    [InlineData(true, 21, true)]
    public void The_hidden_switch_turns_the_tools_on_only_past_twenty_presses_and_only_for_developers(bool developer, int presses, bool on)
    {
        using var w = ToolsWorld.AtHome(developer);
        int changes = 0;
        EventBus.AddListener(TesterSwitch.ChangedEvent, () => changes++);

        for (int i = 0; i < presses; i++) TesterSwitch.PressHidden();
        w.Host.Step(2);

        Assert.Equal(on, GameSystems.EnableCheat);
        Assert.Equal(on, TesterSwitch.ToolsOpen);
        // The event comes once, on the press that crosses the limit; the twenty presses before it
        // raise nothing.
        Assert.Equal(on ? 1 : 0, changes);
        Assert.Equal(on, HomeWorld.Find<HomeBattleContentController>()._cheatButton!.activeSelf);
        Assert.Equal(on, GameSystems.ToastLog.Contains("Cheat on"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void With_the_developer_setting_off_no_screen_or_key_reaches_a_tester_tool()
    {
        using var w = ToolsWorld.AtHome(developer: false);
        TesterSwitch.SetOn(true); // what the settings screen's switch would ask
        // Forty presses are well past the twenty-one that would turn the tools on with the setting
        // enabled.
        for (int i = 0; i < 40; i++) TesterSwitch.PressHidden();
        w.Host.Step(2);

        Assert.False(GameSystems.EnableCheat);
        Assert.Null(EngineObject.FindObjectOfType<DeveloperKeys>()); // no key is listened to
        Assert.False(HomeWorld.Find<HomeBattleContentController>()._cheatButton!.activeSelf);
        // Every screen of the home: none of them carries a way into a tester panel that is shown.
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
            Assert.False(button.gameObject.activeInHierarchy && button.gameObject.name.Contains("Cheat", StringComparison.OrdinalIgnoreCase), button.gameObject.name);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_home_panel_sets_balances_the_energy_cap_and_items_exactly()
    {
        using var w = ToolsWorld.AtHome(toolsOn: true);
        var panel = ToolsWorld.Open<HomeCheatsController>(w, EnumBase.Features.HomeCheats);
        int redraws = 0;
        // Listening starts after the panel is open, so the count covers the edits below and not
        // the opening.
        EventBus.AddListener(MoneyManager.UpdateMoneyValueEvent, () => redraws++);

        Assert.Equal("1200", panel.MoneyInputs[EnumBase.MoneyTypes.Gold].text); // shows the balance at opening
        panel.MoneyInputs[EnumBase.MoneyTypes.Gold].text = "5000";
        panel.SetMoney(EnumBase.MoneyTypes.Gold);
        panel.MoneyInputs[EnumBase.MoneyTypes.Gem].text = "lots";
        panel.SetMoney(EnumBase.MoneyTypes.Gem); // not a number: nothing set
        // The field takes the whole cap, but the player data keeps what exceeds the default:
        // default + 20 is stored as an EnergyLimitBonus of 20.
        panel.MaxEnergyField!.text = (GameSettings.Data.energyLimitDefault + 20).ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.SetMaxEnergy();
        panel.ItemInputs[10001].text = "7";
        panel.SetItemCount(10001);
        panel.UnlockAllStage();

        Assert.Equal(5000, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        // 80 is the balance the gems had before, which the refused text "lots" must leave alone.
        Assert.Equal(80, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Equal(20, PlayerData.MoneyData.EnergyLimitBonus);
        Assert.Equal(7, InventoryManager.GetItemQuantity(10001));
        Assert.Equal(99999, PlayerData.BattleData.StageProgress);
        Assert.Equal(2, redraws);
        Assert.Contains("5000", Prefs.GetString("MoneyData")); // the money record was saved
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_home_panels_done_all_quests_button_completes_every_quest_and_daily_quest()
    {
        using var w = ToolsWorld.AtHome(toolsOn: true);
        var panel = ToolsWorld.Open<HomeCheatsController>(w, EnumBase.Features.HomeCheats);
        // Nothing may be claimable before the press, otherwise the checks after it would prove
        // nothing about the button.
        Assert.False(Game.Bus.Progression.CollectionsManager.IsHaveDailyQuestClaim());

        // The button is found by its visible text. Single makes the test fail when the label is
        // missing or appears on two buttons.
        var button = panel.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Label>()?.text == "Done all quests");
        button.Press();

        Assert.True(Game.Bus.Progression.CollectionsManager.IsHaveCollectionClaim());
        Assert.True(Game.Bus.Progression.CollectionsManager.IsHaveDailyQuestClaim());
        Assert.True(Game.Bus.Progression.CollectionsManager.IsDone(EnumBase.CollectionKey.DailyQuest_1));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Marks_of_the_weapon_picker_are_saved_at_once_and_shown_again()
    {
        // The tester switch stays off here: the weapon picker opens with the developer setting
        // alone.
        using var w = ToolsWorld.AtHome();
        var picker = ToolsWorld.Open<Testing_SelectWeaponForBattle>(w, EnumBase.Features.Testing_SelectWeaponForBattle).gameObject;
        // Hidden rows and rows without a weapon id are left out, since marking one of those would
        // give no id to look for in the saved list.
        var rows = picker.GetComponentsInChildren<Testing_SelectWeaponElement>().Where(r => r.gameObject.activeInHierarchy && r._thisData.id is not null).ToList();
        Assert.NotEmpty(rows);
        // Three calls in a row must leave the weapon marked and listed once. A toggle goes on,
        // off, on, and no repeat may add a second entry for the same id.
        rows[0].Selected();
        rows[0].Selected();
        rows[0].Selected();

        Assert.Equal([rows[0]._thisData.id!], PlayerData.BattleData.Testing_BattleWeaponList);
        Assert.Contains(rows[0]._thisData.id!, Prefs.GetString("BattleData"));
        // The picker is closed and given ten frames before it is asked for again, so the mark
        // found on the row has to come from the saved list.
        picker.GetComponent<Testing_SelectWeaponForBattle>()!.CloseMe();
        w.Host.Step(10);
        var again = GameSystems.Instance.InitFeature(EnumBase.Features.Testing_SelectWeaponForBattle)!;
        w.Host.Step(2);
        var first = again.GetComponentsInChildren<Testing_SelectWeaponElement>().First(r => r._thisData.id == rows[0]._thisData.id);
        Assert.True(first._isSelected);
        Assert.Empty(w.Errors);
    }
}

public class BattleCheatTests : BattleSceneFixture
{
    /// <summary>
    /// Opens the battle's tester panel as game code and returns it two frames later. The battle
    /// must have started and the switch must be on. The result is carried out through a captured
    /// variable because AsGameCode takes an action without a return value.
    /// </summary>
    private BattleCheatsController OpenPanel()
    {
        BattleCheatsController? panel = null;
        AsGameCode(() => panel = GameSystems.Instance.InitFeature(EnumBase.Features.BattleCheats)!.GetComponent<BattleCheatsController>());
        Host.Step(2);
        return panel!;
    }

    [Fact]
    public void God_mode_set_in_the_panel_holds_for_that_battle_only()
    {
        QuietStage = true;
        StartAndLand();
        // The setting has to come before the switch, which would otherwise refuse to turn on.
        DeveloperSettings.Enabled = true;
        AsGameCode(() => TesterSwitch.SetOn(true));
        Host.Step(2);
        Assert.True(EngineObject.FindObjectOfType<BattleCheatControls>()!.Controls!.activeSelf);

        var panel = OpenPanel();
        Assert.Equal(0f, Time.timeScale); // the battle stands still under the panel
        panel.Rules[nameof(BattleCheatModel.GodMode)].isOn = true;
        Assert.False(BattleCheatModel.Current.GodMode); // rules apply when the panel closes
        AsGameCode(() => panel.CloseMe());
        // Twenty frames give the panel time to close and the battle time to run again; the new
        // rule and the time scale are read only after that.
        Host.Step(20);
        Assert.True(BattleCheatModel.Current.GodMode, BattlePause.Describe() + " control " + GameSystems.IsControl);
        Assert.True(Time.timeScale > 0f);

        float health = Hero.CurrentHealth;
        // The hit is twice the remaining health, so without god mode it would certainly kill the
        // hero.
        AsGameCode(() => Hero.HealthChange(-health * 2, false, EnumBase.HealChangeTypes.Normal));
        Assert.Equal(health, Hero.CurrentHealth);
        Assert.False(Hero.IsDie());

        // The next battle starts with every rule off and the controls shown.
        AsGameCode(StartAndLand);
        Assert.False(BattleCheatModel.Current.GodMode);
        Assert.True(BattleCheatModel.Current.ShowCheatUI);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_screens_check_box_shows_only_with_the_switch_on_and_hides_the_controls_when_the_pause_closes(bool switchOn)
    {
        QuietStage = true;
        StartAndLand();
        DeveloperSettings.Enabled = true;
        if (switchOn) AsGameCode(() => TesterSwitch.SetOn(true));
        // The pause screen is opened after the switch has been set, so the visibility of its check
        // box reflects the case being tested.
        AsGameCode(() => BattleShell.InitFeature(EnumBase.Features.BattlePause));
        Host.Step(3);
        var box = BattleUiScreens.Find<BattlePauseController>()!.GetComponentInChildren<HideBattleCheatUIController>()!.CheckBox!;
        Assert.Equal(switchOn, box.gameObject.activeInHierarchy);
        // The box is ticked in both cases, even while hidden, because the controls count as shown
        // until somebody unticks it.
        Assert.True(box.isOn);
        // With the switch off the box cannot be reached, so there is nothing further to untick or
        // to apply.
        if (!switchOn) return;

        box.isOn = false;
        Assert.True(BattleCheatModel.Current.ShowCheatUI); // applied when the pause closes
        AsGameCode(() => BattleUiScreens.Find<BattlePauseController>()!._continueButton!.onClick.Invoke());
        Host.Step(20);
        Assert.False(BattleCheatModel.Current.ShowCheatUI);
        Assert.False(EngineObject.FindObjectOfType<BattleCheatControls>()!.Controls!.activeSelf);
        // The power-up panel goes with them, and the stick works undrawn.
        Assert.False(PowerUpController.Current!.gameObject.activeSelf);
        var stick = EngineObject.FindObjectOfType<PointerJoystick>()!;
        // The second vector is an offset from the start point: the pointer moves 80 to the right,
        // which is why Direction.X must come out positive. The renderer stays disabled, so input
        // and drawing of the stick are independent.
        Host.Play(ScriptedInput.PointerDrag(new System.Numerics.Vector2(540, 600), new System.Numerics.Vector2(80, 0), 3));
        Assert.True(stick.IsHandle);
        Assert.True(stick.Direction.X > 0f);
        Assert.False(stick.BaseRenderer!.enabled);
        // The pointer is let go first, so the stick is no longer held while the switch changes
        // below.
        Host.Play(ScriptedInput.PointerUp());

        // The tester switch off: the panel is back for the player.
        AsGameCode(() => TesterSwitch.SetOn(false));
        Assert.True(PowerUpController.Current!.gameObject.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_panel_spawns_enemies_and_changes_the_heros_weapons()
    {
        QuietStage = true;
        StartAndLand();
        DeveloperSettings.Enabled = true;
        AsGameCode(() => TesterSwitch.SetOn(true));
        var panel = OpenPanel();

        Game.Bus.Battle.EnemyBaseController? enemy = null;
        AsGameCode(() => enemy = panel.AddEnemy());
        Assert.NotNull(enemy);
        Assert.Equal(1, enemy!.Level); // an empty level field spawns level 1
        // The limit is about 14.14, the length of an offset of 10 on both axes, with 0.01 allowed
        // for rounding.
        Assert.True(Vector2Distance(enemy.transform.position, Hero.transform.position) <= MathF.Sqrt(200f) + 0.01f);

        var weaponRow = panel.GetComponentsInChildren<Button>().First(b => b.gameObject.name.StartsWith("Row", StringComparison.Ordinal));
        AsGameCode(weaponRow.Press); // the first weapon row
        // The shown name is also the key in HeroWeapons.Owned, so it serves for the lookups that
        // follow.
        string first = panel.SelectedName!.text;
        AsGameCode(() => panel.WeaponControl(true));
        AsGameCode(() => panel.WeaponLevelControl(3));
        // Compared with the weapon's own LevelMax, so the check does not depend on which weapon
        // happens to be in the first row.
        Assert.Equal(HeroWeapons.Owned[first].LevelMax, HeroWeapons.Owned[first].Level);
        AsGameCode(() => panel.WeaponControl(false));
        Assert.False(HeroWeapons.Owned.ContainsKey(first));
        // Giving the weapon a second time proves that taking it away left nothing behind that
        // blocks it.
        AsGameCode(() => panel.WeaponControl(true));
        Assert.True(HeroWeapons.Owned.ContainsKey(first));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Measures in the plane and ignores Z, so a difference in depth does not count against the
    /// spawn distance.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}

public class AdminPanelTests
{
    [Fact]
    public void The_panel_needs_the_admin_key_loads_an_account_and_writes_only_the_account_it_loaded()
    {
        using var w = ToolsWorld.AtHome();
        w.Host.Await(Game.Bus.Cloud.GameCloud.Auth.SignUpAsync("Alice", "long password"));
        string alice = Game.Bus.Cloud.GameCloud.Auth.CurrentUser!.UserId;
        // Alice's backup is pushed with 4321 gold, then Bob signs up and the local balance becomes
        // 7. From here on, 4321 can only come back by loading Alice's backup.
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 4321);
        Assert.True(w.Host.Await(Game.Bus.Cloud.FirebaseStorageManager.PushData("dev-A", false, false, false, true, false)));
        w.Host.Await(Game.Bus.Cloud.GameCloud.Auth.SignUpAsync("Bob", "long password"));
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 7);

        Assert.Null(AdminController.Open()); // the switch is still off
        TesterSwitch.SetOn(true);
        var panel = AdminController.Open()!;
        w.Host.Step(2);
        // Starts a panel action and runs the world until its task has completed. It does not look
        // at the task's outcome; the tests judge that by the panel's status, the loaded account
        // and the balances.
        void Run(Func<Task> act) { var t = act(); w.RunUntil(() => t.IsCompleted); }

        // An id with path characters must load nothing, and neither may the plain id below while
        // no admin key is typed; the balance of 7 covers both attempts.
        panel.UserId!.text = "../" + alice;
        Run(panel.GetDataFromUserId);
        panel.UserId.text = alice;
        Run(panel.GetDataFromUserId); // no admin key
        Assert.Equal(7, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.Null(panel.LoadedAccount);

        panel.AdminKey!.text = "local-key";
        // The key and a valid id are filled in, yet the push is refused: what counts is that this
        // account has been loaded first.
        Run(panel.PushData); // nothing loaded yet: nothing written
        Assert.Equal("Load this account first; only a loaded account is written", panel.Status!.text);
        Run(panel.GetDataFromUserId);
        Assert.Equal(alice, panel.LoadedAccount);
        Assert.Equal(4321, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));

        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 100);
        // The panel still remembers Alice as loaded, but the id field now names Bob. The push
        // compares the two and refuses, so editing the field cannot redirect Alice's data to
        // another account.
        panel.UserId.text = Game.Bus.Cloud.GameCloud.Auth.CurrentUser!.UserId; // Bob's, not loaded
        Run(panel.PushData);
        Assert.StartsWith("Load this account first", panel.Status.text);
        panel.UserId.text = alice;
        Run(panel.PushData);
        Assert.Equal("Pushed to " + alice, panel.Status.text);

        // The test mail goes to the loaded account's box through the admin key, and to no other.
        string bob = Game.Bus.Cloud.GameCloud.Auth.CurrentUser!.UserId;
        panel.UserId.text = bob;
        Run(panel.PushMailTest);
        Assert.StartsWith("Load this account first", panel.Status.text);
        panel.UserId.text = alice;
        Run(panel.PushMailTest);
        Assert.Equal("Test mail written to " + alice, panel.Status.text);
        // The test itself needs the admin key to query the two mail boxes below.
        Game.Bus.Cloud.GameCloud.Auth.UseAdminKey("local-key");
        var box = w.Host.Await(Game.Bus.Cloud.GameCloud.Docs.QueryAsync(Game.Bus.Cloud.CloudPaths.Mails(alice)));
        // Matching on the subject picks out the test mail, so other mails in the box do no harm;
        // exactly one must carry it.
        var mail = Assert.Single(box.Value!.Documents.Select(d => Game.Bus.Player.MailDocuments.ReadMail(d.Json)!), m => m.subject == AdminController.TestMailSubject);
        // Rewards joins the mail's three separate fields into type, id and quantity, here checked
        // in the order they were written.
        Assert.Equal(["Money:1:100", "Money:2:100", "Items:10001:5"], Game.Bus.Player.MailDocuments.Rewards(mail.resType, mail.resId, mail.resNumber)!
            .Select(r => $"{r.ResourceType}:{r.Id}:{r.Quantity}"));
        Assert.DoesNotContain(w.Host.Await(Game.Bus.Cloud.GameCloud.Docs.QueryAsync(Game.Bus.Cloud.CloudPaths.Mails(bob))).Value!.Documents,
            d => d.Json.Contains(AdminController.TestMailSubject, StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Unauthorized and Forbidden share one text, because both mean that the key was not accepted;
    /// the other answers have their own reason.
    /// </summary>
    [Theory]
    [InlineData(Game.Bus.Cloud.CloudStatus.Unauthorized, "the admin key was refused")]
    [InlineData(Game.Bus.Cloud.CloudStatus.Forbidden, "the admin key was refused")]
    [InlineData(Game.Bus.Cloud.CloudStatus.NotFound, "no backup is stored for this account")]
    [InlineData(Game.Bus.Cloud.CloudStatus.Unavailable, "the game services cannot be reached")]
    public void A_refused_load_says_why_and_the_key_is_masked_as_it_is_typed(Game.Bus.Cloud.CloudStatus answer, string why)
    {
        using var w = ToolsWorld.AtHome();
        TesterSwitch.SetOn(true);
        var panel = AdminController.Open()!;
        w.Host.Step(2);
        panel.AdminKey!.text = "not-the-key";
        panel.UserId!.text = "abc123";
        w.Host.Step();
        // The mask has one star for each typed character, eleven for "not-the-key". It is read
        // from the text component after a frame, while the field's own text still holds the key.
        Assert.Equal("***********", panel.AdminKey.textComponent!.text);

        // The fault hits the next service call, so it is set directly before the load and nothing
        // else may call the services in between.
        Game.Bus.Cloud.GameCloud.Faults.FailNext(answer);
        var t = panel.GetDataFromUserId();
        w.RunUntil(() => t.IsCompleted);
        Assert.Equal("Could not load abc123: " + why, panel.Status!.text);
        Assert.Null(panel.LoadedAccount);
        Assert.DoesNotContain(Game.Bus.Shell.GameSystems.ToastLog, m => m.Contains("not-the-key", StringComparison.Ordinal));
    }
}

public class DeveloperComponentTests
{
    [Fact]
    public void The_expression_check_logs_ten_and_the_load_test_spawns_its_quantity_unregistered()
    {
        var host = new HeadlessHost();
        Game.Bus.Shell.GameRoot.ResetForTests();
        var log = new List<LogEntry>();
        // The lock covers entries that arrive from other threads while the list is being filled.
        using var sink = Log.AddSink(e => { lock (log) log.Add(e); });
        var check = new GameObject("Check").AddComponent<ExpressionCheck>();
        var demo = new GameObject("Demo");
        // The template is hidden so that it is not counted among the active objects named "Demo…",
        // which must be the twelve copies alone.
        demo.SetActive(false);
        var load = new GameObject("Load").AddComponent<TestPerformance>();
        // Quantity and template are filled in before the first frame, so the component finds them
        // when it starts to run.
        load.Quantity = 12;
        load.EnemyDemo = demo;
        host.Step(2);

        Assert.Equal(10, check.Result);
        Assert.Contains(log, e => e.Message == "10");
        var shown = EngineObject.FindObjectsOfType<Transform>().Where(t => t.gameObject.name.StartsWith("Demo", StringComparison.Ordinal) && t.gameObject.activeSelf).ToList();
        Assert.Equal(12, shown.Count);
        // Positions range from -20 to 19 with both ends included, and X is checked to be a whole
        // number.
        Assert.All(shown, t => Assert.True(t.position.X is >= -20 and <= 19 && t.position.Y is >= -20 and <= 19 && t.position.X == MathF.Floor(t.position.X)));
    }
}

public class HomeCheatGrantTests
{
    [Fact]
    public void The_grants_give_a_thousand_of_every_relic_and_skill_card_and_the_switch_makes_upgrades_succeed()
    {
        using var w = ToolsWorld.AtHome(toolsOn: true);
        var panel = ToolsWorld.Open<HomeCheatsController>(w, EnumBase.Features.HomeCheats);
        Assert.NotEmpty(panel.GetComponentsInChildren<Game.Bus.Lab.SearchingLabItemElement>()); // every charm card listed

        panel.AddAllRelicItem();
        panel.AddAllSkillItem();
        // The count is emptied first, so the reset has to bring it back to the day's total; the
        // field therefore holds the searches left, not those used.
        PlayerData.LabData.SearchingNumberInDay = 0;
        panel.ResetSearchingRoll();

        // At least 1000 instead of exactly 1000, because the seeded player may already own some of
        // these items.
        Assert.All(Game.Bus.Progression.RelicManager.RelicUpgradeData, r => Assert.True(InventoryManager.GetItemQuantity(r.id) >= 1000));
        Assert.All(Game.Bus.Progression.SkillUpgradeManager.SkillItemMapping.Values, id => Assert.True(InventoryManager.GetItemQuantity(id) >= 1000));
        Assert.Equal(Game.Bus.Lab.SearchingLabManager.GetTotalSearchingNumberInDay(), PlayerData.LabData.SearchingNumberInDay);

        panel.RelicUpgradeToggle!.isOn = true;
        panel.CloseMe();
        // Only the relic toggle was ticked, so the skill switch must stay off: each upgrade system
        // has its own key.
        Assert.True(Game.Bus.Progression.UpgradeSteps.TesterSwitch(Game.Bus.Progression.RelicManager.CheatSwitch));
        Assert.False(Game.Bus.Progression.UpgradeSteps.TesterSwitch(Game.Bus.Progression.SkillUpgradeManager.CheatSwitch));
        Assert.Empty(w.Errors);
    }
}

public class ScreenShotMovieTests
{
    [Fact]
    public void Opaque_pixels_keep_their_colour_and_what_only_the_backgrounds_show_is_transparent()
    {
        // One row of 4 pixels: left half over black, right half over white.
        byte[] screen =
        [
            200, 100, 50,   0, 0, 0,        // left: an opaque pixel, then nothing drawn (black)
            200, 100, 50,   255, 255, 255,  // right: the same opaque pixel, then nothing drawn (white)
        ];
        // The same pixel over black and over white gives its opacity: the smaller the difference,
        // the more opaque it is. 200 against 200 differs by 0 and becomes alpha 255; 0 against 255
        // differs by 255 and becomes alpha 0. Four input pixels of three bytes shrink to two
        // output pixels of four bytes, since both halves show the same picture.
        var rgba = ScreenShotMovie.Unmix(screen, 4, 1);
        Assert.Equal(new byte[] { 200, 100, 50, 255, 0, 0, 0, 0 }, rgba);
    }

    [Fact]
    public void Captures_go_to_the_first_free_folder_and_time_runs_at_the_capture_rate()
    {
        var host = new HeadlessHost();
        // A fresh name for each run keeps leftovers of another run from shifting the folder number
        // expected below.
        string root = Path.Combine(Path.GetTempPath(), "rh-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            Directory.CreateDirectory(Path.Combine(root, "movie"));
            // With "movie" and "movie1" both taken, the search has to go on to "movie2".
            Directory.CreateDirectory(Path.Combine(root, "movie1"));
            var movie = new GameObject("Movie").AddComponent<ScreenShotMovie>();
            movie.folder = Path.Combine(root, "movie");
            movie.frameRate = 20;
            host.Step(3);
            Assert.Equal(Path.Combine(root, "movie2"), movie.realFolder);
            Assert.True(Directory.Exists(movie.realFolder));
            // At 20 captures a second each frame advances the game by 0.05 s, however long it
            // really takes.
            Assert.Equal(1f / 20f, Time.deltaTime, 5);
            Assert.Equal(0, movie.frame); // no screen without a host: nothing is written
        }
        finally
        {
            // The capture rate is static and would keep later tests on fixed frame times, so it is
            // reset even when a check above fails.
            Time.captureFramerate = 0;
            Directory.Delete(root, recursive: true);
        }
    }
}
