/*
 * Builds the UI trees of the gacha screens in code and hands them to TemplateRegistry under path
 * strings. Register passes the builders as delegates; each one creates a root, adds its controller
 * component, lays out the children and stores the parts that change at run time in the
 * controller's fields. Panels and popups get their repeated cells through Resources.Load with the
 * same path constants used for registration, so a path and its builder must change together. The
 * reward rows also need the cell from RegisterCell, which Register does not call. Texts and icons
 * set here are starting values, and state lives in the controllers.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// The templates of the skill and relic screens, their gacha panels and pack cells, the level reward popups and the
/// rate popup. The shop's gacha area places the same panels with <see cref="BuildPanel{T}"/>.
/// </summary>
public static class GachaScreenBuilders
{
    public const string SkillCellPath = "Prefabs/UI/Objects/SkillShopItemElement";
    public const string RelicCellPath = "Prefabs/UI/Objects/RelicShopItemElement";
    public const string RateRowPath = "Prefabs/UI/Objects/GachaRateItem";
    public const string SkillLevelRowPath = "Prefabs/UI/Objects/SkillItemLevelRewardElement";
    public const string RelicLevelRowPath = "Prefabs/UI/Objects/RelicItemLevelRewardElement";

    /// <summary>
    /// Other sizes are worked out from this one: the card list in BuildList takes this height less
    /// 640, so a change here stretches or shrinks the list and leaves the gacha panel as it is.
    /// </summary>
    public static readonly Vector2 ScreenPanel = new(1040, 1640);

    /// <summary>The list screens sit below the home screen's money bar, so the prices can be compared with the wallet.</summary>
    public const float ScreenPanelY = -70;
    public static readonly Vector2 GachaPanelSize = new(980, 470);
    /// <summary>
    /// The width decides how many packs fit beside each other in BuildPanel, and the height is also
    /// the height of the pack row.
    /// </summary>
    public static readonly Vector2 PackCellSize = new(228, 280);
    /// <summary>
    /// The width is also the width of the list viewport in BuildList. BuildCard places its children
    /// by fixed offsets inside this size, so a new size needs those offsets checked.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 270);
    public static readonly Vector2 LevelRowSize = new(900, 230);
    /// <summary>
    /// Given to Ui.Rect twice, as the anchor and again as the last argument, so that an offset is
    /// measured from the parent's corner to the same corner of the child.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);
    public const string VideoIcon = "Images/UI/VideoIcon";
    public const string GiftIcon = "Images/UI/BossChest";

    public static void Register()
    {
        TemplateRegistry.Register(SkillCellPath, BuildPackCell<SkillShopItemElement>);
        TemplateRegistry.Register(RelicCellPath, BuildPackCell<RelicShopItemElement>);
        TemplateRegistry.Register(RateRowPath, BuildRateRow);
        TemplateRegistry.Register(SkillLevelRowPath, BuildLevelRow<SkillItemLevelRewardElement>);
        TemplateRegistry.Register(RelicLevelRowPath, BuildLevelRow<RelicItemLevelRewardElement>);
        // The three type arguments must belong to the same gacha. BuildPanel picks its name and
        // pack cell from the panel type, while the relic flag only reaches BuildCard, so a mixed
        // set would compile and show parts of both.
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.SkillUpgrade), () => BuildList<SkillUpgradeController, SkilltemElement, SkillShopGachaController>(
            EnumBase.Features.SkillUpgrade, "#skill_upgrade_title", relic: false));
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Relic), () => BuildList<RelicController, RelicItemElement, RelicShopGachaController>(
            EnumBase.Features.Relic, "#relic_title", relic: true));
        // The row path must name the row built for this same gacha, because the popup's controller
        // receives that template without any check of its type.
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.SkillUpgradeGachaLevelReward),
            () => BuildLevelRewards<SkillGachaLevelRewardController>(EnumBase.Features.SkillUpgradeGachaLevelReward, SkillLevelRowPath));
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.RelicGachaLevelReward),
            () => BuildLevelRewards<RelicGachaLevelRewardController>(EnumBase.Features.RelicGachaLevelReward, RelicLevelRowPath));
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.GachaRateInfo), BuildRateInfo);
    }

    /// <summary>
    /// The key is resolved when a builder runs, so a caption made with it holds the text of that
    /// moment until other code writes it again.
    /// </summary>
    private static string L(string key) => GameSystems.GetLocalize(key);

    /// <summary>A bar that the code moves (not draggable), with its fill image.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, out Image fill)
    {
        var frame = Ui.Rect(parent, name, anchor, pos, size);
        Ui.Image(frame, UiArt.BarFrame);
        // The inset of 5 keeps the moving fill inside the frame's border.
        var area = Ui.Fill(frame.transform, "FillArea", 5);
        var fillRt = Ui.Fill(area.transform, "Fill");
        fill = Ui.Image(fillRt, UiArt.BarFill);
        var slider = frame.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fillRt;
        // The bar starts empty with a range of 0 to 1, so code that keeps this range writes a
        // share and not raw experience: 30 of 120 is 0.25.
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.value = 0;
        return slider;
    }

    /// <summary>
    /// The dot is created hidden and returned as a GameObject, so its owner shows or hides it with
    /// SetActive. Negative offsets at a top right anchor pull it inwards from the corner.
    /// </summary>
    private static GameObject Dot(Transform parent, Vector2 anchor, Vector2 pos, float size = 40)
    {
        var dot = Ui.Icon(parent, "RedDot", UiArt.RedDot, anchor, pos, size).gameObject;
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// The click handler captures the controller, so a builder has to add its controller to the
    /// root before it calls this.
    /// </summary>
    private static RectTransform Close(Transform panel, FeatureBaseController c)
    {
        var close = Ui.Rect(panel, "Close", Ui.TopRight, new(-14, -14), new(96, 96));
        Ui.Button(close, UiArt.Close, () => c.CloseMe(false, null));
        return close;
    }

    /// <summary>
    /// The ribbon is lifted 40 above the panel's top edge. The text box is 80 narrower than the
    /// ribbon to stay clear of its ends: 560 for the default width, 480 for the rate popup's 560.
    /// </summary>
    private static void Title(Transform panel, string key, float width = 640)
    {
        var ribbon = Ui.Rect(panel, "Title", Ui.Top, new(0, 40), new(width, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", L(key), 54, Ui.Center, new(0, 8), new(width - 80, 90));
    }

    // ---- the gacha panel and its pack cells ----

    /// <summary>A gacha panel: the level and its bar, the milestone button with its dot, the rate info button, the pack cells.</summary>
    public static T BuildPanel<T>(Transform parent, Vector2 pos) where T : GachaPanelController, new()
    {
        // Both the list screens and the shop place this panel, so its size is fixed here and only
        // the parent and position come from the caller.
        var rt = Ui.Rect(parent, "GachaPanel", Ui.Top, pos, GachaPanelSize);
        Ui.Image(rt, UiArt.PanelLight);
        var c = rt.gameObject.AddComponent<T>();
        // An exact type test: any panel type other than SkillShopGachaController, a subclass of it
        // included, gets the relic name and the relic pack cells.
        bool skill = typeof(T) == typeof(SkillShopGachaController);
        // ShadowText returns the text inside a holder, so the pivot is set on the text's parent.
        // With the pivot at the top left, the offset places the corner of the box and not its
        // middle.
        Ui.ShadowText(rt.transform, "Name", L(skill ? "#skill_gacha" : "#relic_gacha"), 44, Ui.TopLeft, new(40, -22), new(460, 60), Palette.Gold, TextAnchor.MiddleLeft)
            .rectTransform.parent!.GetComponent<RectTransform>()!.pivot = new(0, 1);

        var badge = Ui.Rect(rt.transform, "Level", Ui.TopLeft, new(40, -96), new(96, 96));
        Ui.Image(badge, UiArt.Star);
        c._levelText = Ui.Text(Ui.Fill(badge.transform, "Text"), "1", 36, Palette.Ink);
        c._expSlider = Bar(rt.transform, "Exp", Ui.TopLeft, new(150, -118), new(500, 50), out _);
        // Bar takes no pivot, so it is set afterwards; the bar then runs from x 150 to 650, and
        // from 118 to 168 below the panel's top.
        c._expSlider.GetComponent<RectTransform>()!.pivot = new(0, 1);
        c._expText = Ui.Text(Ui.Fill(c._expSlider.transform, "Text"), "0/0", 30);

        var rewards = Ui.Rect(rt.transform, "LevelRewards", Ui.TopRight, new(-150, -86), new(110, 110));
        c._levelRewardsButton = Ui.Button(rewards, UiArt.RoundButton, c.OpenLevelRewards);
        Ui.Icon(rewards.transform, "Icon", GiftIcon, Ui.Center, new(0, 2), 80);
        c._rewardNotif = Dot(rewards.transform, Ui.TopRight, new(-8, -8));

        var info = Ui.Rect(rt.transform, "Info", Ui.TopRight, new(-30, -86), new(110, 110));
        c._infoButton = Ui.Button(info, UiArt.RoundButton, c.InitInfo);
        Ui.Text(Ui.Fill(info.transform, "I"), "i", 64, Palette.Ink);

        var row = Ui.Rect(rt.transform, "Packs", Ui.Bottom, new(0, 16), new(GachaPanelSize.X - 30, PackCellSize.Y));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Four cells fit the row: 4 × 228 + 3 × 12 = 948 of the 950 that the panel width less 30
        // leaves. A fifth active pack, a wider cell or a larger gap would run past the edge.
        layout.spacing = 12;
        layout.childAlignment = TextAnchor.MiddleCenter;
        c._purchaseButtonTransform = row.transform;
        // The template must be the cell type of this gacha; Register ties each of the two paths to
        // its own BuildPackCell variant.
        c._shopItemElementTemplate = Resources.Load<GameObject>(skill ? SkillCellPath : RelicCellPath);
        return c;
    }

    /// <summary>
    /// The video, free and buy buttons take the same place and size at the bottom of the cell, and
    /// all three are left active here. The cell's own code has to choose which one shows, since two
    /// at once would cover each other. No click handlers are passed either.
    /// </summary>
    private static GameObject BuildPackCell<T>() where T : GachaPackCell, new()
    {
        var rt = GameObject.CreateUI(typeof(T).Name).rectTransform!;
        rt.sizeDelta = PackCellSize;
        Ui.Image(rt, UiArt.Cell);
        var c = rt.gameObject.AddComponent<T>();
        bool skill = typeof(T) == typeof(SkillShopItemElement);
        Ui.Icon(rt.transform, "Icon", skill ? "Images/Items/SkillPack" : "Images/Items/RelicPack", Ui.Top, new(0, -78), 100);
        c._spawnText = Ui.ShadowText(rt.transform, "Spawn", "", 34, Ui.Top, new(0, -150), new(210, 46));

        var buttonSize = new Vector2(206, 86);
        var video = Ui.Rect(rt.transform, "Video", Ui.Bottom, new(0, 14), buttonSize);
        c._viewAdsButton = Ui.Button(video, UiArt.GreenButton);
        Ui.Icon(video.transform, "Icon", VideoIcon, Ui.Left, new(38, 2), 54);
        c._viewAdsText = Ui.Text(Ui.Rect(video.transform, "Left", Ui.Right, new(-16, 2), new(120, 70), Ui.Right), "", 34);

        var free = Ui.Rect(rt.transform, "Free", Ui.Bottom, new(0, 14), buttonSize);
        c._freeButton = Ui.Button(free, UiArt.GreenButton);
        // The free caption is the only button text fixed at build time; the video and buy texts
        // start empty because they depend on the pack.
        c._freeText = Ui.Text(Ui.Fill(free.transform, "Text", 10), L("#free"), 34);

        var buy = Ui.Rect(rt.transform, "Buy", Ui.Bottom, new(0, 14), buttonSize);
        c._purchaseButton = Ui.Button(buy, UiArt.PrimaryButton);
        // Groups the buy button with its currency icon and amount, so that a price is written
        // through one object. The gem is only the starting icon, as a pack can cost another
        // currency.
        var label = buy.gameObject.AddComponent<SimpleButtonIconController>();
        label._thisButton = c._purchaseButton;
        label.Icon = Ui.Icon(buy.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gem), Ui.Left, new(38, 2), 54);
        label.Text = Ui.Text(Ui.Rect(buy.transform, "Amount", Ui.Right, new(-12, 2), new(132, 70), Ui.Right), "", 34);
        c._purchaseButtonControl = label;
        c._notifIcon = Dot(rt.transform, Ui.TopRight, new(-10, -10));
        return rt.gameObject;
    }

    // ---- the list screens ----

    private static GameObject BuildList<TScreen, TCard, TPanel>(EnumBase.Features feature, string title, bool relic)
        where TScreen : UpgradeListController, new() where TCard : UpgradeCardElement, new() where TPanel : GachaPanelController, new()
    {
        var (root, _, panel) = Ui.ScreenRoot(feature.ToString(), 20, ScreenPanel);
        panel.anchoredPosition = new(0, ScreenPanelY);
        // The controller is added before the children because the close button's handler and the
        // fields filled below both need it.
        var c = root.AddComponent<TScreen>();
        c.FeatureType = feature;
        c.PopIn = true;
        Title(panel.transform, title);
        FeatureInfoButtonClick.Add(panel.transform, feature, Ui.TopLeft, new(64, -64));
        Close(panel.transform, c);
        c._gachaPanel = BuildPanel<TPanel>(panel.transform, new(0, -110));

        // The 640 is made of the gacha panel's offset and height (110 + 470), the 30 under the
        // list and a gap of 30 between the two, which leaves the list 1000 high. A change of
        // GachaPanelSize or of the panel's offset must be carried into it.
        var view = Ui.Rect(panel.transform, "List", Ui.Bottom, new(0, 30), new(CardSize.X, ScreenPanel.Y - 640));
        view.gameObject.AddComponent<RectMask2D>();
        // The image is fully transparent and there to catch input: with raycast on, a drag that
        // starts in the gap between two cards still reaches the scroll view.
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect(view.transform, "Content", Ui.Top, Vector2.Zero, new(0, 0));
        scroll.content = content;
        // The card is built in place under the content and not loaded by path. The same object
        // serves the recycling list and the controller as template, so both references must stay
        // on one card.
        var card = BuildCard<TCard>(content.transform, relic);
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.itemSpacing = 16;
        list.paddingStart = 4;
        list.itemTemplates.Add(card);
        c._scrollView = list;
        c._itemTemplate = card;
        return root;
    }

    /// <summary>
    /// Builds the card shared by the skill and relic lists: icon and level on the left, texts in
    /// the middle, price and actions on the right. The middle texts end at x 670 (250 + 420) or 680
    /// (250 + 430), and the action buttons begin at 680 (980 − 30 − 270).
    /// </summary>
    private static GameObject BuildCard<T>(Transform content, bool relic) where T : UpgradeCardElement, new()
    {
        var rt = Ui.Rect(content, "Card", Ui.Center, Vector2.Zero, CardSize);
        Ui.Image(rt, UiArt.Panel);
        var c = rt.gameObject.AddComponent<T>();
        var t = rt.transform;

        var frame = Ui.Rect(t, "Icon", Ui.Left, new(130, 8), new(200, 200), Ui.Center);
        Ui.Image(frame, UiArt.Cell);
        // Only relic cards get this background, so code shared by both card types cannot count on
        // the field being set. It is created before the image and the border so that they lie over
        // it.
        if (relic) c._rarityBackground = Ui.Image(Ui.Fill(frame.transform, "Rarity", 10), null);
        c._image = Ui.Image(Ui.Fill(frame.transform, "Image", 28), null);
        c._image.preserveAspect = true;
        c._borderRarity = Ui.Image(Ui.Fill(frame.transform, "Border"), null);
        var lv = Ui.Rect(frame.transform, "Level", Ui.Bottom, new(0, -26), new(150, 50));
        Ui.Image(lv, UiArt.Pill);
        Ui.Text(Ui.Rect(lv.transform, "Lv", Ui.Left, new(14, 0), new(50, 44), Ui.Left), L("#level_label"), 28, Palette.Muted);
        c._level = Ui.Text(Ui.Rect(lv.transform, "Value", Ui.Right, new(-18, 0), new(70, 44), Ui.Right), "0", 32, Palette.Gold);

        c._name = Ui.Text(Ui.Rect(t, "Name", Ui.TopLeft, new(250, -16), new(420, 56), Ui.TopLeft), "", 40, Palette.Gold, TextAnchor.MiddleLeft);
        var details = Ui.Text(Ui.Rect(t, "Details", Ui.TopLeft, new(250, -72), new(430, 96), Ui.TopLeft), "", 28, Palette.Text, TextAnchor.UpperLeft, bold: false);
        // Lets markup in the description take effect instead of being shown as plain characters.
        details.richText = true;
        c._details = details;
        // The text lines are stacked without gaps: the details end 168 below the top, which is 102
        // above the bottom of the 270 high card, just where this row ends (56 + 46). A taller line
        // must push its neighbours.
        var values = Ui.Rect(t, "Values", BottomLeft, new(250, 56), new(430, 46), BottomLeft);
        c._currentValue = Ui.Text(Ui.Rect(values.transform, "Current", Ui.Left, Vector2.Zero, new(150, 46), Ui.Left), "", 34, Color.white, TextAnchor.MiddleLeft);
        var next = Ui.Rect(values.transform, "Next", Ui.Left, new(150, 0), new(280, 46), Ui.Left);
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Left, new(20, 0), 36);
        c._nextValue = Ui.Text(Ui.Rect(next.transform, "Value", Ui.Left, new(50, 0), new(220, 46), Ui.Left), "", 34, Palette.Positive, TextAnchor.MiddleLeft);
        // The group holds the arrow and the next value, so hiding it removes both and leaves the
        // current value in place.
        c._nextValueInforGrp = next.gameObject;
        c._rateText = Ui.Text(Ui.Rect(t, "Rate", BottomLeft, new(250, 14), new(430, 40), BottomLeft), "", 28, Palette.Muted, TextAnchor.MiddleLeft, bold: false);

        var price = Ui.Rect(t, "Price", Ui.TopRight, new(-40, -40), new(240, 56), Ui.TopRight);
        var priceText = price.gameObject.AddComponent<CurencyTextController>();
        priceText.Icon = Ui.Icon(price.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gold), Ui.Left, new(28, 0), 50);
        priceText.Text = Ui.Text(Ui.Rect(price.transform, "Amount", Ui.Left, new(62, 0), new(178, 56), Ui.Left), "", 36, Color.white, TextAnchor.MiddleLeft);
        c._priceText = priceText;
        // The whole price group, so that the icon and the amount are hidden or shown together.
        c._currencyGroup = price.gameObject;

        var up = Ui.Rect(t, "Upgrade", BottomRight, new(-30, 40), new(270, 110), BottomRight);
        var (upButton, upCaption) = Ui.Button(up, UiArt.GreenButton, "", 34);
        c._upgradeButton = upButton;
        // Has to follow the Ui.Button call: no image is added to this rect here, so the lookup
        // relies on the button having put its art there.
        c._upgradeButtonImage = up.GetComponent<Image>();
        c._upgradeText = upCaption;
        c._notifIcon = Dot(up.transform, Ui.TopRight, new(-6, -6));

        // Sell lies exactly over the upgrade button, and the not owned label covers the same
        // corner. Both start hidden, so the card opens in its upgrade form, and code that shows
        // one of them must hide the others.
        var sell = Ui.Rect(t, "Sell", BottomRight, new(-30, 40), new(270, 110), BottomRight);
        var (sellButton, sellCaption) = Ui.Button(sell, UiArt.PrimaryButton, "", 30);
        c._sellButton = sellButton;
        c._sellText = sellCaption;
        sell.gameObject.SetActive(false);

        var notOwned = Ui.Rect(t, "NotOwned", BottomRight, new(-30, 60), new(270, 70), BottomRight);
        Ui.Text(notOwned, L("#not_owned"), 34, Palette.Muted);
        notOwned.gameObject.SetActive(false);
        c._notOwnedText = notOwned.gameObject;

        // The offset of 300 puts the button just left of the price, which reaches 280 in from the
        // right edge (40 + 240). It starts hidden.
        var toMax = Ui.Rect(t, "UpToMax", Ui.TopRight, new(-300, -20), new(80, 80), Ui.TopRight);
        c._upToMaxButton = Ui.Button(toMax, UiArt.RoundButton);
        Ui.Text(Ui.Fill(toMax.transform, "Max"), "MAX", 24, Palette.Ink);
        toMax.gameObject.SetActive(false);
        return rt.gameObject;
    }

    // ---- level rewards ----

    private static GameObject BuildLevelRewards<T>(EnumBase.Features feature, string rowPath) where T : GachaLevelRewardController, new()
    {
        // Unlike the card screens, this popup uses a plain scroll view with a layout group, so its
        // rows are stacked by the layout and not recycled.
        var (root, _, panel) = Ui.ScreenRoot(feature.ToString(), 30, new(980, 1500), tapOutsideCloses: true);
        var c = root.AddComponent<T>();
        c.FeatureType = feature;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c.ResourceApperType = ShowResourceType.Never;
        Title(panel.transform, "#gacha_level_rewards");
        Close(panel.transform, c);
        // The view is 20 wider than a row, a margin of 10 on each side. Its height shows five
        // whole rows (5 × 230 + 4 × 14 = 1206) and the start of a sixth.
        var view = Ui.Rect(panel.transform, "List", Ui.Bottom, new(0, 30), new(LevelRowSize.X + 20, 1300));
        view.gameObject.AddComponent<RectMask2D>();
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect(view.transform, "Content", Ui.Top, Vector2.Zero, new(LevelRowSize.X + 20, 0));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.UpperCenter;
        scroll.content = content;
        c._scrollRect = scroll;
        c._itemParent = content.transform;
        c._itemTemplate = Resources.Load<GameObject>(rowPath);
        return root;
    }

    private static GameObject BuildLevelRow<T>() where T : GachaLevelRewardRow, new()
    {
        var rt = GameObject.CreateUI(typeof(T).Name).rectTransform!;
        rt.sizeDelta = LevelRowSize;
        Ui.Image(rt, UiArt.PanelLight);
        var c = rt.gameObject.AddComponent<T>();
        var badge = Ui.Rect(rt.transform, "Level", Ui.Left, new(80, 0), new(120, 120), Ui.Center);
        c._backgroundLevelImg = Ui.Image(badge, UiArt.Star);
        c._levelText = Ui.Text(Ui.Fill(badge.transform, "Text"), "1", 40, Palette.Ink);
        c._levelSlider = Bar(rt.transform, "Exp", Ui.TopLeft, new(160, -24), new(420, 44), out var fill);
        c._levelSlider.GetComponent<RectTransform>()!.pivot = new(0, 1);
        // The fill image is kept here, where the gacha panel discards it, so that the row's code
        // can change the look of the bar as well as its value.
        c._sliderFillImage = fill;
        c._expText = Ui.Text(Ui.Fill(c._levelSlider.transform, "Text"), "", 28);
        // The strip is 440 wide and holds three reward cells of 130 with gaps of 10 (410); a
        // fourth would need 550 and reach under the claim button, which begins at x 626.
        var items = Ui.Rect(rt.transform, "Rewards", BottomLeft, new(160, 14), new(440, 140), BottomLeft);
        var h = items.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childAlignment = TextAnchor.MiddleLeft;
        c._itemParent = items.transform;
        // This path is registered by RegisterCell and not by Register, so that call must have been
        // made before a row is built.
        c._itemTemplate = Resources.Load<GameObject>(GachaCellPath);
        var claim = Ui.Rect(rt.transform, "Claim", Ui.Right, new(-24, 0), new(250, 104), Ui.Right);
        var (button, _) = Ui.Button(claim, UiArt.GreenButton, L("#claim"), 40);
        c._claimButton = button;
        c._notifObject = Dot(claim.transform, Ui.TopRight, new(-6, -6));
        // The done mark sits in the area of the claim button and starts hidden; the row's code has
        // to swap the two.
        c._doneObject = Ui.Icon(rt.transform, "Done", UiArt.Selected, Ui.Right, new(-150, 0), 96).gameObject;
        c._doneObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A smaller item cell for the reward rows.</summary>
    public const string GachaCellPath = "Prefabs/UI/Objects/GachaRewardCell";

    /// <summary>
    /// Reuses the reward popup's cell and changes only the size of its root. At 130 it fits the 140
    /// high reward strip of a level row.
    /// </summary>
    public static void RegisterCell() => TemplateRegistry.Register(GachaCellPath, () =>
    {
        var cell = RewardPopupBuilder.BuildCell();
        ((RectTransform)cell.transform).sizeDelta = new(130, 130);
        return cell;
    });

    // ---- the rate popup ----

    private static GameObject BuildRateInfo()
    {
        // One template serves both gachas and nothing in it depends on which is shown; that choice
        // is read from GachaRateInforManager.Type, which must be set before the popup opens.
        var (root, _, panel) = Ui.ScreenRoot("GachaRateInfo", 32, new(860, 900), tapOutsideCloses: true);
        var c = root.AddComponent<GachaRateInfoController>();
        c.FeatureType = EnumBase.Features.GachaRateInfo;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c.ResourceApperType = ShowResourceType.Never;
        Title(panel.transform, "#gacha_rates", 560);
        Close(panel.transform, c);
        var levelRow = Ui.Rect(panel.transform, "LevelRow", Ui.Top, new(0, -150), new(700, 110));
        var prev = Ui.Rect(levelRow.transform, "Previous", Ui.Left, new(55, 0), new(110, 110), Ui.Center);
        Ui.Button(prev, UiArt.RoundButton, () => c.OnNextLevel(false));
        // The same arrow art serves both directions, turned by half a circle for the previous
        // level.
        Ui.Icon(prev.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56).rectTransform.localAngle = 180;
        var next = Ui.Rect(levelRow.transform, "Next", Ui.Right, new(-55, 0), new(110, 110), Ui.Center);
        Ui.Button(next, UiArt.RoundButton, () => c.OnNextLevel(true));
        Ui.Icon(next.transform, "Arrow", UiArt.Arrow, Ui.Center, Vector2.Zero, 56);
        c._levelText = Ui.ShadowText(levelRow.transform, "Level", "", 50, Ui.Center, Vector2.Zero, new(440, 90), Palette.Gold);
        // The list does not scroll, so its height limits the rates: five rows need 5 × 90 + 4 × 14
        // = 506 of the 560, while six would need 610.
        var list = Ui.Rect(panel.transform, "Rates", Ui.Top, new(0, -290), new(700, 560));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.UpperCenter;
        c._itemParent = list.transform;
        c._itemTemplate = Resources.Load<GameObject>(RateRowPath);
        return root;
    }

    /// <summary>
    /// The two texts share the 700 width exactly: 30 margin, 420 for the rarity, 220 for the rate
    /// and 30 margin. Widening one means narrowing the other.
    /// </summary>
    private static GameObject BuildRateRow()
    {
        var rt = GameObject.CreateUI("GachaRateItem").rectTransform!;
        rt.sizeDelta = new(700, 90);
        Ui.Image(rt, UiArt.PanelLight);
        var c = rt.gameObject.AddComponent<GachaRateItemElementController>();
        c._rarityText = Ui.Text(Ui.Rect(rt.transform, "Rarity", Ui.Left, new(30, 0), new(420, 80), Ui.Left), "", 40, Palette.Ink, TextAnchor.MiddleLeft);
        c._rateText = Ui.Text(Ui.Rect(rt.transform, "Rate", Ui.Right, new(-30, 0), new(220, 80), Ui.Right), "", 42, Palette.Ink, TextAnchor.MiddleRight);
        return rt.gameObject;
    }
}
