/*
 * Builds the quest, stat upgrade and chapter select screens in code and hands each label, button
 * and image to the controller field that drives it. ProgressionWiring.Install registers the
 * builders under prefab paths, and the screens load their rows and cards by those same paths, so
 * it has to run before a screen is built. The builders set only layout and starting state; live
 * texts, sprites and visibility come from the controllers. ProgressionUi holds the list, bar and
 * popup frame that the builders share.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Progression;

/// <summary>Sprite names of the progression screens' recipes (content/Art/progression.json).</summary>
public static class ProgressionArt
{
    /// <summary>
    /// Joined directly to a map id, so the trailing slash has to stay.
    /// </summary>
    public const string ThumbnailFolder = "Images/MapThumbnail/";
    public const string QuestTab = "Images/Progression/QuestTab";
    public const string QuestTabSelected = "Images/Progression/QuestTabSelected";
    public const string Done = "Images/Progression/Done";
    /// <summary>A light ribbon that takes the chapter's main colour.</summary>
    public const string ChapterRibbon = "Images/Progression/ChapterRibbon";

    /// <summary>
    /// A null or empty id falls back to "Map1", while "Map3" gives "Images/MapThumbnail/Map3".
    /// Whether such a sprite exists is not checked here.
    /// </summary>
    public static string MapThumbnail(string? mapId) => ThumbnailFolder + (string.IsNullOrEmpty(mapId) ? "Map1" : mapId);
}

/// <summary>The progression screens and their seams, installed by the composition root.</summary>
public static class ProgressionWiring
{
    /// <summary>
    /// Each Register call enters the row or card path ahead of the screen whose Build loads it.
    /// </summary>
    public static void Install()
    {
        CollectionScreenBuilder.Register();
        UpgradeScreenBuilder.Register();
        StageSelectBuilder.Register();
    }

    /// <summary>
    /// Clears the managers' state and leaves the registered templates alone. After it,
    /// StageSelectManager has neither list nor source table, so the next read of StagesList builds
    /// the list again.
    /// </summary>
    public static void Reset()
    {
        CollectionsManager.ResetData();
        UpgradeManager.Reset();
        StageSelectManager.Reset();
    }
}

// Shared pieces of the three screens.
internal static class ProgressionUi
{
    /// <summary>
    /// Builds a vertical list: a clipped view that scrolls a content strip, with one copy of the
    /// row template inside. The caller gets the list to hand to its controller, plus the content
    /// for when it needs the strip itself.
    /// </summary>
    public static (RecyclingListView List, RectTransform Content) ListView(Transform parent, string name, Vector2 pos, Vector2 size, GameObject rowTemplate, string rowName)
    {
        var view = Ui.Rect(parent, name, Ui.Top, pos, size);
        // Fully transparent, but it takes raycasts, so a drag that starts between two rows still
        // lands on the view and scrolls it.
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Stretched over the view's width and pinned to its top edge with no height yet; the top
        // pivot makes it grow downwards once it is given one.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        // Each list gets its own copy of the row, so the loaded template is not altered. The copy
        // and the scroll content are in place before the list component is added.
        var row = EngineObject.Instantiate(rowTemplate, content);
        row.name = rowName;
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.itemSpacing = 18;
        list.paddingStart = 8;
        return (list, content);
    }

    /// <summary>
    /// A slider used purely as a progress display: the fill sits 4 units inside the frame, and the
    /// owner moves it by setting the slider's value.
    /// </summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = Ui.Rect(parent, name, anchor, pos, size);
        Ui.Image(rt, UiArt.BarFrame);
        var area = Ui.Fill(rt.transform, "FillArea", 4);
        var fill = GameObject.CreateUI("Fill", area).rectTransform!;
        fill.Set(Vector2.Zero, Vector2.One, Ui.Center, Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, UiArt.BarFill, Palette.Positive);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // Not interactable, so a player cannot drag the progress; with no transition either, the
        // bar is not tinted as a disabled control.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        return slider;
    }

    /// <summary>
    /// A popup screen of the feature: the dim backdrop (a tap outside closes it), the panel popping in with its title
    /// ribbon and close button.
    /// </summary>
    public static (GameObject Root, T Screen, Transform Panel) Popup<T>(string name, EnumBase.Features feature, Vector2 size, string titleKey)
        where T : FeatureBaseController, new()
    {
        // The controller goes on the root, and its feature and flags are set before the title and
        // close button are added, because CloseButton needs the controller to register with.
        var (root, _, panel) = Ui.ScreenRoot(name, 20, size, tapOutsideCloses: true);
        var c = root.AddComponent<T>();
        c.FeatureType = feature;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        Title(panel.transform, titleKey);
        CloseButton(panel.transform, c);
        return (root, c, panel.transform);
    }

    /// <summary>
    /// No click handler is attached here. The button joins the controller's _closeButtons, and that
    /// list is its only link to closing, so a button left out of it would do nothing.
    /// </summary>
    public static Button CloseButton(Transform panel, FeatureBaseController c)
    {
        var close = Ui.Rect(panel, "Close", new(1, 1), new(-14, -14), new(96, 96));
        var b = Ui.Button(close, UiArt.Close);
        c._closeButtons.Add(b);
        return b;
    }

    /// <summary>
    /// Takes a localization key, not finished text. The positive y lifts the ribbon above the
    /// panel's top edge, so it overhangs the frame.
    /// </summary>
    public static void Title(Transform panel, string key)
    {
        var ribbon = Ui.Rect(panel, "Ribbon", Ui.Top, new(0, 46), new(720, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Title", Ui.L(key), 56, Ui.Center, new(0, 10), new(620, 90));
    }
}

/// <summary>Layout of the quest screen: two tabs over two lists, claim-all at the bottom.</summary>
public static class CollectionScreenBuilder
{
    public const string RowName = "CollectionItemElement";
    /// <summary>
    /// The key that links BuildRow to Build: Register stores the row under it and Build loads the
    /// row by it, so both must use this constant.
    /// </summary>
    public const string RowPath = "Prefabs/UI/Objects/" + RowName;
    public static readonly Vector2 PanelSize = new(1000, 1640);
    public static readonly Vector2 RowSize = new(920, 210);

    public static void Register()
    {
        TemplateRegistry.Register(RowPath, BuildRow);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Collections), Build);
    }

    /// <summary>
    /// Builds the popup with both tabs complete, so that switching tabs only has to show one panel
    /// and hide the other.
    /// </summary>
    public static GameObject Build()
    {
        var (root, c, t) = ProgressionUi.Popup<CollectionController>("Collections", EnumBase.Features.Collections, PanelSize, "#quests");

        // Index 0 is daily quests and index 1 is collections in each array of this method: keys,
        // buttons, images, dots, panels and lists. Reordering one alone would pair a tab with the
        // wrong list or badge.
        string[] tabKeys = ["#daily_quests", "#collections"];
        var buttons = new Button[2];
        var images = new Image[2];
        var dots = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // Tab centres fall at x = -230 and 230. With a width of 440, that leaves a gap of 20
            // between them.
            var tab = Ui.Rect(t, "Tab" + i, Ui.Top, new(-230 + 460 * i, -120), new(440, 110));
            buttons[i] = Ui.Button(tab, ProgressionArt.QuestTab);
            images[i] = tab.gameObject.GetComponent<Image>()!;
            Ui.ShadowText(tab.transform, "Caption", Ui.L(tabKeys[i]), 44, Ui.Center, new(0, 4), new(400, 80));
            dots[i] = Ui.Icon(tab.transform, "Badge", UiArt.RedDot, new(1, 1), new(-18, -18), 44).gameObject;
            // Badges start hidden; the controller receives them below as notifDailyQuest and
            // notifCollection.
            dots[i].SetActive(false);
        }
        c.menuTabButtons = buttons;
        c.tabImages = images;
        c.tabSelectedSprite = Resources.Load<Sprite>(ProgressionArt.QuestTabSelected);
        c.tabNormalSprite = Resources.Load<Sprite>(ProgressionArt.QuestTab);
        c.notifDailyQuest = dots[0];
        c.notifCollection = dots[1];

        // Loaded once for both lists, since ListView makes its own copy. The row must already be
        // registered, as a null here is not handled.
        var template = Resources.Load<GameObject>(RowPath)!;
        var panels = new GameObject[2];
        var lists = new RecyclingListView[2];
        for (int i = 0; i < 2; i++)
        {
            // The list runs from 200 to 1440 below the top of the 1640 high panel, which leaves
            // 200 at the bottom; claim-all takes 170 of that (40 offset plus 130 height).
            var p = Ui.Fill(t, i == 0 ? "DailyQuestPanel" : "CollectionPanel");
            (lists[i], _) = ProgressionUi.ListView(p.transform, "List", new(0, -200), new(940, 1240), template, RowName);
            panels[i] = p.gameObject;
        }
        // Only the daily quest panel is visible at first, so the opening state matches tab 0.
        panels[1].SetActive(false);
        // Despite its name, tabIndex is the array of panels, in tab order, and not a number.
        c.tabIndex = panels;
        c.dailyQuestScrollView = lists[0];
        c.collectionScrollView = lists[1];

        var claimAll = Ui.Rect(t, "ClaimAll", Ui.Bottom, new(0, 40), new(460, 130));
        (c.claimAllButton, _) = Ui.Button(claimAll, UiArt.GreenButton, Ui.L("#claim_all"), 48);
        return root;
    }

    /// <summary>
    /// Builds one quest row with empty content and "0/0" progress, and stores its parts in
    /// CollectionItemElementController, which has to fill them for each quest.
    /// </summary>
    public static GameObject BuildRow()
    {
        var rt = GameObject.CreateUI(RowName).rectTransform!;
        rt.sizeDelta = RowSize;
        Ui.Image(rt, UiArt.PanelLight);
        var row = rt.gameObject.AddComponent<CollectionItemElementController>();
        var t = rt.transform;

        var cellHolder = Ui.Rect(t, "Reward", Ui.Left, new(24, 0), new(170, 170), new(0, 0.5f));
        // The reward reuses the reward popup's cell, stretched to fill the 170 unit holder. Its
        // controller and button come with that template, so the row depends on the cell carrying
        // both.
        var cell = EngineObject.Instantiate(Resources.Load<GameObject>(RewardPopupBuilder.CellPath)!, cellHolder);
        cell.rectTransform!.Set(Vector2.Zero, Vector2.One, Ui.Center, Vector2.Zero, Vector2.Zero);
        row.itemReward = cell.GetComponent<ItemElementController>();
        row.rewardButton = cell.GetComponent<Button>();

        row.questContentText = Ui.Text(Ui.Rect(t, "Content", Ui.TopLeft, new(214, -22), new(440, 96)), "", 38, Palette.Ink, TextAnchor.MiddleLeft);
        row.progresSlider = ProgressionUi.Bar(t, "Progress", Ui.TopLeft, new(214, -134), new(440, 46));
        // With the pivot at the top left, (214, -134) is the bar's corner: it spans x 214 to 654
        // and ends 180 down in the 210 high row.
        row.progresSlider.GetComponent<RectTransform>()!.pivot = new(0, 1);
        row.progressText = Ui.ShadowText(row.progresSlider.transform, "Value", "0/0", 30, Ui.Center, new(0, 0), new(420, 44));

        // Claim and Goto have the same place and size and both are left active, so the row's
        // controller has to choose which one shows. If both were on, Goto, added later, would
        // cover Claim.
        var claim = Ui.Rect(t, "Claim", Ui.Right, new(-24, 0), new(210, 110), new(1, 0.5f));
        (row.claimButton, _) = Ui.Button(claim, UiArt.GreenButton, Ui.L("#claim"), 42);
        var go = Ui.Rect(t, "Goto", Ui.Right, new(-24, 0), new(210, 110), new(1, 0.5f));
        (row.gotoButton, _) = Ui.Button(go, UiArt.PrimaryButton, Ui.L("#go"), 42);
        // Added after the row's other parts so that it darkens them all; the done mark follows it
        // and therefore stays bright on top.
        var shade = Ui.Fill(t, "DoneShade");
        Ui.Image(shade, null, new Color(0, 0, 0, 0.35f));
        row.doneObject = shade.gameObject;
        row.doneObject.SetActive(false);
        row.doneImage = Ui.Icon(t, "DoneMark", ProgressionArt.Done, Ui.Right, new(-130, 0), 130).gameObject;
        row.doneImage.SetActive(false);
        return rt.gameObject;
    }
}

/// <summary>Layout of the stat upgrade tab: a list of upgrade rows and the reset-all button.</summary>
public static class UpgradeScreenBuilder
{
    public const string RowName = "UpgradeItemElement";
    public const string RowPath = "Prefabs/UI/Objects/" + RowName;
    public static readonly Vector2 RowSize = new(960, 250);

    public static void Register()
    {
        TemplateRegistry.Register(RowPath, BuildRow);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Upgrade), Build);
    }

    /// <summary>
    /// Unlike the two popups, this is a home tab: it has no panel or close button, and sets its own
    /// FeatureType because it does not go through Popup.
    /// </summary>
    public static GameObject Build()
    {
        var rt = GameObject.CreateUI("Upgrade").rectTransform!;
        // The anchors stretch over the parent, so the size is a difference from it: full width,
        // and the height less the tab bar and top bar. The offset then moves the area up by 30.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        // The first child is the header, not a backdrop: a tab has nothing to fade behind it.
        var header = Ui.Rect(rt.transform, "Header", Ui.Top, new(0, -10), new(1000, 130));
        var c = rt.gameObject.AddComponent<UpgradeController>();
        c.FeatureType = EnumBase.Features.Upgrade;
        var ribbon = Ui.Rect(header.transform, "Ribbon", Ui.Center, Vector2.Zero, new(720, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Title", Ui.L("#upgrade"), 56, Ui.Center, new(0, 10), new(620, 90));
        FeatureInfoButtonClick.Add(header.transform, EnumBase.Features.Upgrade, Ui.Right, new(-50, 0));
        var template = Resources.Load<GameObject>(RowPath)!;
        (c._scrollView, _) = ProgressionUi.ListView(rt.transform, "List", new(0, -160), new(1000, 1220), template, RowName);
        var reset = Ui.Rect(rt.transform, "Reset", Ui.Bottom, new(0, 10), new(460, 120));
        (c._resetButton, _) = Ui.Button(reset, UiArt.SecondaryButton, Ui.L("#reset_all"), 44);
        return rt.gameObject;
    }

    /// <summary>
    /// Builds one upgrade row: picture and level on the left, name, details and values in the
    /// middle, the buy button on the right. UpgradeItemElement gets the parts and fills in the
    /// stat.
    /// </summary>
    public static GameObject BuildRow()
    {
        var rt = GameObject.CreateUI(RowName).rectTransform!;
        rt.sizeDelta = RowSize;
        Ui.Image(rt, UiArt.Panel);
        var row = rt.gameObject.AddComponent<UpgradeItemElement>();
        var t = rt.transform;
        var icon = Ui.Rect(t, "Icon", Ui.Left, new(24, 0), new(190, 190), new(0, 0.5f));
        Ui.Image(icon, UiArt.Cell);
        row._upgradeImage = Ui.Image(Ui.Fill(icon.transform, "Picture", 22), null);
        row._upgradeImage.preserveAspect = true;
        row._upgradeLevel = Ui.ShadowText(icon.transform, "Level", TextFormatting.LevelShort(0), 32, Ui.Bottom, new(0, 6), new(180, 44), Palette.Accent);
        row._skillName = Ui.ShadowText(t, "Name", "", 44, Ui.TopLeft, new(234, -18), new(440, 60), Palette.Accent, TextAnchor.MiddleLeft);
        // The label's parent holds the text together with its shadow, so the pivot is set there to
        // move both. It makes (234, -18) the top left corner, level with the details and values at
        // x 234.
        row._skillName.transform.parent!.GetComponent<RectTransform>()!.pivot = new(0, 1);
        row._skillDetails = Ui.Text(Ui.Rect(t, "Details", Ui.TopLeft, new(234, -82), new(440, 80), new(0, 1)), "", 32, Palette.Text, TextAnchor.UpperLeft, bold: false);
        var values = Ui.Rect(t, "Values", Vector2.Zero, new(234, 20), new(440, 56), new(0, 0));
        row._currentValue = Ui.Text(Ui.Rect(values.transform, "Current", Ui.Left, Vector2.Zero, new(170, 56), new(0, 0.5f)), "", 36, Palette.Text, TextAnchor.MiddleLeft);
        var next = Ui.Rect(values.transform, "Next", Ui.Left, new(170, 0), new(270, 56), new(0, 0.5f));
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Left, new(24, 0), 40);
        row._nextValue = Ui.Text(Ui.Rect(next.transform, "Value", Ui.Left, new(60, 0), new(200, 56), new(0, 0.5f)), "", 36, Palette.Positive, TextAnchor.MiddleLeft);
        // Arrow and next value share one parent, so the row can show or hide them with a single
        // switch, for instance when there is no next level.
        row._nextValueGrp = next.gameObject;

        var button = Ui.Rect(t, "Upgrade", Ui.Right, new(-24, 0), new(240, 190), new(1, 0.5f));
        row._upgradeButton = Ui.Button(button, UiArt.GreenButton);
        row._upgradeText = Ui.ShadowText(button.transform, "Caption", Ui.L("#upgrade"), 38, Ui.Top, new(0, -40), new(220, 56));
        // The two price lines sit 46 apart (-16 and -62), exactly one line height, so they stack
        // without overlapping.
        row._priceText1 = Price(button.transform, "Price1", new(0, -16));
        row._priceText2 = Price(button.transform, "Price2", new(0, -62));
        row._notifIcon = Ui.Icon(button.transform, "Badge", UiArt.RedDot, new(1, 1), new(-10, -10), 44).gameObject;
        // The flash lies over the icon and is left inactive. Activating the object is all it takes
        // to play it, since UpgradeEffect starts its timer on enable and switches itself off.
        var fx = Ui.Icon(icon.transform, "Effect", UiArt.Star, Ui.Center, Vector2.Zero, 200);
        fx.color = Color.white.WithAlpha(0.6f);
        fx.gameObject.AddComponent<UpgradeEffect>();
        fx.gameObject.SetActive(false);
        row._upgradeEffectFX = fx.gameObject;
        return rt.gameObject;
    }

    /// <summary>
    /// Puts an icon and an amount side by side and returns the controller that holds both. The icon
    /// starts as gold and the amount empty until the row sets a price.
    /// </summary>
    private static CurencyTextController Price(Transform parent, string name, Vector2 pos)
    {
        var rt = Ui.Rect(parent, name, Ui.Center, pos, new(210, 46));
        var c = rt.gameObject.AddComponent<CurencyTextController>();
        c.Icon = Ui.Icon(rt.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gold), Ui.Left, new(24, 0), 44);
        c.Text = Ui.Text(Ui.Rect(rt.transform, "Amount", Ui.Left, new(54, 0), new(150, 46), new(0, 0.5f)), "", 34, Palette.Ink, TextAnchor.MiddleLeft);
        return c;
    }
}

/// <summary>The flash a bought level shows over the upgrade's picture; it hides itself after a moment.</summary>
public class UpgradeEffect : Component
{
    public const float Seconds = 0.35f;
    /// <summary>
    /// Seconds left of the current flash; it means something only while the object is active.
    /// </summary>
    private float _left;

    /// <summary>
    /// Refills the time on each enable. Without this, a second flash would begin with the spent
    /// timer and vanish on its first update.
    /// </summary>
    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        // Unscaled time lets the flash run out even while the game's time scale is zero. At 60
        // frames a second, 0.35 s lasts about 21 frames.
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0) gameObject.SetActive(false);
    }
}

/// <summary>Layout of the chapter pager: a card a page, arrows either side, the name, the description and select.</summary>
public static class StageSelectBuilder
{
    public static readonly Vector2 PanelSize = new(1000, 1500);
    /// <summary>
    /// Narrower than the 900 wide page view, which leaves 20 free on either side of a centred card.
    /// </summary>
    public static readonly Vector2 CardSize = new(860, 560);

    public static void Register()
    {
        // Binds to the overload without parameters, so cards made from this template have a plain
        // face and no click handler.
        TemplateRegistry.Register(StageSelectController.CardTemplatePath, BuildCard);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.StageSelect), Build);
    }

    /// <summary>
    /// Builds the pager without any cards. StageSelectController.FillStages later adds one card per
    /// listed stage under the content and asks the scroller to lay them out.
    /// </summary>
    public static GameObject Build()
    {
        var (root, c, t) = ProgressionUi.Popup<StageSelectController>("StageSelect", EnumBase.Features.StageSelect, PanelSize, "#select_chapter");

        var view = Ui.Rect(t, "Pages", Ui.Top, new(0, -140), new(900, 620));
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Stretched over the view's height and pinned to its left edge with no width yet, so the
        // strip grows to the right as pages are laid out.
        content.Set(Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        c._horizontalScrollSnap = view.gameObject.AddComponent<PageSnapScroller>();
        c._itemParent = content;
        // Handed over as a template and not copied here. If it were null, FillStages would return
        // early and the pager would stay empty.
        c._stageItemTemplate = Resources.Load<GameObject>(StageSelectController.CardTemplatePath);

        // The centre pivot puts the button's middle at 450 down, which is the middle of the pages:
        // 140 plus half of 620.
        var prev = Ui.Rect(t, "Prev", Ui.TopLeft, new(60, -450), new(100, 100), Ui.Center);
        c._prevButton = Ui.Button(prev, UiArt.RoundButton);
        // The arrow art points right, as the next button uses it, so it is turned half a circle
        // here.
        Ui.Icon(prev.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56).rectTransform.localAngle = 180;
        var next = Ui.Rect(t, "Next", Ui.TopRight, new(-60, -450), new(100, 100), Ui.Center);
        c._nextButton = Ui.Button(next, UiArt.RoundButton);
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56);

        c._mapName = Ui.ShadowText(t, "MapName", "", 56, Ui.Top, new(0, -810), new(860, 80), Palette.Accent);
        c._mapDescriptions = Ui.Text(Ui.Rect(t, "Description", Ui.Top, new(0, -880), new(860, 220)), "", 38, Palette.Text, TextAnchor.UpperCenter, bold: false);
        var select = Ui.Rect(t, "Select", Ui.Bottom, new(0, 60), new(460, 140));
        (c._selectButton, c._selectButtonText) = Ui.Button(select, UiArt.PrimaryButton, Ui.L("#select"), 52);
        // Shares the bottom area with the select button. OnSelectedChange shows select for an open
        // chapter and this notice for a locked one, so the two must keep switching together.
        var warning = Ui.Rect(t, "Locked", Ui.Bottom, new(0, 80), new(860, 100));
        Ui.Text(warning, Ui.L("#chapter_locked_notice"), 40, Palette.Negative);
        warning.gameObject.SetActive(false);
        c._warningUnockText = warning.gameObject;
        return root;
    }

    /// <summary>A chapter card: the number on a ribbon, the thumbnail, the lock, the name under it (home form).</summary>
    public static GameObject BuildCard() => BuildCard(null);

    /// <summary>
    /// Builds the card for both uses. The caller picks the form afterwards: InitData hides the name
    /// for the pager, InitHomeData shows and fills it.
    /// </summary>
    public static GameObject BuildCard(Action? onClick)
    {
        var rt = GameObject.CreateUI("StageSelectItem").rectTransform!;
        rt.sizeDelta = CardSize;
        var card = rt.gameObject.AddComponent<StageSelectItemElement>();
        var face = Ui.Rect(rt.transform, "Face", Ui.Center, Vector2.Zero, CardSize);
        // Without a handler the face is just an image; with one the whole face becomes a button.
        if (onClick is null) Ui.Image(face, UiArt.Panel);
        else Ui.Button(face, UiArt.Panel, onClick);
        var map = Ui.Rect(face.transform, "Map", Ui.Top, new(0, -70), new(780, 400));
        // Shows the first map until the card's Fill loads the sprite for its row's mapId.
        card._mapImage = Ui.Image(map, ProgressionArt.MapThumbnail("Map1"));
        var ribbon = Ui.Rect(face.transform, "Ribbon", Ui.Top, new(0, 20), new(600, 110));
        card._ribbon = Ui.Image(ribbon, ProgressionArt.ChapterRibbon);
        card._stageNumber = Ui.ShadowText(ribbon.transform, "Number", "", 46, Ui.Center, new(0, 6), new(520, 80));
        card._stageName = Ui.ShadowText(face.transform, "Name", "", 44, Ui.Bottom, new(0, 22), new(780, 70), Palette.Accent);
        // The parent holds the name and its shadow, so hiding it leaves no shadow behind.
        card._stageNameGroup = card._stageName.transform.parent!.gameObject;
        // A child of the map, so it stays centred on the thumbnail. It starts off, and because
        // IsLocked reads this object's active state, a card counts as open until Fill has run.
        var lockIcon = Ui.Icon(map.transform, "Lock", UiArt.Lock, Ui.Center, Vector2.Zero, 150);
        lockIcon.gameObject.SetActive(false);
        card._lockIcon = lockIcon.gameObject;
        return rt.gameObject;
    }
}
