/*
 * Builds the level-up offer's object tree in code and hands the parts that change at run time to
 * their controllers through public fields. Build makes the screen: title, card rows and reroll
 * buttons under the panel, with every reference stored on a BattleMechanicSelectedController. For
 * the card template it tries a prefab first and falls back to BuildCard, which wires a
 * BattleMechanicElementController the same way. Nothing here chooses cards, counts or prices;
 * those texts start empty. Positions are offsets from the parent's centre with y pointing up, so
 * moving a parent moves its children.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>The card-offer screen and its card, built in code (reference 1080×1920, origin at the centre).</summary>
public static class CardOfferScreen
{
    public const string CardTemplatePath = "Prefabs/UI/Elements/BattleMechanicElement";
    public const string GemIcon = "Images/Money/Gem";
    public const string TicketIcon = "Images/UI/RerollTicket";

    /// <summary>
    /// Also sets the row heights and the sizes of glow, rim, background and veil, while the parts
    /// inside the card have fixed offsets and must be moved by hand if this changes.
    /// </summary>
    public static readonly Vector2 CardSize = new(300, 540);
    public const float CardSpacing = 340f;
    public const float Row3Y = -20f;
    /// <summary>
    /// With cards 540 high, the top row covers y 30 to 570 and the bottom row -600 to -60. That
    /// leaves 20 units under the hint, whose lower edge is 590, and 52 above the reroll text, whose
    /// upper edge is -652.
    /// </summary>
    public const float Row4TopY = 300f;
    public const float Row4BottomY = -330f;
    public const float TitleY = 760f;
    public const float RerollY = -800f;
    public static readonly Vector2 RerollButtonSize = new(300, 120);

    public static GameObject Build()
    {
        var (root, background, panel) = Ui.ScreenRoot("BattleMechanicSelected", BattleUiScreens.SortingOrder, null, 0.8f);
        var c = root.AddComponent<BattleMechanicSelectedController>();
        c.Background = background;
        c.Panel = panel;

        var ribbon = Ui.Picture(Ui.Rect(panel, "Ribbon", Ui.Center, new Vector2(0, TitleY), new Vector2(760, 170)), BattleUiAssets.Ribbon, Color.white);
        Ui.Text(Ui.Rect(ribbon.transform, "Title", Ui.Center, new Vector2(0, 10), new Vector2(640, 110)), Ui.L("#level_up"), 78, Color.white);
        Ui.Text(Ui.Rect(panel, "Hint", Ui.Center, new Vector2(0, TitleY - 140), new Vector2(900, 60)), Ui.L("#choose_skill"), 40, Palette.Text, bold: false);

        // A prefab found at the path wins, and BuildCard is then not run, so edits to BuildCard
        // show only when the load returns null.
        c._mechanicElement = Resources.Load<GameObject>(CardTemplatePath) ?? BuildCard();
        c._parentElement3Items = Ui.Rect(panel, "Row3", Ui.Center, new Vector2(0, Row3Y), new Vector2(1000, CardSize.Y));
        // One parent for both rows of the four-card layout, so a single SetActive switches them
        // together.
        var four = Ui.Rect(panel, "Rows4", Ui.Center, Vector2.Zero, new Vector2(1000, 1300));
        c._parentElement4Items = four;
        c._parentElement4Items1 = Ui.Rect(four, "Row4Top", Ui.Center, new Vector2(0, Row4TopY), new Vector2(700, CardSize.Y));
        c._parentElement4Items2 = Ui.Rect(four, "Row4Bottom", Ui.Center, new Vector2(0, Row4BottomY), new Vector2(700, CardSize.Y));
        // The three-card row is the starting layout, matching the draw's initial NumberSlot of 3.
        four.gameObject.SetActive(false);

        c._rerollText = Ui.Text(Ui.Rect(panel, "RerollText", Ui.Center, new Vector2(0, RerollY + 120), new Vector2(600, 56)), Ui.L("#reroll"), 40, Palette.Text);
        (c._freeRefreshButton, _) = Ui.Button(Ui.Rect(panel, "FreeReroll", Ui.Center, new Vector2(0, RerollY), RerollButtonSize), UiArt.GoButton, Ui.L("#free"), 44);
        // A child of the button, so it hides with it. The free button spans x -150 to 150 and
        // would overlap the other two, which RerollRules.Buttons keeps off while free rerolls
        // remain.
        c._freeCountText = Ui.Text(Ui.Rect(c._freeRefreshButton.transform, "Count", Ui.Center, new Vector2(0, -92), new Vector2(260, 44)), "", 30, Color.white);
        (c._viewAdsRefreshButton, _) = Ui.Button(Ui.Rect(panel, "AdsReroll", Ui.Center, new Vector2(-170, RerollY), RerollButtonSize), UiArt.GoButton, "", 44);
        // The video button spans x -320 to -20 and the gem button 20 to 320, leaving a gap of 40.
        Ui.Picture(Ui.Rect(c._viewAdsRefreshButton.transform, "Icon", Ui.Center, new Vector2(0, 4), new Vector2(84, 84)), BattleUiAssets.VideoIcon, Color.white);
        c._adsCountText = Ui.Text(Ui.Rect(c._viewAdsRefreshButton.transform, "Count", Ui.Center, new Vector2(0, -92), new Vector2(260, 44)), "", 30, Color.white);
        (c._gemRefreshButton, _) = Ui.Button(Ui.Rect(panel, "GemReroll", Ui.Center, new Vector2(170, RerollY), RerollButtonSize), UiArt.AccentButton, "", 44);
        // The gem is only the starting picture: GemPrice can also answer with a price in tickets.
        c._gemPriceIcon = Ui.Picture(Ui.Rect(c._gemRefreshButton.transform, "Icon", Ui.Center, new Vector2(-60, 4), new Vector2(64, 64)), GemIcon, Color.white);
        c._gemPriceText = Ui.Text(Ui.Rect(c._gemRefreshButton.transform, "Price", Ui.Center, new Vector2(36, 4), new Vector2(170, 70)), "", 46, Color.white);
        c._gemCountText = Ui.Text(Ui.Rect(c._gemRefreshButton.transform, "Count", Ui.Center, new Vector2(0, -92), new Vector2(260, 44)), "", 30, Color.white);
        (c._refreshRiskyCardButton, _) = Ui.Button(Ui.Rect(panel, "TesterRisky", Ui.Center, new Vector2(420, RerollY), new Vector2(160, 90)), UiArt.AccentButton, "Risky", 30);
        return root;
    }

    /// <summary>The offer card: framed panel, picture in a disc, name, level strip, description, badges, veil and glow.</summary>
    public static GameObject BuildCard()
    {
        var root = GameObject.CreateUI("BattleMechanicElement");
        root.rectTransform!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var e = root.AddComponent<BattleMechanicElementController>();
        // Children are added from back to front, so this order decides what covers what. The glow
        // comes first and reaches 35 units past each card edge.
        e._glowImg = Ui.Image(Ui.Rect(root.transform, "Glow", Ui.Center, Vector2.Zero, CardSize + new Vector2(70, 70)), BattleUiAssets.CardGlow, Palette.Gold);
        // The weapon rim sits behind the card and shows as a coloured edge.
        e._borderImage = Ui.Image(Ui.Rect(root.transform, "Border", Ui.Center, Vector2.Zero, CardSize + new Vector2(18, 18)), BattleUiAssets.CardBorder, Color.white);
        e._backgroundImg = Ui.Image(Ui.Rect(root.transform, "Background", Ui.Center, Vector2.Zero, CardSize), BattleUiAssets.Card, Color.white);
        // The button sits on the root, which has no image of its own, so the background takes the
        // pointer for the whole card.
        e._backgroundImg.raycastTarget = true;
        e._button = root.AddComponent<Button>();
        e._button.targetGraphic = e._backgroundImg;
        e._button.transition = SelectableTransition.Scale;
        Ui.Picture(Ui.Rect(root.transform, "IconDisc", Ui.Center, new Vector2(0, 150), new Vector2(190, 190)), BattleUiAssets.IconDisc, Color.white);
        e._skillImage = Ui.Image(Ui.Rect(root.transform, "Icon", Ui.Center, new Vector2(0, 150), new Vector2(150, 150)), null, Color.white);
        e._skillImage.preserveAspect = true;
        // One line inside the card's rim: a long name shrinks instead of touching the edges.
        e._skillName = Ui.Fit(Ui.Text(Ui.Rect(root.transform, "Name", Ui.Center, new Vector2(0, 22), new Vector2(CardSize.X - 56, 56)), "", 38, Palette.Ink, wrap: false), 22);
        var strip = Ui.Image(Ui.Rect(root.transform, "LevelStrip", Ui.Center, new Vector2(0, -38), new Vector2(230, 54)), BattleUiAssets.LevelStrip, Color.white);
        e._skillLevel = Ui.Text(Ui.Rect(strip.transform, "Level", Ui.Center, Vector2.Zero, new Vector2(210, 48)), "", 34, Color.white);
        e._levelArrowImg = Ui.Picture(Ui.Rect(strip.transform, "Arrow", Ui.Center, new Vector2(0, 0), new Vector2(36, 30)), BattleUiAssets.LevelArrow, Color.white).gameObject;
        // Covers y -260 to -70, just between the level strip's lower edge at -65 and the card's at
        // -270; a taller box would run into one of them.
        e._skillContent = Ui.Text(Ui.Rect(root.transform, "Description", Ui.Center, new Vector2(0, -165), new Vector2(280, 190)), "", 28, Palette.CardText, bold: false);
        e._notifNew = Ui.Picture(Ui.Rect(root.transform, "New", Ui.Center, new Vector2(-112, 250), new Vector2(110, 62)), BattleUiAssets.NewBadge, Color.white).gameObject;
        Ui.Text(Ui.Rect(e._notifNew.transform, "Text", Ui.Center, new Vector2(0, 2), new Vector2(100, 50)), Ui.L("#new"), 30, Color.white);
        e._lightingIcon = Ui.Picture(Ui.Rect(root.transform, "Lightning", Ui.Center, new Vector2(122, 252), new Vector2(54, 54)), BattleUiAssets.Lightning, Color.white).gameObject;
        // Uses the background's sprite and size to darken exactly the card's shape, and comes last
        // so that it lies over the content.
        e._blackImg = Ui.Image(Ui.Rect(root.transform, "Veil", Ui.Center, Vector2.Zero, CardSize), BattleUiAssets.Card, new Color(0, 0, 0, 0.55f));
        // The card serves as a template, so it is returned inactive and must be switched on to be
        // seen.
        root.SetActive(false);
        return root;
    }
}
