/*
 * Opens the game's screens one after another in a chosen language and scans the visible labels for
 * unwritten text. The path runs from splash to home, through the feature screens and the
 * description boxes, then through a battle to its result. Walk gathers the faults of the whole
 * run, and they are asserted only at the end, so one failure lists them together. Each screen has
 * to be scanned before the next step closes or replaces it.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

/// <summary>
/// Every screen the game opens, in a language: each text shown is written, none a miss ("err: #key"), a bare key or
/// a placeholder left unfilled.
/// </summary>
public partial class ScreenTextWalkTests
{
    // Every column repeats English until the translations are in; then the walk takes every language.
    public static TheoryData<EnumBase.Languages> WalkedLanguages()
    {
        // Reads the languages from the enum, so a newly added one is walked without a change here.
        var data = new TheoryData<EnumBase.Languages>();
        foreach (var lang in Enum.GetValues<EnumBase.Languages>()) data.Add(lang);
        return data;
    }


    /// <summary>
    /// Tags are stripped before the search because a colour such as &lt;color=#FF0000&gt; would
    /// otherwise look like a bare key.
    /// </summary>
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex RichTag();

    /// <summary>
    /// Matches a key such as #claimed, a placeholder such as {0} or {0:N0}, and the mark of a
    /// failed lookup. A key must start with a letter or underscore, so a rank such as #1 passes.
    /// </summary>
    [GeneratedRegex(@"#[A-Za-z_][A-Za-z0-9_]*|\{\d+(:[^{}]*)?\}|err:")]
    private static partial Regex Unwritten();

    private sealed class Walk(HomeWorld world)
    {
        public readonly List<string> Faults = new();

        /// <summary>Every text on screen now, with the place it was seen.</summary>
        public void Look(string where)
        {
            // Gives the screen time to open and fill its labels before they are read.
            world.Host.RunFor(0.6f);
            foreach (var label in EngineObject.FindObjectsOfType<Label>())
            {
                if (!label.gameObject.activeInHierarchy || label.text.Length == 0) continue;
                // Only the first match in a label is reported, but the whole text goes into the
                // message, so further ones can still be seen.
                if (Unwritten().Match(RichTag().Replace(label.text, "")) is { Success: true } m)
                    Faults.Add($"{where}, {label.gameObject.name}: \"{m.Value}\" in \"{label.text}\"");
            }
        }

        /// <summary>
        /// Clears message boxes first, then closes features from the top until none is alive.
        /// Entries whose object is already destroyed do not count, so they cannot keep the loop
        /// going. The final run lets closing finish before the next screen opens.
        /// </summary>
        public void CloseAll()
        {
            GameSystems.DismissMessageBox();
            foreach (var box in EngineObject.FindObjectsOfType<MessageBoxController>()) box.gameObject.SetActive(false);
            while (GameSystems.FeaturesActiving.Any(p => EngineObject.IsAlive(p.Value))) GameSystems.CloseLastFeature();
            world.Host.RunFor(0.6f);
        }
    }

    [Theory]
    [MemberData(nameof(WalkedLanguages))]
    public void Every_screen_shows_written_texts_only(EnumBase.Languages language)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        // Set before the boot, so that the splash is already shown in the chosen language.
        PlayerData.SettingsData.Language = language;
        PlayerData.SettingsData.SaveData();
        var walk = new Walk(w);
        w.Boot();
        Assert.True(w.RunUntil(() => w.Splash?._tapButton?.gameObject.activeSelf == true));
        walk.Look("splash");
        w.Splash.GotoHomeScene();
        Assert.True(w.RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene));
        walk.Look("home");

        // Every feature screen the one opener makes, as a tap opens it; the battle's own come in the battle below.
        foreach (var feature in Enum.GetValues<EnumBase.Features>())
        {
            // Leaves out the information screen, which is opened below from the buttons that lead
            // to it, the screens built by the battle, and features with no registered template.
            if (feature is EnumBase.Features.FeatureInfo || BattleUiScreens.Builders.ContainsKey(feature)
                || !TemplateRegistry.Exists(GameSystems.FeatureTemplatePath(feature))) continue;
            // This popup takes its hero from a static field, which must be set before it is
            // opened.
            if (feature == EnumBase.Features.CharacterInfoPopup)
                CharacterManager.HeroIdForViewPopup = DataManager.HeroesData!.dataGroups!.First().id;
            Assert.NotNull(GameSystems.Instance.InitFeature(feature));
            walk.Look(feature.ToString());
            // A screen's information button shows that feature's information text.
            foreach (var info in EngineObject.FindObjectsOfType<FeatureInfoButtonClick>().Where(b => b.gameObject.activeInHierarchy).ToList())
            {
                // The feature is chosen before the information screen opens. Only that screen is
                // closed afterwards, so the one beneath stays up for its next button. The buttons
                // were copied to a list because opening and closing screens changes what is
                // active.
                FeatureInfoManager.SetFeatureToShowInfo(info._feature);
                GameSystems.Instance.InitFeature(EnumBase.Features.FeatureInfo);
                walk.Look($"{feature} information");
                GameSystems.CloseFeature(EnumBase.Features.FeatureInfo);
            }
            walk.CloseAll();
        }

        // The description box of everything a player can be given: currencies, items, weapons, passives, pets.
        var things = new List<ResourceBase>();
        foreach (var m in DataManager.MoneyTypes!.dataGroups!) things.Add(new MoneyResouces { Id = (int)m.type });
        foreach (var item in DataManager.ItemData!.dataGroups!) things.Add(new ItemResource { Id = item.id, ItemType = item.type });
        foreach (var weapon in DataManager.WeaponDetails!.dataGroups!) things.Add(new SkillResources { SkillId = weapon.id });
        foreach (var passive in DataManager.PassiveDetails!.dataGroups!) things.Add(new SkillResources { SkillId = passive.id });
        foreach (var card in DataManager.RiskyCards!.dataGroups!) things.Add(new SkillResources { SkillId = card.id });
        foreach (var pet in DataManager.PetData!.dataGroups!) things.Add(new PetResources { Id = pet.id });
        foreach (var thing in things)
        {
            // The call is not awaited. The frames run by the following Look give the box time to
            // appear.
            GameSystems.Instance.ShowMessageItem(thing, true, null, null).Forget();
            walk.Look($"description of {thing.GetType().Name} {thing.Id} {(thing as SkillResources)?.SkillId}");
            walk.CloseAll();
        }

        // A battle: its HUD, a card offer, the pause screen, the boss chest, the revive offer and the result.
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => HeroWeapons.Owned.Count > 0 && !GameSystems.IsChangingScene));
        walk.Look("battle");
        BattleBaseController.Current!.BonusExp(6f);
        Assert.True(w.RunUntil(() => BattleUiScreens.Find<BattleMechanicSelectedController>() is not null));
        walk.Look("card offer");
        // Takes the first card that carries a skill id, passing over those with an empty one.
        BattleUiScreens.Find<BattleMechanicSelectedController>()!.ShownCards.First(c => c._skillId.Length > 0)._button!.Press();
        w.Host.RunFor(1.5f);
        BattleBaseController.Current!.OnTapToMove();
        BattleShell.InitFeature(EnumBase.Features.BattlePause);
        walk.Look("pause");
        // The battle is resumed and given time to run before the next screen opens, so the pause
        // screen is not scanned again with the boss chest.
        BattleUiScreens.Find<BattlePauseController>()!._continueButton!.Press();
        w.Host.RunFor(0.6f);
        BattleShell.InitFeature(EnumBase.Features.BattleBossChest);
        walk.Look("boss chest");
        BattleUiScreens.Close(EnumBase.Features.BattleBossChest);
        var hero = BattleBaseController.PlayerController!;
        // Takes one more than the current health, so the hero falls whatever health the battle has
        // left.
        hero.HealthChange(-hero.CurrentHealth - 1f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(w.RunUntil(() => BattleUiScreens.Find<BattleRevivalController>() is not null));
        walk.Look("revive offer");
        BattleUiScreens.Find<BattleRevivalController>()!._declineBtn!.Press();
        Assert.True(w.RunUntil(() => BattleUiScreens.Find<BattleResultController>() is not null));
        walk.Look("result");

        // Toasts are checked from the log, since one could come and go between two scans.
        foreach (var toast in GameSystems.ToastLog)
            if (Unwritten().IsMatch(RichTag().Replace(toast, ""))) walk.Faults.Add("toast: " + toast);
        Assert.Empty(walk.Faults);
        Assert.Empty(w.Errors);
    }
}
