/*
 * Builds the lab's user interface in code: Register ties each template path to a build method,
 * which creates a tree of rects, images and texts, adds the controller component to it and hands
 * that component its child widgets through its fields. The controllers bring the behaviour; here
 * only layout, starting texts and starting visibility are set. BuildLab puts the research panel,
 * the two tab pages and the statistics popup together, and loads the card cell and stat row by the
 * same path constants Register uses, so these must be registered before the lab is built.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Lab;

/// <summary>Templates of the lab tab, its card cell and stat row, and the card's detail and removal popups.</summary>
public static class SearchingLabBuilders
{
    /// <summary>
    /// Both the registration key and the path BuildLab loads from, so the two uses cannot drift
    /// apart.
    /// </summary>
    public const string CellPath = "Prefabs/UI/Objects/LabItem";
    public const string StatRowPath = "Prefabs/UI/Objects/LabStatRow";
    /// <summary>
    /// Used for the cell's own rect and for its layout element, which have to agree for the list to
    /// space the cards properly.
    /// </summary>
    public static readonly Vector2 CellSize = new(960, 230);

    /// <summary>
    /// Passes the build methods themselves and builds nothing here, so the screens may be
    /// registered ahead of the cell and row they load.
    /// </summary>
    public static void Register()
    {
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.SearchingLab), BuildLab);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.LabItemDetailPopup), BuildDetail);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.LabRemoveConfirm), BuildRemove);
        TemplateRegistry.Register(CellPath, BuildCell);
        TemplateRegistry.Register(StatRowPath, BuildStatRow);
    }

    private static string L(string key) => Ui.L(key);

    /// <summary>
    /// Takes its size from the button's sizeDelta, so the button needs a fixed size and not
    /// stretched anchors: a 440 by 150 button gives a caption box of 410 by 130, raised by 6.
    /// </summary>
    private static Label Caption(RectTransform button, string text, float size = 42) =>
        Ui.ShadowText(button.transform, "Caption", text, size, Ui.Center, new(0, 6), button.sizeDelta - new Vector2(30, 20));

    // ---- the lab tab ----

    private static GameObject BuildLab()
    {
        var rt = GameObject.CreateUI("SearchingLab").rectTransform!;
        // Stretched over the parent but shorter by the heights of both bars. The centre pivot
        // splits that shortfall evenly between top and bottom, and the offset then lifts the whole
        // by 30.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        // Not a dimmed screen: children 0 and 1 are no backdrop and no panel of the screen base.
        Ui.Rect(rt.transform, "NoBackground", Ui.Center, Vector2.Zero, Vector2.Zero);
        var body = Ui.Fill(rt.transform, "Body");
        var t = body.transform;
        var c = rt.gameObject.AddComponent<SearchingLabController>();
        c.FeatureType = EnumBase.Features.SearchingLab;
        c.ResourceApperType = ShowResourceType.Never;
        // The back key does not close the lab, which is a tab of the home scene and not a popup.
        c.CloseOnBackKey = false;

        var ribbon = Ui.Rect(t, "Title", Ui.Top, new(0, 0), new(640, 120), Ui.Top);
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", L("#lab"), 56, Ui.Center, new(0, 8), new(560, 96));
        FeatureInfoButtonClick.Add(t, EnumBase.Features.SearchingLab, Ui.Top, new(420, -60));

        var info = Ui.Rect(t, "Info", Ui.Top, new(0, -130), new(1000, 70), Ui.Top);
        Ui.Image(info, UiArt.Pill, Palette.Dim.WithAlpha(0.55f));
        Ui.Text(Ui.Rect(info.transform, "ResearchesLabel", Ui.Left, new(30, 0), new(380, 60), Ui.Left), L("#lab_researches_left"), 32, Palette.Muted, TextAnchor.MiddleLeft);
        c._remainingResearchText = Ui.Text(Ui.Rect(info.transform, "Researches", Ui.Left, new(420, 0), new(80, 60), Ui.Left), "0", 40, Palette.Gold, TextAnchor.MiddleLeft);
        Ui.Text(Ui.Rect(info.transform, "NewDayLabel", Ui.Right, new(-190, 0), new(260, 60), Ui.Right), L("#lab_new_day"), 32, Palette.Muted, TextAnchor.MiddleRight);
        c._refreshResearchText = Ui.Text(Ui.Rect(info.transform, "NewDay", Ui.Right, new(-30, 0), new(160, 60), Ui.Right), "", 36, Palette.Text, TextAnchor.MiddleRight);

        BuildResearchPanel(t);
        BuildTabs(t, c);
        // Hung on the root and not on the body, and added after it, so the popup and its backdrop
        // draw over everything in the tab.
        BuildStatsPopup(rt.transform, c);
        c._labItemTemplate = Resources.Load<GameObject>(CellPath);
        return rt.gameObject;
    }

    /// <summary>
    /// Lays the states of a research over one another in one panel: Ready, Searching, Complete and
    /// Open. All are built active, so SearchingLabSearchElement has to choose which of them is
    /// seen.
    /// </summary>
    private static void BuildResearchPanel(Transform t)
    {
        var panel = Ui.Rect(t, "Research", Ui.Top, new(0, -215), new(1000, 380), Ui.Top);
        Ui.Image(panel, UiArt.Panel);
        var p = panel.gameObject.AddComponent<SearchingLabSearchElement>();
        var pt = panel.transform;
        Ui.Icon(pt, "Flask", "Images/Features/SearchingLab", Ui.Left, new(110, 20), 170);

        var ready = Ui.Rect(pt, "Ready", Ui.Center, new(90, 10), new(440, 150));
        p._readyButton = Ui.Button(ready, UiArt.PrimaryButton);
        Caption(ready, L("#lab_start"), 56);

        var searching = Ui.Fill(pt, "Searching");
        // Time, bar and speed-up button share this parent, so switching one object hides or shows
        // them together.
        p._serachingGrp = searching.gameObject;
        p._timeText = Ui.Text(Ui.Rect(searching.transform, "Time", Ui.Top, new(90, -40), new(700, 64), Ui.Top), "", 42, Palette.Text);
        var bar = Ui.Rect(searching.transform, "Bar", Ui.Center, new(90, 40), new(680, 40));
        Ui.Image(bar, UiArt.BarFrame);
        // The inset of 4 keeps the fill inside the bar's frame; the slider then resizes only the
        // Fill rect within this area.
        var fillArea = Ui.Fill(bar.transform, "FillArea", 4);
        var fill = Ui.Fill(fillArea.transform, "Fill");
        Ui.Image(fill, UiArt.BarFill);
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider only displays progress, so the player must not be able to drag it.
        slider.interactable = false;
        p._timeSlider = slider;
        var speed = Ui.Rect(searching.transform, "SpeedUp", Ui.Center, new(90, -70), new(440, 130));
        p._speedUpButton = Ui.Button(speed, UiArt.GreenButton);
        // The icon follows the manager's speed-up currency, so a change there needs no change
        // here; the price itself starts empty.
        Ui.Icon(speed.transform, "Gem", HomeArt.Money(SearchingLabManager.SpeedUpMoneyType), Ui.Left, new(60, 6), 64);
        p._speedUpPriceText = Ui.ShadowText(speed.transform, "Caption", "", 44, Ui.Center, new(30, 6), new(320, 100));

        var complete = Ui.Fill(pt, "Complete");
        p._completeGrp = complete.gameObject;
        p._completeResearchText = Ui.Text(Ui.Rect(complete.transform, "Text", Ui.Top, new(90, -40), new(700, 64), Ui.Top), "", 42, Palette.Gold);

        // A child of the panel and not of the Complete group, so it has to be shown and hidden on
        // its own.
        var open = Ui.Rect(pt, "Open", Ui.Center, new(90, -40), new(440, 140));
        p._openCardButton = Ui.Button(open, UiArt.GreenButton);
        Caption(open, L("#lab_open"), 56);

        p._charmPickRemaining = Ui.Text(Ui.Rect(pt, "PickRemaining", Ui.Bottom, new(90, 22), new(760, 46), Ui.Bottom), "", 30, Palette.Muted);
    }

    /// <summary>
    /// A tab is a toggle with two stacked images: the back is always drawn and takes the taps, and
    /// On is the graphic the toggle shows while it is selected. The caption is added last so that
    /// it stays above both.
    /// </summary>
    private static Toggle Tab(Transform parent, string name, string caption, float x)
    {
        var rt = Ui.Rect(parent, name, Ui.Left, new(x, 0), new(300, 100), Ui.Left);
        var back = Ui.Image(rt, UiArt.SecondaryButton, raycast: true);
        var on = Ui.Image(Ui.Fill(rt.transform, "On"), UiArt.PrimaryButton);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on;
        Caption(rt, caption, 40);
        return toggle;
    }

    private static void BuildTabs(Transform t, SearchingLabController c)
    {
        var row = Ui.Rect(t, "Tabs", Ui.Top, new(0, -610), new(1000, 100), Ui.Top);
        var offers = Tab(row.transform, "OffersTab", L("#lab_offered"), 0);
        var owned = Tab(row.transform, "OwnedTab", L("#lab_owned"), 320);
        // The starting states have to match the pages below, where only the offers page is left
        // active.
        offers.isOn = true;
        owned.isOn = false;
        // The order here is the order of _tabIndex: 0 is offers and 1 is owned. Change both arrays
        // together.
        c._menuTabButtons = [offers, owned];
        var stats = Ui.Rect(row.transform, "Stats", Ui.Right, new(0, 0), new(300, 100), Ui.Right);
        c._openStatsButton = Ui.Button(stats, UiArt.BlueButton);
        Caption(stats, L("#lab_stats"), 40);

        // The offers page feeds _scrollRect and _parentLabItem, the owned page the two Inventory
        // fields; swapping them would put cards in the wrong list.
        var (page0, scroll0, content0) = Page(t, "OfferPage");
        var (page1, scroll1, content1) = Page(t, "OwnedPage");
        page1.SetActive(false);
        c._tabIndex = [page0, page1];
        c._scrollRect = scroll0;
        c._scrollRectInventory = scroll1;
        c._parentLabItem = content0;
        c._parentLabInventoryItem = content1;
        // The offers page has one empty text and the owned page two, set 40 above and below the
        // centre so that they read as two lines. None is hidden here.
        c._emptyText1 = Empty(page0.transform, "Empty", L("#lab_empty_offer"), 0);
        c._emptyText2 = Empty(page1.transform, "Empty", L("#lab_empty_owned"), 40);
        c._emptyText3 = Empty(page1.transform, "EmptyHint", L("#lab_empty_owned_hint"), -40);
    }

    private static GameObject Empty(Transform page, string name, string text, float y)
    {
        var l = Ui.Text(Ui.Rect(page, name, Ui.Center, new(0, y), new(900, 70)), text, 36, Palette.Muted, bold: false);
        return l.gameObject;
    }

    /// <summary>
    /// Makes one scrolling list and returns the page to switch on and off, the scroll, and the
    /// content that cards are to be parented to.
    /// </summary>
    private static (GameObject Page, ScrollRect Scroll, Transform Content) Page(Transform t, string name)
    {
        var page = GameObject.CreateUI(name, t).rectTransform!;
        // Starts 730 below the top, 20 under the tab row, which ends at 610 + 100 = 710. Being 740
        // shorter than its parent, it leaves 10 free at the bottom.
        page.Set(Vector2.Zero, Vector2.One, Ui.Top, new(0, -730), new(-40, -740));
        page.pivot = Ui.Top;
        page.anchoredPosition = new(0, -730);
        var view = Ui.Fill(page.transform, "View");
        view.gameObject.AddComponent<RectMask2D>();
        // An invisible image, needed so that drags starting in the gaps between cards still reach
        // the scroll.
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Anchored along the top edge with no height of its own and a top pivot, so the list grows
        // downwards as cards are added.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.UpperCenter;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // Sets the content's height from its cards; without it the height would stay zero and
        // there would be nothing to scroll.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return (page.gameObject, scroll, content);
    }

    private static void BuildStatsPopup(Transform root, SearchingLabController c)
    {
        // Covers the whole lab and takes raycasts, so taps beside the popup close it and do not
        // reach the buttons beneath. It must be added before the popup to lie under it.
        var backdrop = Ui.Fill(root, "StatsBackdrop");
        var bg = Ui.Image(backdrop, null, Palette.Dim.WithAlpha(Ui.DimAlpha), raycast: true);
        var close = backdrop.gameObject.AddComponent<Button>();
        close.targetGraphic = bg;
        // Without this the button would tint the dimmed image on every press.
        close.transition = SelectableTransition.None;
        c._closeStatsButton = close;
        c._statPopuBackgroundImg = bg;
        backdrop.gameObject.SetActive(false);

        var popup = Ui.Rect(root, "StatsPopup", Ui.Center, new(0, 0), new(960, 1360));
        popup.gameObject.SetActive(false); // its views build their lists when it is first shown
        Ui.Image(popup, UiArt.Panel, raycast: true);
        c._statsPopup = popup.gameObject;
        var ribbon = Ui.Rect(popup.transform, "Title", Ui.Top, new(0, 40), new(640, 120), Ui.Top);
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", L("#lab_stats"), 52, Ui.Center, new(0, 8), new(560, 96));

        // An empty rect without a graphic, 900 by 1180 against the list's 900 by 560. Both are
        // handed to the view as its total and its own layout.
        var total = Ui.Rect(popup.transform, "Total", Ui.Center, new(0, -40), new(900, 1180));
        var list = Ui.Rect(popup.transform, "LabList", Ui.Top, new(0, -190), new(900, 560), Ui.Top);
        var view = list.gameObject.AddComponent<SearchingLabStatsViewController>();
        view._statsParent = StatList(list, "Rows");
        view._statElementTemplate = Resources.Load<GameObject>(StatRowPath);
        view._totalLayout = total;
        view._statLayout = list;
        Ui.Image(list, UiArt.Slot, Palette.Dim.WithAlpha(0.4f));
        list.transform.SetAsFirstSibling();

        // The box takes the taps and the check mark shows the state. It starts on, so the view has
        // to expect a combined list when it first builds.
        var combine = Ui.Rect(popup.transform, "Combine", Ui.TopLeft, new(40, -110), new(300, 70), Ui.TopLeft);
        var box = Ui.Image(Ui.Rect(combine.transform, "Box", Ui.Left, new(0, 0), new(64, 64), Ui.Left), UiArt.Slot, raycast: true);
        var check = Ui.Image(Ui.Fill(box.rectTransform.transform, "Check", 8), UiArt.Check);
        var toggle = combine.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.isOn = true;
        Ui.Text(Ui.Rect(combine.transform, "Label", Ui.Left, new(80, 0), new(220, 60), Ui.Left), L("#lab_combine"), 34, Palette.Text, TextAnchor.MiddleLeft);
        view._combineToggleButton = toggle;

        var collapse = Ui.Rect(popup.transform, "Collapse", Ui.TopRight, new(-40, -110), new(80, 80), Ui.TopRight);
        view._collapseButton = Ui.Button(collapse, UiArt.RoundButton);
        view._collapseButtonImg = Ui.Icon(collapse.transform, "Icon", UiArt.Plus, Ui.Center, Vector2.Zero, 50);

        var heroHeader = Ui.Rect(popup.transform, "HeroHeader", Ui.Top, new(0, -770), new(900, 60), Ui.Top);
        Ui.Text(heroHeader, L("#stats"), 38, Palette.Gold);
        // The parts are stacked by fixed offsets: the lab list spans 190 to 750, the header 770 to
        // 830 and this list 840 to 1330 in a popup 1360 high. Resizing one means moving those
        // below it.
        var heroList = Ui.Rect(popup.transform, "HeroList", Ui.Top, new(0, -840), new(900, 490), Ui.Top);
        Ui.Image(heroList, UiArt.Slot, Palette.Dim.WithAlpha(0.4f));
        var viewer = heroList.gameObject.AddComponent<SearchingLabStatViewerConroller>();
        viewer._statsParent = StatList(heroList, "Rows");
        viewer._statElementTemplate = Resources.Load<GameObject>(StatRowPath);
        // The lab list, expanded, covers the hero's list.
        list.transform.SetAsLastSibling();
    }

    /// <summary>
    /// A scroll list like the one in Page, but inset by 10 inside its area and with tighter spacing
    /// for rows. Returns the content, so callers parent rows to it and not to the area.
    /// </summary>
    private static Transform StatList(RectTransform area, string name)
    {
        var view = Ui.Fill(area.transform, name + "View", 10);
        view.gameObject.AddComponent<RectMask2D>();
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI(name, view).rectTransform!;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        layout.childAlignment = TextAnchor.UpperCenter;
        // Fits the height to the rows, which the scroll needs to know how far it can move.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    // ---- the card cell and the stat row ----

    private static GameObject BuildCell()
    {
        var rt = GameObject.CreateUI("LabItem").rectTransform!;
        rt.sizeDelta = CellSize;
        Ui.Image(rt, UiArt.Panel);
        var e = rt.gameObject.AddComponent<SearchingLabItemElement>();
        // Holds the whole visible card. The waiting text and the tester controls are its siblings,
        // so hiding this one object leaves them usable.
        var info = Ui.Fill(rt.transform, "Info");
        e._labInforObject = info.gameObject;
        var it = info.transform;

        var iconRt = Ui.Rect(it, "Icon", Ui.Left, new(20, 0), new(190, 190), Ui.Left);
        e._iconButton = Ui.Button(iconRt, UiArt.Slot);
        e._charmIcon = Ui.Icon(iconRt.transform, "Charm", UiArt.Star, Ui.Center, Vector2.Zero, 150);
        // Anchored to the icon's lower right corner and pushed 10 right and 6 down, so the badge
        // overlaps the edge; being added after the charm, it draws on top.
        var qty = Ui.Rect(iconRt.transform, "Quantity", new(1, 0), new(10, -6), new(90, 56), new(1, 0));
        Ui.Image(qty, UiArt.Pill, Palette.Dim.WithAlpha(0.85f));
        e._itemQuantityText = Ui.Text(Ui.Fill(qty.transform, "Text"), "x1", 34, Palette.Gold);
        e._itemQuantityLayout = qty.gameObject;

        // Name and content start at 230, right of the icon, which ends at 210, and are 480 wide.
        // They end at 710, just short of the buttons, which begin at 720.
        e._cardNameText = Ui.Text(Ui.Rect(it, "Name", Ui.TopLeft, new(230, -16), new(480, 56), Ui.TopLeft), "", 40, Palette.Gold, TextAnchor.MiddleLeft);
        e._labCardContentText = Ui.Text(Ui.Rect(it, "Content", Ui.TopLeft, new(230, -76), new(480, 140), Ui.TopLeft), "", 30, Palette.Text, TextAnchor.UpperLeft, bold: false);

        var offer = Ui.Rect(it, "Offer", Ui.Right, new(-20, -30), new(220, 110), Ui.Right);
        // Despite its name this group holds the buy button of an offer, while _contentGrp below
        // holds the lock and remove buttons of an owned card.
        e._inventoryGrp = offer.gameObject;
        var buy = Ui.Fill(offer.transform, "Buy");
        e._purchaseButton = Ui.Button(buy, UiArt.GreenButton);
        e._priceIcon = Ui.Icon(buy.transform, "Money", HomeArt.Money(EnumBase.MoneyTypes.Gold), Ui.Left, new(44, 6), 56);
        // Sized by hand and not through Caption, because Buy is stretched over its parent and its
        // sizeDelta is not its real size.
        e._priceText = Ui.ShadowText(buy.transform, "Price", "", 40, Ui.Center, new(28, 6), new(130, 80));

        // Its remove button lies over the same right-hand area as the buy button and both groups
        // are built active, so the element has to show one of them at a time.
        var actions = Ui.Fill(it, "Actions");
        e._contentGrp = actions.gameObject;
        var lockRt = Ui.Rect(actions.transform, "Lock", Ui.TopRight, new(-24, -16), new(80, 80), Ui.TopRight);
        e._lockButton = Ui.Button(lockRt, UiArt.RoundButton);
        e._lockButtonImg = Ui.Icon(lockRt.transform, "Icon", UiArt.Check, Ui.Center, Vector2.Zero, 52);
        var remove = Ui.Rect(actions.transform, "Remove", Ui.Right, new(-20, 0), new(220, 100), Ui.Right);
        e._removeItemButton = Ui.Button(remove, UiArt.SecondaryButton);
        Caption(remove, L("#lab_remove"), 38);

        var waiting = Ui.Text(Ui.Fill(rt.transform, "Waiting"), "...", 40, Palette.Muted);
        e._waitingText = waiting.gameObject;
        // Starts hidden, so a fresh cell shows its card and not the waiting dots.
        waiting.gameObject.SetActive(false);

        // A minus button, a count and a plus button of 80 each, filling the width of 240. It
        // covers the normal buttons on the right, so it stays off until something switches it on.
        var cheat = Ui.Rect(rt.transform, "Tester", Ui.Right, new(-20, 0), new(240, 90), Ui.Right);
        e._cheatObject = cheat.gameObject;
        var minus = Ui.Rect(cheat.transform, "Minus", Ui.Left, Vector2.Zero, new(80, 80), Ui.Left);
        e._cheatRemoveButton = Ui.Button(minus, UiArt.SecondaryButton);
        Caption(minus, "-", 44);
        e._cheatitemQuantityText = Ui.Text(Ui.Rect(cheat.transform, "Count", Ui.Center, Vector2.Zero, new(80, 80)), "0", 40);
        var plus = Ui.Rect(cheat.transform, "Plus", Ui.Right, Vector2.Zero, new(80, 80), Ui.Right);
        e._cheatPurchaseButton = Ui.Button(plus, UiArt.GreenButton);
        Caption(plus, "+", 44);
        cheat.gameObject.SetActive(false);

        // The list's layout group asks for preferred sizes; with sizeDelta alone a cell would give
        // it none and the cards would not be spaced by their height.
        var layoutSize = rt.gameObject.AddComponent<LayoutElement>();
        layoutSize.preferredWidth = CellSize.X;
        layoutSize.preferredHeight = CellSize.Y;
        return rt.gameObject;
    }

    private static GameObject BuildStatRow()
    {
        // The row is 860 wide to fit the statistics lists: 900 less the inset of 10 on either side
        // leaves 880.
        var rt = GameObject.CreateUI("LabStatRow").rectTransform!;
        rt.sizeDelta = new(860, 64);
        var e = rt.gameObject.AddComponent<SearchingLabItemDetailElement>();
        e._statIcon = Ui.Icon(rt.transform, "Icon", UiArt.Star, Ui.Left, new(36, 0), 52);
        e._statName = Ui.Text(Ui.Rect(rt.transform, "Name", Ui.Left, new(80, 0), new(560, 60), Ui.Left), "", 32, Palette.Text, TextAnchor.MiddleLeft, bold: false);
        e._statvalue = Ui.Text(Ui.Rect(rt.transform, "Value", Ui.Right, new(-16, 0), new(240, 60), Ui.Right), "", 34, Palette.Text, TextAnchor.MiddleRight);
        var size = rt.gameObject.AddComponent<LayoutElement>();
        size.preferredWidth = 860;
        size.preferredHeight = 64;
        return rt.gameObject;
    }

    // ---- popups ----

    private static (GameObject Root, RectTransform Panel, Button Close) Popup(string name, Vector2 size, string title)
    {
        var (root, _, panel) = Ui.ScreenRoot(name, 26, size, tapOutsideCloses: true);
        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 40), new(640, 120), Ui.Top);
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", title, 50, Ui.Center, new(0, 8), new(560, 96));
        var closeRt = Ui.Rect(panel.transform, "Close", Ui.TopRight, new(-16, -16), new(96, 96), Ui.TopRight);
        return (root, panel, Ui.Button(closeRt, UiArt.Close));
    }

    private static GameObject BuildDetail()
    {
        var (root, panel, close) = Popup("LabItemDetailPopup", new(860, 980), L("#lab_charm"));
        // The controller sits on the root and not on the panel, since it closes the screen as a
        // whole, backdrop included.
        var c = root.AddComponent<SearchingLabItemDetailPopupElement>();
        c.FeatureType = EnumBase.Features.LabItemDetailPopup;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        var p = panel.transform;
        var slot = Ui.Rect(p, "IconSlot", Ui.Top, new(0, -110), new(240, 240), Ui.Top);
        Ui.Image(slot, UiArt.Slot);
        c._charmIcon = Ui.Icon(slot.transform, "Icon", UiArt.Star, Ui.Center, Vector2.Zero, 200);
        c._charmName = Ui.Text(Ui.Rect(p, "Name", Ui.Top, new(0, -370), new(760, 70), Ui.Top), "", 48, Palette.Gold);
        c._charmQuantity = Ui.Text(Ui.Rect(p, "Quantity", Ui.Top, new(0, -440), new(760, 56), Ui.Top), "", 36, Palette.Muted);
        // Ends 750 below the top. The remove button begins at 980 - 50 - 120 = 810, so the box can
        // grow by less than 60 before the two touch.
        var content = Ui.Rect(p, "Content", Ui.Top, new(0, -510), new(760, 240), Ui.Top);
        Ui.Image(content, UiArt.Slot, Palette.Dim.WithAlpha(0.4f));
        c.charmContent = Ui.Text(Ui.Fill(content.transform, "Text", 20), "", 34, Palette.Text, TextAnchor.UpperLeft, bold: false);
        var remove = Ui.Rect(p, "Remove", Ui.Bottom, new(0, 50), new(380, 120), Ui.Bottom);
        c._removeButton = Ui.Button(remove, UiArt.PrimaryButton);
        Caption(remove, L("#lab_remove"), 48);
        return root;
    }

    private static GameObject BuildRemove()
    {
        var (root, panel, close) = Popup("LabRemoveConfirm", new(860, 700), L("#lab_remove_title"));
        var c = root.AddComponent<SearchingLabRemoveConfirmController>();
        c.FeatureType = EnumBase.Features.LabRemoveConfirm;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        var p = panel.transform;
        var row = Ui.Rect(p, "Quantity", Ui.Top, new(0, -170), new(780, 120), Ui.Top);
        (string caption, float x)[] buttons = [("|<", -330), ("-", -200), ("+", 200), (">|", 330)];
        // Adds the buttons from left to right, so the list's index is what tells them apart: 0 is
        // |<, 1 is -, 2 is + and 3 is >|. Reordering the array changes which button does what.
        foreach (var (caption, x) in buttons)
        {
            // The count is read before the button is added, so the names run from Change0 to
            // Change3 and match the list's indices.
            var b = Ui.Rect(row.transform, "Change" + c._changeQuantityButtons.Count, Ui.Center, new(x, 0), new(110, 110));
            c._changeQuantityButtons.Add(Ui.Button(b, UiArt.BlueButton));
            Caption(b, caption, 44);
        }
        // Fits between the inner buttons: the field reaches 120 to either side of the centre, and
        // those buttons begin at 200 - 55 = 145.
        var field = Ui.Rect(row.transform, "Input", Ui.Center, Vector2.Zero, new(240, 110));
        Ui.Image(field, UiArt.Field, raycast: true);
        var text = Ui.Text(Ui.Fill(field.transform, "Text", 10), "1", 52, Palette.Ink, fit: false);
        var input = field.gameObject.AddComponent<InputField>();
        // The input field writes into this text, so the text must exist first. The visible 1 is
        // only the text's starting content.
        input.textComponent = text;
        c._inputField = input;

        var fee = Ui.Rect(p, "Fee", Ui.Top, new(0, -330), new(700, 80), Ui.Top);
        Ui.Text(Ui.Rect(fee.transform, "Label", Ui.Left, new(0, 0), new(200, 70), Ui.Left), L("#lab_remove_fee"), 38, Palette.Muted, TextAnchor.MiddleLeft);
        // Gem is the starting icon; image and price text are handed to the controller, which has
        // to fill in the fee, as the price starts empty.
        c._priceIcon = Ui.Icon(fee.transform, "Money", HomeArt.Money(EnumBase.MoneyTypes.Gem), Ui.Left, new(250, 0), 64);
        c._priceText = Ui.Text(Ui.Rect(fee.transform, "Price", Ui.Left, new(300, 0), new(400, 70), Ui.Left), "", 42, Palette.Text, TextAnchor.MiddleLeft);

        var remove = Ui.Rect(p, "Remove", Ui.Bottom, new(0, 50), new(380, 120), Ui.Bottom);
        c._removeButton = Ui.Button(remove, UiArt.PrimaryButton);
        Caption(remove, L("#lab_remove"), 48);
        return root;
    }
}
