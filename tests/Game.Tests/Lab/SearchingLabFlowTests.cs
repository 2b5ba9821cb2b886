/*
 * Plays the lab tab through its real buttons, from the home scene to a battle. SeedLabPlayer
 * prepares the profile before GoHome, OpenLab presses the tab, and Wait and Accept move time and
 * confirm message boxes. The long test is one continuous story: its research, offers, purchase and
 * owned card each build on the state left by the step before, so its blocks can't be reordered.
 * Expected values come from the settings and the managers, so most of them follow the tables when
 * these change.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Lab;

/// <summary>The lab tab as a player uses it, on the headless host with its clock moved by hand.</summary>
public class SearchingLabFlowTests
{
    /// <summary>
    /// Must run before GoHome, so that the home scene starts with the tab unlocked. Stage progress
    /// is set exactly to the unlock stage, the lowest value the test needs, and the gold pays for
    /// the later purchase.
    /// </summary>
    private static void SeedLabPlayer()
    {
        HomeWorld.SeedReturningPlayer();
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold] = 50_000;
        PlayerData.MoneyData.SaveData();
        var battle = PlayerData.BattleData;
        battle.StageProgress = (int)GameSettings.Data.labUnlockStage;
        battle.SaveData();
    }

    /// <summary>
    /// Null counts as not shown, and an object under an inactive parent does too, since
    /// activeInHierarchy is read. The overload for components also serves as the predicate that
    /// counts visible offer cells.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;
    private static bool Shown(GameObject? g) => g is not null && g.activeInHierarchy;

    /// <summary>
    /// Needs a loaded home scene and an unlocked tab; on a locked tab the press opens no
    /// controller. The lab tab is the bar's entry 4, and a few frames pass before the controller is
    /// looked up.
    /// </summary>
    private static SearchingLabController OpenLab(HomeWorld w)
    {
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        bar._btnList[4].gameObject.GetComponent<Button>()!.onClick.Invoke();
        w.Host.Step(3);
        return HomeWorld.Find<SearchingLabController>();
    }

    // The headless clock moves with the frames, as the device clock does.
    private static void Wait(HomeWorld w, int seconds)
    {
        // Coarse frames keep long waits cheap: 61 seconds take 244 frames instead of 3660. The
        // fine frame length is put back for the steps that follow.
        w.Host.FrameSeconds = 0.25f;
        w.Host.RunFor(seconds);
        w.Host.FrameSeconds = 1f / 60f;
    }

    /// <summary>
    /// The two frames let the message box come up before its button is pressed, and the half second
    /// lets the answer take effect. Call it right after the action that asks.
    /// </summary>
    private static void Accept(HomeWorld w)
    {
        w.Host.Step(2);
        GameSystems.MessageBoxController!.AcceptButton!.Press();
        w.Host.RunFor(0.5f);
    }

    [Fact]
    public void The_lab_tab_stays_locked_before_its_stage()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        Assert.True(bar._btnList[4]._lockImage!.activeSelf);
        // The locked tab's button still takes the press, but answers with a toast naming the
        // unlock stage and creates no lab controller.
        bar._btnList[4].gameObject.GetComponent<Button>()!.onClick.Invoke();
        w.Host.Step(2);
        Assert.Null(EngineObject.FindObjectOfType<SearchingLabController>());
        Assert.Contains(GameSystems.ToastLog, t => t.Contains(GameSettings.Data.labUnlockStage.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void Research_wait_open_buy_speed_up_and_a_new_day_then_the_charms_fight_in_the_next_battle()
    {
        using var w = new HomeWorld();
        SeedLabPlayer();
        w.GoHome();
        var lab = OpenLab(w);
        var panel = HomeWorld.Find<SearchingLabSearchElement>();
        int perDay = GameSettings.Data.labDefaultMaxSearchingPerDay;

        // A fresh day: only the start button.
        Assert.True(Shown(panel._readyButton));
        Assert.False(Shown(panel._serachingGrp) || Shown(panel._completeGrp) || Shown(panel._openCardButton));
        Assert.Equal(perDay.ToString(System.Globalization.CultureInfo.InvariantCulture), lab._remainingResearchText!.text);
        Assert.True(Shown(lab._emptyText1));

        // Research: the countdown shows the time left, the bar and the speed-up cost, each second.
        panel._readyButton!.onClick.Invoke();
        w.Host.Step(2);
        Assert.False(Shown(panel._readyButton));
        Assert.True(Shown(panel._serachingGrp));
        Wait(w, 61);
        // The start's two frames are a fraction of a second, so 61 seconds have gone by. The price
        // is the whole minutes left by integer division: 179 seconds would show 2. The slider may
        // differ by one second.
        long left = SearchingLabManager.GetTimeResearch() - 61;
        Assert.Equal(GameSystems.GetLocalize("#lab_waiting") + ": " + TextFormatting.GetRemainingTimeToString(left), panel._timeText!.text);
        Assert.Equal(GameSystems.GetLocalize("#lab_push_time") + " " + left / 60, panel._speedUpPriceText!.text);
        Assert.Equal(left, panel._timeSlider!.value, 1f);
        Assert.Equal((perDay - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lab._remainingResearchText.text);

        // Wait it out: the open button and the complete text.
        Wait(w, (int)left + 2);
        Assert.True(SearchingLabManager.IsReadyOpenCard());
        Assert.True(Shown(panel._openCardButton));
        Assert.True(Shown(panel._completeGrp));
        Assert.Equal(GameSystems.GetLocalize("#lab_complete"), panel._completeResearchText!.text);
        var badge = HomeWorld.Find<SearchingLabNotif>();
        Assert.True(badge.IsActive); // the tab's red dot

        // Open with nothing on offer: dealt at once into every slot.
        panel._openCardButton!.onClick.Invoke();
        w.Host.RunFor(1f);
        int slots = GameSettings.Data.labNumberLabItems;
        Assert.Equal(slots, lab._labItemCache.Count(Shown));
        Assert.False(Shown(lab._emptyText1));
        Assert.True(Shown(panel._readyButton));
        Assert.False(badge.IsActive);

        // Lock the first offer, buy the second.
        var locked = lab._labItemCache[0];
        locked._lockButton!.onClick.Invoke();
        Assert.True(PlayerData.LabData.ItemsIdCache[0].IsLocked);
        Assert.Equal(GameSystems.GetLocalize("#searching_lab_lock_card"), GameSystems.ToastLog[^1]);
        var bought = lab._labItemCache[1];
        // The id is kept because the stock check, the owned page and the battle below all refer to
        // this card.
        string boughtId = bought._thisData.id!;
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);
        bought._purchaseButton!.onClick.Invoke();
        w.Host.Step();
        Assert.False(Shown(bought));
        Assert.Equal(gold - bought._thisData.price, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.Equal(1, SearchingLabManager.GetQuantityLabItem(boughtId));
        // Buying takes the offer out of the saved list as well as hiding its cell, which leaves
        // one slot for the next opening to fill.
        Assert.Equal(slots - 1, PlayerData.LabData.ItemsIdCache.Count);

        // A second research, finished at once for gems.
        panel._readyButton!.onClick.Invoke();
        w.Host.Step(2);
        // Balance and cost are read before Accept moves the clock, because the cost falls with the
        // time left.
        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
        long cost = SearchingLabManager.GetMoneyTypeSpeedUp();
        panel._speedUpButton!.onClick.Invoke();
        Accept(w);
        Assert.Equal(gems - cost, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.True(Shown(panel._openCardButton));

        // Opening over offers asks first; the locked card stays first.
        string lockedId = PlayerData.LabData.ItemsIdCache[0].ItemId!;
        panel._openCardButton!.onClick.Invoke();
        Accept(w);
        Assert.Equal(slots, PlayerData.LabData.ItemsIdCache.Count);
        Assert.Equal(lockedId, PlayerData.LabData.ItemsIdCache[0].ItemId);
        // Only openings are counted here, one for each of the two researches.
        Assert.Equal(2, SearchingLabManager.GetTotalSearchingTimes());

        // The owned page lists the bought card with its copies.
        lab.ShowPage(1);
        w.Host.Step();
        var owned = Assert.Single(lab._labInventoryItemCache);
        Assert.Equal(boughtId, owned._thisData.id);
        Assert.Equal("x1", owned._itemQuantityText!.text);

        // A new day, seen at the next home start: full researches and purchases again.
        w.Host.Clock.Advance(TimeSpan.FromDays(1));
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        w.RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene);
        Assert.Equal(perDay, SearchingLabManager.GetRemainingResearchNumber());
        Assert.Equal(GameSettings.Data.labLimitPickDefault, SearchingLabManager.GetCharmCanPickInDay());

        // The next battle: the bought charm's stat lines are on the hero.
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        w.Host.Step(3);
        // Past the booster unlock, BATTLE opens the booster screen first.
        EngineObject.FindObjectOfType<Game.Bus.BattleUi.BoosterController>()?._playeButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => BattleBaseController.PlayerController is not null && !GameSystems.IsChangingScene));
        // The player can exist before the stage info does, so each is awaited in turn.
        Assert.True(w.RunUntil(() => BattleBaseController.StageInfo is not null));
        w.Host.Step(5);
        // A separate card built from the same id supplies the expected modifiers. The hero's are
        // other instances, so they are matched by type and value; null modifiers are treated as an
        // empty list.
        var card = Game.Bus.Combat.Cards.LabCardManager.CreateLabCardClass(boughtId, 1)!;
        card.InitStats();
        var hero = BattleBaseController.PlayerController!;
        foreach (var (type, mod) in card.GetStatMods() ?? [])
        {
            var mods = ((IStatModifiable)hero.CharStats!.GetStat(type)!).GetStatModifiers();
            Assert.Contains(mods, m => m.GetType() == mod.GetType() && m.Value == mod.Value);
        }
        Assert.Empty(w.Errors);
    }
}
