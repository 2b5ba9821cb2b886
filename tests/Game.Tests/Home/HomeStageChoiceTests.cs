using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Dto;

namespace Game.Tests.Home;

public class HomeStageChoiceTests
{
    [Fact]
    public void Tapping_the_chapter_card_steps_through_the_reached_stages_and_wraps()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var battle = PlayerData.BattleData;
        battle.ChapterIdSelected = "Stage1";
        battle.StageProgress = 1;
        EventBus.Emit("StageSelected");
        var tab = HomeWorld.Find<HomeBattleContentController>();
        var card = tab._stageSelectItemElement!.GetComponent<Button>()!;

        // Progress 1 reaches index 2: the tower stage, then the ruin stage, then back to the first.
        string[] seen = new string[3];
        for (int i = 0; i < 3; i++)
        {
            card.onClick.Invoke();
            seen[i] = tab._stageSelectItemElement.StageId!;
            Assert.Equal(battle.ChapterIdSelected, seen[i]);
        }
        Assert.Equal(["Stage2", "Stage3", "Stage1"], seen);
        Assert.Equal(GameSystems.GetLocalize(DataManager.StageInfo!.GetById("Stage1").descriptions!), tab._mapDescriptions!.text);

        // A player who has reached only the first two stages never lands on the third.
        battle.StageProgress = 0;
        card.onClick.Invoke();
        card.onClick.Invoke();
        Assert.Equal("Stage1", battle.ChapterIdSelected);
    }
}
