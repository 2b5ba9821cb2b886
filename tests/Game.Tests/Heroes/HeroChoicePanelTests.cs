/*
 * Drives the hero choice panel, single chapter cells and the whole chapter screen by clicking
 * their buttons in a HomeWorld, then checks both the widgets and the static PlayerData behind
 * them. Each test seeds a returning player before it goes to the home scene, because the widgets
 * are built on top of that data. Gems are set before going home, stage progress after it but
 * before the cell or screen that depends on it exists. The panel tests get their world from Panel,
 * the others build it themselves, and each test disposes its own world.
 */
using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Heroes;

/// <summary>The chapter selection's hero choice panel and chapter cells, on the home scene.</summary>
public class HeroChoicePanelTests
{
    /// <summary>
    /// Builds the panel straight from its prefab, without the chapter screen around it. Gems are
    /// written after the seeding, so the seeding cannot overwrite them, and one step runs before
    /// the controller is handed over. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (HomeWorld, SelectCharacterController) Panel(long gems = 1000)
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gem] = gems;
        w.GoHome();
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(HeroScreenBuilders.ChoicePanelPath)!);
        w.Host.Step(1);
        return (w, go.GetComponent<SelectCharacterController>()!);
    }

    [Fact]
    public void Viewing_an_owned_hero_makes_it_the_battle_hero_and_one_not_owned_turns_the_play_button_off()
    {
        var (w, panel) = Panel();
        // The deconstruction above cannot carry a using itself, so this second variable ties the
        // world's disposal to the end of the test.
        using var _ = w;
        // Created on the battle hero: no take button, play on.
        Assert.Equal("0", panel._heroPreviewId);
        Assert.False(panel._purchaseButton!.gameObject.activeSelf);
        Assert.True(panel.PlayButton!.interactable);
        Assert.Equal("Weapon1", panel._skill!._skillId);
        Assert.True(panel._skill.IsSpecial);

        // Hero 1 is not owned, so viewing it moves only HeroIdClicked to "1"; HeroIdSelected, the
        // battle hero, stays "0" until the purchase.
        panel._listHeroSelect["1"]._thisButton!.onClick.Invoke();
        Assert.True(panel._purchaseButton.gameObject.activeSelf);
        Assert.Contains("300", panel._priceText!.text);
        Assert.False(panel.PlayButton.interactable);
        Assert.Equal("0", PlayerData.BattleData.HeroIdSelected);
        Assert.Equal("1", PlayerData.BattleData.HeroIdClicked);

        // Taking it with gems: the take button goes, play turns on, it is the battle hero, the heroes tab's cells hear of it.
        panel._purchaseButton.onClick.Invoke();
        // The default 1000 gems less the price of 300 leave 700.
        Assert.Equal(700, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.False(panel._purchaseButton.gameObject.activeSelf);
        Assert.True(panel.PlayButton.interactable);
        Assert.Equal("1", PlayerData.BattleData.HeroIdSelected);
        // The event carries the hero id as an int, while the panel's dictionary and the battle
        // data use strings.
        Assert.Equal(1, EventBus.GetLastValue<int>(CharacterFeatureManager.UnlockHeroEvent));
        Assert.False(panel._listHeroSelect["1"].IsLocked);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_video_hero_counts_its_videos_on_the_panel_and_the_third_unlocks_it()
    {
        var (w, panel) = Panel();
        using var _ = w;
        panel._listHeroSelect["2"]._thisButton!.onClick.Invoke();
        Assert.Equal("0/3", panel._priceText!.text);
        // Each press starts one video and five seconds run for it to finish. The label then reads
        // 1/3 and 2/3; after the third the hero is unlocked and the button hidden, so no label is
        // checked.
        for (int i = 1; i <= 3; i++)
        {
            panel._purchaseButton!.onClick.Invoke();
            w.Host.RunFor(5f);
            if (i < 3) Assert.Equal($"{i}/3", panel._priceText.text);
        }
        Assert.Contains(2, PlayerData.InventoryData.HeroIdOwned);
        Assert.False(panel._purchaseButton!.gameObject.activeSelf);
        Assert.Equal("2", PlayerData.BattleData.HeroIdSelected);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(1, true)]  // chapter 3 after one stage: 1 + 1 < 3
    [InlineData(2, false)]
    public void A_chapter_opens_one_past_the_stage_progress(int progress, bool locked)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Must be set before InitData, the only call made on the cell before its lock is read.
        // With progress 2, 2 + 1 reaches index 3, so the chapter is open.
        PlayerData.BattleData.StageProgress = progress;
        var cell = EngineObject.Instantiate(Resources.Load<GameObject>(HeroScreenBuilders.ChapterCellPath)!).GetComponent<ChapterContentElement>()!;
        cell.InitData(new StageInfoModel { stageId = "Stage3", index = 3, mapId = "Map1", stageName = "#stage_3_name" });
        Assert.Equal(locked, cell.IsLocked);
        Assert.Equal(locked, cell._lockBlackImage!.activeSelf);
    }

    [Fact]
    public void Choosing_a_chapter_clears_the_previous_tick_and_saves_the_choice_at_once()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Progress 3 keeps chapters 1 and 2 both open, so a lock plays no part in the click below.
        PlayerData.BattleData.StageProgress = 3;
        var template = Resources.Load<GameObject>(HeroScreenBuilders.ChapterCellPath)!;
        var first = EngineObject.Instantiate(template).GetComponent<ChapterContentElement>()!;
        var second = EngineObject.Instantiate(template).GetComponent<ChapterContentElement>()!;
        first.InitData(new StageInfoModel { stageId = "Stage1", index = 1 });
        second.InitData(new StageInfoModel { stageId = "Stage2", index = 2 });
        Assert.True(first._tickDone!.activeSelf); // the chosen chapter of a fresh profile

        // The test opens no chapter screen, so the first cell has to lose its tick without one
        // coordinating the two.
        second._selectButton!.onClick.Invoke();
        Assert.False(first._tickDone.activeSelf);
        Assert.True(second._tickDone!.activeSelf);
        Assert.Equal("Stage2", PlayerData.BattleData.ChapterIdSelected);
        // Reads the stored text instead of PlayerData, with no step since the click, so only a
        // save made during the click can pass.
        Assert.Contains("Stage2", Prefs.GetString("BattleData", ""));
    }

    [Fact]
    public void The_hero_on_the_battle_tab_opens_heroes_and_chapters_and_play_starts_the_battle_there()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Progress 1 opens chapters up to index 2, which the second cell needs below.
        PlayerData.BattleData.StageProgress = 1;
        HomeWorld.Find<HomeBattleContentController>().transform.Find("Hero")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        // Waits for the hero panel as well as the screen, since the panel is read right after and
        // may still be null when the screen first appears.
        Assert.True(w.RunUntil(() => EngineObject.FindObjectOfType<ChapterSelectController>() is { _heroPanel: not null }));
        var screen = HomeWorld.Find<ChapterSelectController>();
        var panel = screen._heroPanel!;

        // The panel's marks follow the hero it shows.
        Assert.True(panel._listHeroSelect["0"]._selectedImage!.gameObject.activeSelf);
        panel._listHeroSelect["1"]._thisButton!.onClick.Invoke();
        Assert.True(panel._listHeroSelect["1"]._selectedImage!.gameObject.activeSelf);
        Assert.False(panel._listHeroSelect["0"]._selectedImage!.gameObject.activeSelf);
        // Goes back to the owned hero 0, because viewing the locked hero 1 turns off the play
        // button pressed below.
        panel._listHeroSelect["0"]._thisButton!.onClick.Invoke();

        // Every chapter is listed; an open one is chosen, and play starts the battle in it.
        Assert.Equal(StageSelectManager.StagesList.Count, screen._chapterCells.Count);
        var second = screen._chapterCells[1];
        Assert.False(second.IsLocked);
        second._selectButton!.onClick.Invoke();
        panel.PlayButton!.onClick.Invoke();
        // Play may lead into the battle scene or open the booster feature first; either one ends
        // the wait.
        Assert.True(w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.BattleScene || GameSystems.CheckFeatureOpened(EnumBase.Features.Booster)));
        Assert.Equal(second._thisData.stageId, PlayerData.BattleData.ChapterIdSelected);
        Assert.Null(EngineObject.FindObjectOfType<ChapterSelectController>());
        Assert.Empty(w.Errors);
    }
}
