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
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.MainHome), BattleTabBuilder.Build);
        TemplateRegistry.Register(SplashSceneBuilder.Path, SplashSceneBuilder.Build);
        TemplateRegistry.Register(HomeSceneBuilder.Path, HomeSceneBuilder.Build);
    }

    // Scene contents are templates too, so every component has its fields before its Awake runs.
    internal static void FromTemplate(string path)
    {
        new GameObject("EventSystem");
        var template = Resources.Load<GameObject>(path);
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
        HomeUI.Image(HomeUI.Fill(root, "Background"), HomeArt.SplashBackground);
        HomeUI.Icon(root, "Logo", HomeArt.Logo, HomeUI.Center, new(0, 330), 620);
        HomeUI.ShadowText(root, "Title", "ROGUE HORIZON", 104, HomeUI.Center, new(0, -40), new(1000, 140), HomeUI.Gold);
        HomeUI.ShadowText(root, "Subtitle", "survive the endless night", 44, HomeUI.Center, new(0, -140), new(1000, 70), HomeUI.Muted);
        var prompt = HomeUI.ShadowText(root, "TapToStart", GameSystems.GetLocalize("#tap_to_start"), 56, new(0.5f, 0), new(0, 300), new(900, 90));
        var tap = HomeUI.Fill(root, "TapButton");
        var img = HomeUI.Image(tap, null, new Color(0, 0, 0, 0), raycast: true);
        var button = tap.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = SelectableTransition.None;
        tap.gameObject.SetActive(false);
        HomeUI.ShadowText(root, "Version", "v" + GameSystems.ApplicationVersion, 30, new(1, 0), new(-40, 40), new(300, 50), HomeUI.Muted, TextAnchor.LowerRight).rectTransform.pivot = new(1, 0);

        var c = canvas.gameObject.AddComponent<SplashScreneController>();
        c._tapToStartText = prompt;
        c._tapButton = button;
        return canvas.gameObject;
    }
}

/// <summary>Layout of the home scene: background, tab panels, the profile and money bar on top, the tab bar below.</summary>
public static class HomeSceneBuilder
{
    public const float TabBarHeight = 230, TopBarHeight = 170;

    public const string Path = "Prefabs/Scenes/HomeScene";

    public static GameObject Build()
    {
        var canvas = Canvas.Create("HomeCanvas");
        var root = canvas.transform;
        HomeUI.Image(HomeUI.Fill(root, "Background"), HomeArt.Background);
        var panels = HomeUI.Fill(root, "Panels");
        BuildTopBar(root);
        BuildTabBar(root, panels.transform);
        canvas.gameObject.AddComponent<HomeSceneController>();
        return canvas.gameObject;
    }

    private static void BuildTopBar(Transform root)
    {
        var profile = HomeUI.Rect(root, "Profile", new(0, 1), new(24, -22), new(290, 110), new(0, 1));
        HomeUI.Image(profile, HomeArt.Pill);
        var avatar = HomeUI.Rect(profile.transform, "Avatar", new(0, 0.5f), new(0, 0), new(120, 120), new(0, 0.5f));
        HomeUI.Image(avatar, HomeArt.RoundButton);
        var hero = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected).icon ?? "Images/Heroes/0_icon";
        HomeUI.Icon(avatar.transform, "Face", hero, HomeUI.Center, new(0, 4), 104);
        var p = profile.gameObject.AddComponent<ProfileController>();
        p._playerNameText = HomeUI.Text(HomeUI.Rect(profile.transform, "Name", new(0, 0.5f), new(132, 22), new(150, 44), new(0, 0.5f)), "", 32, align: TextAnchor.MiddleLeft);
        var lvBg = HomeUI.Rect(profile.transform, "LevelBar", new(0, 0.5f), new(132, -22), new(140, 26), new(0, 0.5f));
        HomeUI.Image(lvBg, "Images/UI/BarFrame");
        var fill = HomeUI.Fill(lvBg.transform, "Fill", 3);
        p._levelSlider = HomeUI.Image(fill, "Images/UI/BarFill");
        p._levelSlider.type = ImageType.Filled;
        var badge = HomeUI.Rect(avatar.transform, "Level", new(1, 0), new(6, -6), new(54, 54), new(1, 0));
        HomeUI.Image(badge, HomeArt.Star);
        p._levelText = HomeUI.Text(HomeUI.Fill(badge.transform, "Text"), "1", 26, HomeUI.Ink);
        ResourceViewBuilder.Build(root);
    }

    private static BotHomeButtonGrpController BuildTabBar(Transform root, Transform panels)
    {
        var barRt = HomeUI.Rect(root, "BottomBar", new(0.5f, 0), new(0, 0), new(1080, TabBarHeight), new(0.5f, 0));
        HomeUI.Image(HomeUI.Fill(barRt.transform, "Back"), HomeArt.TabBar);
        var row = HomeUI.Rect(barRt.transform, "Buttons", new(0.5f, 0.5f), new(0, 0), new(1060, 200));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 0;
        string[] names = ["#shop", "#heroes", "#battle", "#upgrade", "#lab"];
        var buttons = new List<HomeFeatureButtonElement>();
        for (int i = 0; i < 5; i++)
        {
            var b = HomeUI.Rect(row.transform, "Tab" + i, HomeUI.Center, Vector2.Zero, new(180, 180));
            var img = HomeUI.Image(b, HomeArt.TabNormal, raycast: true);
            var button = b.gameObject.AddComponent<Button>();
            button.targetGraphic = img;
            button.transition = SelectableTransition.Scale;
            var e = b.gameObject.AddComponent<HomeFeatureButtonElement>();
            e._buttonImage = HomeUI.Icon(b.transform, "Icon", HomeArt.TabIcons[i], HomeUI.Center, Vector2.Zero, 120);
            var label = HomeUI.ShadowText(b.transform, "Label", GameSystems.GetLocalize(names[i]), 36, new(0.5f, 0), new(0, 26), new(300, 50));
            e._buttonText = label.transform.parent!.gameObject;
            e._buttonText.SetActive(false);
            var lockMark = HomeUI.Icon(b.transform, "Lock", HomeArt.Lock, new(1, 1), new(-30, -34), 56);
            lockMark.gameObject.SetActive(false);
            e._lockImage = lockMark.gameObject;
            e._selectedSprite = Resources.Load<Sprite>(HomeArt.TabSelected);
            e._normalSprite = Resources.Load<Sprite>(HomeArt.TabNormal);
            buttons.Add(e);
        }
        BadgeBuilder.Attach<ShopNotif>(buttons[0].transform, NotifId.ShopTotalNotif);
        BadgeBuilder.Attach<UpgradeTotalNotif>(buttons[3].transform, NotifId.UpgradeTotalNotif);
        BadgeBuilder.Attach<SearchingLabNotif>(buttons[4].transform, NotifId.SearchingLabChangeState);
        var bar = barRt.gameObject.AddComponent<BotHomeButtonGrpController>();
        bar._btnList = buttons;
        bar._parentTransform = panels;
        return bar;
    }
}

/// <summary>Layout of the battle tab: the selected hero, the chapter card, the Battle button and the offer columns.</summary>
public static class BattleTabBuilder
{
    public static readonly Vector2 CardSize = new(940, 560);

    public static GameObject Build()
    {
        var rt = GameObject.CreateUI("MainHome").rectTransform!;
        rt.Set(Vector2.Zero, Vector2.One, HomeUI.Center, new(0, 30), new(0, -HomeSceneBuilder.TabBarHeight - HomeSceneBuilder.TopBarHeight));
        var c = rt.gameObject.AddComponent<HomeBattleContentController>();
        var t = rt.transform;

        // The selected hero on a glowing podium.
        HomeUI.Icon(t, "Podium", HomeArt.Podium, HomeUI.Center, new(0, 250), 520);
        var heroRow = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        HomeUI.Icon(t, "Hero", heroRow.icon ?? "Images/Heroes/0_icon", HomeUI.Center, new(0, 440), 420);
        HomeUI.ShadowText(t, "HeroName", heroRow.name is null ? "" : GameSystems.GetLocalize(heroRow.name), 54, HomeUI.Center, new(0, 680), new(700, 80), HomeUI.Gold);

        // The chapter card: ribbon with the name, the map picture, the description.
        var card = HomeUI.Rect(t, "Chapter", HomeUI.Center, new(0, -170), CardSize);
        HomeUI.Button(card, HomeArt.Panel, HomeStageChoice.SelectNext);
        var chapter = card.gameObject.AddComponent<HomeChapterCard>();
        var map = HomeUI.Rect(card.transform, "Map", new(0.5f, 1), new(0, -70), new(860, 330), new(0.5f, 1));
        chapter._mapImage = HomeUI.Image(map, HomeArt.MapPicture("Map1"));
        var ribbon = HomeUI.Rect(card.transform, "Ribbon", new(0.5f, 1), new(0, 20), new(720, 120), new(0.5f, 1));
        HomeUI.Image(ribbon, HomeArt.Ribbon);
        chapter._nameText = HomeUI.ShadowText(ribbon.transform, "Name", "", 46, HomeUI.Center, new(0, 6), new(600, 80));
        var num = HomeUI.Rect(card.transform, "Number", new(0, 1), new(70, -110), new(110, 110));
        HomeUI.Image(num, HomeArt.Star);
        chapter._indexText = HomeUI.Text(HomeUI.Fill(num.transform, "Text"), "1", 40, HomeUI.Ink);
        var lockMark = HomeUI.Icon(map.transform, "Lock", HomeArt.Lock, HomeUI.Center, Vector2.Zero, 140);
        lockMark.gameObject.SetActive(false);
        chapter._lockMark = lockMark.gameObject;
        c._stageSelectItemElement = chapter;
        c._mapDescriptions = HomeUI.Text(HomeUI.Rect(card.transform, "Description", new(0.5f, 0), new(0, 30), new(860, 130), new(0.5f, 0)), "", 38, HomeUI.Cream, bold: false);

        // The Battle button with its energy price.
        var battle = HomeUI.Rect(t, "Battle", HomeUI.Center, new(0, -590), new(600, 190));
        c._battleButton = HomeUI.Button(battle, HomeArt.PrimaryButton);
        HomeUI.ShadowText(battle.transform, "Text", GameSystems.GetLocalize("#battle"), 76, HomeUI.Center, new(0, 26), new(560, 100));
        var price = HomeUI.Rect(battle.transform, "Price", HomeUI.Center, new(0, -44), new(240, 56));
        HomeUI.Icon(price.transform, "Energy", HomeArt.Money(EnumBase.MoneyTypes.Energy), new(0, 0.5f), new(40, 0), 56);
        c._priceText = HomeUI.Text(HomeUI.Rect(price.transform, "Value", new(0, 0.5f), new(70, 0), new(170, 56), new(0, 0.5f)), "", 40, HomeUI.Ink, TextAnchor.MiddleLeft);

        BuildOffers(t, c);
        BuildSideColumn(t);
        var cheat = HomeUI.Rect(t, "Cheat", new(0, 0), new(70, 70), new(100, 100));
        HomeUI.Button(cheat, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(EnumBase.Features.HomeCheats));
        c._cheatButton = cheat.gameObject;
        return rt.gameObject;
    }

    private static Button Round(Transform parent, string name, string icon, EnumBase.Features feature)
    {
        var rt = HomeUI.Rect(parent, name, HomeUI.Center, Vector2.Zero, new(130, 130));
        var b = HomeUI.Button(rt, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(feature));
        HomeUI.Icon(rt.transform, "Icon", icon, HomeUI.Center, new(0, 2), 92);
        return b;
    }

    private static void BuildOffers(Transform t, HomeBattleContentController c)
    {
        // The shown offers stack from the top of the left column; hidden ones take no place.
        var col = HomeUI.Rect(t, "Offers", new(0, 1), new(30, -30), new(140, 560), new(0, 1));
        var layout = col.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 18;
        layout.childAlignment = TextAnchor.UpperCenter;
        var o = col.transform;
        c._piggyBankButton = Round(o, "PiggyBank", HomeArt.Money(EnumBase.MoneyTypes.Gem), EnumBase.Features.PiggyBank);
        c._dailyAdsButton = Round(o, "DailyAds", "Images/Features/Collections", EnumBase.Features.DailyAds);
        c._starterPackButton = Round(o, "StarterPack", "Images/Features/Shop", EnumBase.Features.StarterPack);
        c._firstPurchasePackButton = Round(o, "FirstPurchase", HomeArt.Star, EnumBase.Features.FirstPurchase);
        c._characterOfferButton = Round(o, "CharacterOffer", "Images/Features/Character", EnumBase.Features.CharacterOffer);
        c._growthFundButton = Round(o, "GrowthFund", "Images/Features/Upgrade", EnumBase.Features.GrowthFund);
        c._limitedOffer = Round(o, "LimitedOffer", HomeArt.Money(EnumBase.MoneyTypes.Gold), EnumBase.Features.LimitedOffer);
        c._removeAdsButton = Round(o, "RemoveAds", "Images/Features/SkipAdsPack", EnumBase.Features.SkipAdsPack);
        c._allCharPack = Round(o, "AllCharacterPack", "Images/Heroes/1_icon", EnumBase.Features.HeroPack);
        BadgeBuilder.Attach<PiggyGemNotif>(c._piggyBankButton.transform, NotifId.PiggyGemCheckNotif);
        BadgeBuilder.Attach<DailyAdsNotif>(c._dailyAdsButton.transform, NotifId.DailyAdsNotif);
        BadgeBuilder.Attach<GrowthFundNotif>(c._growthFundButton.transform, NotifId.GrowthFundNotif);
    }

    private static void BuildSideColumn(Transform t)
    {
        var col = HomeUI.Rect(t, "SideColumn", new(1, 1), new(-30, -30), new(140, 620), new(1, 1));
        var layout = col.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = TextAnchor.UpperCenter;
        (string icon, EnumBase.Features feature, NotifId topic)[] entries =
        [
            ("Images/Features/MailBox", EnumBase.Features.MailBox, NotifId.MailBox),
            ("Images/Features/Collections", EnumBase.Features.Collections, NotifId.CollectionCheckTotalNotif),
            ("Images/Features/Settings", EnumBase.Features.Settings, NotifId.None),
        ];
        var objects = new List<GameObject>();
        foreach (var (icon, feature, topic) in entries)
        {
            var rt = HomeUI.Rect(col.transform, feature.ToString(), HomeUI.Center, Vector2.Zero, new(130, 130));
            HomeUI.Button(rt, HomeArt.RoundButton, () => GameSystems.Instance.InitFeature(feature));
            HomeUI.Icon(rt.transform, "Icon", icon, HomeUI.Center, new(0, 2), 92);
            if (topic == NotifId.MailBox) BadgeBuilder.Attach<MailBoxNotif>(rt.transform, topic);
            else if (topic == NotifId.CollectionCheckTotalNotif) BadgeBuilder.Attach<CollectionNotif>(rt.transform, topic);
            objects.Add(rt.gameObject);
        }
        var toggle = HomeUI.Rect(col.transform, "Expand", HomeUI.Center, Vector2.Zero, new(110, 80));
        var toggleButton = HomeUI.Button(toggle, HomeArt.SecondaryButton);
        HomeUI.Icon(toggle.transform, "Arrow", HomeArt.Arrow, HomeUI.Center, Vector2.Zero, 44).rectTransform.localAngle = -90;
        var popup = col.gameObject.AddComponent<HomeBattlePopupController>();
        popup._expandButton = toggleButton;
        popup._featuresObjectButton = objects.ToArray();
        popup._isExpand = true;
        popup._minMaxSpacing = new(-130, 18);
        var sprite = Resources.Load<Sprite>(HomeArt.SecondaryButton);
        popup._expandImage = sprite;
        popup._collapseImage = sprite;
    }
}
