/*
 * Plays through taking heroes and pets on the home screen with gems, rewarded videos or real
 * money, and checks what the following battle contains. Home builds the world, OpenHeroesTab and
 * Tap bring a hero into view, and StartBattle goes back to the battle tab and waits until the hero
 * is in the battle scene. Real-money purchases are answered by AnsweringStore, put into the static
 * CashStore.Current before the button is pressed. The tests tell three states apart: in view,
 * owned, and selected for battle.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Pets;
using Game.Bus.Combat.Weapons;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Heroes;

/// <summary>A store that answers every real-money taking by itself, and remembers what it was asked.</summary>
internal sealed class AnsweringStore(bool confirm) : ICashStore
{
    public List<CashProduct> Asked { get; } = new();

    /// <summary>
    /// Records the product before answering, so a declined request is remembered too. The task is
    /// already complete when returned, and the cancellation token is not looked at.
    /// </summary>
    public Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default)
    {
        Asked.Add(product);
        return Task.FromResult(confirm);
    }
}

/// <summary>Heroes and pets as a player takes them on the home screen, and what the next battle brings.</summary>
public class HeroesFlowTests
{
    /// <summary>
    /// Gems are set after the seeding, which could otherwise overwrite them, and before the home
    /// scene is built. The caller disposes the world.
    /// </summary>
    private static HomeWorld Home(long gems = 1000)
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gem] = gems;
        w.GoHome();
        return w;
    }

    /// <summary>
    /// The controller is looked up only after three steps, which give the tab time to appear.
    /// </summary>
    private static CharacterFeatureController OpenHeroesTab(HomeWorld w)
    {
        HomeWorld.Find<BotHomeButtonGrpController>().OpenCharacter();
        w.Host.Step(3);
        return HomeWorld.Find<CharacterFeatureController>();
    }

    /// <summary>
    /// Cells hold the id as a number, so it is turned into text to compare. Single throws when no
    /// cell, or more than one, has that id.
    /// </summary>
    private static void Tap(CharacterFeatureController screen, string heroId) =>
        screen._cells.Single(c => c._heroId.ToString(System.Globalization.CultureInfo.InvariantCulture) == heroId)._thisButton!.onClick.Invoke();

    /// <summary>
    /// Can be called from another tab: it switches to the battle tab first, because the battle
    /// button belongs to that tab's controller.
    /// </summary>
    private static void StartBattle(HomeWorld w)
    {
        HomeWorld.Find<BotHomeButtonGrpController>().OpenBattle();
        w.Host.Step(2);
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        // The scene name alone is not enough: the change must be over and the player controller
        // set, since callers read the hero right away.
        Assert.True(w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.BattleScene && !GameSystems.IsChangingScene
            && BattleBaseController.PlayerController is not null));
        // Three more seconds pass before callers look at weapons, passives or pets.
        w.Host.RunFor(3f);
    }

    [Theory]
    [InlineData("1", "Weapon2", "PassiveHero6", 300)] // gems
    [InlineData("2", "Weapon3", "PassiveHero5", 0)]   // three rewarded videos
    public void A_hero_taken_on_the_heroes_tab_fights_the_next_battle_with_its_weapon_and_passive(string heroId, string weapon, string passive, long gemPrice)
    {
        using var w = Home();
        var screen = OpenHeroesTab(w);

        // The battle hero is in view first; tapping a hero not owned shows its price instead of the select button.
        Assert.Equal("0", screen._heroSelected.id);
        Tap(screen, heroId);
        Assert.Equal(heroId, screen._heroSelected.id);
        Assert.True(screen._purchaseButton!.gameObject.activeSelf);
        Assert.False(screen._selectButton!.gameObject.activeSelf);
        // Kept from before the purchase, so the later check shows this same cell unlocking.
        var cell = screen._cells.Single(c => c._heroId.ToString() == heroId);
        Assert.True(cell.IsLocked);

        if (gemPrice > 0)
        {
            Assert.Equal("300", screen._purchaseButtonControl!.Text!.text);
            screen._purchaseButton.onClick.Invoke();
            w.Host.Step(2);
        }
        else
        {
            // One video per press; the count shows on the button and the third watched video unlocks the hero.
            for (int watched = 0; watched < 3; watched++)
            {
                // Checked before each press, so the labels run 0/3, 1/3, 2/3, and the hero is
                // still not owned when the third video starts.
                Assert.Equal($"{watched}/3", screen._purchaseButtonControl!.Text!.text);
                Assert.DoesNotContain(int.Parse(heroId), PlayerData.InventoryData.HeroIdOwned);
                screen._purchaseButton.onClick.Invoke();
                w.Host.RunFor(5f);
            }
        }

        // Owned, the battle hero at once, its cell unlocked, a toast naming it.
        Assert.Contains(int.Parse(heroId), PlayerData.InventoryData.HeroIdOwned);
        // Hero 1 leaves 1000 - 300 = 700 gems; the video hero has price 0 and leaves all 1000.
        Assert.Equal(1000 - gemPrice, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Equal(heroId, PlayerData.BattleData.HeroIdSelected);
        Assert.False(cell.IsLocked);
        Assert.False(screen._purchaseButton.gameObject.activeSelf);
        Assert.Equal(GameSystems.GetLocalize("#selected"), screen._selectButtonText!.text);
        string name = GameSystems.GetLocalize($"#hero_{heroId}_name");
        Assert.Contains(GameSystems.ToastLog, t => t.Contains(name, StringComparison.Ordinal));

        // The next battle brings that hero with its first weapon and its own passives.
        StartBattle(w);
        // Not null here, because StartBattle waited for it.
        var hero = BattleBaseController.PlayerController!;
        Assert.Equal(heroId, hero.HeroData.id);
        Assert.Contains(weapon, HeroWeapons.Owned.Keys);
        Assert.Contains(hero.ConfigPassives, p => p.Id == passive);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Showing_the_heroes_tab_again_redraws_the_battle_hero_and_the_select_button_follows_the_choice()
    {
        using var w = Home();
        // Added before the tab is opened, so the cells are built with hero 1 already owned.
        PlayerData.InventoryData.HeroIdOwned.Add(1);
        var screen = OpenHeroesTab(w);
        // Owned first, shortest id first: every owned hero before the ones still to take.
        Assert.Equal(["0", "1", "2", "3"], screen._cells.Select(c => c._heroId.ToString()).ToArray());

        Tap(screen, "1");
        Assert.True(screen._selectButton!.interactable);
        Assert.Equal(GameSystems.GetLocalize("#select"), screen._selectButtonText!.text);
        screen._selectButton.onClick.Invoke();
        Assert.Equal("1", PlayerData.BattleData.HeroIdSelected);
        // The button turns itself off once the hero in view is the battle hero.
        Assert.False(screen._selectButton.interactable);
        Assert.Equal(GameSystems.GetLocalize("#selected"), screen._selectButtonText.text);

        // A tap on the hero in view does nothing; the selected mark follows the hero in view.
        int toasts = GameSystems.ToastLog.Count;
        // Hero 1 is already in view, so an unchanged toast count shows that the tap was ignored.
        Tap(screen, "1");
        Assert.Equal(toasts, GameSystems.ToastLog.Count);
        Assert.Equal(1, CharacterFeatureManager.HeroIdChoose);
        Assert.True(screen._cells[1]._selectedImage!.gameObject.activeSelf);
        Assert.False(screen._cells[0]._selectedImage!.gameObject.activeSelf);

        // Back on the battle tab, its hero and the profile's face are the new battle hero.
        HomeWorld.Find<BotHomeButtonGrpController>().OpenBattle();
        w.Host.Step(2);
        var expected = Resources.Load<Sprite>("Images/Heroes/1_icon");
        var views = EngineObject.FindObjectsOfType<BattleHeroView>();
        // Inactive views are skipped before their icon is read. The two that remain are the battle
        // tab's hero and the profile's face.
        Assert.Equal(2, views.Count(v => v.gameObject.activeInHierarchy && v._icon!.sprite == expected));
        // The name label is optional on a view, so one view showing the name is enough.
        Assert.Contains(views, v => v._name?.text == GameSystems.GetLocalize("#hero_1_name"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_real_money_hero_is_granted_only_when_the_store_takes_the_price()
    {
        using var w = Home();
        var declining = new AnsweringStore(confirm: false);
        CashStore.Current = declining;
        var screen = OpenHeroesTab(w);
        Tap(screen, "3");
        // The expected text goes through the store's own formatting, so the test does not fix how
        // a price is written.
        Assert.Equal(CashStore.FormatPrice(4.99f), screen._purchaseButtonControl!.Text!.text);

        screen._purchaseButton!.onClick.Invoke();
        w.Host.Step(2);
        // Single also proves that one press asked the store exactly once.
        Assert.Equal("hero_3", Assert.Single(declining.Asked).Key);
        Assert.DoesNotContain(3, PlayerData.InventoryData.HeroIdOwned);
        Assert.True(screen._purchaseButton.gameObject.activeSelf);

        // The store is swapped while the screen stays open; the next press must use the new one,
        // so the store is looked up at purchase time.
        CashStore.Current = new AnsweringStore(confirm: true);
        screen._purchaseButton.onClick.Invoke();
        w.Host.Step(2);
        Assert.Contains(3, PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal("3", PlayerData.BattleData.HeroIdSelected);
        // Paying real money also makes the first purchase pack claimable.
        Assert.True(PlayerData.FirstPurchasePackData.CanClaim);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(1, 300)] // gems
    [InlineData(2, 0)]   // three rewarded videos
    public void A_pet_taken_on_the_pets_screen_is_chosen_and_follows_the_hero_into_the_next_battle(int petId, long gemPrice)
    {
        using var w = Home();
        var heroes = OpenHeroesTab(w);
        // The pets screen is reached through a button on the heroes tab, which is why that tab is
        // opened first.
        heroes.transform.Find("Main/Pets")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        w.Host.Step(3);
        var pets = HomeWorld.Find<PetController>();

        // No pet chosen yet: pet 1 is announced and the first row shown.
        Assert.Equal(1, pets._petIdSelected);
        pets._cells.Single(c => c._petId == petId)._thisButton!.onClick.Invoke();
        // Tapping only brings the pet into view; PetIdSelected is checked after the purchase,
        // which both owns and selects it.
        Assert.Equal(petId, PetManager.PetIdChoose);
        if (gemPrice > 0)
        {
            Assert.Equal("300", pets._purchaseButton!.Text!.text);
            pets._purchaseButtonButton!.onClick.Invoke();
            w.Host.Step(2);
        }
        else
        {
            for (int watched = 0; watched < 3; watched++)
            {
                // As with heroes, the count is read before each press, and the pet must still be
                // missing when the third video starts.
                Assert.Equal($"{watched}/3", pets._purchaseButton!.Text!.text);
                Assert.DoesNotContain(petId, PlayerData.InventoryData.PetIdOwned);
                pets._purchaseButtonButton!.onClick.Invoke();
                w.Host.RunFor(5f);
            }
        }

        Assert.Contains(petId, PlayerData.InventoryData.PetIdOwned);
        Assert.Equal(petId, PlayerData.BattleData.PetIdSelected);
        Assert.Equal(1000 - gemPrice, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.False(pets._cells.Single(c => c._petId == petId).IsLocked);
        // The pet just taken is already the chosen one, so there is nothing left to select.
        Assert.False(pets._selectButton!.interactable);

        // The pets screen is closed and given a second to go before StartBattle uses the tab
        // buttons.
        pets.CloseMe(false, null);
        w.Host.RunFor(1f);
        StartBattle(w);
        // Exactly one pet may exist in the battle, and its class must match the id: Pet1Controller
        // for 1, Pet2Controller for 2.
        var pet = Assert.Single(EngineObject.FindObjectsOfType<PetBaseController>());
        Assert.Equal(petId == 1 ? typeof(Pet1Controller) : typeof(Pet2Controller), pet.GetType());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pet_that_cannot_be_afforded_changes_nothing()
    {
        using var w = Home(gems: 10);
        // No screen is opened here. PurchasePet takes no id and works on the pet chosen by this
        // call, so the order matters.
        PetManager.SetPetIdChoose(1);
        // The callback belongs to a successful purchase; with 10 gems against a price of 300 it
        // must not run, and it fails the test if it does.
        PetManager.PurchasePet(() => Assert.Fail("no after-take step without the gems"));
        w.Host.Step(2);
        Assert.DoesNotContain(1, PlayerData.InventoryData.PetIdOwned);
        // Zero means that no pet is selected.
        Assert.Equal(0, PlayerData.BattleData.PetIdSelected);
        Assert.Equal(10, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
    }
}
