/*
 * Builds the lucky roulette and daily ad pack screens in code. RouletteWiring.Install registers
 * one builder per screen under its feature's template path, and Reset resets the two managers
 * behind them. A builder makes the common shell with Screen, adds the controller and assigns the
 * labels, buttons and containers it creates to that controller's fields. Repeated pieces, such as
 * wheel slots, divider lines, rows and reward cells, are handed over as functions that the
 * controllers can call with a parent. Rows and slots stay inactive until their fields are set, an
 * order that new builders should keep.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Shop;

/// <summary>The lucky roulette's and the daily ad packs' part of the composition root: their templates and the shell's seams.</summary>
public static class RouletteWiring
{
    public static void Install()
    {
        RouletteScreenBuilders.Register();
    }

    /// <summary>
    /// Resets the state of both managers but does not undo the template registration made by
    /// Install.
    /// </summary>
    public static void Reset()
    {
        LuckyRouletteManager.Reset();
        DailyAdsManager.Reset();
    }
}

/// <summary>Templates of the lucky roulette and daily ad pack screens (layout constants beside the builders).</summary>
public static class RouletteScreenBuilders
{
    public const string WheelSprite = "Images/Roulette/Wheel";
    public const string PointerSprite = "Images/Roulette/Pointer";
    public const string LineSprite = "Images/Roulette/Line";
    public const string HubSprite = "Images/Roulette/Hub";
    public const string RouletteIcon = "Images/Features/LuckyRoulette";
    public const string DailyAdsIcon = "Images/Features/DailyAds";
    /// <summary>
    /// The wheel's measures derive from this: slots sit at 820 × 0.33 = 270.6 from the centre and
    /// divider lines are 820 × 0.44 = 360.8 long, both inside the disc's radius of 410. Changing it
    /// also means checking the fixed offsets of the key balance and spin button below the wheel.
    /// </summary>
    public const float WheelSize = 820f;
    /// <summary>
    /// Leaves room for the tab pages: they start 230 below the top and are 1380 high, so they end
    /// at 1610 of 1640.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 1640);

    public static void Register()
    {
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.LuckyRoulette), BuildRoulette);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.DailyAds), BuildDailyAds);
    }

    private static string L(string key) => GameSystems.GetLocalize(key);

    private static ItemElementController Cell(Transform parent)
    {
        // The cell template must be loadable from CellPath and carry an ItemElementController. The
        // null-forgiving marks check nothing at run time, so a missing component would reach the
        // caller as null.
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(RewardPopupBuilder.CellPath)!, parent);
        go.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        return go.GetComponent<ItemElementController>()!;
    }

    /// <summary>
    /// Common shell of both screens. It passes no size to ScreenRoot and places its own panel
    /// inside the frame it gets back, 60 below the centre.
    /// </summary>
    private static (GameObject Root, RectTransform Panel) Screen(string name, string title)
    {
        var (root, _, frame) = Ui.ScreenRoot(name, 25, null);
        var panel = Ui.Rect(frame.transform, "MainUI", Ui.Center, new(0, -60), PanelSize);
        // The panel image takes raycasts, so a tap on an empty part of the panel lands on it and
        // not on what lies behind.
        Ui.Image(panel, UiArt.Panel, raycast: true);
        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 40), new(660, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", L(title), 56, Ui.Center, new(0, 6), new(600, 100));
        return (root, panel);
    }

    private static Button Close(RectTransform panel, FeatureBaseController c)
    {
        // Pivoted on its centre and offset by (10, 10), so the button straddles the panel's corner
        // instead of sitting inside it.
        var close = Ui.Rect(panel.transform, "Close", Ui.TopRight, new(10, 10), new(100, 100), Ui.Center);
        var b = Ui.Button(close, UiArt.Close);
        // Adding the button to the controller's list is what ties it to closing; no click listener
        // is attached here.
        c._closeButtons.Add(b);
        return b;
    }

    // ---- the lucky roulette ----

    private static GameObject BuildRoulette()
    {
        var (root, panel) = Screen("LuckyRoulette", "#lucky_roulette");
        var c = root.AddComponent<LuckyRouletteController>();
        c.FeatureType = EnumBase.Features.LuckyRoulette;
        Close(panel, c);
        FeatureInfoButtonClick.Add(panel.transform, EnumBase.Features.LuckyRoulette, Ui.TopLeft, new(64, -64));

        // Two tabs, each with its badge.
        var tabs = Ui.Rect(panel.transform, "Tabs", Ui.Top, new(0, -110), new(760, 110));
        // The group keeps the two toggles exclusive, so switching one tab on switches the other
        // off.
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var badges = new List<GameObject>();
        // Index 0 is the spin tab and index 1 the daily tab, in the captions, toggles and badges
        // alike. The badge assignments after the loop rely on this order, so reorder them
        // together.
        string[] captions = ["#spin", "#daily"];
        for (int i = 0; i < 2; i++)
        {
            // Tabs are 370 wide at a step of 390: they cover 0 to 370 and 390 to 760, which fills
            // the 760 wide strip with a gap of 20.
            var rt = Ui.Rect(tabs.transform, "Tab" + i, Ui.Left, new(i * 390, 0), new(370, 104));
            var bg = Ui.Image(rt, HomeArt.TabNormal, raycast: true);
            var on = Ui.Image(Ui.Fill(rt.transform, "On"), HomeArt.TabSelected);
            var t = rt.gameObject.AddComponent<Toggle>();
            t.targetGraphic = bg;
            // The toggle shows this graphic while it is on, so the selected look covers the normal
            // background without code in the controller.
            t.graphic = on;
            t.group = group;
            Ui.ShadowText(rt.transform, "Text", L(captions[i]), 46, Ui.Center, new(0, 6), new(330, 90));
            badges.Add(Ui.Icon(rt.transform, "Badge", UiArt.RedDot, Ui.TopRight, new(-16, -16), 40).gameObject);
            toggles.Add(t);
        }
        c.toggleTab = toggles.ToArray();
        c.notiSpin = badges[0];
        c.notiDaily = badges[1];

        var spinTab = Ui.Rect(panel.transform, "SpinTab", Ui.Top, new(0, -230), new(940, 1380));
        // Switched off before BuildWheel adds the controller, so that component is not on an
        // active object while its fields are still empty. The daily tab below follows the same
        // order, and both pages start hidden until one is chosen.
        spinTab.gameObject.SetActive(false);
        c.spinTab = spinTab.gameObject;
        c.spinWheelController = BuildWheel(spinTab);

        var dailyTab = Ui.Rect(panel.transform, "DailyTab", Ui.Top, new(0, -230), new(940, 1380));
        dailyTab.gameObject.SetActive(false);
        c.dailyTab = dailyTab.gameObject;
        c.dailyRewardController = BuildDaily(dailyTab);
        return root;
    }

    private static SpinWheelController BuildWheel(RectTransform tab)
    {
        var wheel = tab.gameObject.AddComponent<SpinWheelController>();
        var area = Ui.Rect(tab.transform, "Wheel", Ui.Top, new(0, -60), new(WheelSize, WheelSize));
        // The holder carries the disc and is the transform given to the controller, while the hub
        // and pointer hang on the area around it. Turning the holder therefore leaves those two
        // still.
        var holder = Ui.Rect(area.transform, "Holder", Ui.Center, Vector2.Zero, new(WheelSize, WheelSize), Ui.Center);
        Ui.Image(Ui.Fill(holder.transform, "Disc"), WheelSprite);
        wheel.holder = holder.transform;
        wheel.radius = WheelSize * 0.33f;
        wheel.elementPrefab = BuildSlot;
        wheel.linePrefab = parent =>
        {
            // The pivot is at the bottom middle and sits on the wheel's centre, so rotating a line
            // swings it like a clock hand. The hub, 200 across and created after the holder,
            // covers the inner 100 of its length.
            var line = Ui.Rect(parent, "Line", Ui.Center, Vector2.Zero, new(10, WheelSize * 0.44f), new Vector2(0.5f, 0f));
            Ui.Image(line, LineSprite);
            return line.gameObject;
        };
        var hub = Ui.Rect(area.transform, "Hub", Ui.Center, Vector2.Zero, new(200, 200), Ui.Center);
        Ui.Image(hub, HubSprite);
        wheel.heroImage = Ui.Icon(hub.transform, "Hero", UiArt.Star, Ui.Center, new(0, 4), 150);
        Ui.Icon(area.transform, "Pointer", PointerSprite, Ui.Top, new(0, 30), 120);

        // The key balance and the spin button with its price.
        var keys = Ui.Rect(tab.transform, "Keys", Ui.Top, new(0, -920), new(420, 80));
        Ui.Image(keys, UiArt.Pill, Palette.Dim.WithAlpha(0.6f));
        Ui.Icon(keys.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.SpinKey), Ui.Left, new(50, 0), 64);
        Ui.Text(Ui.Rect(keys.transform, "Caption", Ui.Left, new(90, 0), new(200, 70)), L("#money_spinkey"), 36, Palette.Muted, TextAnchor.MiddleLeft);
        wheel.keyQuantity = Ui.Text(Ui.Rect(keys.transform, "Value", Ui.Right, new(-30, 0), new(100, 70)), "0", 44, Palette.Accent, TextAnchor.MiddleRight);

        var spin = Ui.Rect(tab.transform, "Spin", Ui.Top, new(0, -1030), new(480, 160));
        wheel.spinButton = Ui.Button(spin, UiArt.GreenButton);
        Ui.ShadowText(spin.transform, "Text", L("#spin"), 60, Ui.Center, new(-60, 8), new(260, 110));
        Ui.Icon(spin.transform, "Key", HomeArt.Money(EnumBase.MoneyTypes.SpinKey), Ui.Center, new(110, 8), 70);
        wheel.keyPrice = Ui.Text(Ui.Rect(spin.transform, "Price", Ui.Center, new(170, 8), new(60, 80)), "1", 50, Color.white);
        return wheel;
    }

    /// <summary>
    /// Makes one empty wheel slot at the holder's centre; moving it out to the radius and filling
    /// in icon, amount and rate is left to the caller.
    /// </summary>
    private static SpinElement BuildSlot(Transform holder)
    {
        var rt = Ui.Rect(holder, "Slot", Ui.Center, Vector2.Zero, new(170, 220), Ui.Center);
        // Inactive while it is put together, so the SpinElement does not become active before its
        // image and texts are assigned. The last step switches it back on.
        rt.gameObject.SetActive(false);
        var e = rt.gameObject.AddComponent<SpinElement>();
        e.image = Ui.Icon(rt.transform, "Icon", UiArt.Star, Ui.Center, new(0, 30), 100);
        e.quantityText = Ui.ShadowText(rt.transform, "Amount", "", 44, Ui.Center, new(0, -50), new(170, 60), Palette.Text);
        var rate = Ui.Rect(rt.transform, "Rate", Ui.Top, new(0, 8), new(90, 44));
        Ui.Image(rate, UiArt.Pill, Palette.Dim.WithAlpha(0.55f));
        e.rateText = Ui.Text(Ui.Fill(rate.transform, "Text", 2), "", 30, Palette.Accent);
        rt.gameObject.SetActive(true);
        return e;
    }

    private static DailyRewardRouletteController BuildDaily(RectTransform tab)
    {
        var d = tab.gameObject.AddComponent<DailyRewardRouletteController>();
        d.descriptionDailyRoulette = Ui.Text(Ui.Rect(tab.transform, "Description", Ui.Top, new(0, -10), new(880, 90)), "", 36, Palette.Muted, bold: false);
        var time = Ui.Rect(tab.transform, "PlayTime", Ui.Top, new(0, -110), new(600, 80));
        Ui.Image(time, UiArt.Pill, Palette.Dim.WithAlpha(0.6f));
        d.timePlayText = Ui.Text(Ui.Fill(time.transform, "Text", 6), "", 40, Palette.Accent);
        // Covers 210 to 1210 from the top, and the claim-all button starts at 1220 of the page's
        // 1380. Six rows of 150 with gaps of 14 need 970 of the 1000 available.
        var list = Ui.Rect(tab.transform, "List", Ui.Top, new(0, -210), new(900, 1000));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.UpperCenter;
        d.listParent = list.transform;
        d.rowTemplate = BuildDailyRow;
        var all = Ui.Rect(tab.transform, "ClaimAll", Ui.Bottom, new(0, 20), new(440, 140));
        var (button, caption) = Ui.Button(all, UiArt.GreenButton, L("#claim_all"), 50);
        d.buttonClaimAll = button;
        d.textClaimAll = caption;
        // Created last and stretched over the page, so once shown it lies above the rows and
        // buttons and its raycast image takes their taps. It starts hidden, and the controller
        // gets it as blockPanel.
        var block = Ui.Fill(tab.transform, "Offline");
        Ui.Image(block, UiArt.PanelLight, raycast: true);
        Ui.Text(Ui.Fill(block.transform, "Text", 80), L("#no_internet"), 44, Palette.Ink);
        block.gameObject.SetActive(false);
        d.blockPanel = block.gameObject;
        return d;
    }

    /// <summary>
    /// Makes one row, inactive until its fields are set as in BuildSlot. Across its 900 width the
    /// time cell takes 20 to 170, the rewards 190 to 570 and the button 600 to 880.
    /// </summary>
    private static DailyRouletteRewardElement BuildDailyRow(Transform parent)
    {
        var rt = Ui.Rect(parent, "DailyRow", Ui.Center, Vector2.Zero, new(900, 150));
        rt.gameObject.SetActive(false);
        Ui.Image(rt, UiArt.PanelLight);
        var e = rt.gameObject.AddComponent<DailyRouletteRewardElement>();
        var time = Ui.Rect(rt.transform, "Time", Ui.Left, new(20, 0), new(150, 120));
        Ui.Image(time, UiArt.Cell);
        e.timePlay = Ui.Text(Ui.Fill(time.transform, "Text", 8), "", 36, Palette.Text);
        var rewards = Ui.Rect(rt.transform, "Rewards", Ui.Left, new(190, 0), new(380, 140));
        var h = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childAlignment = TextAnchor.MiddleLeft;
        e.rewardAnchor = rewards.transform;
        // Passed as a function, not a finished cell, so the row can make as many reward cells as
        // it needs under its anchor.
        e._itemElementTemplate = Cell;
        var claim = Ui.Rect(rt.transform, "Claim", Ui.Right, new(-20, 0), new(280, 110));
        var (cb, cl) = Ui.Button(claim, UiArt.GreenButton, L("#claim"), 40);
        e.buttonClaim = cb;
        e.textClaim = cl;
        // Lies exactly where the claim button does, so the two are alternatives: the element has
        // to show one at a time. Both leave here active.
        var ads = Ui.Rect(rt.transform, "WatchAds", Ui.Right, new(-20, 0), new(280, 110));
        e.buttonWatchAds = Ui.Button(ads, UiArt.BlueButton);
        Ui.Icon(ads.transform, "Video", "Images/UI/VideoIcon", Ui.Left, new(44, 4), 60);
        e.textWatchAds = Ui.ShadowText(ads.transform, "Text", "", 34, Ui.Center, new(34, 6), new(190, 90));
        rt.gameObject.SetActive(true);
        return e;
    }

    // ---- the daily ad packs ----

    private static GameObject BuildDailyAds()
    {
        var (root, panel) = Screen("DailyAds", "#daily_ads");
        var c = root.AddComponent<DailyAdsController>();
        c.FeatureType = EnumBase.Features.DailyAds;
        Close(panel, c);
        var countdown = Ui.Rect(panel.transform, "Countdown", Ui.Top, new(0, -120), new(700, 80));
        Ui.Image(countdown, UiArt.Pill, Palette.Dim.WithAlpha(0.6f));
        c._countDownText = Ui.Text(Ui.Fill(countdown.transform, "Text", 6), "", 38, Palette.Accent);
        // Ends at 1530 of the panel's 1640. Four rows of 300 with gaps of 20 need 1260 of the 1300
        // available; a fifth would need 1580.
        var list = Ui.Rect(panel.transform, "Packs", Ui.Top, new(0, -230), new(900, 1300));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        layout.childAlignment = TextAnchor.UpperCenter;
        c._itemParentTransform = list.transform;
        c._adsPackItemTemplate = BuildPackRow;
        return root;
    }

    private static DailyAdsItemElementController BuildPackRow(Transform parent)
    {
        var rt = Ui.Rect(parent, "Pack", Ui.Center, Vector2.Zero, new(900, 300));
        // The same inactive-then-active bracket as in the other row builders: the controller's
        // references are complete before the row is switched on.
        rt.gameObject.SetActive(false);
        Ui.Image(rt, UiArt.PanelLight);
        var e = rt.gameObject.AddComponent<DailyAdsItemElementController>();
        e._titleText = Ui.Text(Ui.Rect(rt.transform, "Title", Ui.TopLeft, new(30, -16), new(560, 60)), "", 42, Palette.Ink, TextAnchor.MiddleLeft);
        e._limitText = Ui.Text(Ui.Rect(rt.transform, "Limit", Ui.TopRight, new(-30, -16), new(280, 60)), "", 36, Palette.Ink, TextAnchor.MiddleRight, bold: false);
        var rewards = Ui.Rect(rt.transform, "Rewards", Ui.Left, new(30, -30), new(500, 170));
        var h = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 12;
        h.childAlignment = TextAnchor.MiddleLeft;
        e._itemParentTransform = rewards.transform;
        e._itemElementTemplate = Cell;
        var watch = Ui.Rect(rt.transform, "Watch", Ui.Right, new(-30, -30), new(300, 120));
        e._viewAdsButton = Ui.Button(watch, UiArt.BlueButton);
        Ui.Icon(watch.transform, "Video", "Images/UI/VideoIcon", Ui.Left, new(50, 4), 64);
        Ui.ShadowText(watch.transform, "Text", L("#watch"), 42, Ui.Center, new(36, 6), new(190, 90));
        e._notifIcon = Ui.Icon(watch.transform, "Badge", UiArt.RedDot, Ui.TopRight, new(-6, -6), 40).gameObject;
        // The done mark falls within the span of the watch button, so the two are meant as
        // alternatives. It is kept as a whole object, like the badge and the waiting line, so that
        // one SetActive call hides it. None of the three is hidden here; their first state is up
        // to the row's controller.
        e._doneIcon = Ui.Icon(rt.transform, "Done", UiArt.Selected, Ui.Right, new(-120, -30), 110).gameObject;
        e._waitingText = Ui.Text(Ui.Rect(rt.transform, "Waiting", Ui.Right, new(-30, -100), new(300, 50)), L("#daily_ads_waiting"), 28, Palette.Ink, bold: false).gameObject;
        rt.gameObject.SetActive(true);
        return e;
    }
}
