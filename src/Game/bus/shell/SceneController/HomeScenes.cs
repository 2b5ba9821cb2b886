/*
 * Builds the object trees of the splash scene, the home scene and the battle tab in code.
 * RegisterTemplates stores each builder under a path, and FromTemplate loads a scene's template by
 * path and instantiates it. The builders place objects and hand references to controller
 * components, which do their work once the template is instantiated. The home scene gives its
 * Panels object to the tab bar as the parent for tab content, and the battle tab takes its height
 * from the home scene's bar constants, so these layouts must change together.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The templates of the splash and home scenes and of the home screens; the composition root (<see cref="GameRoot"/>)
/// registers the scenes over them.
/// </summary>
public static class HomeScenes
{
    /// <summary>Templates of the home screens (process-wide; registering again replaces them).</summary>
    public static void RegisterTemplates()
    {
        RewardPopupBuilder.Register();
        SmallScreenBuilders.Register();
        // Registered under the path that GameSystems derives from the feature, not under a
        // constant like the two scenes, so both sides agree on the key.
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.MainHome), BattleTabBuilder.Build);
        TemplateRegistry.Register(SplashSceneBuilder.Path, SplashSceneBuilder.Build);
        TemplateRegistry.Register(HomeSceneBuilder.Path, HomeSceneBuilder.Build);
    }

    // Scene contents are templates too, so every component has its fields before its Awake runs.
    internal static void FromTemplate(string path)
    {
        new GameObject("EventSystem");
        var template = Resources.Load<GameObject>(path);
        // A missing template leaves the scene with only its EventSystem object; the log entry is
        // the sole sign of it.
        if (template is null) { Log.Error("Scene template missing: " + path); return; }
        EngineObject.Instantiate(template);
    }
}

/// <summary>Layout of the splash scene: the logo, the title and the tap-to-start prompt over the whole screen.</summary>
public static class SplashSceneBuilder
{
    public const string Path = "Prefabs/Scenes/SplashScene";

    public static GameObject Build()
    {
        var canvas = Canvas.Create("SplashCanvas");
        var root = canvas.transform;
        Ui.Image(Ui.Fill(root, "Background"), HomeArt.SplashBackground);
        Ui.Icon(root, "Logo", HomeArt.Logo, Ui.Center, new(0, 330), 620);
        Ui.ShadowText(root, "Title", GameSystems.GetLocalize("#game_title"), 104, Ui.Center, new(0, -40), new(1000, 140), Palette.Gold);
        Ui.ShadowText(root, "Subtitle", GameSystems.GetLocalize("#game_tagline"), 44, Ui.Center, new(0, -140), new(1000, 70), Palette.Muted);
        var prompt = Ui.ShadowText(root, "TapToStart", GameSystems.GetLocalize("#tap_to_start"), 56, new(0.5f, 0), new(0, 300), new(900, 90));
        var tap = Ui.Fill(root, "TapButton");
        // Alpha 0 makes the image invisible, while raycast keeps it able to receive taps. It fills
        // the canvas, so a tap anywhere counts and not only one on the prompt.
        var img = Ui.Image(tap, null, new Color(0, 0, 0, 0), raycast: true);
        var button = tap.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = SelectableTransition.None;
        // Starts switched off, so taps do nothing until the button's object is activated.
        // SplashScreneController receives the button and the prompt below.
        tap.gameObject.SetActive(false);
        Ui.ShadowText(root, "Version", "v" + GameSystems.ApplicationVersion, 30, new(1, 0), new(-40, 40), new(300, 50), Palette.Muted, TextAnchor.LowerRight).rectTransform.pivot = new(1, 0);

        var c = canvas.gameObject.AddComponent<SplashScreneController>();
        c._tapToStartText = prompt;
        c._tapButton = button;
        return canvas.gameObject;
    }
}

/// <summary>Layout of the home scene: background, tab panels, the profile and money bar on top, the tab bar below.</summary>
public static class HomeSceneBuilder
{
    /// <summary>
    /// BattleTabBuilder subtracts both heights from its own. Its vertical offset of 30 is half
    /// their difference, (230 - 170) / 2, and is written there as a plain number, so a change here
    /// needs a new offset there.
    /// </summary>
    public const float TabBarHeight = 230, TopBarHeight = 170;

    public const string Path = "Prefabs/Scenes/HomeScene";

    public static GameObject Build()
    {
        var canvas = Canvas.Create("HomeCanvas");
        var root = canvas.transform;
        Ui.Image(Ui.Fill(root, "Background"), HomeArt.Background);
        // Created after the background and before the bars, because later siblings draw on top:
        // tab content covers the background but stays under the top bar and the tab bar.
        var panels = Ui.Fill(root, "Panels");
        BuildTopBar(root);
        BuildTabBar(root, panels.transform);
        canvas.gameObject.AddComponent<HomeSceneController>();
        return canvas.gameObject;
    }

    private static void BuildTopBar(Transform root)
    {
        var profile = Ui.Rect(root, "Profile", new(0, 1), new(24, -22), new(290, 110), new(0, 1));
        Ui.Image(profile, HomeArt.Pill);
        var avatar = Ui.Rect(profile.transform, "Avatar", new(0, 0.5f), new(0, 0), new(120, 120), new(0, 0.5f));
        Ui.Image(avatar, HomeArt.RoundButton);
        // Falls back to the default picture both when the hero table is not loaded and when the
        // selected hero's row has no icon.
        var hero = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected).icon ?? "Images/Heroes/0_icon";
        var face = Ui.Icon(avatar.transform, "Face", hero, Ui.Center, new(0, 4), 104);
        // Only the icon is handed over, since the profile shows no hero name; the battle tab gives
        // the same component a name label as well.
        face.gameObject.AddComponent<Progression.BattleHeroView>()._icon = face;
        var p = profile.gameObject.AddComponent<ProfileController>();
        // The avatar takes x 0 to 120, so the name and the level bar start at 132, 12 beyond it.
        // The name is 150 wide and ends at 282, inside the 290 of the pill. The text stays empty
        // here, and ProfileController gets the label.
        p._playerNameText = Ui.Text(Ui.Rect(profile.transform, "Name", new(0, 0.5f), new(132, 22), new(150, 44), new(0, 0.5f)), "", 32, align: TextAnchor.MiddleLeft);
        var lvBg = Ui.Rect(profile.transform, "LevelBar", new(0, 0.5f), new(132, -22), new(140, 26), new(0, 0.5f));
        Ui.Image(lvBg, "Images/UI/BarFrame");
        var fill = Ui.Fill(lvBg.transform, "Fill", 3);
        p._levelSlider = Ui.Image(fill, "Images/UI/BarFill");
        // The Filled type lets the bar show part of its sprite by a fill amount, without resizing
        // the rectangle.
        p._levelSlider.type = ImageType.Filled;
        var badge = Ui.Rect(avatar.transform, "Level", new(1, 0), new(6, -6), new(54, 54), new(1, 0));
        Ui.Image(badge, HomeArt.Star);
        p._levelText = Ui.Text(Ui.Fill(badge.transform, "Text"), "1", 26, Palette.Ink);
        ResourceViewBuilder.Build(root);
    }

    private static BotHomeButtonGrpController BuildTabBar(Transform root, Transform panels)
    {
        var barRt = Ui.Rect(root, "BottomBar", new(0.5f, 0), new(0, 0), new(1080, TabBarHeight), new(0.5f, 0));
        Ui.Image(Ui.Fill(barRt.transform, "Back"), HomeArt.TabBar);
        var row = Ui.Rect(barRt.transform, "Buttons", new(0.5f, 0.5f), new(0, 0), new(1060, 200));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 0;
        // The position in this list is the tab's index: it also selects the icon in
        // HomeArt.TabIcons, the place in _btnList and the buttons that get badges below. Moving or
        // adding a tab means changing all of these and the loop's count of 5.
        string[] names = ["#shop", "#heroes", "#battle", "#upgrade", "#lab"];
        var buttons = new List<HomeFeatureButtonElement>();
        for (int i = 0; i < 5; i++)
        {
            // Five tabs of 180 with no spacing take 900 of the row's 1060; centring leaves 80 free
            // on each side.
            var b = Ui.Rect(row.transform, "Tab" + i, Ui.Center, Vector2.Zero, new(180, 180));
            var img = Ui.Image(b, HomeArt.TabNormal, raycast: true);
            var button = b.gameObject.AddComponent<Button>();
            button.targetGraphic = img;
            button.transition = SelectableTransition.Scale;
            var e = b.gameObject.AddComponent<HomeFeatureButtonElement>();
            e._buttonImage = Ui.Icon(b.transform, "Icon", HomeArt.TabIcons[i], Ui.Center, Vector2.Zero, 120);
            var label = Ui.ShadowText(b.transform, "Label", GameSystems.GetLocalize(names[i]), 36, new(0.5f, 0), new(0, 26), new(300, 50));
            // Keeps the label's parent rather than the label itself, so that switching it hides
            // everything ShadowText placed under that parent and not the front text alone.
            e._buttonText = label.transform.parent!.gameObject;
            e._buttonText.SetActive(false);
            var lockMark = Ui.Icon(b.transform, "Lock", HomeArt.Lock, new(1, 1), new(-30, -34), 56);
            lockMark.gameObject.SetActive(false);
            e._lockImage = lockMark.gameObject;
            e._selectedSprite = Resources.Load<Sprite>(HomeArt.TabSelected);
            e._normalSprite = Resources.Load<Sprite>(HomeArt.TabNormal);
            buttons.Add(e);
        }
        // The indexes follow the names list: 0 is the shop, 3 the upgrades and 4 the lab. The
        // heroes and battle tabs get no badge here.
        BadgeBuilder.Attach<ShopNotif>(buttons[0].transform, NotifId.ShopTotalNotif);
        BadgeBuilder.Attach<UpgradeTotalNotif>(buttons[3].transform, NotifId.UpgradeTotalNotif);
        BadgeBuilder.Attach<SearchingLabNotif>(buttons[4].transform, NotifId.SearchingLabChangeState);
        var bar = barRt.gameObject.AddComponent<BotHomeButtonGrpController>();
        bar._btnList = buttons;
        // The object that tab content goes under; it fills the canvas, which the battle tab's size
        // calculation relies on.
        bar._parentTransform = panels;
        return bar;
    }
}

/// <summary>Layout of the battle tab: the selected hero, the chapter card, the Battle button and the offer columns.</summary>
public static class BattleTabBuilder
{
    public static readonly Vector2 CardSize = new(940, 560);
    public const float HomeCardScale = 0.84f;

    public static GameObject Build()
    {
        var rt = GameObject.CreateUI("MainHome").rectTransform!;
        // Stretches over the parent, less 230 for the tab bar and 170 for the top bar, then moves
        // up 30 to share that margin unevenly. In a parent 1920 high the tab is 1520 high and runs
        // from 230 to 1750 above the bottom, exactly between the bars.
        rt.Set(Vector2.Zero, Vector2.One, Ui.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        // Added first and filled in below. That works because Awake runs on the instantiated copy,
        // so each field Awake needs must be set before this method returns.
        var c = rt.gameObject.AddComponent<HomeBattleContentController>();
        var t = rt.transform;

        // The selected hero on a glowing podium.
        Ui.Icon(t, "Podium", HomeArt.Podium, Ui.Center, new(0, 250), 520);
        // Without a hero table this is an empty row whose icon and name are null, so the lines
        // below use the default picture and an empty name.
        var heroRow = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        var heroIcon = Ui.Icon(t, "Hero", heroRow.icon ?? "Images/Heroes/0_icon", Ui.Center, new(0, 440), 420);
        var heroName = Ui.ShadowText(t, "HeroName", heroRow.name is null ? "" : GameSystems.GetLocalize(heroRow.name), 54, Ui.Center, new(0, 680), new(700, 80), Palette.Gold);
        // A tap on the hero opens the hero-and-chapter screen.
        var heroTap = heroIcon.gameObject.AddComponent<Button>();
        heroTap.targetGraphic = heroIcon;
        heroTap.transition = SelectableTransition.Scale;
        heroTap.onClick.AddListener(() => GameSystems.Instance.InitFeature(EnumBase.Features.ChapterSelect));
        // The icon must accept raycasts, or the button added to it would get no taps.
        heroIcon.raycastTarget = true;
        var heroView = heroIcon.gameObject.AddComponent<Progression.BattleHeroView>();
        (heroView._icon, heroView._name) = (heroIcon, heroName);

        // The chapter card (the pager's card in its home form); a tap opens the chapter pager.
        var card = Ui.Rect(t, "Chapter", Ui.Center, new(0, -170), CardSize);
        var chapterCard = Game.Bus.Progression.StageSelectBuilder.BuildCard(() => GameSystems.Instance.InitFeature(EnumBase.Features.StageSelect));
        chapterCard.transform.SetParent(card.transform, false);
        // Only the inner card is moved and scaled; its holder keeps CardSize, so the description
        // placed on the holder is not shrunk. The two changes make room for that text: a 940 by
        // 560 card at scale 0.84 is 470.4 high and would end 345.2 below the tab's centre, while
        // the description box begins 400 below it.
        chapterCard.rectTransform!.anchoredPosition = new(0, 60);
        // Smaller than on the pager, so it clears the right-hand feature column.
        chapterCard.transform.localScale = new Vector3(HomeCardScale, HomeCardScale, 1);
        c._stageSelectItemElement = chapterCard.GetComponent<Game.Bus.Progression.StageSelectItemElement>();
        c._mapDescriptions = Ui.Text(Ui.Rect(card.transform, "Description", new(0.5f, 0), new(0, -60), new(860, 110), new(0.5f, 0)), "", 38, Palette.Text, bold: false);

        // The Battle button with its energy price.
        var battle = Ui.Rect(t, "Battle", Ui.Center, new(0, -590), new(600, 190));
        // Gets no action here: HomeBattleContentController attaches the Battle click in its Awake,
        // and fills in the empty price label there too.
        c._battleButton = Ui.Button(battle, HomeArt.PrimaryButton);
        Ui.ShadowText(battle.transform, "Text", GameSystems.GetLocalize("#battle"), 76, Ui.Center, new(0, 26), new(560, 100));
        var price = Ui.Rect(battle.transform, "Price", Ui.Center, new(0, -44), new(240, 56));
        Ui.Icon(price.transform, "Energy", HomeArt.Money(EnumBase.MoneyTypes.Energy), new(0, 0.5f), new(40, 0), 56);
        c._priceText = Ui.Text(Ui.Rect(price.transform, "Value", new(0, 0.5f), new(70, 0), new(170, 56), new(0, 0.5f)), "", 40, Palette.Ink, TextAnchor.MiddleLeft);

        BuildOffers(t, c);
        BuildSideColumn(t);
        var cheat = Ui.Rect(t, "Cheat", new(0, 0), new(70, 70), new(100, 100));
        Ui.Button(cheat, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(EnumBase.Features.HomeCheats));
        // The whole button object is handed over, since ShowCheat switches it with the tester
        // setting.
        c._cheatButton = cheat.gameObject;
        return rt.gameObject;
    }

    /// <summary>
    /// Makes one round button that opens a feature. GameSystems.Instance is read at the click and
    /// not while the template is built, and the handler holds only the feature value, so it does
    /// not point back at template objects. BuildOffers finds the picture again by the child name
    /// Icon.
    /// </summary>
    private static Button Round(Transform parent, string name, string icon, EnumBase.Features feature)
    {
        var rt = Ui.Rect(parent, name, Ui.Center, Vector2.Zero, new(130, 130));
        var b = Ui.Button(rt, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(feature));
        Ui.Icon(rt.transform, "Icon", icon, Ui.Center, new(0, 2), 92);
        return b;
    }

    private static void BuildOffers(Transform t, HomeBattleContentController c)
    {
        // The shown offers fill two columns from the top left, above the chapter card; hidden ones take no place.
        var col = Ui.Rect(t, "Offers", new(0, 1), new(24, -30), new(300, 600), new(0, 1));
        // The grid places buttons in the order they are created below, so reordering those lines
        // reorders the offers on screen. Two cells of 130 and a gap of 16 take 276 of the 300
        // width, and four rows with gaps of 22 take 586 of the 600 height.
        var layout = col.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new(130, 130);
        layout.spacing = new(16, 22);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 2;
        layout.childAlignment = TextAnchor.UpperLeft;
        var o = col.transform;
        c._piggyBankButton = Round(o, "PiggyBank", "Images/Shop/piggy", EnumBase.Features.PiggyBank);
        c._dailyAdsButton = Round(o, "DailyAds", "Images/Features/DailyAds", EnumBase.Features.DailyAds);
        // Kept in a local variable for its badge only: the controller has no field for the
        // roulette, so it does not show or hide this button as it does the others.
        var roulette = Round(o, "LuckyRoulette", "Images/Features/LuckyRoulette", EnumBase.Features.LuckyRoulette);
        c._starterPackButton = Round(o, "StarterPack", "Images/Shop/starter", EnumBase.Features.StarterPack);
        c._firstPurchasePackButton = Round(o, "FirstPurchase", HomeArt.Star, EnumBase.Features.FirstPurchase);
        // The hero offer shows the hero it offers (set when it shows), never the heroes tab's helmet.
        c._characterOfferButton = Round(o, "CharacterOffer", "Images/Heroes/3_icon", EnumBase.Features.CharacterOffer);
        // Picks the child by name because the button has a background image of its own. If Round
        // named it differently, the field would be null and the offer would keep the picture set
        // above.
        c._characterOfferIcon = c._characterOfferButton.GetComponentsInChildren<Image>().FirstOrDefault(i => i.gameObject.name == "Icon");
        c._growthFundButton = Round(o, "GrowthFund", "Images/Shop/fund", EnumBase.Features.GrowthFund);
        c._limitedOffer = Round(o, "LimitedOffer", "Images/Shop/limited", EnumBase.Features.LimitedOffer);
        c._removeAdsButton = Round(o, "RemoveAds", "Images/Features/SkipAdsPack", EnumBase.Features.SkipAdsPack);
        c._allCharPack = Round(o, "AllCharacterPack", "Images/Heroes/1_icon", EnumBase.Features.HeroPack);
        // Starts from the same picture as the remove-ads button; the small hero added below, also
        // used by the all-character button, marks it as both packs together. ValidPermanentPacks
        // shows no more than one of the three.
        c._packageCombineButton = Round(o, "PackageCombine", "Images/Features/SkipAdsPack", EnumBase.Features.PackageCombine);
        Ui.Icon(c._packageCombineButton.transform, "Hero", "Images/Heroes/1_icon", new(1, 0), new(-26, 26), 64);
        var piggyValue = Ui.Rect(c._piggyBankButton.transform, "Value", new(0.5f, 0), new(0, -6), new(150, 44));
        Ui.Image(piggyValue, HomeArt.Pill);
        c._piggyBankCurrentValue = piggyValue.gameObject.AddComponent<CurencyTextController>();
        // Left empty here; ShowPiggyBankValue writes the gem amount through this component once
        // the piggy bank is unlocked.
        c._piggyBankCurrentValue.Text = Ui.Text(Ui.Fill(piggyValue.transform, "Text", 4), "", 28, Palette.Gem);
        BadgeBuilder.Attach<PiggyGemNotif>(c._piggyBankButton.transform, NotifId.PiggyGemCheckNotif);
        BadgeBuilder.Attach<DailyAdsNotif>(c._dailyAdsButton.transform, NotifId.DailyAdsNotif);
        BadgeBuilder.Attach<LuckyRouletteNotification>(roulette.transform, NotifId.LuckyRoulette);
        BadgeBuilder.Attach<GrowthFundNotif>(c._growthFundButton.transform, NotifId.GrowthFundNotif);
    }

    private static void BuildSideColumn(Transform t)
    {
        var col = Ui.Rect(t, "SideColumn", new(1, 1), new(-30, -30), new(140, 900), new(1, 1));
        var layout = col.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = TextAnchor.UpperCenter;
        (string icon, EnumBase.Features feature, NotifId topic)[] entries =
        [
            ("Images/Features/MailBox", EnumBase.Features.MailBox, NotifId.MailBox),
            ("Images/Features/Collections", EnumBase.Features.Collections, NotifId.CollectionCheckTotalNotif),
            ("Images/Features/Settings", EnumBase.Features.Settings, NotifId.None),
            ("Images/Items/SkillPack", EnumBase.Features.SkillUpgrade, NotifId.UpgradeSkillNotif),
            ("Images/Items/Relic/14001", EnumBase.Features.Relic, NotifId.UpgradeRelicNotif),
        ];
        var objects = new List<GameObject>();
        foreach (var (icon, feature, topic) in entries)
        {
            var rt = Ui.Rect(col.transform, feature.ToString(), Ui.Center, Vector2.Zero, new(130, 130));
            // Each pass of the loop has its own feature variable, so every handler keeps its own
            // value instead of all opening the last entry.
            Ui.Button(rt, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(feature));
            Ui.Icon(rt.transform, "Icon", icon, Ui.Center, new(0, 2), 92);
            // The badge's component is a type argument and cannot come from the table, so each
            // topic needs its own branch. A new topic without one gets no badge, just as Settings
            // gets none with NotifId.None.
            if (topic == NotifId.MailBox) BadgeBuilder.Attach<MailBoxNotif>(rt.transform, topic);
            else if (topic == NotifId.CollectionCheckTotalNotif) BadgeBuilder.Attach<CollectionNotif>(rt.transform, topic);
            else if (topic == NotifId.UpgradeSkillNotif) BadgeBuilder.Attach<Progression.SkillUpgradeNotif>(rt.transform, topic);
            else if (topic == NotifId.UpgradeRelicNotif) BadgeBuilder.Attach<Progression.RelicUpgradeNotif>(rt.transform, topic);
            objects.Add(rt.gameObject);
        }
        // Stays out of the objects list, so folding the column does not hide the button that opens
        // it again.
        var toggle = Ui.Rect(col.transform, "Expand", Ui.Center, Vector2.Zero, new(110, 80));
        var toggleButton = Ui.Button(toggle, HomeArt.SecondaryButton);
        Ui.Icon(toggle.transform, "Arrow", HomeArt.Arrow, Ui.Center, Vector2.Zero, 44).rectTransform.localAngle = -90;
        var popup = col.gameObject.AddComponent<HomeBattlePopupController>();
        popup._expandButton = toggleButton;
        // The order matters: the popup leaves the last entry visible when folded, which is the
        // Relic button here.
        popup._featuresObjectButton = objects.ToArray();
        // Starts open: the popup's Awake applies the open spacing and shows every feature button.
        popup._isExpand = true;
        // Folded, -130 cancels the 130 height of a button, so each step down is 0 and the buttons
        // slide onto one spot. Open, each step is 130 + 18 = 148, and five of them plus the 80 of
        // the toggle make 820, within the column's 900. The -130 holds because _contentRect is
        // left unset; if it were set, Awake would replace the value. It must change with the
        // button height.
        popup._minMaxSpacing = new(-130, 18);
        var sprite = Resources.Load<Sprite>(HomeArt.SecondaryButton);
        popup._expandImage = sprite;
        popup._collapseImage = sprite;
    }
}
