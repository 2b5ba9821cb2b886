/*
 * Builds the UI object trees for the hero, pet, offer and permanent-pack screens in code, and
 * registers each builder under a resource path. Register binds the paths to builders, and several
 * builders then load a cell or page template by one of those same paths, so registration has to
 * come before such a screen is built. A builder creates the root, adds its controller component,
 * lays out the widgets and stores them in the controller's public fields. Nearly all labels start
 * empty and buttons without handlers, because the controllers fill them. Small shared helpers make
 * the repeated pieces: stat row, skill cell, price button, ribbon, close button and row.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;

namespace Game.Bus.Progression;

/// <summary>
/// Templates of the heroes tab, the hero info popup, the pets screen, the hero offers' pager and page, and the
/// remove-ads and all-heroes views, with their cells.
/// </summary>
public static class HeroScreenBuilders
{
    /// <summary>
    /// Each of these paths is used twice, as the key in Register and as the argument of a later
    /// Resources.Load, so both sides should go through the constant. A path changed on one side
    /// alone would no longer lead to the builder.
    /// </summary>
    public const string HeroCellPath = "Prefabs/UI/Objects/CharacterFeatureItemElement";
    public const string PetCellPath = "Prefabs/UI/Objects/PetItemElement";
    public const string OfferPagePath = "Prefabs/UI/Objects/CharacterOfferPack";
    public const string ChoicePanelPath = "Prefabs/UI/Objects/SelectCharacterPanel";
    public const string ChapterCellPath = "Prefabs/UI/Objects/ChapterContentElement";
    /// <summary>
    /// Side lengths of a hero or pet cell. The lists that hold them are sized around it: four cells
    /// with the pets row's gap of 24 take 4 × 190 + 3 × 24 = 832 of its 880 units.
    /// </summary>
    public static readonly Vector2 CellSize = new(190, 190);
    /// <summary>
    /// The last path segment of a stat icon also becomes the name of its box in Stat, so
    /// "Images/StatsIcons/Damage" gives an object named "Damage".
    /// </summary>
    public const string StatAttackIcon = "Images/StatsIcons/Damage", StatHealthIcon = "Images/StatsIcons/Health", StatSpeedIcon = "Images/StatsIcons/MoveSpeed";
    public const string HeroSpot = "Images/Home/HeroSpot";

    /// <summary>
    /// Called from HeroesWiring.Install. It hands over the builder methods themselves, not finished
    /// objects. A new screen or cell needs an entry here as well as its builder.
    /// </summary>
    public static void Register()
    {
        // Heroes and pets share one cell layout. The type argument decides which component is
        // attached, and with it which events and which ownership check the cell follows.
        TemplateRegistry.Register(HeroCellPath, BuildCell<CharacterFeatureItemElement>);
        TemplateRegistry.Register(PetCellPath, BuildCell<PetItemElement>);
        TemplateRegistry.Register(OfferPagePath, BuildOfferPage);
        TemplateRegistry.Register(ChoicePanelPath, BuildChoicePanel);
        TemplateRegistry.Register(ChapterCellPath, BuildChapterCell);
        // Screens are keyed by a path derived from their feature value, so the feature used here
        // should match the FeatureType that the builder sets on its controller.
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Character), BuildHeroesTab);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.CharacterInfoPopup), BuildInfoPopup);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Pets), BuildPets);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.ChapterSelect), ChapterSelectBuilder.Build);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.CharacterOffer), BuildOfferPager);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.SkipAdsPack), BuildRemoveAds);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.HeroPack), BuildAllHeroes);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.PackageCombine), BuildPackageCombine);
    }

    // ---- shared pieces ----

    private static GameObject BuildCell<T>() where T : OwnableCellElement, new()
    {
        // Builds the square cell for either list. The object is named after the component type,
        // and T must be an OwnableCellElement because the four images are stored in that base
        // class's fields.
        var rt = GameObject.CreateUI(typeof(T).Name).rectTransform!;
        rt.sizeDelta = CellSize;
        // The button goes on the root, since OwnableCellElement.Awake looks for a Button on its
        // own object. Keep it ahead of AddComponent below, so the lookup can find it whenever
        // Awake runs.
        Ui.Button(rt, UiArt.Cell);
        var pic = Ui.Image(Ui.Fill(rt.transform, "Picture", 16), null);
        pic.preserveAspect = true;
        // Sibling order is drawing order: the overlay comes after the picture to darken it, and
        // before the lock and the mark so that they stay bright on top.
        var dark = Ui.Image(Ui.Fill(rt.transform, "Dark", 8), null, Palette.Dim.WithAlpha(0.55f));
        var lockIcon = Ui.Icon(rt.transform, "Lock", UiArt.Lock, new(1, 1), new(-30, -32), 52);
        var selected = Ui.Icon(rt.transform, "Selected", UiArt.Selected, new(0.5f, 0), new(0, 14), 54);
        // InitData later loads the picture, shows or hides the lock and the overlay together by
        // ownership, and shows the mark on the cell whose id is the chosen one. Mind the order in
        // the tuple below: lock icon first, then overlay.
        var cell = rt.gameObject.AddComponent<T>();
        (cell._charImage, cell._lockIconImage, cell._lockBlackImg, cell._selectedImage) = (pic, lockIcon, dark, selected);
        return rt.gameObject;
    }

    /// <summary>
    /// Makes one pill with an icon at its left and returns the empty value label, which is the part
    /// the controller has to update.
    /// </summary>
    private static Label Stat(Transform parent, string icon, float x, float y)
    {
        var box = Ui.Rect(parent, icon.Split('/')[^1], Ui.Center, new(x, y), new(260, 90));
        Ui.Image(box, UiArt.Pill);
        Ui.Icon(box.transform, "Icon", icon, new(0, 0.5f), new(48, 0), 64);
        // Anchor and pivot are both the left middle, so the number starts 90 units in, clear of
        // the icon, and grows to the right.
        return Ui.Text(Ui.Rect(box.transform, "Value", new(0, 0.5f), new(90, 0), new(160, 70), new(0, 0.5f)), "", 40, Palette.Text, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Attack, health and speed from left to right, returned in that order, which the callers'
    /// tuple assignments rely on. Boxes 260 wide placed 290 apart leave a gap of 30.
    /// </summary>
    private static (Label atk, Label hp, Label spd) Stats(Transform parent, float y) =>
        (Stat(parent, StatAttackIcon, -290, y), Stat(parent, StatHealthIcon, 0, y), Stat(parent, StatSpeedIcon, 290, y));

    /// <summary>
    /// Reuses the reward popup's cell for a weapon or passive. The caption is a localization key,
    /// resolved through Ui.L when the cell is built.
    /// </summary>
    private static ItemElementController SkillCell(Transform parent, string name, string caption, Vector2 pos)
    {
        // The template is required here: the result is taken as non-null, so
        // RewardPopupBuilder.CellPath must resolve before any screen with skill cells is built.
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(RewardPopupBuilder.CellPath)!, parent);
        go.name = name;
        var rt = (RectTransform)go.transform;
        // Replaces the anchors, pivot, position and size the instance came with, so that pos is
        // measured from the parent's centre.
        rt.Set(Ui.Center, Ui.Center, Ui.Center, pos, RewardPopupBuilder.CellSize);
        Ui.ShadowText(rt.transform, "Caption", Ui.L(caption), 32, new(0.5f, 0), new(0, -34), new(260, 48), Palette.Muted);
        return go.GetComponent<ItemElementController>()!;
    }

    /// <summary>
    /// Returns the icon-and-text controller and gives the plain button through the out parameter,
    /// because screens keep both: one to show a price, the other to listen for clicks or to hide.
    /// </summary>
    private static SimpleButtonIconController PriceButton(Transform parent, string name, Vector2 pos, Vector2 size, out Button button)
    {
        var rt = Ui.Rect(parent, name, Ui.Center, pos, size);
        button = Ui.Button(rt, UiArt.PrimaryButton);
        var price = rt.gameObject.AddComponent<SimpleButtonIconController>();
        price._thisButton = button;
        // The gem and the empty text are only the starting look. HeroPrices.Show passes the real
        // icon and text to InitData, and videos, currencies and real money each give a different
        // pair.
        price.Icon = Ui.Icon(rt.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gem), new(0, 0.5f), new(70, 4), 72);
        // The text is moved 30 to the right and made 160 narrower than the button to leave room
        // for the icon. A button 460 wide gives a text box of 300.
        price.Text = Ui.Text(Ui.Rect(rt.transform, "Text", Ui.Center, new(30, 4), new(size.X - 160, size.Y - 30)), "", 52, Color.white);
        return price;
    }

    /// <summary>
    /// Returns the caption label together with the button, since a select button's text changes
    /// later, as in PetController.ChangeSelectText.
    /// </summary>
    private static (Button, Label) CaptionButton(Transform parent, string name, string sprite, string caption, Vector2 pos, Vector2 size)
    {
        var rt = Ui.Rect(parent, name, Ui.Center, pos, size);
        return Ui.Button(rt, sprite, Ui.L(caption), 52);
    }

    /// <summary>
    /// Takes text that is already localized, unlike CaptionButton and SkillCell, which take a key.
    /// </summary>
    private static void Ribbon(Transform parent, string text, float y, float width = 640)
    {
        // Anchor and pivot are both the top middle, so y is the distance of the ribbon's top edge
        // from the parent's top. A y of 50 lifts it 50 above the panel, overlapping the edge.
        var ribbon = Ui.Rect(parent, "Title", new(0.5f, 1), new(0, y), new(width, 130), new(0.5f, 1));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", text, 56, Ui.Center, new(0, 8), new(width - 100, 96));
    }

    /// <summary>
    /// Puts the button in the top right corner and adds it to the controller's close list. No click
    /// handler is attached here, so a close button made without that list entry would need its own.
    /// </summary>
    private static Button Close(Transform panel, FeatureBaseController c)
    {
        var close = Ui.Rect(panel, "Close", new(1, 1), new(-14, -14), new(96, 96));
        var b = Ui.Button(close, UiArt.Close);
        c._closeButtons.Add(b);
        return b;
    }

    /// <summary>
    /// Gives the parent for cells that are added later. The layout group places them side by side
    /// around the middle, so the code that adds cells sets no positions.
    /// </summary>
    private static Transform Row(Transform parent, string name, Vector2 pos, Vector2 size, float spacing)
    {
        var row = Ui.Rect(parent, name, Ui.Center, pos, size);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return row.transform;
    }

    // ---- the heroes tab ----

    private static GameObject BuildHeroesTab()
    {
        var rt = GameObject.CreateUI("Character").rectTransform!;
        // The anchors stretch over the whole parent, so the size is a difference from it: the
        // height is the parent's less the tab bar and the top bar, and the width is unchanged.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        Ui.Fill(rt.transform, "Spacer"); // the screen base takes child 0 as a backdrop; a tab has none
        var t = Ui.Fill(rt.transform, "Main").transform;
        var c = rt.gameObject.AddComponent<CharacterFeatureController>();
        c.FeatureType = EnumBase.Features.Character;

        Ribbon(t, Ui.L("#heroes"), 10);
        var pets = Ui.Rect(t, "Pets", new(1, 1), new(-40, -10), new(150, 150), new(1, 1));
        Ui.Button(pets, UiArt.RoundButton, () => GameSystems.Instance.InitFeature(EnumBase.Features.Pets));
        Ui.Icon(pets.transform, "Icon", "Images/Pets/1", Ui.Center, new(0, 12), 96);
        Ui.ShadowText(pets.transform, "Label", Ui.L("#pets"), 30, new(0.5f, 0), new(0, 10), new(150, 40));

        // Spot, podium and splash are created from back to front. Moving the splash ahead of the
        // others would put the hero behind them.
        Ui.Icon(t, "Spot", HeroSpot, Ui.Center, new(0, 350), 620);
        Ui.Icon(t, "Podium", HomeArt.Podium, Ui.Center, new(0, 200), 460);
        c._splashImage = Ui.Icon(t, "Splash", "Images/Heroes/0_icon", Ui.Center, new(0, 370), 430);
        c._charName = Ui.ShadowText(t, "Name", "", 60, Ui.Center, new(0, 110), new(800, 84), Palette.Gold);
        (c._statAtkText, c._statHealthText, c._statMoveSpdText) = Stats(t, 0);
        c._itemSkill = SkillCell(t, "Weapon", "#weapon", new(-130, -150));
        c._itemPassive = SkillCell(t, "Passive", "#passive", new(130, -150));

        // The select and purchase buttons occupy the same place and size, so the controller must
        // keep one of them hidden.
        var (select, selectText) = CaptionButton(t, "Select", UiArt.GreenButton, "#select", new(0, -350), new(460, 140));
        c._selectButton = select;
        c._selectButtonText = selectText;
        // Here _purchaseButtonControl takes the price controller and _purchaseButton the plain
        // button. The pets screen uses similar names the other way round.
        c._purchaseButtonControl = PriceButton(t, "Purchase", new(0, -350), new(460, 140), out var purchase);
        c._purchaseButton = purchase;

        var list = Ui.Rect(t, "List", Ui.Center, new(0, -590), new(1020, 250));
        Ui.Image(list, UiArt.Panel);
        c._listContent = Row(list.transform, "Content", Vector2.Zero, new(1000, 220), 20);
        c._cellTemplate = Resources.Load<GameObject>(HeroCellPath);
        return rt.gameObject;
    }

    // ---- the hero info popup ----

    private static GameObject BuildInfoPopup()
    {
        var (root, _, panel) = Ui.ScreenRoot("CharacterInfoPopup", 40, new(920, 1160), tapOutsideCloses: true);
        // A view-only variant of the heroes tab: the same name, stats and skill cells, with no
        // list, select or purchase button.
        var c = root.AddComponent<CharacterInfoPopupController>();
        c.FeatureType = EnumBase.Features.CharacterInfoPopup;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c.ResourceApperType = ShowResourceType.Never;
        var t = panel.transform;
        Close(t, c);
        Ui.Icon(t, "Spot", HeroSpot, Ui.Center, new(0, 300), 520);
        c._splashImage = Ui.Icon(t, "Splash", "Images/Heroes/0_icon", Ui.Center, new(0, 310), 400);
        c._charName = Ui.ShadowText(t, "Name", "", 60, Ui.Center, new(0, 60), new(780, 84), Palette.Gold);
        (c._statAtkText, c._statHealthText, c._statMoveSpdText) = Stats(t, -60);
        c._itemSkill = SkillCell(t, "Weapon", "#weapon", new(-130, -250));
        c._itemPassive = SkillCell(t, "Passive", "#passive", new(130, -250));
        Ui.Text(Ui.Rect(t, "Hint", Ui.Center, new(0, -470), new(800, 60)), Ui.L("#hero_info_hint"), 34, Palette.Muted, bold: false);
        return root;
    }

    // ---- the pets screen ----

    private static GameObject BuildPets()
    {
        var (root, _, panel) = Ui.ScreenRoot("Pets", 25, new(980, 1500));
        var c = root.AddComponent<PetController>();
        c.FeatureType = EnumBase.Features.Pets;
        c.PopIn = true;
        var t = panel.transform;
        Ribbon(t, Ui.L("#pets"), 50);
        Close(t, c);
        Ui.Icon(t, "Spot", HeroSpot, Ui.Center, new(0, 390), 520);
        c._splashImage = Ui.Icon(t, "Splash", "Images/Pets/1", Ui.Center, new(0, 390), 340);
        c._petName = Ui.ShadowText(t, "Name", "", 58, Ui.Center, new(0, 170), new(800, 80), Palette.Gold);
        var skill = Ui.Rect(t, "Skill", Ui.Center, new(0, 30), new(860, 170));
        Ui.Image(skill, UiArt.PanelLight);
        // Filled from PetManager.SkillText, which may return an empty string, for instance for a
        // pet with no skill ids.
        c._skillContent = Ui.Text(Ui.Fill(skill.transform, "Text", 20), "", 38, Palette.Ink, bold: false);

        // Shares its place with the purchase button below. PetController.OnClickPetItem shows this
        // one for an owned pet and the other for a pet not yet owned.
        var (select, selectText) = CaptionButton(t, "Select", UiArt.GreenButton, "#select", new(0, -170), new(460, 140));
        c._selectButton = select;
        c._selectButtonText = selectText;
        // In PetController _purchaseButton is the price controller and _purchaseButtonButton is
        // the button that is clicked and hidden.
        c._purchaseButton = PriceButton(t, "Purchase", new(0, -170), new(460, 140), out var purchase);
        c._purchaseButtonButton = purchase;

        var list = Ui.Rect(t, "List", Ui.Center, new(0, -450), new(900, 260));
        Ui.Image(list, UiArt.Panel);
        c._listContent = Row(list.transform, "Content", Vector2.Zero, new(880, 220), 24);
        // PetController.FillList instantiates this under _listContent and reads the PetItemElement
        // from it. If either field is null, it returns and the list stays as it was.
        c._cellTemplate = Resources.Load<GameObject>(PetCellPath);
        return root;
    }

    // ---- hero offers ----

    private static GameObject BuildOfferPager()
    {
        // No panel size is given, since the pages, timer and arrows are each placed from the
        // centre. The pager has no close button either: the page template carries one.
        var (root, _, panel) = Ui.ScreenRoot("CharacterOffer", 25, null);
        var c = root.AddComponent<CharacterOfferController>();
        c.FeatureType = EnumBase.Features.CharacterOffer;
        c.PopIn = true;
        var t = panel.transform;
        var pages = Ui.Rect(t, "Pages", Ui.Center, new(0, -20), new(940, 1400));
        c._packParent = pages.transform;
        c._charPackTemplate = Resources.Load<GameObject>(OfferPagePath);
        var timer = Ui.Rect(t, "Timer", Ui.Center, new(0, 760), new(560, 80));
        Ui.Image(timer, UiArt.Pill);
        c._durationText = Ui.Text(Ui.Fill(timer.transform, "Text", 8), "", 38, Palette.Accent);
        var prev = Ui.Rect(t, "Prev", Ui.Center, new(-480, 150), new(110, 110));
        c._prevButton = Ui.Button(prev, UiArt.RoundButton);
        // The same arrow sprite serves both directions, turned by 180 degrees for the previous
        // page.
        Ui.Icon(prev.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56).rectTransform.localAngle = 180;
        var next = Ui.Rect(t, "Next", Ui.Center, new(480, 150), new(110, 110));
        c._nextButton = Ui.Button(next, UiArt.RoundButton);
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56);
        return root;
    }

    private static GameObject BuildOfferPage()
    {
        var rt = GameObject.CreateUI("CharacterOfferPack").rectTransform!;
        // Full stretch with no size difference, so the page takes the size of whatever holds it;
        // inside the pager that is 940 by 1400.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, Vector2.Zero, Vector2.Zero);
        var page = rt.gameObject.AddComponent<CharacterOfferPackController>();
        var t = rt.transform;
        Ui.Image(Ui.Fill(t, "Back"), UiArt.Panel, raycast: true);
        var header = Ui.Rect(t, "Header", new(0.5f, 1), new(0, -24), new(880, 640), new(0.5f, 1));
        page._imgChangeColor.Add(Ui.Image(header, UiArt.PanelLight));
        Ui.Icon(header.transform, "Spot", HeroSpot, Ui.Center, new(0, -10), 600);
        page._splashImage = Ui.Icon(header.transform, "Splash", "Images/Heroes/0_icon", Ui.Center, new(0, -20), 480);
        // Built by hand instead of through Ribbon, because the title depends on the offer and
        // Ribbon does not return its label.
        var ribbon = Ui.Rect(t, "Title", new(0.5f, 1), new(0, 40), new(700, 130), new(0.5f, 1));
        Ui.Image(ribbon, UiArt.Ribbon);
        page._titleText = Ui.ShadowText(ribbon.transform, "Text", "", 54, Ui.Center, new(0, 8), new(600, 96));
        var profit = Ui.Rect(t, "Profit", new(1, 1), new(-40, -120), new(200, 200), new(1, 1));
        Ui.Image(profit, UiArt.Star);
        page._profitText = Ui.Text(Ui.Fill(profit.transform, "Text", 36), "", 40, Palette.Ink);
        Ui.ShadowText(t, "Rewards", Ui.L("#rewards"), 40, Ui.Center, new(0, -40), new(600, 60), Palette.Muted);
        page._rewardParent = Row(t, "RewardList", new(0, -180), new(860, 200), 24);
        page._itemRewardTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        page._priceLabel = PriceButton(t, "Purchase", new(0, -470), new(480, 150), out var purchase);
        page._purchaseButton = purchase;
        var close = Ui.Rect(t, "Close", new(1, 1), new(-14, -14), new(96, 96));
        // Kept in the page's own field. The Close helper is not used, as it needs a
        // FeatureBaseController and its close list.
        page._closeButton = Ui.Button(close, UiArt.Close);
        return rt.gameObject;
    }

    // ---- the permanent packs ----

    private static GameObject BuildRemoveAds()
    {
        var (root, _, panel) = Ui.ScreenRoot("SkipAdsPack", 25, new(880, 980));
        var c = root.AddComponent<RemoveAdsPackageController>();
        c.FeatureType = EnumBase.Features.SkipAdsPack;
        c.PopIn = true;
        var t = panel.transform;
        Ribbon(t, Ui.L("#remove_ads_name"), 50);
        Close(t, c);
        Ui.Icon(t, "Spot", HeroSpot, Ui.Center, new(0, 170), 440);
        Ui.Icon(t, "Video", HomeArt.Money(EnumBase.MoneyTypes.Ads), Ui.Center, new(0, 170), 300);
        // Created after the video icon and offset towards its upper right, so the cross is drawn
        // over it.
        Ui.Icon(t, "No", UiArt.Close, new(0.5f, 0.5f), new(110, 70), 130);
        Ui.Text(Ui.Rect(t, "Description", Ui.Center, new(0, -90), new(760, 170)), Ui.L("#remove_ads_desc"), 40, Palette.Text, bold: false);
        // Despite its name, _purchaseText holds the price controller with icon and text, not a
        // label.
        c._purchaseText = PriceButton(t, "Purchase", new(0, -330), new(460, 140), out var purchase);
        c._purchareButton = purchase;
        return root;
    }

    private static GameObject BuildAllHeroes()
    {
        var (root, _, panel) = Ui.ScreenRoot("HeroPack", 25, new(940, 1080));
        var c = root.AddComponent<AllCharacterPackageController>();
        c.FeatureType = EnumBase.Features.HeroPack;
        c.PopIn = true;
        var t = panel.transform;
        Ribbon(t, Ui.L("#all_heroes_name"), 50);
        Close(t, c);
        Ui.Text(Ui.Rect(t, "Description", Ui.Center, new(0, 300), new(800, 150)), Ui.L("#all_heroes_desc"), 40, Palette.Text, bold: false);
        HeroCells(c, t, new(0, 20), new(840, 380));
        c._purchaseText = PriceButton(t, "Purchase", new(0, -380), new(460, 140), out var purchase);
        c._purcharButton = purchase;
        return root;
    }

    /// <summary>Both permanent packs on one screen: the remove-ads view above, the all-heroes view below.</summary>
    private static GameObject BuildPackageCombine()
    {
        var (root, _, panel) = Ui.ScreenRoot("PackageCombine", 25, new(940, 1680));
        var c = root.AddComponent<PackageCombineController>();
        c.FeatureType = EnumBase.Features.PackageCombine;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        var t = panel.transform;
        Ribbon(t, Ui.L("#permanent_packs"), 50);
        Close(t, c);

        // Sections are placed by their top edge. This one runs from 110 to 670 below the panel's
        // top, and the next starts at 700, leaving 30 between them; that one ends at 1560 of the
        // panel's 1680.
        var ads = PackSection<RemoveAdsPackageController>(t, "RemoveAds", -110, 560, out var at);
        Ui.Text(Ui.Rect(at, "Name", Ui.Top, new(0, -50), new(800, 70)), Ui.L("#remove_ads_name"), 46, Palette.Ink);
        Ui.Icon(at, "Video", HomeArt.Money(EnumBase.MoneyTypes.Ads), Ui.Center, new(-270, 20), 180);
        Ui.Icon(at, "No", UiArt.Close, Ui.Center, new(-210, -20), 90);
        Ui.Text(Ui.Rect(at, "Description", Ui.Center, new(110, 20), new(520, 200)), Ui.L("#remove_ads_desc"), 36, Palette.CardText, bold: false);
        ads._purchaseText = PriceButton(at, "Purchase", new(0, -190), new(440, 130), out var adsBuy);
        ads._purchareButton = adsBuy;

        var heroes = PackSection<AllCharacterPackageController>(t, "AllHeroes", -700, 860, out var ht);
        Ui.Text(Ui.Rect(ht, "Name", Ui.Top, new(0, -50), new(800, 70)), Ui.L("#all_heroes_name"), 46, Palette.Ink);
        Ui.Text(Ui.Rect(ht, "Description", Ui.Top, new(0, -150), new(800, 120)), Ui.L("#all_heroes_desc"), 36, Palette.CardText, bold: false);
        HeroCells(heroes, ht, new(0, -10), new(820, 380));
        heroes._purchaseText = PriceButton(ht, "Purchase", new(0, -330), new(440, 130), out var heroesBuy);
        heroes._purcharButton = heroesBuy;
        // The combined controller reaches both views through this list, so a further pack section
        // has to be added here too.
        c.Views.Add(ads);
        c.Views.Add(heroes);
        return root;
    }

    /// <summary>The all-heroes view's grid of reward cells, four to a row.</summary>
    private static void HeroCells(AllCharacterPackageController view, Transform parent, Vector2 pos, Vector2 size)
    {
        // Used by the single all-heroes screen and by the combined one. It prepares an empty grid
        // and the cell template, and adds no cells itself.
        var grid = Ui.Rect(parent, "Heroes", Ui.Center, pos, size);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = RewardPopupBuilder.CellSize;
        layout.spacing = new(24, 24);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.MiddleCenter;
        view._parentCharacterObjects = grid.transform;
        view._heroObjectTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
    }

    /// <summary>A pack view inside the combined screen: no backdrop of its own (child 0), its body (child 1) on a light panel.</summary>
    private static T PackSection<T>(Transform parent, string name, float top, float height, out Transform body) where T : FeatureBaseController, new()
    {
        var rt = Ui.Rect(parent, name, Ui.Top, new(0, top), new(880, height), Ui.Top);
        // An empty object of zero size that holds child index 0. It must be created before Body,
        // or the body would move into the backdrop's place.
        Ui.Rect(rt.transform, "NoBackground", Ui.Center, Vector2.Zero, Vector2.Zero);
        var fill = Ui.Fill(rt.transform, "Body");
        Ui.Image(fill, UiArt.PanelLight);
        var view = rt.gameObject.AddComponent<T>();
        view.ResourceApperType = ShowResourceType.Never;
        view.CloseOnBackKey = false; // the combined screen answers the back key
        body = fill.transform;
        return view;
    }

    // ---- the chapter selection's hero choice panel and chapter cell ----

    private static GameObject BuildChoicePanel()
    {
        var rt = GameObject.CreateUI("SelectCharacterPanel").rectTransform!;
        rt.sizeDelta = new(1000, 760);
        Ui.Image(rt, UiArt.Panel, raycast: true);
        var t = rt.transform;
        var c = rt.gameObject.AddComponent<SelectCharacterController>();
        c._charName = Ui.ShadowText(t, "Name", "", 54, Ui.Center, new(0, 300), new(800, 80), Palette.Gold);
        (c._charAtkDefault, c._charHealthDefault, c._charMoveSpeedDefault) = Stats(t, 200);
        // SkillIcon.Build is given no position, so each icon is moved afterwards, 110 to either
        // side of the middle.
        c._skill = Game.Bus.BattleUi.SkillIcon.Build(t, 130, false);
        ((RectTransform)c._skill.transform).anchoredPosition = new(-110, 60);
        c._passive = Game.Bus.BattleUi.SkillIcon.Build(t, 130, false);
        ((RectTransform)c._passive.transform).anchoredPosition = new(110, 60);
        c._listContent = Row(t, "Heroes", new(0, -130), new(960, 200), 16);
        c._cellTemplate = Resources.Load<GameObject>(HeroCellPath);
        var price = PriceButton(t, "Purchase", new(-210, -300), new(380, 120), out var purchase);
        // This panel shows the price as text only. The icon is switched off, and the controller
        // receives the label alone, so whatever writes the price sets that label directly.
        price.Icon?.gameObject.SetActive(false);
        c._purchaseButton = purchase;
        c._priceText = price.Text;
        var (play, _) = CaptionButton(t, "Play", UiArt.GreenButton, "#battle", new(210, -300), new(380, 120));
        c.PlayButton = play;
        return rt.gameObject;
    }

    private static GameObject BuildChapterCell()
    {
        var rt = GameObject.CreateUI("ChapterContentElement").rectTransform!;
        rt.sizeDelta = new(900, 300);
        var c = rt.gameObject.AddComponent<ChapterContentElement>();
        c._selectButton = Ui.Button(rt, UiArt.Panel);
        // The colour fill is the button's own graphic, not a separate image. The field becomes
        // null if that graphic is not an Image.
        c._backgroundColorFill = c._selectButton.targetGraphic as Image;
        c._stageMapImage = Ui.Image(Ui.Fill(rt.transform, "Map", 20), null);
        c._chapterName = Ui.ShadowText(rt.transform, "Name", "", 48, new(0.5f, 1), new(0, -40), new(700, 70));
        // The mark, tick, overlay and lock are stored as game objects rather than images, because
        // they are switched on and off as a whole. The mark alone is turned off here; the other
        // three start active.
        c._selectedImg = Ui.Icon(rt.transform, "Selected", UiArt.Selected, new(0, 1), new(50, -50), 60).gameObject;
        c._selectedImg.SetActive(false);
        c._tickDone = Ui.Icon(rt.transform, "Tick", UiArt.Selected, new(1, 1), new(-50, -50), 70).gameObject;
        c._lockBlackImage = Ui.Image(Ui.Fill(rt.transform, "Dark", 12), null, Palette.Dim.WithAlpha(0.6f)).gameObject;
        c._lockImage = Ui.Icon(rt.transform, "Lock", UiArt.Lock, Ui.Center, Vector2.Zero, 110).gameObject;
        return rt.gameObject;
    }
}
