/*
 * Plays a new player's early sessions on a headless host: typing, battles, stacked screens,
 * sign-in, purchases and energy. Each test seeds a save through Home(), opens screens by taps or
 * through GameSystems, and lets game time pass before it asserts. StartBattle and LoseAndGoHome
 * carry a test from home into a battle and back, and must be called in that order. Player data,
 * the cash store and the cloud are static, so Dispose clears up after each test. Most tests end by
 * requiring that the world logged no errors.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Cloud;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.BattleUi;

namespace Game.Tests.Home;

/// <summary>What a new player meets in the first hour and would call broken, played through the whole game headless.</summary>
public sealed class FirstHourTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own world. Field
    /// initializers run before the constructor body, so the world already exists when the back key
    /// reader is set.
    /// </summary>
    private readonly HomeWorld _w = new();

    // The desktop's back key: Escape read from the engine input.
    public FirstHourTests() => ShellInput.BackKeyReader = static () => Input.BackPressed;

    /// <summary>
    /// The cloud is reset as well because its state is static and a sign-up made in one test would
    /// otherwise still be there in the next.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        GameCloud.Reset();
    }

    private HeadlessHost Host => _w.Host;

    private void Tap(Component button) => _w.Tap(button);

    /// <summary>
    /// One frame lets the key press be read; the 0.6 seconds after it give whatever it closes time
    /// to go before the caller asserts.
    /// </summary>
    private void Escape()
    {
        InputSimulator.Tap(Key.Escape);
        Host.Step();
        Host.RunFor(0.6f);
    }

    /// <summary>
    /// A missing component counts as not shown, so the waits below can poll for a screen before it
    /// exists. The test on the hierarchy also rules out a button whose parent is hidden.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    /// <summary>
    /// Stage progress is set and saved before home opens, so that whatever depends on the stage is
    /// judged with the right value from the start.
    /// </summary>
    private void Home(int stageProgress = 1)
    {
        HomeWorld.SeedReturningPlayer();
        PlayerData.BattleData.StageProgress = stageProgress;
        PlayerData.BattleData.SaveData();
        _w.GoHome();
    }

    /// <summary>
    /// Needs an open home. It returns as soon as the start card exists and the scene change is
    /// over, without running on, so a caller can check what the battle shows at its very beginning.
    /// </summary>
    private void StartBattle()
    {
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        Host.RunFor(0.5f);
        // The booster screen does not have to appear; when it does, its play button must be tapped
        // or the battle would not start.
        if (EngineObject.FindObjectOfType<BoosterController>() is { } boosters) Tap(boosters._playeButton!);
        // If the wait fails, the message lists the logged warnings and errors, since the failed
        // condition alone would not say what stopped the battle.
        Assert.True(_w.RunUntil(() => EngineObject.FindObjectOfType<BattleToastStart>() is not null && !GameSystems.IsChangingScene),
            "no battle: " + string.Join(" | ", _w.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }

    /// <summary>
    /// Needs a running battle. The path is fixed: death brings up the revival offer, declining it
    /// leads to the result screen, and that screen's home button leads back.
    /// </summary>
    private void LoseAndGoHome()
    {
        var hero = BattleBaseController.PlayerController!;
        // Taking away the current health plus 1 ends below zero whatever the hero has: 100 health
        // becomes -1.
        hero.HealthChange(-hero.CurrentHealth - 1f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(_w.RunUntil(() => Shown(BattleUiScreens.Find<BattleRevivalController>()?._declineBtn)));
        Host.RunFor(0.5f);
        Tap(BattleUiScreens.Find<BattleRevivalController>()!._declineBtn!);
        Assert.True(_w.RunUntil(() => Shown(BattleUiScreens.Find<BattleResultController>()?._homeButton)));
        Host.RunFor(1f);
        Tap(BattleUiScreens.Find<BattleResultController>()!._homeButton!);
        // The scene name alone is not enough: the change must be over and the home tab must exist
        // before a test can use it.
        Assert.True(_w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && !GameSystems.IsChangingScene
            && EngineObject.FindObjectOfType<HomeBattleContentController>() is not null));
        // The offers home shows after a battle are declined.
        Host.RunFor(1f);
        // Only live screens count, and half a second passes after each close so that an offer
        // opening in its place is caught by the next round.
        while (GameSystems.FeaturesActiving.Any(p => EngineObject.IsAlive(p.Value)))
        {
            GameSystems.CloseLastFeature();
            Host.RunFor(0.5f);
        }
    }

    [Fact]
    public void Keys_typed_while_no_field_has_focus_never_reach_the_next_field()
    {
        Home();
        // Steering with the keys (the window's text input sees the letters too), no field focused.
        for (int i = 0; i < 40; i++)
        {
            Input.FeedKey(i % 20 < 10 ? Key.D : Key.A, true);
            InputSimulator.Type(i % 20 < 10 ? "d" : "a");
            Host.Step();
        }
        Input.FeedKey(Key.A, false);
        Host.Step();

        // The sign-in dialog's name field takes focus: it is empty and takes what is typed now.
        var dialog = SignInDialog.Open();
        Host.RunFor(0.5f);
        dialog._nameField!.ActivateInputField();
        // A frame passes after the field gets focus, so letters kept from before would have shown
        // up in it by the next check.
        Host.Step();
        Assert.Equal("", dialog._nameField.text);
        InputSimulator.Type("Mira");
        Host.Step();
        Assert.Equal("Mira", dialog._nameField.text);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_next_battle_opens_on_its_own_stage_card_and_no_kills()
    {
        Home(stageProgress: 2);
        StartBattle();
        Host.RunFor(3f);
        // The count is set by hand to a value other than zero, so a number carried over into the
        // next battle would be noticed.
        BattleBaseController.StageInfo!.EnemiesKilled = 12;
        LoseAndGoHome();

        // Stage 2 chosen: its card and a zero kill count from the battle's first frame on.
        PlayerData.BattleData.ChapterIdSelected = "Stage2";
        StartBattle();
        var card = HomeWorld.Find<BattleToastStart>();
        var stage2 = DataManager.StageInfo!.GetById("Stage2");
        Assert.Equal(GameSystems.GetLocalize(stage2.stageName!), card._mapName!.text);
        // The expected text is one goal line with its line break. Stage 2 must therefore have one
        // win condition; a second would add another line.
        Assert.Equal(GameSystems.GetLocalize(HudRules.GoalKeys[(int)stage2.winConditions![0]]) + "\n", card._goalsContent!.text);
        // The time is spread over several text fields, so the digits are compared as an array.
        Assert.Equal(HudRules.TimeDigits(stage2.totalTime), card._timeText.Select(t => t.text).ToArray());
        Assert.Equal("0", HomeWorld.Find<BattleEnemyKilledController>()._killedText!.text);
        Host.RunFor(1f);
        Assert.Equal("Stage2", BattleBaseController.StageInfo!.StageId);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_screen_opened_over_another_is_drawn_over_it_and_takes_the_tap()
    {
        Home();
        // The out-of-gems panel, then a reward over it (as its video grants).
        GameSystems.Instance.InitFeature(EnumBase.Features.ShopCustom);
        Host.RunFor(1f);
        GameSystems.ShowRewardPopup([new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = 20 }], false, EnumBase.RewardPopupTypes.Normal);
        Host.RunFor(1f);

        // Every open screen is drawn over the ones opened before it.
        var orders = GameSystems.FeaturesActiving.Select(p => p.Value.GetComponent<Canvas>()!.sortingOrder).ToList();
        // Sorted order alone would accept two screens with equal numbers; together with the
        // distinct count it means that each number is higher than the one before.
        Assert.Equal(orders.Order(), orders);
        Assert.Equal(orders.Count, orders.Distinct().Count());

        // The reward's own button answers the tap and the panel under it stays.
        var popup = HomeWorld.Find<RewardPopupController>();
        // The button is looked up by name inside the popup. Single fails if there is none or more
        // than one.
        Tap(popup.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Claim"));
        Host.RunFor(1f);
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.RewardPopup));
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_skill_list_shows_a_pulled_card_at_once()
    {
        Home();
        GameSystems.Instance.InitFeature(EnumBase.Features.SkillUpgrade);
        Host.RunFor(1f);
        var screen = HomeWorld.Find<SkillUpgradeController>();
        // The free pull is the one cell whose price has no currency.
        var free = HomeWorld.Find<SkillShopGachaController>().Cells.Single(c => c._thisData.moneyType == EnumBase.MoneyTypes.None);

        Tap(free._freeButton!);
        Host.RunFor(0.5f);
        // The pull must give exactly one cell, and that cell must hold an item, whose id then
        // leads to the skill's card.
        var pulled = Assert.IsType<ItemResource>(Assert.Single(HomeWorld.Find<RewardPopupController>().Cells));

        // The pulled skill's card counts the copy without the screen being opened again.
        var card = screen.ShownCards<SkilltemElement>().Single(c => SkillUpgradeManager.CardItemId(c._thisData) == pulled.Id);
        // One copy is counted against the number needed, whatever that number is, so only the part
        // up to the slash is checked.
        Assert.Contains("(1/", card._upgradeText!.text);
        Assert.True(card._upgradeButton!.gameObject.activeSelf);
        Assert.False(card._notOwnedText!.activeSelf);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_sign_up_shows_on_the_settings_account_row_and_the_home_name_at_once()
    {
        Home();
        var settings = GameSystems.Instance.InitFeature<SettingsController>(EnumBase.Features.Settings)!;
        Host.RunFor(0.5f);
        string before = settings._accountId!.text;

        // The sign-up from the account link screen over the settings.
        GameSystems.Instance.InitFeature(EnumBase.Features.AccountLinkInfo);
        Host.RunFor(0.5f);
        var link = HomeWorld.Find<AccountLinkInfoController>();
        // Assigned inside the action below; the null only satisfies the compiler until then.
        Task signIn = null!;
        // The login task is kept and not awaited here, because it can finish only after the test
        // has filled in the dialog it opens.
        AsGameCode(() => signIn = link.OnLoginClick());
        Host.RunFor(0.5f);
        var dialog = SignInDialog.Current!;
        dialog._nameField!.text = "Newcomer";
        dialog._passwordField!.text = "long password";
        AsGameCode(() => dialog._createButton!.onClick.Invoke());
        // Awaiting through the host lets the sign-up finish before the labels are read.
        Host.Await(signIn);
        Host.RunFor(1f);

        string id = PlayerData.AccountData.AccountId!;
        Assert.NotEqual(before, settings._accountId.text);
        // The row shows the last six characters of the account id.
        Assert.Equal(id[^6..], settings._accountId.text);
        Assert.Equal("Newcomer", HomeWorld.Find<ProfileController>()._playerNameText!.text);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_battle_draws_the_chosen_hero(int heroId)
    {
        Home();
        var owned = PlayerData.InventoryData;
        // The hero must be owned before it is chosen; the check avoids a second entry for a hero
        // the seed already gives.
        if (!owned.HeroIdOwned.Contains(heroId)) owned.HeroIdOwned.Add(heroId);
        PlayerData.BattleData.HeroIdSelected = heroId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartBattle();
        Assert.True(_w.RunUntil(() => BattleBaseController.PlayerController is not null));

        // Each hero has its own look; the one drawn is the chosen hero's, never another's.
        var drawn = BattleBaseController.PlayerController!.GetComponent<HeroView>()!.Body!.sprite;
        Assert.NotNull(drawn);
        // The other three looks are read from the prefabs named in the hero data, so the
        // comparison follows that data and no sprite name is written here.
        var others = Enumerable.Range(0, 4).Where(id => id != heroId)
            .Select(id => Resources.Load<GameObject>(DataManager.HeroesData!.GetById(id.ToString(System.Globalization.CultureInfo.InvariantCulture)).prefab!)!)
            .Select(t => t.GetComponent<HeroView>()!.Body!);
        Assert.Equal(BattleBaseController.PlayerController!.HeroData.id, heroId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Names are compared and not references. A prefab without a sprite gives null, which
        // counts as different.
        Assert.All(others, o => Assert.NotEqual(drawn.name, o.sprite?.name));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Escape_closes_what_is_on_top_and_the_quit_question_waits_for_the_bare_home()
    {
        // The progress is taken from the settings, so the lab is open here even if its unlock
        // stage is changed.
        Home(stageProgress: (int)GameSettings.Data.labUnlockStage);
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();

        // The hero tab's weapon cell opens its description: it has a close, and Escape closes it.
        bar.OpenCharacter();
        Host.RunFor(1f);
        Tap(HomeWorld.Find<CharacterFeatureController>()._itemSkill!._itemButton!);
        Host.RunFor(0.5f);
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Contains(GameSystems.MessageBoxController!.GetComponentsInChildren<Button>(), b => b.gameObject.name == "Close" && Shown(b));
        Escape();
        Assert.False(GameSystems.IsMessageBoxShowing());

        // The lab's stats view: Escape closes it and asks nothing.
        bar.OpenSearchingLab();
        Host.RunFor(1f);
        var lab = HomeWorld.Find<SearchingLabController>();
        Tap(lab._openStatsButton!);
        Host.RunFor(0.5f);
        Assert.True(lab._statsPopup!.activeSelf);
        // The same key must act only on the topmost thing: the stats view goes, and no quit
        // question may appear from this press.
        Escape();
        Assert.False(lab._statsPopup.activeSelf);
        Assert.False(GameSystems.IsMessageBoxShowing());

        // Nothing left on top: now Escape asks whether to quit.
        Escape();
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Equal(GameSystems.GetLocalize("#confirm_quit_game"), GameSystems.MessageBoxController!.MessageText!.text);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void No_offer_gives_less_than_it_costs_in_the_currency_it_costs()
    {
        Home();
        // What an offer can give at least in one currency: its own amounts of it, or the least of a chest's draws of it.
        long? Least(EnumBase.ResourceTypes type, int id, long quantity, EnumBase.MoneyTypes money)
        {
            if (type == EnumBase.ResourceTypes.Money) return id == (int)money ? quantity : null;
            if (type != EnumBase.ResourceTypes.Items || DataManager.ItemUse!.GetById(id).rewards is not { } draws) return null;
            // Draws hold their currency as text, so the enum's number is turned into a string
            // before the comparison.
            var same = draws.Where(d => d.resourceType == EnumBase.ResourceTypes.Money && d.resourceId == ((int)money).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
            return same.Count == 0 ? null : same.Min(d => d.resourceQuantity) * quantity;
        }
        var offers = new List<(string Id, EnumBase.MoneyTypes Money, long Price, List<long?> Gives)>();
        foreach (var d in DataManager.DailyDeal!.dataGroups!)
            offers.Add((d.id!, d.moneyType, d.price, [Least(d.rewardType, d.rewardId, d.rewardQuantity, d.moneyType)]));
        // A shop offer can have several rewards. Each keeps its own entry and is later held
        // against the full price by itself, not as part of a sum.
        foreach (var d in DataManager.ShopData!.dataGroups!)
            offers.Add((d.id!, d.moneyType, d.price, d.rewards!.Select(r => Least(r.rewardType, r.rewardId, r.rewardQuantity, d.moneyType)).ToList()));

        // Free offers are left out, as are prices in cash, videos or nothing, which are not
        // balances a reward could pay back.
        var priced = offers.Where(o => o.Price > 0 && o.Money is not (EnumBase.MoneyTypes.Cash or EnumBase.MoneyTypes.Ads or EnumBase.MoneyTypes.None)).ToList();
        // Guards against an empty or wrongly filtered list, on which the loop below would pass
        // without checking anything.
        Assert.Contains(priced, o => o.Id == "deal_gacha");
        foreach (var (id, money, price, gives) in priced)
            Assert.All(gives.Where(g => g is not null), g => Assert.True(g >= price, $"{id} costs {price} {money} and can give {g} {money}"));
    }

    [Fact]
    public void Stage_one_drops_gold_from_its_enemies()
    {
        Home();
        StartBattle();
        // Set after the battle has started, so that the hero lasts for the whole search.
        Game.Bus.Battle.BattleCheatModel.Current.GodMode = true;
        var golds = new HashSet<ItemDropController>();
        // Looks every half second for at most 90 seconds of game time and stops at the first gold
        // found. Any of the three gold kinds will do.
        for (float t = 0f; t < 90f && golds.Count == 0; t += 0.5f)
        {
            Host.RunFor(0.5f);
            PlayerAnswers.AnswerOne(Host);
            foreach (var drop in EngineObject.FindObjectsOfType<ItemDropController>())
                if (drop.Kind is EnumBase.ItemsDrop.Gold1 or EnumBase.ItemsDrop.Gold2 or EnumBase.ItemsDrop.Gold3) golds.Add(drop);
        }
        Assert.NotEmpty(golds);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_battle_reward_shows_its_own_icon_never_another_currency_s()
    {
        Home();
        var stone = TextFormatting.MoneyTypeImagePath(EnumBase.MoneyTypes.Magicstone);
        var rewards = new List<ResourceBase>
        {
            new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Exp, Quantity = 20 },
            new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Magicstone, Quantity = 2 },
            GameSystems.GenerateReward(EnumBase.ResourceTypes.Items, "1201", 1)!,
        };
        foreach (var r in rewards)
        {
            string icon = ResultScreen.IconOf(r);
            Assert.Equal(ItemElementController.IconOf(r), icon);
            // Matching paths could both be wrong, so the icon must also load as a sprite.
            Assert.NotNull(Resources.Load<Sprite>(icon));
        }
        Assert.NotEqual(stone, ResultScreen.IconOf(rewards[0]));
    }

    /// <summary>
    /// Confirms a purchase at once and counts the requests, so a test can tell one sale from two.
    /// </summary>
    private sealed class CountingStore : ICashStore
    {
        public int Purchases;

        public Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default)
        {
            Purchases++;
            return Task.FromResult(true);
        }
    }

    private static long Gems => MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);

    [Fact]
    public void The_first_purchase_bonus_gives_a_hero_already_owned_as_its_worth_in_gems()
    {
        Home();
        var bonusHero = DataManager.FirstPurchaseData!.GetFirstPurchasePack().rewards!.Single(r => r.rewardType == EnumBase.ResourceTypes.Hero);
        int heroId = int.Parse(bonusHero.rewardId!, System.Globalization.CultureInfo.InvariantCulture);
        var owned = PlayerData.InventoryData.HeroIdOwned;
        // The hero must be owned before the screen opens, since that is what turns its cell into
        // gems.
        if (!owned.Contains(heroId)) owned.Add(heroId);
        FirstPurchaseManager.SetCanClaimState();
        long gemsInBonus = DataManager.FirstPurchaseData.GetFirstPurchasePack().rewards!
            .Where(r => r.rewardType == EnumBase.ResourceTypes.Money && r.rewardId == "2").Sum(r => r.rewardQuantity);
        // The hero is worth its price in gems, with any fraction dropped by the cast.
        long heroWorth = (long)DataManager.HeroesData!.GetById(bonusHero.rewardId).price;
        // With a worth of zero the final sum would be the same whether or not the hero was
        // exchanged.
        Assert.True(heroWorth > 0);

        // The screen shows what the claim gives: no hero cell, the gems with the hero's worth in them.
        var screen = GameSystems.Instance.InitFeature<FirstPurchaseController>(EnumBase.Features.FirstPurchase)!;
        Host.RunFor(1f);
        var cells = screen.GetComponentsInChildren<ItemElementController>();
        // Inactive cells are ignored, so only what the player can see decides.
        Assert.DoesNotContain(cells, c => c.gameObject.activeInHierarchy && c._thisItem is HeroResources);
        long before = Gems;
        Tap(screen._claimButton!);
        Host.RunFor(1f);
        Assert.Equal(before + gemsInBonus + heroWorth, Gems);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_remove_ads_pack_is_bought_once_and_then_reads_as_purchased()
    {
        Home();
        var store = new CountingStore();
        CashStore.Current = store;
        var screen = GameSystems.Instance.InitFeature<RemoveAdsPackageController>(EnumBase.Features.SkipAdsPack)!;
        Host.RunFor(1f);
        Tap(screen._purchareButton!);
        // The wait is kept short so that the view may still be up for the second tap.
        Host.RunFor(0.2f);
        Assert.True(RemoveAdsPackageManager.IsPurchased());

        // A second tap while the view is still up buys nothing, and no path sells it again.
        if (EngineObject.IsAlive(screen) && screen.gameObject.activeInHierarchy) Tap(screen._purchareButton!);
        Host.RunFor(1f);
        Assert.False(RemoveAdsPackageManager.PurchasePack(null, false));
        Host.RunFor(0.5f);
        Assert.Equal(1, store.Purchases);
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.SkipAdsPack));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_signed_in_player_is_not_asked_to_link_an_account_after_a_purchase()
    {
        Home();
        // The sign-up must be complete before the purchase, because the link question depends on
        // being signed in at that moment.
        Host.Await(GameCloud.Auth.SignUpAsync("Buyer", "long password"));
        CashStore.Current = new CountingStore();
        var pack = DataManager.ShopData!.dataGroups!.First(p => p.moneyType == EnumBase.MoneyTypes.Cash);
        ShopManager.ClaimReward(pack, EnumBase.Features.Shop, isCash: true);
        Host.RunFor(1f);
        // Another message box would be allowed here; without one, the empty text stands in for its
        // message.
        Assert.NotEqual(GameSystems.GetLocalize("#not_sign_in_yet"), GameSystems.IsMessageBoxShowing() ? GameSystems.MessageBoxController!.MessageText!.text : "");
        Assert.False(PlayerData.PlayerSaveLoadData.isShowedWarningLogin);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_energy_timer_counts_down_from_the_moment_energy_drops_below_full()
    {
        Home();
        // Starting from a full bar means that the removal below is what sets the timer going.
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Energy, MoneyManager.GetMaxEnergy());
        var bar = HomeWorld.Find<ResourceViewController>();
        Host.RunFor(1f);

        MoneyManager.RemoveMoney(EnumBase.MoneyTypes.Energy, 5, "battle", "");
        Host.RunFor(10f);
        long left = ResourceViewController.SecondsToNextEnergy();
        // Ten seconds have passed, and the range leaves room for rounding and single frames: with
        // a restore time of 300 seconds, 288 to 291 would be accepted.
        Assert.InRange(left, GameSettings.Data.restoreEnergySeconds - 12, GameSettings.Data.restoreEnergySeconds - 9);
        Assert.True(bar._energyCooldownPopup!.activeSelf);
        Assert.Equal(TextFormatting.GetRemainingTimeToString(left), bar._energyCooldown!.text);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_out_of_energy_panel_closes_once_its_free_energy_is_taken()
    {
        Home();
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Energy, 0);
        // The battle cannot be paid for: the panel offers energy.
        Assert.False(PurchaseManager.PurchaseOffline(EnumBase.MoneyTypes.Energy, 5, "battle", "", null, null, true, null));
        Host.RunFor(1f);
        var panel = HomeWorld.Find<ShopCustomController>();
        Assert.Equal(EnumBase.MoneyTypes.Energy, ShopManager.CustomShopType);
        var free = panel.GetComponentsInChildren<ShopItemElement>().First(c => c.gameObject.activeInHierarchy && c._thisData.price <= 0);

        long before = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy);
        // The free offer may show either a plain free button or a video button, so whichever is
        // active is tapped.
        Tap(free._freeButton is { } f && f.gameObject.activeInHierarchy ? f : free._viewAdsButton!);
        // The wait is on the balance and not on a fixed time, because the energy may arrive some
        // frames after the tap.
        Assert.True(_w.RunUntil(() => MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy) > before));
        Host.RunFor(1.5f);
        // The rewards show over the panel; claimed, they take the panel with them.
        var rewards = HomeWorld.Find<RewardPopupController>();
        Assert.Equal(EnumBase.Features.RewardPopup, GameSystems.GetLastestFeature());
        Tap(rewards.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Claim"));
        Host.RunFor(1.5f);
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void An_emptied_piggy_bank_offers_nothing_to_break_and_the_home_shows_it_at_once()
    {
        Home(stageProgress: 5);
        Assert.True(PiggyBankManager.IsUnlocked());
        var d = PiggyBankManager.CurrentDetails();
        var record = PlayerData.PiggyBankData;
        // The bank is filled to its maximum and keeps its milestone, so the limits read into d
        // still apply.
        record.PiggyGemData = (EnumBase.PiggyBankTypes.Gem, record.PiggyGemData!.Value.milestoneId, d.maxValue);
        CashStore.Current = new CountingStore();
        var home = HomeWorld.Find<HomeBattleContentController>();
        var screen = GameSystems.Instance.InitFeature<PiggyBankController>(EnumBase.Features.PiggyBank)!;
        Host.RunFor(1f);

        Tap(screen._purchaseButton!);
        Host.RunFor(1f);
        // Breaking the bank takes it back to the milestone's minimum, which is the value the home
        // label must then show.
        Assert.Equal(d.minValue, PiggyBankManager.GetProgress());
        Assert.Equal(GameSystems.GetLocalize("#piggy_gem_nothing"), screen._breakText!.text);
        Assert.Equal(((long)d.minValue).MoneyConvert(), home._piggyBankCurrentValue!.Text!.text);
        // The search includes inactive children, so the badge is found even while it is hidden,
        // and its state can be read.
        Assert.False(home._piggyBankButton!.GetComponentInChildren<PiggyGemNotif>(true)!.IsActive);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// Runs the action with the game's main thread as the current synchronization context. An await
    /// reached inside it then resumes on the game loop and not on the test runner's context. The
    /// previous context is restored even if the action throws.
    /// </summary>
    private void AsGameCode(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
