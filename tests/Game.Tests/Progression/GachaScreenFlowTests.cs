/*
 * Plays the skill and relic screens the way a player would: open from home, tap or hold a button,
 * then compare the cells with the saved state. Features are opened through GameSystems and given
 * time to appear, and HomeWorld.Find then fetches the live controller. Clicks are fed into Input
 * at a button's centre, and the host must be stepped for the interface to see them; some tests
 * call a cell's own method instead. The groups cover a free pull, upgrading and selling cards, and
 * the gacha panel with its level and rate popups.
 */
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Progression;

/// <summary>The skill and relic screens as a player uses them from home, headless, with the shipped tables.</summary>
public class GachaScreenFlowTests
{
    /// <summary>
    /// Press and release are fed in separate frames, because a button that goes down and up within
    /// one step would not be seen as a click. The position is fed again so the release lands on the
    /// same button.
    /// </summary>
    private static void Tap(HomeWorld w, Component button)
    {
        var at = ((RectTransform)button.transform).WorldRect().center;
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, true);
        w.Host.Step();
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, false);
        w.Host.Step();
    }

    /// <summary>
    /// Runs a second so the screen has opened and filled its cells before it is searched for.
    /// </summary>
    private static T Open<T>(HomeWorld w, EnumBase.Features feature) where T : Component
    {
        GameSystems.Instance.InitFeature(feature);
        w.Host.RunFor(1f);
        return HomeWorld.Find<T>();
    }

    [Fact]
    public void A_free_pull_from_the_skill_screen_grants_a_card_shows_it_and_counts_against_the_day()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        // The skill screen lists every pool skill and its gacha's packs.
        var screen = Open<SkillUpgradeController>(w, EnumBase.Features.SkillUpgrade);
        // The list's own total is compared, since a scroll view need not have a cell on screen for
        // every row.
        Assert.Equal(SkillUpgradeManager.SkillUpgradeData.Count, screen._scrollView!.ItemTotalCount);
        var panel = HomeWorld.Find<SkillShopGachaController>();
        // The free pack is found by its currency, None, so the test does not depend on where it
        // stands in the panel.
        var free = panel.Cells.Single(c => c._thisData.moneyType == EnumBase.MoneyTypes.None);

        // A tap on the free pack: one card, the reward popup with the buy-again row, the day's count and experience.
        Tap(w, free._freeButton!);
        w.Host.RunFor(0.5f);
        var popup = HomeWorld.Find<RewardPopupController>();
        Assert.NotNull(popup);
        var card = Assert.IsType<ItemResource>(Assert.Single(popup.Cells));
        Assert.Equal(EnumBase.ItemTypes.Skill, card.ItemType);
        Assert.Equal(1, InventoryManager.GetItemQuantity(card.Id));
        // The buy-again row offers as many packs as the panel behind it.
        Assert.Equal(panel.Cells.Count, popup.PackCellCount);
        Assert.Equal(1, PlayerData.SkillUpgradeData.BuyedInDay[4]);
        Assert.Equal(1, PlayerData.SkillUpgradeData.SkillGachaExp);

        // At its limit the free button is shown disabled.
        w.Host.Step();
        // The free pack allows one pull a day, so this single pull has used it up.
        Assert.False(free._freeButton!.interactable);
        Assert.Empty(w.Errors);
    }
}

public class UpgradeCardFlowTests
{
    /// <summary>
    /// Leaves the button in the given state after the frame, so a press can be held while the host
    /// runs on; a hold needs a matching call with down set to false.
    /// </summary>
    private static void Press(HomeWorld w, Component button, bool down)
    {
        Input.FeedPointer(((RectTransform)button.transform).WorldRect().center);
        Input.FeedMouseButton(0, down);
        w.Host.Step();
    }

    private static void Tap(HomeWorld w, Component button)
    {
        Press(w, button, true);
        Press(w, button, false);
    }

    /// <summary>
    /// Searches only the cards now on screen and throws if none fits. A card further down must be
    /// scrolled into view first.
    /// </summary>
    private static T Card<T>(UpgradeListController screen, Func<T, bool> which) where T : UpgradeCardElement => screen.ShownCards<T>().First(which);

    [Fact]
    public void A_skill_upgrades_on_a_tap_then_every_half_second_while_held_stops_at_the_top_and_sells_its_spare_cards()
    {
        using var g = new GachaWorld();
        var w = g.W;
        GachaWorld.Give(1501, 30);
        // The level is set before the screen opens, so the card is drawn at level 1 from the
        // start.
        PlayerData.SkillUpgradeData.SkillUpgrades["Weapon1"] = 1;
        using var sure = Engine.Random.OverrideValue(static () => 0f); // every roll succeeds
        GameSystems.Instance.InitFeature(EnumBase.Features.SkillUpgrade);
        w.Host.RunFor(1f);
        var screen = HomeWorld.Find<SkillUpgradeController>();
        var card = Card<SkilltemElement>(screen, c => c._thisData.id == "Weapon1");
        // Indexed by the level the step starts from: steps[1] is the price of going from level 1
        // to 2.
        var steps = card._thisData.levelDetail!;
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);

        // A tap pays the step from level 1 (cards and gold) and rolls it.
        Tap(w, card._upgradeButton!);
        Assert.Equal(2, SkillUpgradeManager.GetCurrentLevelUpgrade("Weapon1"));
        Assert.Equal(30 - steps[1].copyRequired, InventoryManager.GetItemQuantity(1501));
        Assert.Equal(gold - steps[1].moneyQuantityRequired, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));

        // Held: a step at 0.5, 1.0 and 1.5 s reaches the top (5); the repeat at 2.0 s finds no step and stops; the release adds none.
        Press(w, card._upgradeButton!, true);
        // Long enough for a fourth repeat, to show that it finds nothing to pay for.
        w.Host.RunFor(2.2f);
        Press(w, card._upgradeButton!, false);
        w.Host.Step();
        Assert.Equal(5, SkillUpgradeManager.GetCurrentLevelUpgrade("Weapon1"));
        // One attempt from the tap and three from the hold. The repeat at the top and the release
        // are not counted.
        Assert.Equal(4, card.Attempts);
        // Leaves out steps[0], which a skill already at level 1 does not pay, and takes every
        // later step from the 30 cards.
        long left = 30 - steps.Skip(1).Sum(s => s.copyRequired);
        Assert.Equal(left, InventoryManager.GetItemQuantity(1501));
        Assert.Equal(GameSystems.GetLocalize("#max"), card._upgradeText!.text);
        // With no step left there is no price, so the currency row is hidden and the button reads
        // as maxed.
        Assert.False(card._currencyGroup!.activeSelf);
        Assert.Equal(SkillUpgradeManager.GetValueUpgrade("Weapon1"), steps[^1].value);

        // At the top the spare cards sell for the card's configured gem price each.
        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
        Assert.True(card._sellButton!.gameObject.activeSelf);
        Assert.Contains("+" + (left * card._thisData.sellPrice).ToString(System.Globalization.CultureInfo.InvariantCulture), card._sellText!.text);
        Tap(w, card._sellButton!);
        // Spare cards are sold together in one tap: with 4 left at a price of 5, the gems would
        // rise by 20.
        Assert.Equal(gems + left * card._thisData.sellPrice, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Equal(0, InventoryManager.GetItemQuantity(1501));
        Assert.False(card._sellButton.gameObject.activeSelf);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(3, 100, 1_000_000, 2)] // two steps to the top, then the hold stops there
    [InlineData(0, 100, 500, 1)] // gold for one step: the repeat after it is refused and the hold ends
    public void Holding_a_relic_upgrade_repeats_until_a_step_cannot_be_paid_or_none_is_left(int level, long copies, long gold, int attempts)
    {
        using var g = new GachaWorld(gold: gold);
        var w = g.W;
        GachaWorld.Give(14001, copies);
        // Level 0 is shown by having no entry, as for a relic not upgraded yet.
        if (level > 0) PlayerData.RelicData.RelicUpgrades[14001] = level;
        using var sure = Engine.Random.OverrideValue(static () => 0f);
        GameSystems.Instance.InitFeature(EnumBase.Features.Relic);
        w.Host.RunFor(1f);
        var card = Card<RelicItemElement>(HomeWorld.Find<RelicController>(), c => c._thisData.id == 14001);

        Press(w, card._upgradeButton!, true);
        // Three seconds leave time for more repeats than either row can pay for, so the hold has
        // to end by itself and not through the release.
        w.Host.RunFor(3f);
        Press(w, card._upgradeButton!, false);
        w.Host.Step();

        // From level 3 two steps reach the top at 5. With 500 gold one step is paid and the
        // refused repeat is not counted as an attempt.
        Assert.Equal(attempts, card.Attempts);
        Assert.Equal(level + attempts, RelicManager.GetCurrentLevelUpgrade(14001));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_relic_at_its_top_level_sells_every_copy_for_its_configured_price_and_keeps_its_level()
    {
        using var g = new GachaWorld(gems: 0);
        var row = RelicManager.RowOf(14019);
        // Takes the top level from the row itself, so the test follows the table if steps are
        // added.
        PlayerData.RelicData.RelicUpgrades[14019] = RelicManager.MaxLevel(row);
        GachaWorld.Give(14019, 7);
        GameSystems.Instance.InitFeature(EnumBase.Features.Relic);
        g.W.Host.RunFor(1f);
        var screen = HomeWorld.Find<RelicController>();
        screen._scrollView!.MovePanelToItemIndex(RelicManager.RelicUpgradeData.FindIndex(r => r.id == 14019)); // the last rarity, below the view
        // The list places its cells on the following frames; before that the card would not be
        // among those shown.
        g.W.Host.Step(2);
        var card = Card<RelicItemElement>(screen, c => c._thisData.id == 14019);
        Assert.False(card._upgradeButton!.interactable);
        // Copies are held, but none can be spent on an upgrade at the top, so neither the button
        // nor the badge invites one.
        Assert.False(card._notifIcon!.activeSelf);

        Tap(g.W, card._sellButton!);

        // The wallet started with no gems, so the balance is the sale alone: seven copies at the
        // row's price.
        Assert.Equal(7 * row.sellPrice, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Equal(0, InventoryManager.GetItemQuantity(14019));
        Assert.Equal(RelicManager.MaxLevel(row), RelicManager.GetCurrentLevelUpgrade(14019));
        Assert.False(RelicManager.SellRelic(row)); // nothing left to sell
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_relic_never_held_shows_not_owned_and_one_with_copies_previews_its_first_value()
    {
        using var g = new GachaWorld();
        GachaWorld.Give(14002, 1);
        GameSystems.Instance.InitFeature(EnumBase.Features.Relic);
        g.W.Host.RunFor(1f);
        var screen = HomeWorld.Find<RelicController>();
        // 14003 has neither copies nor a level; 14002 has a single copy and still no level. The
        // two differ only in what is held.
        var none = Card<RelicItemElement>(screen, c => c._thisData.id == 14003);
        var held = Card<RelicItemElement>(screen, c => c._thisData.id == 14002);

        Assert.True(none._notOwnedText!.activeSelf);
        Assert.False(none._upgradeButton!.gameObject.activeSelf);
        Assert.False(none._currencyGroup!.activeSelf);
        Assert.False(held._notOwnedText!.activeSelf);
        float first = held._thisData.levelDetail![0].statValue;
        // A held relic without a level gives 0% now, and the detail text ends with what the first
        // step would bring.
        Assert.Equal("0%", held._currentValue!.text);
        Assert.EndsWith("+" + first.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%</color>", held._details!.text);
        // The bracket shows copies held against copies required, so one copy is enough for the
        // first step.
        Assert.Equal(GameSystems.GetLocalize("#upgrade") + " (1/1)", held._upgradeText!.text);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_skill_outside_the_card_pool_needs_its_hero_and_names_the_first_hero_missing()
    {
        using var g = new GachaWorld();
        var weapons = DataManager.WeaponDetails!;
        // The changed row is a copy made by the with expression, so the array has to be replaced
        // for the table to hold it.
        weapons.dataGroups = weapons.dataGroups!.Select(r => r.id == "Weapon3" ? r with { availableInPool = false } : r).ToArray();
        // Must follow the table change: the manager is reset so that it reads the altered row
        // instead of what it built before.
        SkillUpgradeManager.ResetClass();
        // Takes away the hero the skill needs, while the cards given next make sure that missing
        // copies are not the reason for the refusal.
        PlayerData.InventoryData.HeroIdOwned.Remove(2);
        GachaWorld.Give(1503, 5);
        var row = SkillUpgradeManager.RowOf("Weapon3");
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);

        Assert.False(SkillUpgradeManager.ValidUpgrade(row));
        Assert.Equal(gold, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        // A refused upgrade takes neither gold nor cards, so the hero is checked before anything
        // is paid.
        Assert.Equal(5, InventoryManager.GetItemQuantity(1503));
        string hero = GameSystems.GetLocalize(DataManager.HeroesData!.GetById("2").name!);
        Assert.Contains(string.Format(GameSystems.GetLocalize("#required_unlock_skill"), hero), GameSystems.ToastLog);
    }
}

public class GachaPanelFlowTests
{
    [Fact]
    public void A_video_cell_counts_down_its_pulls_greys_out_at_the_limit_and_a_key_cell_falls_back_to_its_price()
    {
        using var g = new GachaWorld();
        var w = g.W;
        RewardedVideo.Local.DurationSeconds = 0.2f;
        RewardedVideo.Local.SetBehaviour(LocalVideoBehaviour.Completes);
        GachaWorld.Give(SkillUpgradeManager.SkillKeyItemId, 1);
        GameSystems.Instance.InitFeature(EnumBase.Features.SkillUpgrade);
        w.Host.RunFor(1f);
        var panel = HomeWorld.Find<SkillShopGachaController>();
        var video = panel.Cells.Single(c => c._thisData.moneyType == EnumBase.MoneyTypes.Ads);
        var key = panel.Cells.Single(c => c._thisData.id == 1);
        Assert.Equal("3/3", video._viewAdsText!.text);
        // Keys held against keys needed, since the one key given can pay for this pack.
        Assert.Equal("1/1", key._purchaseButtonControl!.Text!.text);

        string[] seen = new string[3];
        for (int i = 0; i < 3; i++)
        {
            video.Pull();
            // Outlasts the 0.2 second video, so the pull has been granted and the cells redrawn
            // before the texts are compared.
            w.Host.RunFor(1f);
            // The reward popup's buy-again row (pooled copies of the panel's cells) redraws after the pull too.
            var again = HomeWorld.Find<RewardPopupController>()._purchaseButtonTransform!.GetComponentsInChildren<GachaPackCell>()
                .Single(c => c._thisData.moneyType == EnumBase.MoneyTypes.Ads);
            Assert.Equal(video._viewAdsText.text, again._viewAdsText!.text);
            GameSystems.CloseFeature(EnumBase.Features.RewardPopup);
            seen[i] = video._viewAdsText.text;
            // The badge stays while pulls remain: on after the first and second, off after the
            // third.
            Assert.Equal(i < 2, video._notifIcon!.activeSelf);
        }
        Assert.Equal(["2/3", "1/3", "0/3"], seen);
        Assert.False(video._viewAdsButton!.interactable);
        // Three video pulls brought one experience point each, so the bar's text begins with 3.
        Assert.Equal("3", panel._expText!.text[..1]);

        // The key pays once; then the cell shows the gem price.
        key.Pull();
        w.Host.RunFor(0.5f);
        // The cell's own pack data is checked as well as its label, since the data decides what
        // the next pull will charge.
        Assert.Equal(EnumBase.MoneyTypes.Gem, key._thisData.moneyType);
        Assert.Equal("30", key._purchaseButtonControl.Text!.text);

        // The next day the video cell is full again once it redraws.
        SkillUpgradeManager.ResetData();
        // The reset changes the record only, so the cell is redrawn by hand here.
        video.UpdateUIText();
        Assert.Equal("3/3", video._viewAdsText.text);
        Assert.True(video._viewAdsButton.interactable);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_level_popup_offers_passed_levels_shows_the_current_bar_and_marks_a_claim_done()
    {
        using var g = new GachaWorld();
        var w = g.W;
        var gacha = GachaWorld.Gacha(GachaRateType.Skill);
        // Passes two levels and leaves 4 on the third, which gives the popup passed, current and
        // future rows to show.
        gacha.UpdateGachaExp(new GachaPack(0, 0, gacha.Levels[0].Required + gacha.Levels[1].Required + 4, false, 0, EnumBase.MoneyTypes.None, 0, -1, true));
        GameSystems.Instance.InitFeature(EnumBase.Features.SkillUpgrade);
        w.Host.RunFor(1f);
        Assert.True(HomeWorld.Find<SkillShopGachaController>()._rewardNotif!.activeSelf);

        GameSystems.Instance.InitFeature(EnumBase.Features.SkillUpgradeGachaLevelReward);
        w.Host.RunFor(1f);
        var rows = HomeWorld.Find<SkillGachaLevelRewardController>().Rows;
        Assert.Equal(gacha.Levels.Count, rows.Count);
        // Levels 1 and 2 are passed and can be claimed. The third is in progress and the fourth
        // not reached, so neither offers a button.
        Assert.Equal([true, true, false, false], rows.Take(4).Select(r => r._claimButton!.gameObject.activeSelf));
        Assert.Equal("4/" + gacha.Levels[2].exp, rows[2]._expText!.text);
        // A level not reached yet shows an empty bar; the 4 points belong to the current level
        // alone.
        Assert.Equal("0/" + gacha.Levels[3].exp, rows[3]._expText!.text);

        rows[0].ClaimRewards();
        Assert.True(rows[0]._doneObject!.activeSelf);
        Assert.False(rows[0]._claimButton!.gameObject.activeSelf);
        // The row redraws itself on the claim, and the gacha agrees that level 1 is taken.
        Assert.True(gacha.GachaLevelRewardClaimed(1));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(GachaRateType.Skill, "#skill_gacha_rarity_")]
    [InlineData(GachaRateType.Relic, "#relic_gacha_rarity_")]
    public void The_rate_popup_shows_each_gachas_own_table_and_steps_round_its_levels(GachaRateType type, string prefix)
    {
        using var g = new GachaWorld();
        // Chosen before the popup opens, because the popup reads it to pick its table and text
        // prefix.
        GachaRateInforManager.Type = type;
        GameSystems.Instance.InitFeature(EnumBase.Features.GachaRateInfo);
        g.W.Host.RunFor(1f);
        var popup = HomeWorld.Find<GachaRateInfoController>();
        var first = type == GachaRateType.Skill ? DataManager.SkillGachaRate!.GetAll()[0].levelDetails! .Select(d => d.rate).ToArray()
            : DataManager.RelicGachaRate!.GetAll()[0].levelDetails!.Select(d => d.rate).ToArray();

        Assert.Equal(prefix, popup._localize);
        Assert.Equal(first.Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%"), popup.Rows.Select(r => r._rateText!.text));
        Assert.Equal(GameSystems.GetLocalize(prefix + "0"), popup.Rows[0]._rarityText!.text);

        popup.OnNextLevel(false);
        // Stepping back from the lowest level comes round to the highest, and the step forward
        // below comes round again to the lowest.
        Assert.Equal(popup._maxLevel, popup._currentLevel);
        Assert.Equal(string.Format(GameSystems.GetLocalize("#level_with_num"), popup._maxLevel), popup._levelText!.text);
        popup.OnNextLevel(true);
        Assert.Equal(popup._minLevel, popup._currentLevel);
        // After two changes of level there are still as many rows as rates, so redrawing does not
        // pile up rows.
        Assert.Equal(first.Length, popup.Rows.Count);
        Assert.Empty(g.Errors);
    }
}
