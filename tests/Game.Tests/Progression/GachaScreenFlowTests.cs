using Engine;
using Engine.UI;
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
        Assert.Equal(SkillUpgradeManager.SkillUpgradeData.Count, screen._scrollView!.ItemTotalCount);
        var panel = HomeWorld.Find<SkillShopGachaController>();
        var free = panel.Cells.Single(c => c._thisData.moneyType == EnumBase.MoneyTypes.None);

        // A tap on the free pack: one card, the reward popup with the buy-again row, the day's count and experience.
        Tap(w, free._freeButton!);
        w.Host.RunFor(0.5f);
        var popup = HomeWorld.Find<RewardPopupController>();
        Assert.NotNull(popup);
        var card = Assert.IsType<ItemResource>(Assert.Single(popup.Cells));
        Assert.Equal(EnumBase.ItemTypes.Skill, card.ItemType);
        Assert.Equal(1, InventoryManager.GetItemQuantity(card.Id));
        Assert.Equal(panel.Cells.Count, popup.PackCellCount);
        Assert.Equal(1, PlayerData.SkillUpgradeData.BuyedInDay[4]);
        Assert.Equal(1, PlayerData.SkillUpgradeData.SkillGachaExp);

        // At its limit the free button is shown disabled.
        w.Host.Step();
        Assert.False(free._freeButton!.interactable);
        Assert.Empty(w.Errors);
    }
}
