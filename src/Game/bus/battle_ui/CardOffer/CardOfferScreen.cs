using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using static Game.Bus.BattleUi.BattleUiKit;

namespace Game.Bus.BattleUi;

/// <summary>The card-offer screen and its card, built in code (reference 1080×1920, origin at the centre).</summary>
public static class CardOfferScreen
{
    public const string CardTemplatePath = "Prefabs/UI/Elements/BattleMechanicElement";
    public const string GemIcon = "Images/Money/Gem";
    public const string TicketIcon = "Images/UI/RerollTicket";

    public static readonly Vector2 CardSize = new(300, 540);
    public const float CardSpacing = 340f;
    public const float Row3Y = -20f;
    public const float Row4TopY = 300f;
    public const float Row4BottomY = -330f;
    public const float TitleY = 760f;
    public const float RerollY = -800f;
    public static readonly Vector2 RerollButtonSize = new(300, 120);

    public static GameObject Build()
    {
        var root = ScreenRoot("BattleMechanicSelected", 0.8f, out var background, out var panel);
        var c = root.AddComponent<BattleMechanicSelectedController>();
        c.Background = background;
        c.Panel = panel;

        var ribbon = Img(panel, "Ribbon", BattleUiAssets.Ribbon, Color.white, new Vector2(0, TitleY), new Vector2(760, 170));
        Text(ribbon.transform, "Title", L("#level_up"), 78, Color.white, new Vector2(0, 10), new Vector2(640, 110));
        Text(panel, "Hint", L("#choose_skill"), 40, Cream, new Vector2(0, TitleY - 140), new Vector2(900, 60), bold: false);

        c._mechanicElement = Resources.Load<GameObject>(CardTemplatePath) ?? BuildCard();
        c._parentElement3Items = Rect(panel, "Row3", new Vector2(0, Row3Y), new Vector2(1000, CardSize.Y));
        var four = Rect(panel, "Rows4", Vector2.Zero, new Vector2(1000, 1300));
        c._parentElement4Items = four;
        c._parentElement4Items1 = Rect(four, "Row4Top", new Vector2(0, Row4TopY), new Vector2(700, CardSize.Y));
        c._parentElement4Items2 = Rect(four, "Row4Bottom", new Vector2(0, Row4BottomY), new Vector2(700, CardSize.Y));
        four.gameObject.SetActive(false);

        c._rerollText = Text(panel, "RerollText", L("#reroll"), 40, Cream, new Vector2(0, RerollY + 120), new Vector2(600, 56));
        (c._freeRefreshButton, _) = Btn(panel, "FreeReroll", L("#free"), new Vector2(0, RerollY), RerollButtonSize, GreenButtonSprite);
        c._freeCountText = Text(c._freeRefreshButton.transform, "Count", "", 30, Color.white, new Vector2(0, -92), new Vector2(260, 44));
        (c._viewAdsRefreshButton, _) = Btn(panel, "AdsReroll", "", new Vector2(-170, RerollY), RerollButtonSize, GreenButtonSprite);
        Img(c._viewAdsRefreshButton.transform, "Icon", BattleUiAssets.VideoIcon, Color.white, new Vector2(0, 4), new Vector2(84, 84));
        c._adsCountText = Text(c._viewAdsRefreshButton.transform, "Count", "", 30, Color.white, new Vector2(0, -92), new Vector2(260, 44));
        (c._gemRefreshButton, _) = Btn(panel, "GemReroll", "", new Vector2(170, RerollY), RerollButtonSize);
        c._gemPriceIcon = Img(c._gemRefreshButton.transform, "Icon", GemIcon, Color.white, new Vector2(-60, 4), new Vector2(64, 64));
        c._gemPriceText = Text(c._gemRefreshButton.transform, "Price", "", 46, Color.white, new Vector2(36, 4), new Vector2(170, 70));
        c._gemCountText = Text(c._gemRefreshButton.transform, "Count", "", 30, Color.white, new Vector2(0, -92), new Vector2(260, 44));
        (c._refreshRiskyCardButton, _) = Btn(panel, "TesterRisky", "Risky", new Vector2(420, RerollY), new Vector2(160, 90), fontSize: 30);
        return root;
    }

    /// <summary>The offer card: framed panel, picture in a disc, name, level strip, description, badges, veil and glow.</summary>
    public static GameObject BuildCard()
    {
        var root = GameObject.CreateUI("BattleMechanicElement");
        root.rectTransform!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var e = root.AddComponent<BattleMechanicElementController>();
        e._glowImg = Img(root.transform, "Glow", BattleUiAssets.CardGlow, Gold, Vector2.Zero, CardSize + new Vector2(70, 70), sliced: true);
        // The weapon rim sits behind the card and shows as a coloured edge.
        e._borderImage = Img(root.transform, "Border", BattleUiAssets.CardBorder, Color.white, Vector2.Zero, CardSize + new Vector2(18, 18), sliced: true);
        e._backgroundImg = Img(root.transform, "Background", BattleUiAssets.Card, Color.white, Vector2.Zero, CardSize, sliced: true);
        e._backgroundImg.raycastTarget = true;
        e._button = root.AddComponent<Button>();
        e._button.targetGraphic = e._backgroundImg;
        e._button.transition = SelectableTransition.Scale;
        Img(root.transform, "IconDisc", BattleUiAssets.IconDisc, Color.white, new Vector2(0, 150), new Vector2(190, 190));
        e._skillImage = Img(root.transform, "Icon", null, Color.white, new Vector2(0, 150), new Vector2(150, 150));
        e._skillImage.preserveAspect = true;
        e._skillName = Text(root.transform, "Name", "", 38, Ink, new Vector2(0, 22), new Vector2(290, 56));
        var strip = Img(root.transform, "LevelStrip", BattleUiAssets.LevelStrip, Color.white, new Vector2(0, -38), new Vector2(230, 54), sliced: true);
        e._skillLevel = Text(strip.transform, "Level", "", 34, Color.white, Vector2.Zero, new Vector2(210, 48));
        e._levelArrowImg = Img(strip.transform, "Arrow", BattleUiAssets.LevelArrow, Color.white, new Vector2(0, 0), new Vector2(36, 30)).gameObject;
        e._skillContent = Text(root.transform, "Description", "", 28, Color.FromHex("#3b3f5c"), new Vector2(0, -165), new Vector2(280, 190), bold: false);
        e._notifNew = Img(root.transform, "New", BattleUiAssets.NewBadge, Color.white, new Vector2(-112, 250), new Vector2(110, 62)).gameObject;
        Text(e._notifNew.transform, "Text", L("#new"), 30, Color.white, new Vector2(0, 2), new Vector2(100, 50));
        e._lightingIcon = Img(root.transform, "Lightning", BattleUiAssets.Lightning, Color.white, new Vector2(122, 252), new Vector2(54, 54)).gameObject;
        e._blackImg = Img(root.transform, "Veil", BattleUiAssets.Card, new Color(0, 0, 0, 0.55f), Vector2.Zero, CardSize, sliced: true);
        root.SetActive(false);
        return root;
    }
}
