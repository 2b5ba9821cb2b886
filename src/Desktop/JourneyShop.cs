using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;

namespace Desktop;

internal static partial class Journey
{
    private sealed partial class Driver
    {
        private int _shopTour;
        private List<Func<bool>>? _tourSteps;

        /// <summary>
        /// The shop and its offers as a player reaches them from home: the shop tab and its sections, a real-money
        /// pack's confirmation box (confirmed), the out-of-currency shop, then the growth fund with its premium popup,
        /// the piggy bank, the limited offer, the starter pack and the first-purchase bonus from the battle tab.
        /// Each step runs once the screen has settled; true when the tour is over.
        /// </summary>
        private bool ShopTour()
        {
            _tourSteps ??= TourSteps();
            if (_shopTour >= _tourSteps.Count) return true;
            // A box nobody asked for (the sign-in reminder after a purchase) is dismissed as a player would.
            if (GameSystems.IsMessageBoxShowing() && !_expectBox)
            {
                var box = GameSystems.MessageBoxController;
                var answer = box?.CancelButton is { } c && c.gameObject.activeInHierarchy ? c : box?.AcceptButton;
                if (answer is not null) Tap(answer);
                _settled = 0f;
                return false;
            }
            if (_tourSteps[_shopTour]()) _shopTour++;
            _settled = 0f;
            return false;
        }

        private bool _expectBox;

        private List<Func<bool>> TourSteps()
        {
            var home = () => FindObjectOfType<HomeBattleContentController>();
            ShopController? Shop() => FindObjectsOfType<ShopController>().FirstOrDefault(s => s is not ShopCustomController && s.gameObject.activeInHierarchy);
            var steps = new List<Func<bool>>
            {
                CloseScreens,
                () => TapTab(2), // the battle tab, whichever tab the tour before left open
                // Before any purchase the bonus shows its way to the starter pack.
                () => TapOffer(home()?._firstPurchasePackButton, "first-purchase bonus"),
                () => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.FirstPurchase), "first-purchase-unarmed", "the first-purchase bonus"),
                CloseScreens,
                () => TapTab(0),
                () => ShotIf(Shop() is not null, "shop-gems", "the shop tab"),
            };
            foreach (var (section, name) in new[] { (1, "gold"), (2, "energy"), (3, "daily-deals"), (4, "chapter-packs") })
            {
                steps.Add(() => { Shop()?.SnapToScroll(section); return true; });
                steps.Add(() => ShotIf(Shop() is not null, "shop-" + name, "the shop's " + name));
            }
            steps.Add(() => { Shop()?.SnapToScroll(0); return true; });
            steps.Add(() =>
            {
                var card = Shop()?.PackCards(0).FirstOrDefault(c => c._thisData.moneyType == EnumBase.MoneyTypes.Cash && c.PurchaseShown);
                if (card?._purchaseButton is null) return Missing("a real-money gem pack in the shop");
                _expectBox = true;
                Tap(card._purchaseButton);
                return true;
            });
            steps.Add(() => ShotIf(GameSystems.IsMessageBoxShowing(), "shop-confirm-box", "the simulated purchase box"));
            steps.Add(() =>
            {
                if (GameSystems.MessageBoxController?.AcceptButton is { } ok) Tap(ok);
                _expectBox = false;
                return true;
            });
            steps.Add(CloseScreens);
            foreach (var type in new[] { EnumBase.MoneyTypes.Gem, EnumBase.MoneyTypes.Gold, EnumBase.MoneyTypes.Energy })
            {
                steps.Add(() =>
                {
                    ShopManager.CustomShopType = type;
                    GameSystems.Instance.InitFeature(EnumBase.Features.ShopCustom);
                    return true;
                });
                steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom), "shop-out-of-" + type.ToString().ToLowerInvariant(), "the out-of-currency shop"));
                steps.Add(CloseScreens);
            }
            steps.Add(() => TapTab(BotHomeButtonGrpController.BattleTab));
            steps.Add(CloseScreens); // the first-purchase bonus opens itself once it is armed
            steps.Add(() => TapOffer(home()?._growthFundButton, "growth fund"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.GrowthFund), "growth-fund", "the growth fund"));
            steps.Add(() => TapOffer(FindObjectOfType<GrowthFundController>()?._purchaseButton, "growth fund premium"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.GrowthFundBonus), "growth-fund-premium", "the growth fund's premium popup"));
            steps.Add(CloseScreens);
            steps.Add(() => TapOffer(home()?._piggyBankButton, "piggy bank"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.PiggyBank), "piggy-bank", "the piggy bank"));
            steps.Add(CloseScreens);
            steps.Add(() => TapOffer(home()?._limitedOffer, "limited offer"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.LimitedOffer), "limited-offer", "the limited offer"));
            steps.Add(CloseScreens);
            steps.Add(() => TapOffer(home()?._starterPackButton, "starter pack"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.StarterPack), "starter-pack", "the starter pack"));
            steps.Add(CloseScreens);
            steps.Add(() => TapOffer(home()?._firstPurchasePackButton, "first-purchase bonus"));
            steps.Add(() => ShotIf(GameSystems.CheckFeatureOpened(EnumBase.Features.FirstPurchase), "first-purchase", "the first-purchase bonus"));
            steps.Add(CloseScreens);
            return steps;
        }

        // Backs out of every screen over home, one back key at a time; done when none is left.
        private bool CloseScreens()
        {
            foreach (var (feature, screen) in GameSystems.FeaturesActiving)
            {
                if (feature == EnumBase.Features.MainHome || !IsAlive(screen)) continue;
                Back();
                return false;
            }
            return true;
        }

        private bool TapTab(int index)
        {
            var bar = FindObjectOfType<BotHomeButtonGrpController>();
            if (bar is null || index >= bar._btnList.Count) return Missing("the home tab bar");
            Tap(bar._btnList[index]);
            return true;
        }

        private bool TapOffer(Button? button, string what)
        {
            if (button is null || !button.gameObject.activeInHierarchy) return Missing($"the {what} button");
            Console.WriteLine($"Journey: tapping the {what} button");
            Tap(button);
            return true;
        }

        private bool ShotIf(bool shown, string name, string what)
        {
            if (!shown) return Missing(what);
            Shot(name);
            return true;
        }

        private bool Missing(string what)
        {
            Missed(what);
            return false;
        }
    }
}
