/*
 * Drives the chapter pager and the quest screen through a headless home scene, pressing their
 * buttons and reading back both the widgets and the player data. Each test builds a HomeWorld,
 * seeds a returning player and goes home before it touches a screen. Progress is reported straight
 * to the static managers, and the screen opened afterwards has to show it. Presses are followed by
 * a few host steps, so the screens get frames to react in before the asserts run. Both tests end
 * by requiring an empty error list.
 */
using Engine;
using Engine.UI;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using K = Game.Core.EnumBase.CollectionKey;

namespace Game.Tests.Progression;

public class ProgressionScreenTests
{
    [Fact]
    public void The_chapter_pager_locks_unreached_chapters_and_a_choice_redraws_the_home_card()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var tab = HomeWorld.Find<HomeBattleContentController>();
        Assert.Equal("Stage1", tab._stageSelectItemElement!.StageId);

        // A tap on the home card opens the pager on the chosen chapter; with nothing won, chapter 2 is locked.
        tab._stageSelectItemElement.GetComponentInChildren<Button>()!.Press();
        w.Host.Step(10);
        var pager = HomeWorld.Find<StageSelectController>();
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal([false, true, true, true], pager.Cards.Select(c => c.IsLocked).ToArray());
        Assert.Equal(GameSystems.GetLocalize("#selected"), pager._selectButtonText!.text);
        Assert.False(pager._selectButton!.interactable);
        Assert.False(pager._prevButton!.gameObject.activeSelf);

        pager._nextButton!.Press();
        w.Host.Step(2);
        Assert.Equal(1, pager.CurrentPage);
        // The button is hidden on a locked page, not just disabled as it was on the page of the
        // chapter already selected.
        Assert.False(pager._selectButton.gameObject.activeSelf);
        Assert.True(pager._warningUnockText!.activeSelf);
        // With the button hidden there is nothing to press, so the handler is called directly: the
        // refusal must hold in the handler itself.
        pager.OnSelectStage(); // a locked chapter cannot be chosen
        Assert.Equal("Stage1", PlayerData.BattleData.ChapterIdSelected);
        pager.CloseMe(false, null);
        w.Host.Step(30);

        // Winning chapter 1 opens chapter 2; choosing it closes the pager and the home card follows at once.
        BattleQuests.BattleWon(1);
        tab._stageSelectItemElement.GetComponentInChildren<Button>()!.Press();
        w.Host.Step(10);
        // The earlier pager was closed, so the variable has to be pointed at the newly opened one
        // before its cards are read.
        pager = HomeWorld.Find<StageSelectController>();
        Assert.Equal([false, false, true, true], pager.Cards.Select(c => c.IsLocked).ToArray());
        pager._nextButton!.Press();
        w.Host.Step(2);
        Assert.True(pager._selectButton!.interactable);
        pager._selectButton.Press();
        w.Host.Step(30);
        Assert.Null(EngineObject.FindObjectOfType<StageSelectController>());
        // Pages count from 0 and the saved chapter index from 1, so choosing on page 1 stores
        // index 2 along with the id Stage2.
        Assert.Equal(("Stage2", 2), (PlayerData.BattleData.ChapterIdSelected, PlayerData.BattleData.ChapterIndexSelected));
        Assert.Equal("Stage2", tab._stageSelectItemElement.StageId);
        Assert.Equal(GameSystems.GetLocalize("#stage2_desc"), tab._mapDescriptions!.text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_battle_result_shows_on_the_quest_screen_and_a_claim_pays_and_hides_the_button()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // What a won first battle reports: the battle, the kills, the chapter.
        CollectionsManager.Count(K.Collection_1, 5);
        CollectionsManager.Count(K.DailyQuest_1, 7); // past the goal: it reads as the goal reached
        BattleQuests.BattleWon(1);

        // The screen is opened only after the reports, so its rows and badges must come from
        // progress made while it was closed.
        GameSystems.Instance.InitFeature(EnumBase.Features.Collections);
        w.Host.Step(10);
        var screen = HomeWorld.Find<CollectionController>();
        Assert.True(screen.DailyShown);
        Assert.True(screen.notifDailyQuest!.activeSelf);
        Assert.True(screen.notifCollection!.activeSelf);
        // Single also checks that exactly one visible row carries this key; none or two would
        // throw.
        var daily = Rows().Single(r => r.Key == K.DailyQuest_1);
        Assert.Equal("3/3", daily.progressText!.text);
        Assert.True(daily.claimButton!.gameObject.activeSelf);
        // The daily reward shows its stage bonus (50 per stage won).
        Assert.Equal(300 + 50, daily.ShownReward!.Quantity);

        // Gold is read just before the press, so the check measures the 350 paid whatever the
        // seeded balance was.
        long gold = PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold];
        daily.claimButton.Press();
        w.Host.Step(2);
        Assert.Equal(gold + 350, PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold]);
        Assert.False(daily.claimButton.gameObject.activeSelf);
        Assert.True(daily.doneObject!.activeSelf);
        CloseRewardPopup(w);

        // The collections tab: the ready rows come first, claim-all takes them all.
        screen.menuTabButtons[CollectionController.CollectionTab].Press();
        w.Host.Step(2);
        Assert.False(screen.DailyShown);
        Assert.Equal(K.Collection_1, screen.collectionsList[0].collectionKey);
        Assert.True(screen.claimAllButton!.interactable);
        screen.claimAllButton.Press();
        w.Host.Step(2);
        Assert.False(CollectionsManager.IsHaveCollectionClaim());
        Assert.False(screen.notifCollection.activeSelf);
        CloseRewardPopup(w);

        // Closing refreshes the home badge.
        var seen = 0;
        // The listener is added only now, so events raised by the claims above are not counted and
        // the single call comes from closing the screen.
        EventBus.AddListener(CollectionsManager.CheckTotalNotifEvent, () => seen++);
        screen.CloseMe(false, null);
        w.Host.Step(30);
        Assert.Equal(1, seen);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Keeps only rows active in the hierarchy, so a row under a hidden parent cannot match a
    /// lookup by key.
    /// </summary>
    private static IEnumerable<CollectionItemElementController> Rows() =>
        EngineObject.FindObjectsOfType<CollectionItemElementController>().Where(r => r.gameObject.activeInHierarchy);

    /// <summary>
    /// Gives the reward popup 60 steps to appear, then closes it through GameSystems instead of its
    /// own button. IsControl is set to true by hand, so the presses that follow start from a known
    /// input state.
    /// </summary>
    private static void CloseRewardPopup(HomeWorld w)
    {
        w.Host.Step(60);
        GameSystems.CloseFeature(EnumBase.Features.RewardPopup);
        GameSystems.IsControl = true;
        w.Host.Step(2);
    }
}
