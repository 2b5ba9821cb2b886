/*
 * Walks the journey through the hero offer, hero info, heroes tab, pets, hero-and-chapter and pack
 * screens before the first battle. Update calls HeroesTour during the Home step and goes on to the
 * mail once it returns true. A stop waits for what it expects on screen, may shoot it, then taps
 * or presses Escape and hands on through TourTo. TourWait gives a stop ten seconds; TourMissed
 * stores the missing thing in _failed, which Verdict reports, and asks the runtime to quit.
 * _settled, _inStep and the pending press are shared with the rest of Driver.
 */
using Engine;
using Engine.UI;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;

namespace Desktop;

internal static partial class Journey
{
    private sealed partial class Driver
    {
        // Before the first battle: the hero offer from its home button, the hero info popup from the offer's hero,
        // the heroes tab with a hero not owned in view, the pets screen from the heroes tab, the hero-and-chapter screen
        // from the hero of the battle tab, then the remove-ads and
        // all-heroes packs from their home buttons where they are offered.
        private enum Tour { Start, Offer, Info, InfoClosing, OfferClosing, Heroes, HeroInView, Pets, PetsClosing, BackToBattle, Choice, ChoiceClosing, Packs, PackShown, PackClosing, Done }
        private Tour _tour;
        /// <summary>
        /// Seconds spent in the current stop. Update returns early while a press is being fed, so
        /// those frames are not counted.
        /// </summary>
        private float _tourFor;

        /// <summary>
        /// Returns true only when _tour is Done; a stop that waits or hands on returns false, which
        /// holds the Home step back.
        /// </summary>
        private bool HeroesTour(float dt)
        {
            if (_tour == Tour.Done) return true;
            _tourFor += dt;
            var home = FindObjectOfType<HomeBattleContentController>();
            var bar = FindObjectOfType<BotHomeButtonGrpController>();
            switch (_tour)
            {
                case Tour.Start:
                    // No TourWait here: until home is steady only the Home step's own limit runs.
                    // Blocked also presses Escape on a screen lying over home, so a false from
                    // this line may mean a press is on its way.
                    if (home is null || _settled <= 1f || Blocked()) return false;
                    if (home._characterOfferButton is not { } offer || !offer.gameObject.activeInHierarchy) return TourMissed("the hero offer's button on the home screen");
                    Tap(offer);
                    return TourTo(Tour.Offer);
                case Tour.Offer:
                    var pager = FindObjectOfType<CharacterOfferController>();
                    // A missing screen and one younger than 1.2 s both go to TourWait, so the shot
                    // is not taken halfway through its opening.
                    if (pager is null || _tourFor < 1.2f) return TourWait("the hero offer after its button");
                    Shot("hero-offer");
                    // Only the page at the pager's index is searched, and only for an active cell
                    // holding HeroResources, so the tap cannot go to another kind of reward.
                    var heroCell = pager._pages[pager._index]._rewardParent?.GetComponentsInChildren<ItemElementController>()
                        .FirstOrDefault(c => c.gameObject.activeInHierarchy && c._thisItem is Game.Dto.HeroResources);
                    if (heroCell?._itemButton is not { } cellButton) return TourMissed("the offer's hero cell");
                    Tap(cellButton);
                    return TourTo(Tour.Info);
                case Tour.Info:
                    if (FindObjectOfType<CharacterInfoPopupController>() is null || _tourFor < 1.2f) return TourWait("the hero info popup after a tap on the offer's hero");
                    Shot("hero-info");
                    Back();
                    return TourTo(Tour.InfoClosing);
                case Tour.InfoClosing:
                    // Closing stops turn the test round: the component must be gone and 0.8 s
                    // passed, or the next press could reach the screen that is still leaving.
                    if (FindObjectOfType<CharacterInfoPopupController>() is not null || _tourFor < 0.8f) return TourWait("the hero info popup closing on Escape");
                    Back();
                    return TourTo(Tour.OfferClosing);
                case Tour.OfferClosing:
                    if (FindObjectOfType<CharacterOfferController>() is not null || _tourFor < 0.8f) return TourWait("the hero offer closing on Escape");
                    // The bottom bar is read by position, index 1 here and index 2 in PetsClosing,
                    // so reordering _btnList would send these taps to other tabs.
                    if (bar?._btnList is not { Count: > 1 } tabs || tabs[1]._thisButton is not { } heroesTab) return TourMissed("the heroes tab");
                    Tap(heroesTab);
                    return TourTo(Tour.Heroes);
                case Tour.Heroes:
                    var screen = FindObjectOfType<CharacterFeatureController>();
                    if (screen is null || !screen.gameObject.activeInHierarchy || _tourFor < 1.2f) return TourWait("the heroes tab after its button");
                    Shot("heroes");
                    var locked = screen._cells.FirstOrDefault(c => c.IsLocked);
                    if (locked?._thisButton is not { } lockedButton) return TourMissed("a hero not owned on the heroes tab");
                    Tap(lockedButton);
                    return TourTo(Tour.HeroInView);
                case Tour.HeroInView:
                    // No component is checked after the tap on the locked hero; this stop goes by
                    // time alone.
                    if (_tourFor < 0.8f) return false;
                    Shot("heroes-not-owned");
                    // Found by its path in the hierarchy, so renaming Main or Pets makes this null
                    // and fails the tour.
                    var pets = FindObjectOfType<CharacterFeatureController>()?.transform.Find("Main/Pets")?.GetComponent<Button>();
                    if (pets is null) return TourMissed("the pets button on the heroes tab");
                    Tap(pets);
                    return TourTo(Tour.Pets);
                case Tour.Pets:
                    if (FindObjectOfType<PetController>() is null || _tourFor < 1.2f) return TourWait("the pets screen after its button");
                    Shot("pets");
                    Back();
                    return TourTo(Tour.PetsClosing);
                case Tour.PetsClosing:
                    if (FindObjectOfType<PetController>() is not null || _tourFor < 0.8f) return TourWait("the pets screen closing on Escape");
                    if (bar?._btnList is not { Count: > 2 } all || all[2]._thisButton is not { } battleTab) return TourMissed("the battle tab");
                    Tap(battleTab);
                    return TourTo(Tour.BackToBattle);
                case Tour.BackToBattle:
                    if (home is null || !home.gameObject.activeInHierarchy || _tourFor < 1f) return TourWait("the battle tab after its button");
                    Console.WriteLine("Journey: hero offer, hero info, heroes tab and pets screen seen");
                    if (home?.transform.Find("Hero")?.GetComponent<Button>() is not { } heroTap) return TourMissed("the hero on the battle tab");
                    Tap(heroTap);
                    return TourTo(Tour.Choice);
                case Tour.Choice:
                    if (FindObjectOfType<ChapterSelectController>() is null || _tourFor < 1.2f) return TourWait("the hero-and-chapter screen after a tap on the hero");
                    Shot("hero-and-chapter");
                    Back();
                    return TourTo(Tour.ChoiceClosing);
                case Tour.ChoiceClosing:
                    if (FindObjectOfType<ChapterSelectController>() is not null || _tourFor < 0.8f) return TourWait("the hero-and-chapter screen closing on Escape");
                    return TourTo(Tour.Packs);
                case Tour.Packs:
                    // Takes the first visible button whose name was not tapped yet. With two packs
                    // offered, Packs, PackShown and PackClosing run twice, and the third visit to
                    // Packs finds none and ends the tour.
                    var pack = new[] { home?._packageCombineButton, home?._removeAdsButton, home?._allCharPack }.FirstOrDefault(b => b is not null && b.gameObject.activeInHierarchy
                        && !_packsSeen.Contains(b.gameObject.name));
                    if (pack is null)
                    {
                        _tour = Tour.Done;
                        // The mail tour asks for more than one second of steady home, so the count
                        // starts afresh.
                        _settled = 0f;
                        return false;
                    }
                    _packsSeen.Add(pack.gameObject.name);
                    Tap(pack);
                    return TourTo(Tour.PackShown);
                case Tour.PackShown:
                    if (!AnyOpen() || _tourFor < 1.2f) return TourWait("a pack's screen after its home button");
                    Shot("pack-" + _packsSeen[^1]);
                    Back();
                    return TourTo(Tour.PackClosing);
                case Tour.PackClosing:
                    if (AnyOpen() || _tourFor < 0.8f) return TourWait("a pack's screen closing on Escape");
                    return TourTo(Tour.Packs);
            }
            return false;
        }

        private readonly List<string> _packsSeen = new();

        /// <summary>
        /// MainHome is left out because it is home itself, and an entry whose object is no longer
        /// alive does not count as open.
        /// </summary>
        private static bool AnyOpen() => GameSystems.FeaturesActiving.Any(p => p.Key != EnumBase.Features.MainHome && IsAlive(p.Value));

        private bool TourTo(Tour next)
        {
            _tour = next;
            _tourFor = 0f;
            _inStep = 0f; // each stop of the tour has its own limit

            return false;
        }

        /// <summary>
        /// Both outcomes are false: up to ten seconds the stop is tried again, after that the tour
        /// fails under the given name. Ten seconds is below the Home step's 60, so the failure
        /// names the stop and not the whole step.
        /// </summary>
        private bool TourWait(string what) => _tourFor > 10f ? TourMissed(what) : false;

        /// <summary>
        /// The text ends up in Verdict's "Journey failed: ... did not happen", so it is worded as
        /// the thing expected.
        /// </summary>
        private bool TourMissed(string what)
        {
            _failed = what;
            _tour = Tour.Done;
            Runtime.Current.RequestQuit();
            return false;
        }
    }
}
