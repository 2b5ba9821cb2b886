/*
 * Lets the player pick boosters before a battle and buy one that is not held. BoosterScreenBuilder
 * registers a template that builds the screen and fills the controller's fields; the controller
 * then makes one cell for each row from BoosterManager. Cells, purchase popup and controller do
 * not call each other to open or close the popup: they store state in BoosterManager and emit its
 * events on EventBus. A cell must store the wanted row before it emits the show event, because the
 * controller checks that row and the popup reads it in OnEnable. When the purchase succeeds, the
 * cell with the bought item refreshes its count and picks itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>
/// The booster screen before a battle: every booster with the count held, picks toward the all-boosters gift,
/// the description panel, the purchase popup for a booster not held, and the play button.
/// </summary>
public class BoosterController : FeatureBaseController
{
    public GameObject? _descriptionPanel;
    public Label? _chapterTitleText;
    public Label? _descriptionText;
    public Slider? _progressBar;
    public Label? _progressText;
    public Button? _backButton;
    public Button? _giftInfoButton;
    public Transform? _boosterParentTransform;
    /// <summary>
    /// Makes a cell under the given parent. The cell must come back with its fields set, because
    /// InitData is called on it straight away.
    /// </summary>
    public Func<Transform, BoosterItemElementController>? _boosterItemElementTemplate;
    public List<GameObject> _fullBoosterFx = new();
    public Transform? _mainPopup;
    public GameObject? _purchasePopup;
    public GameObject? _buttonBackPurchasePopup;
    public Button? _playeButton;

    /// <summary>
    /// Filled by InitBoosterData in the order of the booster rows.
    /// </summary>
    public readonly List<BoosterItemElementController> Cells = new();

    /// <summary>A screen over a battle's result sits above the battle's screens.</summary>
    public const int OverBattleSortingOrder = BattleUiScreens.SortingOrder + 10;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        // Over a running battle scene the canvas must be raised, or the battle's own screens would
        // cover this one. In other scenes the canvas keeps its order.
        if (GameSystems.CurrentScene == EnumBase.Scenes.BattleScene && ThisCanvas is not null) ThisCanvas.sortingOrder = OverBattleSortingOrder;
        BoosterManager.ResetProgress();
        _giftInfoButton?.onClick.AddListener(() => BoosterManager.ShowDescriptionPopup(GameSystems.GetLocalize("#booster_gift_info")));
        _playeButton?.onClick.AddListener(OnPlay);
        _backButton?.onClick.AddListener(() => CloseMe(false, null));
        // The tap, the back key and the popup's own close buttons all emit the same event, so
        // closing has one path through OnShowPurchaseInfo(false).
        _buttonBackPurchasePopup?.GetComponent<Button>()?.onClick.AddListener(() => EventBus.Emit(BoosterManager.HidePurchasePopupEvent));
        // Each subscription passes this as its owner along with the handler.
        EventBus.AddListener(BoosterManager.ShowDesPopupEvent, ShowDesPopup, this);
        EventBus.AddListener(BoosterManager.UpdateProgressEvent, OnUpdateProgress, this);
        EventBus.AddListener(BoosterManager.ShowPurchasePopupEvent, () => OnShowPurchaseInfo(true), this);
        EventBus.AddListener(BoosterManager.HidePurchasePopupEvent, () => OnShowPurchaseInfo(false), this);
        _descriptionPanel?.SetActive(false);
        _purchasePopup?.SetActive(false);
        // Reuses a BackKeyPopup already on the popup and adds one only when there is none, so a
        // single component handles the back key.
        if (_purchasePopup is not null)
            (_purchasePopup.GetComponent<BackKeyPopup>() ?? _purchasePopup.AddComponent<BackKeyPopup>()).Close = () => EventBus.Emit(BoosterManager.HidePurchasePopupEvent);
        _buttonBackPurchasePopup?.SetActive(false);
        foreach (var fx in _fullBoosterFx) fx.SetActive(false);
    }

    /// <summary>
    /// Earlier picks are cleared before the cells are made, because new cells start without a
    /// picked mark and the bar starts at 0.
    /// </summary>
    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        BoosterManager.ClearBooster();
        InitBoosterData();
    }

    /// <summary>
    /// Builds the cells and sets the bar's range from the row count. It is meant to run once for a
    /// screen: it appends to Cells and to the parent without removing what is there.
    /// </summary>
    public void InitBoosterData()
    {
        var stage = Progression.StageSelectManager.GetStageSelected();
        if (_chapterTitleText is not null) _chapterTitleText.text = TextFormatting.GetLocalizeWithParam("#chapters", [stage.index]); // the table numbers stages from 1, as the home card shows them
        var rows = BoosterManager.GetBoosterData();
        // Without a parent or a template no cells are made, but the bar and its text are still set
        // from the rows.
        if (_boosterParentTransform is not null && _boosterItemElementTemplate is not null)
            foreach (var row in rows)
            {
                var cell = _boosterItemElementTemplate(_boosterParentTransform);
                cell.InitData(row);
                Cells.Add(cell);
            }
        if (_progressBar is not null)
        {
            // The floor of 1 keeps the slider's range from collapsing to 0..0 when there are no
            // rows. With 3 rows the maximum is 3, so each pick moves the bar by a third.
            _progressBar.maxValue = Math.Max(1, rows.Count);
            _progressBar.value = 0;
        }
        ShowProgressText(0);
    }

    /// <summary>
    /// The event carries no text. The description is read back from BoosterManager, so it must be
    /// stored there before the event is emitted.
    /// </summary>
    public void ShowDesPopup()
    {
        if (_descriptionText is not null) _descriptionText.text = BoosterManager.GetDescription();
        _descriptionPanel?.SetActive(true);
    }

    /// <summary>
    /// Moves the bar from wherever it stands to the current number of picks, and changes the count
    /// text only when the movement ends.
    /// </summary>
    public void OnUpdateProgress()
    {
        if (_progressBar is null) return;
        var bar = _progressBar;
        // Stops a movement still running from the last pick, so that two quick picks do not both
        // write the slider's value.
        Tweens.Kill(bar);
        int target = BoosterManager.GetProgressValue();
        // The end of the movement comes 0.3 seconds later, when the screen may already be gone,
        // hence the check on this. The target is captured, so the text matches the value this
        // movement was heading for.
        Tweens.To(bar, static s => s.value, static (s, v) => s.value = v, (float)target, 0.3f).SetUpdate(true)
            .OnComplete(() => { if (this != null) ShowProgressText(target); });
    }

    /// <summary>
    /// Writes the count and switches the glow. With 3 boosters, 2 picks give "2/3" and no glow, and
    /// 3 picks give "3/3" with the glow on.
    /// </summary>
    private void ShowProgressText(int value)
    {
        int max = BoosterManager.GetBoosterData().Count;
        if (_progressText is not null) _progressText.text = value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        // The test on max keeps the glow off for an empty list, where 0 >= 0 would otherwise count
        // as full.
        bool full = max > 0 && value >= max;
        // Handles at most the first two effects, and fewer when the list is shorter.
        for (int i = 0; i < Math.Min(2, _fullBoosterFx.Count); i++) _fullBoosterFx[i].SetActive(full);
    }

    /// <summary>Swaps the list and the purchase popup; only for a booster (a power-up's popup is the battle bar's).</summary>
    public void OnShowPurchaseInfo(bool show)
    {
        // The type is checked only for showing. Hiding must go on whatever row is stored, since
        // the row may have changed or been cleared while the popup was open.
        if (show && BoosterManager.GetBoosterPurchase().itemType != EnumBase.ItemTypes.Booster) return;
        if (_mainPopup is null || _purchasePopup is null) return;
        float d = GameSystems.AnimationDurationUI;
        // Input is off while the panels change places, so that a tap cannot land on one that is
        // shrinking.
        GameSystems.EnableTouch(false);
        if (show)
        {
            // A hide may still be scaling the panel back up; that must stop before the panel is
            // shrunk.
            _mainPopup.DOKill();
            Ui.Scale(_mainPopup, 0, d).OnComplete(() =>
            {
                if (_mainPopup is null) return;
                _mainPopup.gameObject.SetActive(false);
                GameSystems.EnableTouch(true);
            });
            // An earlier hide leaves the popup at scale 0, so the scale is restored before it
            // shows. Activating it runs the popup's OnEnable, which loads the row to sell.
            _purchasePopup.transform.localScale = Vector3.One;
            _purchasePopup.SetActive(true);
            _buttonBackPurchasePopup?.SetActive(true);
        }
        else
        {
            // A hide event can arrive when nothing is open. Input was switched off just above, so
            // it has to be switched on again before leaving.
            if (!_purchasePopup.activeSelf) { GameSystems.EnableTouch(true); return; }
            _purchasePopup.transform.DOKill();
            Ui.Scale(_purchasePopup.transform, 0, d).OnComplete(() =>
            {
                _purchasePopup?.SetActive(false);
                GameSystems.EnableTouch(true);
            });
            _mainPopup.DOKill();
            // The show path deactivated the panel at scale 0. It is activated first and then grows
            // back while the popup is still shrinking.
            _mainPopup.gameObject.SetActive(true);
            Ui.Scale(_mainPopup, 1, d, Ease.OutBack);
            _buttonBackPurchasePopup?.SetActive(false);
        }
    }

    public void OnPlay()
    {
        // A refused press returns before the music is stopped, so it changes nothing.
        if (!GameSystems.IsControl) return;
        SoundManager.StopMusic();
        BattleManager.GotoNormalBattle(false);
    }
}

/// <summary>One booster on the booster screen: held count, picked mark, buy mark and its info button.</summary>
public class BoosterItemElementController : Component
{
    public Image? _iconImg;
    public Label? _quantityText;
    public Label? _nameText;
    public GameObject? _selectedImg;
    public GameObject? _iconAdd;
    public Button? _infoButton;
    public Button? _thisButton;
    public BoosterDataModel _thisData;
    public ItemDataModel _thisItem;
    /// <summary>
    /// The count as of the last FillDataToView. OnClick decides by this copy and not by the
    /// inventory, so it has to be refreshed after the held count changes.
    /// </summary>
    public long _thisItemQuantity;

    /// <summary>
    /// The mark's active state is the cell's only record of the pick; there is no separate flag. A
    /// cell without a mark image never counts as picked.
    /// </summary>
    public bool IsPicked => _selectedImg is not null && _selectedImg.activeSelf;

    /// <summary>
    /// Binds to the buttons as they are at this moment, so the fields must be set before the object
    /// wakes. BuildCell ensures this by keeping the object inactive until then.
    /// </summary>
    protected override void Awake()
    {
        _thisButton?.onClick.AddListener(OnClick);
        _infoButton?.onClick.AddListener(OnClickInfoButton);
        _selectedImg?.SetActive(false);
        EventBus.AddListener(BoosterManager.PurchaseSuccessEvent, PurchaseSuccess, this);
    }

    public void InitData(BoosterDataModel row)
    {
        _thisData = row;
        // A row of type None has no item to look up, so the cell keeps its built look.
        if (row.itemType == EnumBase.ItemTypes.None) return;
        _thisItem = GameSystems.GetItemById(row.itemId);
        if (_nameText is not null) _nameText.text = GameSystems.GetLocalize(_thisItem.name ?? "");
        FillDataToView();
    }

    /// <summary>
    /// Reads the held count again and redraws from it. A count of 1200 shows as "1,200", and the
    /// buy mark appears when the count is 0 or less.
    /// </summary>
    public void FillDataToView()
    {
        if (_iconImg is not null) _iconImg.sprite = TextFormatting.GetImageIconItem<Sprite>(_thisData.itemType, _thisData.itemId);
        _thisItemQuantity = InventoryManager.GetItemQuantity(_thisData.itemId);
        if (_quantityText is not null) _quantityText.text = _thisItemQuantity.ToString("n0", CultureInfo.InvariantCulture);
        _iconAdd?.SetActive(_thisItemQuantity <= 0);
    }

    /// <summary>
    /// A tap has three outcomes: a picked cell is unpicked, an unpicked cell with items held is
    /// picked, and one with none held opens the purchase popup. The first returns early, so the
    /// select sound belongs to the other two.
    /// </summary>
    public void OnClick()
    {
        EventBus.Emit(BoosterManager.HideDesPopupEvent);
        if (IsPicked)
        {
            _selectedImg!.SetActive(false);
            BoosterManager.AddProgressBar(-1);
            // The last argument is true when the pick is taken back and false when it is made. The
            // progress moves by the same step in the opposite direction, so the bar follows the
            // marks.
            BoosterManager.SetBoosterForBattle(_thisData.id ?? "", true);
            return;
        }
        if (_thisItemQuantity > 0)
        {
            _selectedImg?.SetActive(true);
            BoosterManager.AddProgressBar(1);
            BoosterManager.SetBoosterForBattle(_thisData.id ?? "", false);
        }
        else
        {
            // The row is stored before the event, because listeners read it to decide whether the
            // popup is theirs.
            BoosterManager.SetBoosterToPurchase(_thisData);
            EventBus.Emit(BoosterManager.ShowPurchasePopupEvent);
        }
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void OnClickInfoButton() => BoosterManager.ShowDescriptionPopup(BoosterManager.GetBoosterDescription(_thisData));

    /// <summary>The pack just bought is this booster's: the new count shows and it is picked at once.</summary>
    public void PurchaseSuccess()
    {
        // Each cell hears the event, so the cell whose item was bought is found by comparing item
        // ids.
        if (_thisData.itemId != BoosterManager.GetBoosterPurchase().itemId) return;
        // Refreshed even if the cell is already picked, so that the label and the cached count
        // include the new pack.
        FillDataToView();
        if (IsPicked) return; // bought again while picked: one pick is one booster
        _selectedImg?.SetActive(true);
        BoosterManager.SetBoosterForBattle(_thisData.id ?? "", false);
        BoosterManager.AddProgressBar(1);
    }
}

/// <summary>Sells a pack of a booster or power-up for currency or a rewarded video, within the video limits.</summary>
public class BoosterPurchasePopupController : Component
{
    public Image? _iconImg;
    public Label? _quantityText;
    public Label? _itemName;
    public Label? _description;
    public Label? _limitText;
    public Button? _viewAdsButton;
    public Button? _purchaseButton;
    public SimpleButtonIconController? _purchaseButtonControl;
    public Button? _closeButton;
    public Button? _backCloseButton;
    /// <summary>
    /// The row on sale, taken when the popup is enabled. The price, the limit and both ways of
    /// buying work from it.
    /// </summary>
    public BoosterDataModel _thisData;

    protected override void Awake()
    {
        _viewAdsButton?.onClick.AddListener(OnViewAds);
        _purchaseButton?.onClick.AddListener(OnPurchase);
        _closeButton?.onClick.AddListener(OnClose);
        _backCloseButton?.onClick.AddListener(OnClose);
        // The price button is set again when money changes, while the popup is open.
        EventBus.AddListener("SystemChangeMoneyResource", SetPriceText, this);
    }

    /// <summary>
    /// Runs on each activation, so the popup shows the row stored last. The row must therefore be
    /// set before the popup is activated.
    /// </summary>
    protected override void OnEnable() => LoadItemForPurchase();

    public void LoadItemForPurchase()
    {
        _thisData = BoosterManager.GetBoosterPurchase();
        // With nothing chosen there is no item to look up, and the views stay as they were.
        if (_thisData.itemType == EnumBase.ItemTypes.None) return;
        var item = GameSystems.GetItemById(_thisData.itemId);
        if (_itemName is not null) _itemName.text = GameSystems.GetLocalize(item.name ?? "");
        if (_iconImg is not null) _iconImg.sprite = TextFormatting.GetImageIconItem<Sprite>(_thisData.itemType, _thisData.itemId);
        if (_quantityText is not null) _quantityText.text = "x" + _thisData.packQuantity.ToString(CultureInfo.InvariantCulture);
        SetPriceText();
        // A booster's text comes from BoosterManager; a power-up uses the description key of its
        // item.
        if (_description is not null)
            _description.text = _thisData.itemType == EnumBase.ItemTypes.Booster
                ? BoosterManager.GetBoosterDescription(_thisData)
                : GameSystems.GetLocalize(item.description ?? "");
        Ui.SetActive(_viewAdsButton, _thisData.isBuyWithAds);
        RefreshLimit();
    }

    /// <summary>
    /// Shows the videos left and sets whether the button can be used. With a limit of 5 and 2 used
    /// the text ends in "3/5" and the button works; with 5 used it ends in "0/5" and the button is
    /// off.
    /// </summary>
    public void RefreshLimit()
    {
        int used = BoosterManager.GetPackBuyWithAdsTimes(_thisData), limit = BoosterManager.GetNumberLimitAds(_thisData);
        if (_limitText is not null)
        {
            _limitText.gameObject.SetActive(limit > 0);
            _limitText.text = GameSystems.GetLocalize("#limit") + " " + (limit - used).ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        }
        // The pair -1 and -1 needs its own test, since -1 < -1 is false and would switch the
        // button off. That case leaves the button usable while the limit text is hidden.
        Ui.SetUsable(_viewAdsButton, (limit == -1 && used == -1) || used < limit);
    }

    public void SetPriceText()
    {
        // Money can change while the popup is hidden. The update is skipped then, because
        // LoadItemForPurchase sets the price on the next opening.
        if (_purchaseButtonControl is null || !_purchaseButtonControl.gameObject.activeInHierarchy) return;
        // The price is raised to at least 0 before the cast, because a negative number cast to
        // ulong would wrap to a huge one: -1 gives 0 here.
        _purchaseButtonControl.InitData(_thisData.priceType, (ulong)Math.Max(0, _thisData.priceValue), true);
    }

    /// <summary>The popup closes only when the reward arrives; an abandoned video leaves it open.</summary>
    public void OnViewAds()
    {
        // A second tap while a video is awaited must not start another purchase.
        if (AdsManager.IsWaitingForVideo) return;
        var row = _thisData;
        // The callback can run long after the tap, so it checks that the popup still exists.
        BoosterManager.PurchaseBooster(row, true, () => { if (this != null) OnClose(); });
    }

    /// <summary>
    /// Closing is passed on as a callback, so the popup is not closed here directly.
    /// </summary>
    public void OnPurchase() => BoosterManager.PurchaseBooster(_thisData, false, OnClose);

    /// <summary>
    /// Emits the event and hides nothing itself: whoever holds the popup, the booster screen or the
    /// battle's bar, listens and plays the closing animation.
    /// </summary>
    public void OnClose() => EventBus.Emit(BoosterManager.HidePurchasePopupEvent);
}

/// <summary>Templates of the booster screen and the purchase popup (built in code; layout constants beside the builder).</summary>
public static class BoosterScreenBuilder
{
    public const string PopupPath = "Prefabs/UI/Objects/BoosterPurchasePopup";
    public const string GiftIcon = "Images/Items/BoosterGift";
    public const string InfoIcon = "Images/UI/InfoButton";
    public const string VideoIcon = "Images/UI/VideoIcon";
    public const string GlowIcon = "Images/Items/BoosterGlow";
    private static readonly Vector2 PanelSize = new(960, 1480);
    /// <summary>
    /// Three cells with the list's spacing of 24 take 3 * 276 + 2 * 24 = 876, which fits the list's
    /// width of 900. A fourth cell would not.
    /// </summary>
    private static readonly Vector2 CellSize = new(276, 350);

    public static void Register()
    {
        // Registers the Build method itself, so the screen is built when the template is used and
        // not here.
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Booster), Build);
    }

    private static string L(string key) => GameSystems.GetLocalize(key);

    private static GameObject Build()
    {
        var (root, _, frame) = Ui.ScreenRoot("Booster", 25, null);
        var c = root.AddComponent<BoosterController>();
        c.FeatureType = EnumBase.Features.Booster;
        c.ResourceApperType = ShowResourceType.OnSetup;

        var panel = Ui.Rect(frame.transform, "MainPopup", Ui.Center, new(0, -40), PanelSize);
        Ui.Image(panel, UiArt.Panel, raycast: true);
        c._mainPopup = panel.transform;

        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 40), new(640, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        c._chapterTitleText = Ui.ShadowText(ribbon.transform, "Text", "", 58, Ui.Center, new(0, 6), new(580, 100));
        Ui.Text(Ui.Rect(panel.transform, "Subtitle", Ui.Top, new(0, -120), new(860, 70)), L("#booster_choose"), 40, Palette.Muted, bold: false);

        var list = Ui.Rect(panel.transform, "Boosters", Ui.Top, new(0, -200), new(900, CellSize.Y));
        var layout = list.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.MiddleCenter;
        c._boosterParentTransform = list.transform;
        // Only the method is handed over; the cells are made later, when InitBoosterData knows the
        // rows.
        c._boosterItemElementTemplate = BuildCell;

        // The gift bar: picks counted toward the all-boosters gift (the battle's gold doubled).
        var gift = Ui.Rect(panel.transform, "Gift", Ui.Top, new(0, -600), new(880, 200));
        Ui.Image(gift, UiArt.PanelLight);
        Ui.Text(Ui.Rect(gift.transform, "Caption", Ui.TopLeft, new(30, -14), new(600, 56)), L("#booster_gift"), 38, Palette.Ink, TextAnchor.MiddleLeft);
        var barFrame = Ui.Rect(gift.transform, "Bar", Ui.Left, new(30, -30), new(600, 58));
        Ui.Image(barFrame, UiArt.BarFrame);
        var fillArea = Ui.Fill(barFrame.transform, "FillArea", 7);
        var fill = Ui.Fill(fillArea.transform, "Fill");
        Ui.Image(fill, UiArt.BarFill);
        var slider = barFrame.gameObject.AddComponent<Slider>();
        // The bar only displays progress, so the player must not be able to drag it.
        slider.interactable = false;
        slider.fillRect = fill;
        slider.minValue = 0;
        c._progressBar = slider;
        // This text lasts only until InitBoosterData writes the real count.
        c._progressText = Ui.ShadowText(barFrame.transform, "Value", "0/3", 40, Ui.Center, new(0, 2), new(300, 56));
        for (int i = 0; i < 2; i++)
        {
            // The first glow is 220 wide with opacity 0.8, the second 160 with 0.5. Both are made
            // before the gift icon so that they lie behind it, and there are two because
            // ShowProgressText switches two.
            var glow = Ui.Icon(gift.transform, "FullFx" + i, GlowIcon, Ui.Right, new(-130, -10), 220 - i * 60);
            glow.color = glow.color.WithAlpha(0.8f - i * 0.3f);
            c._fullBoosterFx.Add(glow.gameObject);
        }
        Ui.Icon(gift.transform, "GiftIcon", GiftIcon, Ui.Right, new(-130, -10), 150);
        var giftInfo = Ui.Rect(gift.transform, "GiftInfo", Ui.TopRight, new(-30, -20), new(70, 70), Ui.Center);
        c._giftInfoButton = Ui.Button(giftInfo, InfoIcon);

        var des = Ui.Rect(panel.transform, "Description", Ui.Top, new(0, -830), new(880, 300));
        Ui.Image(des, UiArt.PanelLight);
        c._descriptionText = Ui.Text(Ui.Fill(des.transform, "Text", 30), "", 38, Palette.Ink, TextAnchor.MiddleCenter, bold: false);
        c._descriptionPanel = des.gameObject;

        var play = Ui.Rect(panel.transform, "Play", Ui.Bottom, new(0, 50), new(480, 150));
        c._playeButton = Ui.Button(play, UiArt.GreenButton, L("#play"), 62).Button;

        var back = Ui.Rect(panel.transform, "Back", Ui.TopRight, new(10, 10), new(100, 100), Ui.Center);
        c._backButton = Ui.Button(back, UiArt.Close);

        // The purchase popup takes the panel's place while it shows; a tap beside it closes it.
        var backPurchase = Ui.Fill(frame.transform, "BackPurchasePopup");
        // Almost transparent but still catching taps. It is created after the panel and before the
        // popup, so it covers the first and lies under the second; changing that order would
        // change which one receives the tap.
        var backImg = Ui.Image(backPurchase, null, Palette.Dim.WithAlpha(0.01f), raycast: true);
        var backBtn = backPurchase.gameObject.AddComponent<Button>();
        backBtn.targetGraphic = backImg;
        backBtn.transition = SelectableTransition.None;
        c._buttonBackPurchasePopup = backPurchase.gameObject;
        c._purchasePopup = BuildPurchasePopup(frame.transform).gameObject;
        return root;
    }

    private static BoosterItemElementController BuildCell(Transform parent)
    {
        var rt = Ui.Rect(parent, "BoosterCell", Ui.Center, Vector2.Zero, CellSize);
        // Adding a component to an active object would run its Awake at once, before the buttons
        // below are assigned, and no taps would be bound.
        rt.gameObject.SetActive(false);
        var button = Ui.Button(rt, UiArt.Cell);
        var cell = rt.gameObject.AddComponent<BoosterItemElementController>();
        cell._thisButton = button;
        cell._iconImg = Ui.Icon(rt.transform, "Icon", GiftIcon, Ui.Center, new(0, 34), 170);
        // The gift icon shows only until FillDataToView sets the item's own.
        cell._nameText = Ui.Text(Ui.Rect(rt.transform, "Name", Ui.Bottom, new(0, 64), new(250, 60)), "", 32, Palette.Text);
        var count = Ui.Rect(rt.transform, "Count", Ui.Bottom, new(0, 14), new(180, 52));
        Ui.Image(count, UiArt.Pill, Palette.Dim.WithAlpha(0.7f));
        cell._quantityText = Ui.Text(Ui.Fill(count.transform, "Text", 4), "0", 36, Palette.Accent);
        cell._iconAdd = Ui.Icon(rt.transform, "Add", UiArt.Plus, Ui.Center, new(60, -20), 80).gameObject;
        cell._selectedImg = Ui.Icon(rt.transform, "Selected", UiArt.Selected, Ui.TopRight, new(-40, -40), 90).gameObject;
        var info = Ui.Rect(rt.transform, "Info", Ui.TopLeft, new(40, -40), new(64, 64), Ui.Center);
        cell._infoButton = Ui.Button(info, InfoIcon);
        // Woken once its fields are set, so its creation hook sees them.
        rt.gameObject.SetActive(true);
        return cell;
    }

    /// <summary>The purchase popup, hidden; the booster screen and the battle's power-up bar each carry one.</summary>
    public static BoosterPurchasePopupController BuildPurchasePopup(Transform parent)
    {
        var rt = Ui.Rect(parent, "PurchasePopup", Ui.Center, new(0, -40), new(860, 1080));
        // Left inactive on return, so Awake and OnEnable wait for the first showing. By then the
        // fields are set and a row has been stored.
        rt.gameObject.SetActive(false);
        Ui.Image(rt, UiArt.Panel, raycast: true);
        var p = rt.gameObject.AddComponent<BoosterPurchasePopupController>();
        var ribbon = Ui.Rect(rt.transform, "Title", Ui.Top, new(0, 40), new(640, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        p._itemName = Ui.ShadowText(ribbon.transform, "Text", "", 52, Ui.Center, new(0, 6), new(580, 100));
        var iconBox = Ui.Rect(rt.transform, "IconBox", Ui.Top, new(0, -130), new(260, 260));
        Ui.Image(iconBox, UiArt.Cell);
        p._iconImg = Ui.Icon(iconBox.transform, "Icon", GiftIcon, Ui.Center, new(0, 10), 200);
        p._quantityText = Ui.ShadowText(iconBox.transform, "Quantity", "x1", 44, new Vector2(1, 0), new(-8, 8), new(120, 56), Palette.Accent, TextAnchor.MiddleRight);
        p._description = Ui.Text(Ui.Rect(rt.transform, "Description", Ui.Top, new(0, -420), new(760, 220)), "", 38, Palette.Text, bold: false);
        p._limitText = Ui.Text(Ui.Rect(rt.transform, "Limit", Ui.Top, new(0, -660), new(700, 60)), "", 36, Palette.Muted);

        // The two buttons are 340 wide and centred at -190 and 190, which leaves a gap of 40. The
        // positions are fixed, so the purchase button stays on the right when the video button is
        // hidden.
        var ads = Ui.Rect(rt.transform, "ViewAds", Ui.Bottom, new(-190, 70), new(340, 140));
        p._viewAdsButton = Ui.Button(ads, UiArt.BlueButton);
        Ui.Icon(ads.transform, "Video", VideoIcon, Ui.Center, new(-100, 6), 76);
        Ui.ShadowText(ads.transform, "Text", L("#free"), 48, Ui.Center, new(40, 6), new(200, 100));

        var buy = Ui.Rect(rt.transform, "Purchase", Ui.Bottom, new(190, 70), new(340, 140));
        p._purchaseButton = Ui.Button(buy, UiArt.GreenButton);
        var control = buy.gameObject.AddComponent<SimpleButtonIconController>();
        control._thisButton = p._purchaseButton;
        // The gold icon and empty text last until SetPriceText fills in the row's currency and
        // price.
        control.Icon = Ui.Icon(buy.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gold), Ui.Center, new(-100, 6), 72);
        control.Text = Ui.ShadowText(buy.transform, "Text", "", 50, Ui.Center, new(40, 6), new(220, 100));
        p._purchaseButtonControl = control;

        var close = Ui.Rect(rt.transform, "Close", Ui.TopRight, new(10, 10), new(100, 100), Ui.Center);
        p._closeButton = Ui.Button(close, UiArt.Close);
        return p;
    }
}
