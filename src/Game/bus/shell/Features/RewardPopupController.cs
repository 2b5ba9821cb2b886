/*
 * Shows a list of received resources as pooled item cells in a grid, and builds the popup and cell
 * templates it needs. RewardPopupBuilder registers both templates; its Build loads the cell
 * template and hands it to the controller with the grid and the buy-again row. InitData then fills
 * the grid, and for the Relic and Skill types also shows the buy-again row. Closing by the claim
 * button or the back key goes through CloseMe, which does nothing until the timer started in
 * OnShown has set _allowClose.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// Lists what the player has just received, one item cell per resource. Closing is locked for a short real-time
/// delay after it opens, so a tap meant for the previous screen does not dismiss it.
/// </summary>
public class RewardPopupController : FeatureBaseController
{
    public GridLayoutGroup? _gridLayout;
    public Transform? _toast_background;
    public GameObject? _itemElementTemplate;
    public float _delayTimeToClose = 0.6f;
    public int _paddingTopNormal = 40;
    public int _paddingTopRelic = 220;
    /// <summary>
    /// The gate for closing: OnShown lowers it and WaitToClose raises it after _delayTimeToClose
    /// seconds.
    /// </summary>
    public bool _allowClose;
    public Transform? _purchaseButtonTransform;
    public GameObject? _relicGrpButton;
    /// <summary>
    /// True once InitData has run; later calls then hide the earlier cells first and leave the
    /// buy-again row as it was filled.
    /// </summary>
    public bool _initData;
    /// <summary>
    /// Cells taken from the pool for the current list, kept so that HideAllItem can switch off just
    /// those.
    /// </summary>
    public List<Transform> _itemCached = new();


    /// <summary>The flag every caller passes; kept as given.</summary>
    public bool Flag { get; private set; }
    public EnumBase.RewardPopupTypes PopupType { get; private set; }

    /// <summary>The resources the cells show, in order.</summary>
    public List<ResourceBase> Cells { get; } = new();

    private int _packCells;

    protected override void OnShown()
    {
        base.OnShown();
        _allowClose = false;
        StartCoroutine(WaitToClose());
        _itemCached = new();
    }

    /// <summary>
    /// Waits in real time, so the popup can still be closed when the game's time scale is zero. It
    /// also hands control back to the player.
    /// </summary>
    private IEnumerator WaitToClose()
    {
        yield return new WaitForSecondsRealtime(_delayTimeToClose);
        GameSystems.IsControl = true;
        _allowClose = true;
    }

    /// <summary>
    /// Can be called again on the same popup: the old cells are hidden and Cells is rebuilt from
    /// the new list. Cells ends up with the items whose quantity is not zero, in the order given.
    /// </summary>
    public void InitData(List<ResourceBase> items, bool flag, EnumBase.RewardPopupTypes popupType)
    {
        Flag = flag;
        PopupType = popupType;
        bool gacha = popupType is EnumBase.RewardPopupTypes.Relic or EnumBase.RewardPopupTypes.Skill;
        // Fills the row only for a gacha type and only before the first fill has completed, so
        // refilling the popup does not run it again.
        if (gacha && !_initData && _purchaseButtonTransform is not null) _packCells = Progression.GachaWiring.FillBuyAgainRow(popupType, _purchaseButtonTransform);
        if (_initData) HideAllItem();
        _relicGrpButton?.SetActive(gacha);
        if (_gridLayout is not null)
        {
            var p = _gridLayout.padding;
            // With the default values the grid keeps 220 free at the bottom when the buy-again row
            // is shown, and 40 otherwise.
            p.bottom = gacha ? _paddingTopRelic : _paddingTopNormal;
            _gridLayout.padding = p;
        }
        Cells.Clear();
        foreach (var item in items)
        {
            if (item.Quantity == 0) continue;
            // Without a cell template or a parent nothing can be drawn, but the item is still
            // recorded, so Cells stays a full account of the reward.
            if (_itemElementTemplate is null || _toast_background is null) { Cells.Add(item); continue; }
            var cell = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show(_itemElementTemplate, Vector3.Zero, _toast_background);
            cell.GetComponent<ItemElementController>()?.InitData(item, false);
            // A pooled cell can come back at its former place among the children. The grid lays
            // cells out in sibling order, so moving each to the end keeps the screen in the order
            // of the list.
            cell.transform.SetAsLastSibling();
            _itemCached.Add(cell.transform);
            Cells.Add(item);
        }
        _initData = true;
    }

    public void InitData(ResourceBase item, EnumBase.RewardPopupTypes popupType) => InitData([item], false, popupType);

    /// <summary>Number of gacha pack cells in the buy-again row.</summary>
    public int PackCellCount => _packCells;

    /// <summary>
    /// Cells are switched off, not destroyed, so the pool's objects survive. The list is then
    /// emptied so that a later call does not touch cells that may be in use elsewhere.
    /// </summary>
    public void HideAllItem()
    {
        foreach (var t in _itemCached) t.gameObject.SetActive(false);
        _itemCached.Clear();
    }

    /// <summary>
    /// A call during the lock is dropped whole: the popup stays open and completeAction is not run,
    /// so callers cannot count on the callback.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!_allowClose) return;
        base.CloseMe(isRestoreScaleTime, completeAction is null ? null : () => completeAction());
    }

    protected override void Update()
    {
        // The back key counts only while this popup is the latest feature, so one press does not
        // close it from beneath another screen.
        if (ShellInput.BackKeyDown && _allowClose && GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup) CloseMe(false, null);
    }
}

/// <summary>Layout of the reward popup: a ribbon title, a grid of item cells, the buy-again row and a claim button.</summary>
public static class RewardPopupBuilder
{
    public const string Path = "Prefabs/UI/Features/RewardPopup";
    public const string CellPath = "Prefabs/UI/Objects/ItemElement";
    public static readonly Vector2 PanelSize = new(900, 900);
    public static readonly Vector2 CellSize = new(170, 170);

    /// <summary>
    /// Build loads the cell through CellPath, so the cell's template has to be registered before
    /// the popup is built.
    /// </summary>
    public static void Register()
    {
        TemplateRegistry.Register(CellPath, BuildCell);
        TemplateRegistry.Register(Path, Build);
    }

    /// <summary>
    /// Children are created from back to front, since later siblings draw over earlier ones: rarity
    /// background, icon, rarity border, then the quantity, marks and growth-fund layer.
    /// </summary>
    public static GameObject BuildCell()
    {
        var rt = GameObject.CreateUI("ItemElement").rectTransform!;
        rt.sizeDelta = CellSize;
        var cell = rt.gameObject.AddComponent<ItemElementController>();
        // The border takes the pointer for the whole cell; it is also the graphic the button
        // reacts with.
        var border = Ui.Image(rt, HomeArt.Cell, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = border;
        button.transition = SelectableTransition.Scale;
        var bg = Ui.Fill(rt.transform, "RarityBackground", 8);
        cell._backgroundImage = Ui.Image(bg, null);
        var icon = Ui.Fill(rt.transform, "Icon", 26);
        cell._itemIcon = Ui.Image(icon, null);
        cell._itemIcon.preserveAspect = true;
        var rarity = Ui.Fill(rt.transform, "RarityBorder");
        cell._borderRarity = Ui.Image(rarity, null);
        cell._quantityText = Ui.ShadowText(rt.transform, "Quantity", "", 34, new(1, 0), new(-12, 10), new(150, 44), Color.white, TextAnchor.LowerRight);
        cell._skillActiveIcon = Ui.Icon(rt.transform, "WeaponMark", HomeArt.Star, new(0, 1), new(24, -24), 40).gameObject;
        cell._notifIcon = Ui.Icon(rt.transform, "Badge", HomeArt.RedDot, new(1, 1), new(-12, -12), 36).gameObject;
        cell._selectedImg = Ui.Icon(rt.transform, "Selected", HomeArt.Selected, new(0.5f, 0), new(0, 12), 40).gameObject;
        var gf = Ui.Fill(rt.transform, "GrowthFund");
        // The growth-fund layer holds a half-black sheet, a done mark and a lock, each handed over
        // separately so the cell's controller can switch them one by one.
        cell._growthFundObject = gf.gameObject;
        var gfBg = Ui.Fill(gf.transform, "Claimed", 4);
        Ui.Image(gfBg, null, new Color(0, 0, 0, 0.5f));
        cell._growthFundBG = gfBg.gameObject;
        cell._growthFundDoneImg = Ui.Icon(gf.transform, "Done", HomeArt.Selected, Ui.Center, Vector2.Zero, 70).gameObject;
        cell._growthFundLockImg = Ui.Icon(gf.transform, "Lock", HomeArt.Lock, new(1, 1), new(-24, -26), 44).gameObject;
        cell._itemButton = button;
        cell._borderImage = border;
        return rt.gameObject;
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("RewardPopup", 30, PanelSize, tapOutsideCloses: true);
        var c = root.AddComponent<RewardPopupController>();
        c.FeatureType = EnumBase.Features.RewardPopup;
        c.ClickBackgroundToExit = true;
        c.ResourceApperType = ShowResourceType.Never;

        var ribbon = Ui.Rect(panel.transform, "Title", new(0.5f, 1), new(0, 34), new(620, 130), new(0.5f, 1));
        Ui.Image(ribbon, HomeArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", TextFormatting_Localize("#reward"), 58, Ui.Center, new(0, 6), new(560, 100));

        var grid = Ui.Rect(panel.transform, "Grid", new(0.5f, 1), new(0, -140), new(820, 560), new(0.5f, 1));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(24, 24);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four cells of 170 with three gaps of 24 make 752, which fits the grid's width of 820.
        // Three rows take 558 of its 560 height.
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.UpperCenter;
        c._gridLayout = layout;
        c._toast_background = grid.transform;
        c._itemElementTemplate = Resources.Load<GameObject>(CellPath);

        var row = Ui.Rect(panel.transform, "BuyAgain", new(0.5f, 0), new(0, 150), new(820, 180), new(0.5f, 0));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        c._relicGrpButton = row.gameObject;
        c._purchaseButtonTransform = row.transform;
        // Hidden until InitData decides from the popup type whether the row belongs on screen.
        row.gameObject.SetActive(false);

        var claim = Ui.Rect(panel.transform, "Claim", new(0.5f, 0), new(0, 36), new(380, 120), new(0.5f, 0));
        // Goes through CloseMe like the back key, so a tap on claim within the opening delay has
        // no effect.
        Ui.Button(claim, HomeArt.GreenButton, () => c.CloseMe(false, null));
        Ui.ShadowText(claim.transform, "Text", TextFormatting_Localize("#claim"), 50, Ui.Center, new(0, 4), new(340, 100));
        return root;
    }

    private static string TextFormatting_Localize(string key) => GameSystems.GetLocalize(key);
}
