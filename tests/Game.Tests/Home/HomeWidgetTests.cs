/*
 * Checks that home widgets follow their data: notification badges, the reward popup, the chapter
 * card, the energy countdown and the resource bar. The tests put static player or stage data into
 * a known state, then emit an EventBus event, call a manager or let time run, and read the
 * widget's fields. Badges are attached to a bare UI object without loading home, so those tests
 * set CurrentScene themselves; the other widgets are looked up after GoHome or opened as a
 * feature. The next-stage test needs no screen and works on data alone.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Cloud;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

public class BadgeTests
{
    /// <summary>
    /// Pairs a badge type with the event that makes it ask again. A new row also needs its own case
    /// in Answer and in the switch that attaches the badge; otherwise both fall through to the
    /// upgrade badge.
    /// </summary>
    public static TheoryData<string, string> Badges => new()
    {
        { nameof(MailBoxNotif), "MailBox" },
        { nameof(DailyAdsNotif), "DailyAdsNextDay" },
        { nameof(SearchingLabNotif), "SearchingLabChangeState" },
        { nameof(UpgradeTotalNotif), "UpgradeTotalNotif" },
    };

    /// <summary>Puts the badge's owner in the state that answers yes or no, as play would.</summary>
    private static void Answer(HomeWorld w, string badge, bool yes)
    {
        switch (badge)
        {
            case nameof(MailBoxNotif):
                // The welcome pair waits unread in a new account's box; read, and claimed, nothing is left to tell.
                if (GameCloud.Auth.CurrentUser is null) w.Host.Await(GameCloud.Auth.SignUpAsync("Badge", "long password"));
                // The mails must be fetched before the loop below can mark them; it sets both
                // flags to the opposite of the wanted answer.
                w.Host.Await(MailBoxManager.GetMails(true, false, false));
                foreach (var m in MailBoxManager.Mails!) m.readed = m.claimed = !yes;
                break;
            case nameof(DailyAdsNotif):
                // A view count of 0 leaves ads to watch, while a count equal to the pack's limit
                // uses it up. With a limit of 3, yes stores 0 and no stores 3.
                foreach (var pack in Game.Bus.Shop.DailyAdsManager.GetAdsData())
                    PlayerData.DailyAdsData.AdsPackViewed[pack.id!] = yes ? 0 : pack.limit;
                break;
            case nameof(SearchingLabNotif):
                PlayerData.LabData.IsReadyOpenCard = yes;
                break;
            // Reached by the upgrade badge. The keys are copied to an array first, so that
            // SetMoney can write to the dictionary while the loop runs.
            default:
                // An empty wallet buys no upgrade; a full one buys them all.
                foreach (var type in PlayerData.MoneyData.Moneies.Keys.ToArray()) MoneyManager.SetMoney(type, yes ? 1_000_000_000 : 0);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Badges))]
    public void A_badge_shows_its_dot_from_its_query_when_its_event_comes(string badge, string evt)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        // The "no" state is set before the badge exists, so its first query must already leave the
        // dot hidden.
        Answer(w, badge, false);
        // Set by hand because home is not loaded here; the upgrade badge ignores its event in
        // another scene.
        GameSystems.CurrentScene = EnumBase.Scenes.HomeScene;
        var go = GameObject.CreateUI("Button");
        // The cast in the last arm gives the switch a common base type, which var needs to hold
        // any of the four badges.
        var b = badge switch
        {
            nameof(MailBoxNotif) => BadgeBuilder.Attach<MailBoxNotif>(go.transform, NotifId.MailBox),
            nameof(DailyAdsNotif) => BadgeBuilder.Attach<DailyAdsNotif>(go.transform, NotifId.DailyAdsNotif),
            nameof(SearchingLabNotif) => BadgeBuilder.Attach<SearchingLabNotif>(go.transform, NotifId.SearchingLabChangeState),
            _ => (GameNotificationManager)BadgeBuilder.Attach<UpgradeTotalNotif>(go.transform, NotifId.UpgradeTotalNotif),
        };
        w.Host.Step(2);
        Assert.False(b._notifObject!.activeSelf);

        // Changing the data is followed by the event and then directly by the assertion, with no
        // frame between, so the badge has to update inside the event call.
        Answer(w, badge, true);
        EventBus.Emit(evt);
        Assert.True(b._notifObject.activeSelf);
        Answer(w, badge, false);
        EventBus.Emit(evt);
        Assert.False(b.IsActive);

        EngineObject.Destroy(go);
        // The frame lets the destruction complete before the event is sent once more.
        w.Host.Step(1);
        EventBus.Emit(evt); // a destroyed badge is never called
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_total_upgrade_badge_ignores_its_event_outside_home()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        Answer(w, nameof(UpgradeTotalNotif), false);
        // The scene is the only obstacle in this test: the wallet is filled before the event, so
        // the same badge would light up at home.
        GameSystems.CurrentScene = EnumBase.Scenes.BattleScene;
        var b = BadgeBuilder.Attach<UpgradeTotalNotif>(GameObject.CreateUI("Button").transform, NotifId.UpgradeTotalNotif);
        w.Host.Step(2);
        Answer(w, nameof(UpgradeTotalNotif), true);
        EventBus.Emit("UpgradeTotalNotif");
        Assert.False(b.IsActive);
    }
}

public class RewardPopupTests
{
    [Fact]
    public void A_mixed_reward_lists_one_cell_per_non_zero_resource_in_order_and_locks_closing_at_first()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // The zero gems at index 1 must produce no cell, which is why the expected cells are
        // rewards 0, 2 and 3 in their given order.
        List<ResourceBase> rewards =
        [
            new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gold, Quantity = 1500 },
            new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = 0 },
            new HeroResources { Id = 1, HeroId = "1", Quantity = 1 },
            new ItemResource { Id = 10001, ItemType = EnumBase.ItemTypes.Misc, Quantity = 1 },
        ];
        GameSystems.ShowRewardPopup(rewards, false, EnumBase.RewardPopupTypes.Normal);
        var popup = GameSystems.Instance.InitFeature<RewardPopupController>(EnumBase.Features.RewardPopup)!;

        var cells = popup._itemCached.Select(t => t.GetComponent<ItemElementController>()!).ToList();
        Assert.Equal([rewards[0], rewards[2], rewards[3]], cells.Select(c => c._thisItem));
        // Gold is grouped by thousands, while the hero and the single item, both with quantity 1,
        // have an empty count.
        Assert.Equal(["1,500", "", ""], cells.Select(c => c._quantityText!.text));
        Assert.False(cells[1]._quantityText!.gameObject.activeSelf); // heroes show no count
        Assert.False(popup._relicGrpButton!.activeSelf);
        Assert.Contains(EnumBase.Sounds.sfx_ui_buy, SoundManager.Played);

        // This first call comes while closing is locked and must have no effect; five frames later
        // the popup is still the latest feature.
        popup.CloseMe();
        w.Host.Step(5);
        Assert.Equal(EnumBase.Features.RewardPopup, GameSystems.GetLastestFeature()); // still locked
        // Waits for the popup's own delay plus a tenth of a second, so a changed delay does not
        // break the test.
        w.Host.RunFor(popup._delayTimeToClose + 0.1f);
        Assert.True(popup._allowClose);
        Assert.True(GameSystems.IsControl);
        popup.CloseMe();
        // One second leaves room for the closing to finish; None then shows that no other feature
        // was left open beneath.
        w.Host.RunFor(1f);
        Assert.Equal(EnumBase.Features.None, GameSystems.GetLastestFeature());
    }
}

public class HomeFaultTests
{
    /// <summary>
    /// Builds a stage table from short tuples; "S2" gets the name key "#S2" and the description key
    /// "#S2_desc". The index is given separately from the row's position, so a table can have gaps.
    /// </summary>
    private static StageInfoCollection Stages(params (string id, int index, bool active)[] rows) => new()
    {
        dataGroups = rows.Select(r => new StageInfoModel { stageId = r.id, index = r.index, isActive = r.active, descriptions = "#" + r.id + "_desc", stageName = "#" + r.id }).ToArray(),
    };

    [Fact]
    public void The_chapter_card_and_its_description_both_follow_the_selected_stage_id()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // The table is replaced after home has loaded, so the card shows it only once the event
        // below makes it redraw.
        DataManager.StageInfo = Stages(("S1", 0, true), ("S2", 1, true), ("S3", 2, true));
        var battle = PlayerData.BattleData;
        battle.ChapterIdSelected = "S2";
        battle.ChapterIndexSelected = 2; // an index that disagrees with the id must not pick the description
        EventBus.Emit("StageSelected");

        var tab = HomeWorld.Find<HomeBattleContentController>();
        Assert.Equal("S2", tab._stageSelectItemElement!.StageId);
        // Index 2 belongs to S3, so a lookup by index would give the text of "#S3_desc" instead.
        Assert.Equal(GameSystems.GetLocalize("#S2_desc"), tab._mapDescriptions!.text);
    }

    [Theory]
    [InlineData("S1", "S3", 3)] // S2 is inactive
    [InlineData("S3", "S3", 3)] // nothing playable after the last stage: stays
    public void The_next_stage_skips_inactive_rows(string from, string expected, int expectedIndex)
    {
        using var w = new HomeWorld();
        // S3 sits at position 2 but has index 3, which tells a result taken from the index field
        // apart from one taken from the row's position.
        DataManager.StageInfo = Stages(("S1", 0, true), ("S2", 1, false), ("S3", 3, true));
        var battle = PlayerData.BattleData;
        battle.ChapterIdSelected = from;
        // The starting index has to agree with the starting id: 0 for S1 and 3 for S3.
        battle.ChapterIndexSelected = from == "S3" ? 3 : 0;
        BattleManager.SetNextStage();
        // Id and index are compared as a pair, since SetNextStage must move both together.
        Assert.Equal((expected, expectedIndex), (battle.ChapterIdSelected, battle.ChapterIndexSelected));
    }

    [Fact]
    public void The_energy_countdown_never_shows_a_negative_time()
    {
        using var w = new HomeWorld();
        // One energy is below the maximum, which is the condition for the countdown to be shown at
        // all.
        HomeWorld.SeedReturningPlayer(energy: 1);
        w.GoHome();
        var bar = HomeWorld.Find<ResourceViewController>();
        Assert.True(bar._energyCooldownPopup!.activeSelf);
        Assert.EndsWith("/" + MoneyManager.GetMaxEnergy(), bar._listMoneyValueText[2].text);

        // The regeneration point passed long ago but has not been credited yet.
        PlayerData.MoneyData.RestoreEnergyCheckPointTime = GameSystems.GetCurrentTime() - 10 * GameSettings.Data.restoreEnergySeconds;
        w.Host.RunFor(1.2f);
        // The checkpoint lies ten intervals back: with 600 seconds per energy the next point would
        // be thousands of seconds overdue, yet the display and the computed value both stop at
        // zero.
        Assert.Equal("00:00", bar._energyCooldown!.text);
        Assert.Equal(0, ResourceViewController.SecondsToNextEnergy());
    }

    [Fact]
    public void The_resource_bar_shows_the_slots_it_is_asked_for()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var bar = HomeWorld.Find<ResourceViewController>();
        // By default slots 0 to 2 are visible and slot 3 is hidden.
        Assert.Equal([true, true, true, false], bar._listObjectMoneies.Select(o => o.activeSelf));
        // The event carries the complete set of slots to show, not a change to the current one:
        // slot 2 is missing from it and disappears, while slot 3 appears.
        EventBus.Emit("ResourceViewChanged", new[] { 0, 1, 3 });
        Assert.Equal([true, true, false, true], bar._listObjectMoneies.Select(o => o.activeSelf));
        // An empty array is a valid request that hides the whole bar; it does not bring back the
        // default slots.
        EventBus.Emit("ResourceViewChanged", Array.Empty<int>());
        Assert.All(bar._listObjectMoneies, o => Assert.False(o.activeSelf));
    }
}
