using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Cards;
using Game.Bus.Combat.Passives;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;
using Game.Tests.BattleUi;

namespace Game.Tests.Combat;

/// <summary>The card offer, the risky phase and the pause list show the skills' descriptions with their numbers.</summary>
public class SkillTextFlowTests : CombatFixture
{
    // Every band of every stage deals only these, so the hand is known.
    private static void OfferOnly(params string[] ids)
    {
        foreach (var row in DataManager.StageSkillRate)
            foreach (var band in row.levels ?? [])
                band.levelDetails = ids.Select(id => new StageSkillRateLevelDetailDataModel { skillId = id, rate = 10 }).ToArray();
    }

    [Fact]
    public void The_offer_the_risky_phase_and_the_pause_list_show_the_numbers_of_the_level_on_offer()
    {
        // The player has the risky cards unlocked and owns Sharpened Edge at level 2.
        PlayerManager.UnlockFeature(EnumBase.Features.RiskyCard);
        OfferOnly("Passive1", "Passive18", "RiskyCard2", "RiskyCard5");
        StartQuiet();
        BattleUiHero.CreateOrUpgradePassive("Passive1");
        BattleUiHero.CreateOrUpgradePassive("Passive1");

        // A level-up deals the two passives and the face-down risky card.
        Scene.LevelUp();
        Host.Step(2);
        var offer = BattleUiScreens.Find<BattleMechanicSelectedController>()!;
        var cards = offer.ShownCards;
        Assert.Equal("Damage +15%.", cards.Single(c => c._skillId == "Passive1")._skillContent!.text); // level 3 on offer
        Assert.Equal(PassiveManager.GetPassiveInfor("Passive18", 1), cards.Single(c => c._skillId == "Passive18")._skillContent!.text);
        Assert.Contains("10%", cards.Single(c => c._skillId == "Passive18")._skillContent!.text);

        // Turning the risky card over shows the risky hand with its per-pick numbers.
        Host.RunFor(1f);
        AsGameCode(() => cards.Single(c => c.Kind == EnumBase.SkillTypes.RiskyCard)._button!.Press());
        Host.RunFor(2f);
        var risky = offer.ShownCards.Where(c => c.Kind == EnumBase.SkillTypes.RiskyCard && c._skillId.Length > 0).ToList();
        Assert.Equal(2, risky.Count);
        Assert.All(risky, c => Assert.Equal(RiskyCardManager.GetRiskyCardInfor(c._skillId), c._skillContent!.text));
        Assert.Contains(risky, c => c._skillContent!.text == "Damage +20%, maximum health -10%.");
        risky.First(c => c._skillId == "RiskyCard2")._button!.Press();
        Host.RunFor(1.5f);
        Assert.Equal(1, Hero.riskyCards["RiskyCard2"].ActiveTimes);
        while (PlayerAnswers.AnswerOne(Host)) { }

        // The pause list holds the passive; a tap on its icon describes it at its own level.
        BattleShell.InitFeature(EnumBase.Features.BattlePause);
        Host.Step();
        var pause = BattleUiScreens.Find<BattlePauseController>()!;
        var list = pause._skillView!;
        var icon = list.Icons(list._passiveParent).Single(i => i.IsFilled);
        Assert.Equal(("Passive1", 2), (icon._skillId, icon._skillLevel));
        AsGameCode(() => icon._thisButton!.Press());
        var box = Game.Bus.Shell.GameSystems.MessageBoxController!;
        Assert.Equal("Sharpened Edge", box.TitleText!.text);
        Assert.Equal("Damage +10%.", box.MessageText!.text);
        Assert.Empty(Errors);
    }
}
