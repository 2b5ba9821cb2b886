/*
 * Checks how experience becomes levels and level-up offers in a running battle scene. BonusExp and
 * BonusExpFromMagnet both raise PlayerLevel, but the first may open an offer at once while the
 * second leaves its offers waiting in LevelStack. The tests start the battle with StartAndLand,
 * feed in experience, then read the scene's level, bar and stack and the features it opened.
 */
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Game.Tests.Battle;

public class ExperienceTests : BattleSceneFixture
{
    // Level 1 needs 5 (the scene's first bar), level 2 needs 23, level 3 needs 30 (the shipped table).
    [Theory]
    [InlineData(3f, 1, 3f, 0, 0)]
    [InlineData(5f, 2, 0f, 1, 0)]
    [InlineData(5f + 23f + 4f, 3, 4f, 1, 1)]
    [InlineData(5f + 23f + 30f, 4, 0f, 1, 2)]
    public void BonusExp_LevelsUpOnceOrMore_AndStacksEveryOfferThatCannotOpen(float exp, int level, float barValue, int offersOpened, int stacked)
    {
        // One open offer blocks the next, so 58 experience gains three levels, opens one offer and
        // stacks two. Experience beyond the last threshold stays on the bar: 32 ends at level 3
        // with 4.
        StartAndLand();
        Scene.BonusExp(exp);
        Assert.Equal(level, Scene.PlayerLevel);
        Assert.Equal(barValue, Scene._expSlider!.value, 3);
        Assert.Equal(offersOpened, OpenedCount(EnumBase.Features.BattleMechanicSelected));
        Assert.Equal(stacked, Scene.LevelStack);
        Assert.Equal("Lv. " + level, Scene._levelText!.text);
    }

    [Fact]
    public void EveryStackedLevelUp_GetsItsOwnOffer()
    {
        StartAndLand();
        Scene.BonusExp(5f + 23f + 30f + 1f);
        Host.Step();
        int offers = 0;
        while (Game.Tests.BattleUi.PlayerAnswers.Offer is not null)
        {
            offers++;
            Game.Tests.BattleUi.PlayerAnswers.TakeCard(Host);
            // Ends the test with a failure, rather than looping for good, if taking a card stops
            // using up the offers.
            Assert.True(offers < 10);
        }
        Assert.Equal(3, offers);
        Assert.Equal(0, Scene.LevelStack);
        Game.Tests.BattleUi.PlayerAnswers.Tap();
        Host.Step();
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    [Fact]
    public void MagnetLevelUps_WaitInTheStack_AndShowOneOfferAtATime()
    {
        StartAndLand();
        Scene.BonusExpFromMagnet(5f + 23f + 30f);
        Assert.Equal(4, Scene.PlayerLevel);
        Assert.Equal(3, Scene.LevelStack);
        Assert.Empty(Opened);
        // The first call takes one level off the stack and opens its offer. The second finds that
        // offer still open and changes nothing, so the stack goes from 3 to 2, not to 1.
        Scene.ShowLevelUpFromMagnet();
        Scene.ShowLevelUpFromMagnet();
        Assert.Equal(1, OpenedCount(EnumBase.Features.BattleMechanicSelected));
        Assert.Equal(2, Scene.LevelStack);
    }

    [Fact]
    public void AfterTheEnd_LevelsStillRiseButNoOfferOpens()
    {
        StartAndLand();
        BattleBaseController.BattleEnded = true;
        Scene.BonusExp(5f);
        Assert.Equal(2, Scene.PlayerLevel);
        Assert.Empty(Opened);
        Assert.Equal(1, Scene.LevelStack);
    }

    [Fact]
    public void AtTheTablesLastLevel_PickUpsAddNothing()
    {
        StartAndLand();
        int last = DataManager.BattleLevel!.GetAll().Length - 1;
        Scene.PlayerLevel = last;
        Scene.BonusExp(1000f);
        Scene.BonusExpFromMagnet(1000f);
        Assert.Equal(last, Scene.PlayerLevel);
        Assert.Equal(0f, Scene._expSlider!.value);
    }

    [Fact]
    public void ReceiveEffect_ShowsAtMostOncePerBlockWindow()
    {
        StartAndLand();
        Scene.BonusExp(0.1f);
        Assert.True(Scene.IsReceiveExpFxBlocked);
        // Stops 0.05 s short of the window's end, then passes it by 0.05 s, so frame rounding
        // cannot decide the result.
        Host.RunFor(BattleBaseController.ReceiveExpFxBlockSeconds - 0.05f);
        Assert.True(Scene.IsReceiveExpFxBlocked);
        Host.RunFor(0.1f);
        Assert.False(Scene.IsReceiveExpFxBlocked);
    }
}
