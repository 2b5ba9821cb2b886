/*
 * Drives the home screen end to end in a simulated game: startup, the battle button's energy
 * payment, tab switching, language changes and the help of single screens. Each test owns a
 * HomeWorld and either seeds a returning player and goes home, or boots unseeded as a new one.
 * Seeding comes before GoHome so that the screens load with that player's data. The tests then
 * look up controllers, press their buttons, advance frames with Step, RunFor or RunUntil, and read
 * the results from static state such as GameSystems, PlayerData and SoundManager.
 */
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

public class HomeFlowTests
{
    [Fact]
    public void A_returning_player_reaches_home_with_the_battle_tab_shown()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        Assert.Equal(BotHomeButtonGrpController.BattleTab, bar._tabIndexSelected);
        // Index 2 is the battle tab's slot; checking activeInHierarchy also requires the parents
        // of the panel to be active.
        Assert.True(bar._featurePopups[2]!.activeInHierarchy);
        // The lists are compared element by element, so a startup step that is added, dropped or
        // moved fails here and the expected order must be changed with it.
        Assert.Equal(["CheckNotifInHome", "FirstConfigData", "ActiveFeatureSequense", "CheckShowRating", "SaveAllData", "SaveRecoveryNotice", "CloudStoreResetNotice", "PlayMusic", "GetMails",
            "ValidPackageWhenOpenGame", "Collection_HaveHero", "InitBattleStat"], HomeSceneController.StartupTrace);
        Assert.True(SoundManager.IsMusicPlaying);
        Assert.Empty(w.Errors);
    }
}

/// <summary>
/// Follows the ways into a battle: from the splash for a new player, and from home with enough or
/// too little energy. Energy is compared before and after in each test, since the first battle is
/// free and later ones are paid.
/// </summary>
public class SplashAndBattleStartTests
{
    [Fact]
    public void A_new_player_goes_from_the_splash_straight_into_a_free_first_battle()
    {
        using var w = new HomeWorld();
        // No player is seeded before Boot, which is what makes the splash treat this one as new.
        w.Boot();
        Assert.True(w.Splash._isNewPlayer);
        Assert.False(w.Splash._tapButton!.gameObject.activeSelf); // no tap before the reveal
        long energy = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy);
        Assert.True(energy > 0); // the first-run defaults were applied

        w.RunUntil(() => w.Splash._tapButton!.gameObject.activeSelf);
        // For a new player this call ends in the battle scene, despite its name; it has to wait
        // until the tap button has appeared.
        w.Splash.GotoHomeScene();
        // The scene name alone is not enough: the wait also needs IsChangingScene to be false, so
        // the assertions run after the transition has finished.
        w.RunUntil(() => SceneManager.GetActiveScene().name == nameof(EnumBase.Scenes.BattleScene) && !GameSystems.IsChangingScene);

        Assert.Equal(EnumBase.Scenes.BattleScene, GameSystems.CurrentScene);
        Assert.Equal(energy, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        Assert.Empty(HomeSceneController.StartupTrace); // home was never loaded on the way
        // The real battle, not an empty stand-in: its controller brings the hero in.
        Assert.True(w.RunUntil(() => Game.Bus.Battle.BattleBaseController.PlayerController is not null));
        // IsType accepts the exact class only, so a controller derived from it would fail.
        Assert.IsType<Game.Bus.Battle.BattleNormalController>(Game.Bus.Battle.BattleBaseController.Current);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_battle_button_pays_the_energy_price_and_changes_to_the_battle_scene()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer(energy: 30);
        w.GoHome();
        // The price comes from the settings, so a changed balance value keeps the test valid as
        // long as it is no more than the 30 seeded energy. A price of 5, for example, gives the
        // label " x 5" and leaves 25.
        int price = Game.Bus.Config.GameSettings.Data.battleEnergyPerStage;
        var tab = HomeWorld.Find<HomeBattleContentController>();
        Assert.Equal(" x " + price, tab._priceText!.text);

        tab._battleButton!.onClick.Invoke();
        w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.BattleScene && !GameSystems.IsChangingScene);

        Assert.Equal(30 - price, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        Assert.False(SoundManager.IsMusicPlaying);
        Assert.Contains(EnumBase.Sounds.sfx_ui_select, SoundManager.Played);
    }

    [Fact]
    public void An_energy_shortfall_opens_the_out_of_currency_shop_and_stays_home()
    {
        using var w = new HomeWorld();
        // The shop screen is registered before home loads, so that the shortfall has a screen to
        // open.
        HomeWorld.RegisterUiScreen(EnumBase.Features.ShopCustom);
        // One energy must stay below battleEnergyPerStage; with a price of 1 the battle would be
        // affordable and this case would no longer be a shortfall.
        HomeWorld.SeedReturningPlayer(energy: 1);
        w.GoHome();

        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        // Thirty frames leave time for an unwanted scene change to begin, so staying home is not
        // asserted too early.
        w.Host.Step(30);

        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        Assert.Equal(1, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        // The shop must be told which currency ran out, and the single energy must remain unspent.
        Assert.Equal(EnumBase.MoneyTypes.Energy, Game.Bus.Shop.ShopManager.CustomShopType);
        Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
    }
}

public class TabBarTests
{
    [Fact]
    public void A_tab_opens_its_panel_once_and_switching_back_reuses_it()
    {
        // Every tab has its screen now; the "coming soon" answer of a feature without one is tested with the feature screens.
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        var battleButton = bar._btnList[2];
        // Taken after home has loaded, so animations played while the bar was set up do not count
        // towards the difference checked at the end.
        int animations = battleButton.AnimationCount;
        Assert.Equal(2, bar._tabIndexSelected);
        Assert.True(bar._btnList[2]._isSelected);

        bar.OpenCharacter();
        Assert.Equal(1, bar._tabIndexSelected);
        Assert.False(bar._featurePopups[2]!.activeSelf);
        // Kept from the first opening, to be compared by reference after leaving the tab and
        // returning.
        var panel = bar._featurePopups[1];
        bar.OpenBattle();
        bar.OpenCharacter();
        Assert.Same(panel, bar._featurePopups[1]); // the panel is made once and reused
        // Three switches touch the battle button once each: away to character, back to battle,
        // away again. More than three would mean that a switch animates it twice.
        Assert.Equal(animations + 3, battleButton.AnimationCount);
    }
}

public partial class LanguageScreenTests
{
    [Fact]
    public void A_language_picked_on_the_language_screen_is_saved_at_once()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<LanguageSelectController>(EnumBase.Features.LanguageSelect)!;
        // Two frames let the screen build its rows before they are searched.
        w.Host.Step(2);
        var german = screen.GetComponentsInChildren<LanguageSelectElementController>().First(r => r._language == EnumBase.Languages.German);

        german.GetComponent<Engine.UI.Button>()!.Press();

        // The game closes now: the record read back from the saved preferences has the new language.
        PlayerData.ClearCache();
        Assert.Equal(EnumBase.Languages.German, PlayerData.SettingsData.Language);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Each_language_is_listed_in_its_own_words_and_the_marker_stands_beside_the_chosen_name()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<LanguageSelectController>(EnumBase.Features.LanguageSelect)!;
        w.Host.Step(2);
        // ToDictionary throws on a repeated key, so together with the count check below this
        // proves exactly one row for each language.
        var rows = screen.GetComponentsInChildren<LanguageSelectElementController>().ToDictionary(r => r._language);

        // Listed in English, and still each in its own language.
        Assert.Equal(Enum.GetValues<EnumBase.Languages>().Length, rows.Count);
        Assert.Equal("Tiếng Việt", rows[EnumBase.Languages.Vietnamese]._languageName!.text);
        Assert.Equal("日本語", rows[EnumBase.Languages.Japanese]._languageName!.text);
        Assert.Equal("ไทย", rows[EnumBase.Languages.Thailand]._languageName!.text);
        Assert.Equal("Deutsch", rows[EnumBase.Languages.German]._languageName!.text);
        // Four names are spelled out above; this check covers the remaining rows by rejecting a
        // name that starts with the missing-text prefix.
        Assert.DoesNotContain(rows.Values, r => r._languageName!.text.StartsWith(Localizations.MissPrefix, StringComparison.Ordinal));

        // The marker moves to the tapped row, beside its name: the shortest name is not hidden under it.
        rows[EnumBase.Languages.Thailand].GetComponent<Engine.UI.Button>()!.Press();
        w.Host.Step(2);
        var marker = screen._selectedMarker!;
        Assert.True(marker.activeInHierarchy);
        Assert.True(marker.transform.IsChildOf(rows[EnumBase.Languages.Thailand].transform));
        var name = rows[EnumBase.Languages.Thailand]._languageName!;
        // The label's rectangle can be wider than its glyphs, so comparing the marker with it
        // directly could report an overlap with blank space.
        var nameInk = name.rectTransform.WorldRect();
        float inkWidth = name.preferredWidth;
        // Shrinks the rectangle to the drawn width around its centre, which assumes centred text.
        // A centre at 100 with 40 units of ink gives a span from 80 to 120.
        nameInk = new Rect(nameInk.center.X - inkWidth / 2, nameInk.y, inkWidth, nameInk.height);
        Assert.False(marker.GetComponent<RectTransform>()!.WorldRect().Overlaps(nameInk));
        Assert.Equal("ไทย", name.text);
        Assert.Empty(w.Errors);
    }

    // The shipped sheet with German texts of their own ("DE " and the English), the other languages' names too.
    private static string SheetWithGerman()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "DefaultData", "Localizations.csv"));
        var header = Game.Plugins.CSVReaderManager.SplitCsvLine(lines[0]);
        // Both columns are found by their header names; IndexOf returns -1 for a missing one, and
        // the cell access below would then throw.
        int english = Array.IndexOf(header, "English"), german = Array.IndexOf(header, "German");
        var sheet = new System.Text.StringBuilder(lines[0]).Append('\n');
        foreach (var line in lines.Skip(1))
        {
            var cells = Game.Plugins.CSVReaderManager.SplitCsvLine(line);
            // "Play" becomes "DE Play", so German differs from English in each changed row and is
            // easy to recognise. Rows too short to have a German cell and comment rows stay as
            // they are, and "#german" keeps its own word so that the language list can still be
            // checked for "Deutsch".
            if (cells.Length > german && !cells[0].StartsWith("//", StringComparison.Ordinal) && cells[0] != "#german") cells[german] = "DE " + cells[english];
            // Splitting removed the CSV quoting, so it is put back for cells with a comma or a
            // quote: a,"b" is written as "a,""b""". Without it a comma inside a text would shift
            // the later columns.
            sheet.AppendJoin(',', cells.Select(c => c.Contains(',') || c.Contains('"') ? "\"" + c.Replace("\"", "\"\"") + "\"" : c)).Append('\n');
        }
        return sheet.ToString();
    }

    [Fact]
    public void A_language_picked_shows_at_once_on_every_open_screen_and_from_the_splash_of_the_next_start()
    {
        using var w = new HomeWorld();
        // The order matters: the sheet is replaced first, then the loaded data is cleared, and
        // only then does home load, so the screens read their texts from the altered table.
        Resources.Override("DefaultData/Localizations", SheetWithGerman());
        DataManager.ClearAll();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // The shop page built, the settings open, an item popup over them, the language screen on top.
        HomeWorld.Find<BotHomeButtonGrpController>().OpenShop();
        w.Host.Step(2);
        GameSystems.Instance.InitFeature(EnumBase.Features.Settings);
        w.Host.Step(2);
        GameSystems.Instance.ShowMessageItem(new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = 5 }, true, null, null);
        var screen = GameSystems.Instance.InitFeature<LanguageSelectController>(EnumBase.Features.LanguageSelect)!;
        w.Host.Step(2);
        var table = DataManager.Localization!;
        // Guards the later check: if no English text were found before the switch, finding none
        // afterwards would prove nothing.
        Assert.NotEmpty(EnglishTextsShown(table));

        screen.GetComponentsInChildren<LanguageSelectElementController>().First(r => r._language == EnumBase.Languages.German)
            .GetComponent<Engine.UI.Button>()!.Press();
        // A single frame is allowed, so a label that refreshes later than that counts as a
        // failure.
        w.Host.Step(1);

        // No label, shown or waiting in a pool, holds an English text whose German differs.
        var english = EnglishTextsShown(table);
        Assert.True(english.Count == 0, string.Join("\n", english));
        // The absence of English could also come from blank labels; this requires German text to
        // be present.
        Assert.Contains(EngineObject.FindObjectsOfType<Label>(), l => l.text.StartsWith("DE ", StringComparison.Ordinal));
        // The languages are still listed in their own words, not in German's names for them.
        var rows = screen.GetComponentsInChildren<LanguageSelectElementController>().ToDictionary(r => r._language, r => r._languageName!.text);
        Assert.Equal(("日本語", "Deutsch", "English"), (rows[EnumBase.Languages.Japanese], rows[EnumBase.Languages.German], rows[EnumBase.Languages.English]));

        // The next start: the records read back from the saved preferences, the splash first.
        PlayerData.ClearCache();
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
        // Splash or its button may not exist until the scene has loaded; the null-conditional
        // chain then yields null, which counts as "not yet".
        w.RunUntil(() => w.Splash?._tapButton?.gameObject.activeSelf == true);
        Assert.Equal("DE " + table.GetContent("#tap_to_start", (int)EnumBase.Languages.English), w.Splash._tapToStartText!.text);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Lists the labels, inactive ones included, that still show English, as "path: text" lines for
    /// the failure message. It collects the English texts that should have changed, both as
    /// literals and as patterns for formatted ones, and tests each label against them. The two
    /// language lists are read in parallel, so the same index must mean the same key in both.
    /// </summary>
    private static List<string> EnglishTextsShown(Localizations table)
    {
        var english = table.Localizes[(int)EnumBase.Languages.English].Contents!;
        var german = table.Localizes[(int)EnumBase.Languages.German].Contents!;
        // The language names are each language's own, in every language.
        var names = Enum.GetValues<EnumBase.Languages>().Select(LanguageFonts.NameKey).ToHashSet();
        var differs = new HashSet<string>(StringComparer.Ordinal);
        var formats = new List<System.Text.RegularExpressions.Regex>();
        for (int i = 0; i < english.Count; i++)
        {
            // Empty texts, texts equal in both languages and language names are left out, because
            // seeing them after the switch is no sign of a missed refresh.
            if (english[i].Content is not { Length: > 0 } text || german[i].Content == text || names.Contains(english[i].Key!)) continue;
            // The sheet writes a line break as a backslash and an n; it becomes a real newline
            // here to match the text held by a label.
            text = text.Replace("\\n", "\n");
            differs.Add(text);
            // A text made from an English format: its words around the filled-in values.
            var parts = Placeholder().Split(text);
            // "{0} gems" splits into "" and " gems", whose four letters are enough for a pattern
            // that matches "5 gems". "{0}/{1}" has no letters around its values and is skipped,
            // since its pattern would match nearly any text with a slash.
            if (parts.Length > 1 && parts.Sum(p => p.Count(char.IsLetter)) >= 3)
                formats.Add(new System.Text.RegularExpressions.Regex("^" + string.Join("(.*?)", parts.Select(System.Text.RegularExpressions.Regex.Escape)) + "$"));
        }
        // A text's shadow copies its text when it is next drawn. A German text (each starts "DE " here) is no English
        // format filled in, even when it ends like one ("DE Pouch of gems" and "{0} gems").
        return EngineObject.FindObjectsOfType<Label>(includeInactive: true)
            .Where(l => l.GetComponent<LabelShadow>() is null && (differs.Contains(l.text)
                || !l.text.StartsWith("DE ", StringComparison.Ordinal) && formats.Exists(f => f.IsMatch(l.text))))
            .Select(l => $"{PathOf(l.transform)}{(l.gameObject.activeInHierarchy ? "" : " (hidden)")}: {l.text}").ToList();
    }

    /// <summary>
    /// Recurses up to the root, so the path reads from the outermost object down to the label.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    /// <summary>
    /// Matches "{0}" as well as "{1:N0}", but not a name in braces such as "{name}".
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\{\d+(:[^{}]*)?\}")]
    private static partial System.Text.RegularExpressions.Regex Placeholder();
}

public class FeatureInfoTests
{
    [Theory]
    [InlineData(EnumBase.Features.SearchingLab)]
    [InlineData(EnumBase.Features.Upgrade)]
    [InlineData(EnumBase.Features.SkillUpgrade)]
    [InlineData(EnumBase.Features.Relic)]
    [InlineData(EnumBase.Features.GrowthFund)]
    [InlineData(EnumBase.Features.PiggyBank)]
    [InlineData(EnumBase.Features.LuckyRoulette)]
    public void A_screens_help_button_opens_the_help_of_that_screen(EnumBase.Features feature)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature(feature)!;
        // Half a second lets the screen finish opening before its help button is looked for.
        w.Host.RunFor(0.5f);
        // Another screen's help button shown later does not change what this one explains.
        FeatureInfoManager.SetFeatureToShowInfo(EnumBase.Features.Booster);

        // Single also fails when a screen carries two help buttons, so the press below is
        // unambiguous.
        var help = Assert.Single(screen.GetComponentsInChildren<FeatureInfoButtonClick>());
        help.GetComponent<Engine.UI.Button>()!.Press();
        w.Host.RunFor(0.5f);

        var info = HomeWorld.Find<FeatureInfoController>();
        Assert.NotNull(info);
        // The key follows from the enum name: SearchingLab gives "#searchinglab_info". A renamed
        // feature therefore needs its text key renamed too.
        string text = GameSystems.GetLocalize("#" + feature.ToString().ToLowerInvariant() + "_info");
        // Without this check a missing key could pass unnoticed, because the expected and the
        // shown text would both be the same missing-text marker.
        Assert.DoesNotContain(Game.Dto.Localizations.MissPrefix, text);
        Assert.Equal(text, info._featureDescriptionText!.text);
        Assert.Empty(w.Errors);
    }
}
