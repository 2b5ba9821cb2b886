/*
 * Builds the shop's interface in code: the home tab, the out-of-currency window and the two card
 * templates. Register ties a builder to each path, and the builders return finished object trees.
 * Both page builders make a frame and a controller, then pass the controller to BuildPage, which
 * creates the scroll view and sections and stores their references in the controller's fields. The
 * card builders do the same for one element component each. No rule of the shop is decided here:
 * prices, names and counts start as empty text, and the components receive the labels and buttons
 * to fill and wire.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Shop;

/// <summary>Layouts of the shop page, the out-of-currency shop and their cards.</summary>
public static class ShopScreens
{
    /// <summary>
    /// The same constant is used to register the card and, in BuildPage, to load it as the
    /// template, so both sides change together.
    /// </summary>
    public const string CardPath = "Prefabs/UI/Objects/ShopItem";
    public const string ChapterCardPath = "Prefabs/UI/Objects/ChapterPackItem";

    /// <summary>
    /// Three cards and two gaps fill a section exactly: 3 x 320 + 2 x 20 = 1000, the SectionWidth.
    /// A wider card or gap needs a wider section or fewer columns.
    /// </summary>
    public static readonly Vector2 CardSize = new(320, 440);
    public static readonly Vector2 CardSpacing = new(20, 24);
    /// <summary>
    /// SectionHeader is the height kept above a section's body, so bodies start at -SectionHeader.
    /// CarouselHeight is the body height of the chapter section and also the height of a chapter
    /// card.
    /// </summary>
    public const float SectionWidth = 1000, SectionHeader = 96, CarouselHeight = 470;

    /// <summary>
    /// The out-of-currency shop opens from a price that fell short, also over the battle's screens (drawn at 200, the
    /// revive offer among them), so it draws above them and below the message box (500) that confirms a purchase.
    /// </summary>
    public const int CustomShopSortingOrder = 300;

    /// <summary>
    /// The two page paths come from the feature enum, so a page opened by its feature finds the
    /// builder registered under the same value. Registration has to come before the first request
    /// for one of these paths.
    /// </summary>
    public static void Register()
    {
        TemplateRegistry.Register(CardPath, BuildCard);
        TemplateRegistry.Register(ChapterCardPath, BuildChapterCard);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Shop), BuildHomePage);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.ShopCustom), BuildCustom);
    }

    /// <summary>
    /// The text is looked up once, while the object is built. Section and page titles are also
    /// handed to the controller, which can therefore set them again later.
    /// </summary>
    private static string L(string key) => GameSystems.GetLocalize(key);

    // ---- the two pages ----

    private static GameObject BuildHomePage()
    {
        var rt = GameObject.CreateUI("Shop").rectTransform!;
        // The anchors span the whole parent and the negative height takes off the tab bar and the
        // top bar; the 30 then shifts the page upwards.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        Ui.Rect(rt.transform, "NoBackdrop", Ui.Center, Vector2.Zero, Vector2.Zero); // child 0: the tab has no dim backdrop
        var body = Ui.Fill(rt.transform, "Body");
        var c = rt.gameObject.AddComponent<ShopController>();
        c.FeatureType = EnumBase.Features.Shop;
        c.CloseOnBackKey = false;
        c.ResourceApperType = ShowResourceType.OnShow;
        var title = Ui.Rect(body.transform, "Title", Ui.Top, new(0, 6), new(620, 120), Ui.Top);
        Ui.Image(title, UiArt.Ribbon);
        c._shopTitleText = Ui.ShadowText(title.transform, "Text", L("#shop"), 56, Ui.Center, new(0, 6), new(540, 90));
        BadgeBuilder.Attach<ShopTabNotif>(title.transform, NotifId.ShopRawNotif);
        // The title takes the band from 6 to 126 below the top, so the list starts at 130, just
        // clear of it.
        var view = Ui.Rect(body.transform, "Scroll", Ui.Top, new(0, -130), new(1080, 1390), Ui.Top);
        BuildPage(c, view, custom: false);
        return rt.gameObject;
    }

    private static GameObject BuildCustom()
    {
        var (root, _, panel) = Ui.ScreenRoot("ShopCustom", CustomShopSortingOrder, new(1040, 900), tapOutsideCloses: true);
        // BuildPage accepts this controller as a ShopController, so the window and the tab fill
        // the same fields through one method.
        var c = root.AddComponent<ShopCustomController>();
        c.FeatureType = EnumBase.Features.ShopCustom;
        c._isCustomShop = true;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c.ResourceApperType = ShowResourceType.Never;
        var title = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 40), new(660, 130), Ui.Top);
        Ui.Image(title, UiArt.Ribbon);
        c._shopTitleText = Ui.ShadowText(title.transform, "Text", L("#oops_title"), 56, Ui.Center, new(0, 6), new(560, 90));
        var close = Ui.Rect(panel.transform, "Close", Ui.TopRight, new(-14, -14), new(96, 96));
        c._closeButtons.Add(Ui.Button(close, UiArt.Close));
        // The ribbon sticks out 40 above the panel and ends 90 below its top. The list runs from
        // 110 to 870, which leaves 30 free at the bottom of the 900 high panel.
        var view = Ui.Rect(panel.transform, "Scroll", Ui.Top, new(0, -110), new(1020, 760), Ui.Top);
        BuildPage(c, view, custom: true);
        return root;
    }

    private static void BuildPage(ShopController c, RectTransform view, bool custom)
    {
        // The clear image shows nothing, but it gives the view a surface that can catch a drag
        // starting between the cards. The mask beside it cuts off what scrolls out of the view.
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The content starts with no height and every section is placed at its top. Stacking the
        // sections and setting the height must follow once the card counts are known.
        var content = Ui.Rect(view.transform, "Content", Ui.Top, Vector2.Zero, new(SectionWidth, 0), Ui.Top);
        scroll.content = content;
        c._scrollRect = scroll;
        c._scrollRectContent = content;
        c._shopItemTemplate = Resources.Load<GameObject>(CardPath);

        (string key, string icon)[] packs = [("#shop_gems", HomeArt.Money(EnumBase.MoneyTypes.Gem)), ("#shop_gold", HomeArt.Money(EnumBase.MoneyTypes.Gold)), ("#shop_energy", HomeArt.Money(EnumBase.MoneyTypes.Energy))];
        var groups = new List<RectTransform>();
        foreach (var (key, icon) in packs)
        {
            var (section, label, grid) = Section(content, key, icon);
            // Section and title are added in step, so the same index in both lists means the same
            // section: gems 0, gold 1, energy 2, then on the tab only daily deals 3 and chapter
            // packs 4. A new section must go into both lists.
            c._itemContent.Add(section);
            c._tabTitleText.Add(label);
            groups.Add(grid);
        }
        // These indexes follow the order of the packs array above. Reordering that array without
        // changing them would put cards under the wrong title.
        c._gemGroup = groups[0];
        c._goldGroup = groups[1];
        c._energyGroup = groups[2];
        // The out-of-currency shop ends here, so its controller's daily deal and chapter pack
        // fields are left unset by this method. Code shared by both controllers must check for
        // that before using them.
        if (custom) return;

        // The daily deals: countdown to the reset and the reroll button beside the title.
        var (deals, dealsTitle, dealGrid) = Section(content, "#daily_deal", UiArt.Star);
        c._itemContent.Add(deals);
        c._tabTitleText.Add(dealsTitle);
        c._dailyDealLayout = deals;
        c._dailyDealGroup = dealGrid;
        // Section creates the header before the grid, which makes it child 0. Adding anything to
        // the section ahead of the header would break this lookup.
        var header = deals.transform.Children[0];
        // The countdown ends where the reroll button begins, and shrinks rather than run into it.
        c._dailyDealCountDownText = Ui.Fit(Ui.Text(Ui.Rect(header, "Countdown", Ui.Right, new(-250, 0), new(360, 60), Ui.Right), "", 32, Palette.Muted,
            TextAnchor.MiddleRight, bold: false), 22);
        var reroll = Ui.Rect(header, "Reroll", Ui.Right, new(-6, 0), new(230, 84), Ui.Right);
        c._dailyDetailRefreshButton = Ui.Button(reroll, UiArt.GreenButton);
        Ui.Text(Ui.Rect(reroll.transform, "Caption", Ui.Top, new(0, -6), new(210, 40), Ui.Top), L("#reroll"), 30);
        c._rerollPriceText = Ui.Text(Ui.Rect(reroll.transform, "Price", Ui.Bottom, new(0, 8), new(210, 34), Ui.Bottom), "", 26, Palette.Ink);
        var cheat = Ui.Rect(header, "TestReroll", Ui.Right, new(-250, 0), new(84, 84), Ui.Right);
        c._dailyDealCheat = Ui.Button(cheat, UiArt.RoundButton);
        Ui.Icon(cheat.transform, "Icon", UiArt.Arrow, Ui.Center, Vector2.Zero, 44);

        // The chapter packs: one page per pack, arrows on both sides.
        var chapter = Ui.Rect(content, "ChapterPacks", Ui.Top, Vector2.Zero, new(SectionWidth, SectionHeader + CarouselHeight), Ui.Top);
        var cs = chapter.gameObject.AddComponent<ShopSection>();
        cs._header = SectionHeader;
        // This section has no grid to measure, so ShopSection gets a fixed body height where the
        // others get their GridLayoutGroup.
        cs._fixedBody = CarouselHeight;
        c._itemContent.Add(chapter);
        c._tabTitleText.Add(Header(chapter, "#chapter_packs", UiArt.Star));
        // Taking 160 off the width leaves 80 on each side for the arrows, which are 70 wide and
        // inset by 10. The page is then 840 wide, the width BuildChapterCard gives its card.
        var pview = Ui.Rect(chapter.transform, "Pages", Ui.Top, new(0, -SectionHeader), new(SectionWidth - 160, CarouselHeight), Ui.Top);
        pview.gameObject.AddComponent<Image>().color = Color.clear;
        pview.gameObject.AddComponent<RectMask2D>();
        var pscroll = pview.gameObject.AddComponent<ScrollRect>();
        var pcontent = GameObject.CreateUI("Content", pview).rectTransform!;
        // Anchored to the left edge with its pivot there and stretched to the view's height, the
        // strip starts with no width and extends to the right when it is widened.
        pcontent.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        pscroll.content = pcontent;
        c._horizontalScrollSnap = pview.gameObject.AddComponent<PageSnapScroller>();
        c._chapterPackItemTransform = pcontent;
        c._chapterPackItemTemplate = Resources.Load<GameObject>(ChapterCardPath);
        c._chapterPackLayout = chapter;
        // Half a header downwards centres the arrow on the carousel instead of the whole section:
        // the section is 566 high, its middle is at 283, and 283 + 48 = 331 = 96 + 470 / 2.
        var prev = Ui.Rect(chapter.transform, "Prev", Ui.Left, new(10, -SectionHeader / 2), new(70, 110), Ui.Left);
        c._prevButton = Ui.Button(prev, UiArt.SecondaryButton);
        // The arrow art is shared with the next button, so it is turned half round here to point
        // the other way.
        Ui.Icon(prev.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 50).rectTransform.localAngle = 180;
        var next = Ui.Rect(chapter.transform, "Next", Ui.Right, new(-10, -SectionHeader / 2), new(70, 110), Ui.Right);
        c._nextButton = Ui.Button(next, UiArt.SecondaryButton);
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 50);
    }

    private static (RectTransform Section, Label Title, RectTransform Grid) Section(RectTransform content, string titleKey, string icon)
    {
        // The starting height fits one row of cards: 96 + 440 = 536. A second row would need 440 +
        // 24 more, so ShopSection is given the header height and the grid to work from.
        var section = Ui.Rect(content, titleKey.TrimStart('#'), Ui.Top, Vector2.Zero, new(SectionWidth, SectionHeader + CardSize.Y), Ui.Top);
        var title = Header(section, titleKey, icon);
        var grid = Ui.Rect(section.transform, "Grid", Ui.Top, new(0, -SectionHeader), new(SectionWidth, CardSize.Y), Ui.Top);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CardSize;
        layout.spacing = CardSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        var s = section.gameObject.AddComponent<ShopSection>();
        s._header = SectionHeader;
        s._grid = layout;
        return (section, title, grid);
    }

    private static Label Header(RectTransform section, string titleKey, string icon)
    {
        // The bar is 12 lower than the header space and starts 6 down, so 6 stay free above it and
        // 6 between it and the body.
        var header = Ui.Rect(section.transform, "Header", Ui.Top, new(0, -6), new(SectionWidth, SectionHeader - 12), Ui.Top);
        Ui.Image(header, UiArt.Pill, Palette.Panel);
        Ui.Icon(header.transform, "Icon", icon, Ui.Left, new(50, 0), 70);
        return Ui.ShadowText(header.transform, "Title", L(titleKey), 44, Ui.Left, new(100, 0), new(800, 70), Palette.Gold, TextAnchor.MiddleLeft);
    }

    // ---- cards ----

    private static GameObject BuildCard()
    {
        var rt = GameObject.CreateUI("ShopItem").rectTransform!;
        rt.sizeDelta = CardSize;
        var card = rt.gameObject.AddComponent<ShopItemElement>();
        // The face takes raycasts because the button added next covers the whole card and uses it
        // as its target graphic.
        var face = Ui.Image(rt, UiArt.PanelLight, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = SelectableTransition.Scale;
        card._nameText = Ui.Text(Ui.Rect(rt.transform, "Name", Ui.Top, new(0, -14), new(290, 50), Ui.Top), "", 32, Palette.Ink);
        card._packIconImage = Ui.Icon(rt.transform, "Icon", UiArt.Star, Ui.Center, new(0, 62), 160);
        // The frame has the same centre as the pack icon above, so the two would overlap if both
        // were shown. The template loaded below is the reward cell, whose size the frame takes.
        var frame = Ui.Rect(rt.transform, "Frame", Ui.Center, new(0, 62), RewardPopupBuilder.CellSize);
        card._frameTransform = frame;
        card._itemTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        var amount = Ui.Rect(rt.transform, "Amount", Ui.Center, new(0, -46), new(280, 56));
        card._numberRewardContainer = amount.gameObject;
        var amountBack = Ui.Rect(amount.transform, "Back", Ui.Center, Vector2.Zero, new(250, 56));
        Ui.Image(amountBack, UiArt.Pill, Palette.Panel);
        card._rewardsIcon = Ui.Icon(amount.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gem), Ui.Left, new(36, 0), 56);
        card._rewardsText = Ui.Text(Ui.Rect(amount.transform, "Value", Ui.Left, new(70, 0), new(190, 56), Ui.Left), "", 40, Palette.Gold);
        var limit = Ui.Rect(rt.transform, "Limit", Ui.Center, new(0, -92), new(280, 36));
        card._limitObject = limit.gameObject;
        card._limitText = Ui.Text(limit, "", 28, Palette.Frame, bold: false);

        // Purchase, ViewAds and Free share one place and size, and none is hidden here.
        // ShopItemElement gets all three buttons and has to leave one visible, or the last one
        // created covers the others.
        var buy = Ui.Rect(rt.transform, "Purchase", Ui.Bottom, new(0, 16), new(280, 92), Ui.Bottom);
        card._purchaseButton = Ui.Button(buy, UiArt.PrimaryButton);
        card._purchaseIcon = Ui.Icon(buy.transform, "Icon", UiArt.Star, Ui.Left, new(46, 4), 52);
        card._purchaseText = Ui.Text(Ui.Rect(buy.transform, "Price", Ui.Center, new(20, 4), new(190, 70)), "", 40);
        var ads = Ui.Rect(rt.transform, "ViewAds", Ui.Bottom, new(0, 16), new(280, 92), Ui.Bottom);
        card._viewAdsButton = Ui.Button(ads, UiArt.GreenButton, L("#watch_video"), 34).Button;
        var free = Ui.Rect(rt.transform, "Free", Ui.Bottom, new(0, 16), new(280, 92), Ui.Bottom);
        card._freeButton = Ui.Button(free, UiArt.GreenButton, L("#free"), 40).Button;

        var deal = Ui.Rect(rt.transform, "Profit", Ui.TopLeft, new(-8, -58), new(150, 50), Ui.TopLeft);
        Ui.Image(deal, UiArt.Pill, Palette.Negative);
        card._dealText = Ui.Text(Ui.Fill(deal.transform, "Text", 4), "", 28);
        card._dealObject = deal.gameObject;
        // Created after the price and buttons, the veil is drawn over them and dims the whole
        // card. It starts hidden, while the red dot created after it stays on top.
        var done = Ui.Fill(rt.transform, "Done", 6);
        Ui.Image(done, null, Palette.Dim.WithAlpha(0.55f));
        Ui.Icon(done.transform, "Mark", UiArt.Selected, Ui.Center, new(0, 40), 130);
        card._doneImg = done.gameObject;
        done.gameObject.SetActive(false);
        card._notifIcon = Ui.Icon(rt.transform, "RedDot", UiArt.RedDot, Ui.TopRight, new(-8, -8), 44).gameObject;
        card._notifIcon.SetActive(false);
        return rt.gameObject;
    }

    private static GameObject BuildChapterCard()
    {
        var rt = GameObject.CreateUI("ChapterPackItem").rectTransform!;
        // The card must be as wide as the "Pages" view in BuildPage, 1000 - 160 = 840, so that one
        // page shows one card.
        rt.sizeDelta = new(SectionWidth - 160, CarouselHeight);
        var card = rt.gameObject.AddComponent<ChapterPackItemElement>();
        // The face is 30 narrower than the card, leaving 15 on each side, so neighbouring faces
        // stand 30 apart when cards lie edge to edge.
        var face = Ui.Rect(rt.transform, "Face", Ui.Center, Vector2.Zero, new(SectionWidth - 190, CarouselHeight - 20));
        // The whole face is the button. The price at the bottom is only an image with text and has
        // no button of its own.
        card._thisButton = Ui.Button(face, UiArt.Panel);
        var ribbon = Ui.Rect(face.transform, "Ribbon", Ui.Top, new(0, 20), new(600, 110), Ui.Top);
        Ui.Image(ribbon, UiArt.Ribbon);
        card._titleText = Ui.ShadowText(ribbon.transform, "Title", "", 44, Ui.Center, new(0, 6), new(520, 80));
        var profit = Ui.Rect(face.transform, "Profit", Ui.TopLeft, new(24, -24), new(190, 64), Ui.TopLeft);
        Ui.Image(profit, UiArt.Pill, Palette.Negative);
        card._profitText = Ui.Text(Ui.Fill(profit.transform, "Text", 4), "", 32);
        var items = Ui.Rect(face.transform, "Rewards", Ui.Center, new(0, 10), new(760, RewardPopupBuilder.CellSize.Y));
        // The row spaces and centres the reward cells itself, so a pack with few rewards still
        // sits in the middle.
        var row = items.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleCenter;
        card._itemParentTransform = items;
        card._itemTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        var price = Ui.Rect(face.transform, "Price", Ui.Bottom, new(0, 26), new(300, 96), Ui.Bottom);
        Ui.Image(price, UiArt.PrimaryButton);
        card._priceText = Ui.Text(Ui.Fill(price.transform, "Text", 10), "", 44);
        return rt.gameObject;
    }
}
