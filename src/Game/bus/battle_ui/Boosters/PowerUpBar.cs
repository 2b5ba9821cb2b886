/*
 * Lets the player use or buy power-ups during a battle and shows the boosters in effect.
 * PowerUpBarBuilder assembles everything on an inactive root and then wakes it; the bar subscribes
 * in Awake and creates its buttons in Start. A tap on a held power-up uses it and starts a lock,
 * while a tap on one not held puts a hold on the battle, stores the row in BoosterManager and
 * emits the show event. After a purchase the button uses the item at once, and the bar's Hide
 * releases the hold when the popup has shrunk away.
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
/// The battle's power-up bar: one button per power-up. A button whose item is not held stops the battle and opens
/// the purchase popup; the bar closes it and lets the battle run again. Empty until boosters are unlocked.
/// </summary>
public class PowerUpController : Component
{
    public Func<Transform, PowerUpItemController>? _itemTemplate;
    public Transform? _itemParent;
    public GameObject? _purchasePopup;
    public Image? _backButtonImg;
    public readonly List<PowerUpItemController> Buttons = new();
    /// <summary>
    /// Read once in Awake, so an unlock during the battle does not fill this bar.
    /// </summary>
    private bool _unlocked;

    /// <summary>
    /// The live bar: set on waking and cleared when that same bar is destroyed.
    /// </summary>
    public static PowerUpController? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        // Both are hidden before the unlock check, so that a locked bar does not leave the popup
        // and its backdrop on screen.
        _backButtonImg?.gameObject.SetActive(false);
        _purchasePopup?.SetActive(false);
        _unlocked = BoosterManager.IsUnlock();
        if (!_unlocked) return;
        _backButtonImg?.GetComponent<Button>()?.onClick.AddListener(Hide);
        if (_purchasePopup is not null) (_purchasePopup.GetComponent<BackKeyPopup>() ?? _purchasePopup.AddComponent<BackKeyPopup>()).Close = Hide;
        EventBus.AddListener(BoosterManager.HidePurchasePopupEvent, Hide, this);
        EventBus.AddListener(BoosterManager.ShowPurchasePopupEvent, Show, this);
    }

    protected override void Start()
    {
        if (_unlocked) FillListPowerUp();
    }

    protected override void OnDestroy()
    {
        // A newer bar may have taken over Current before this one is destroyed; the check keeps
        // that reference.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Adds one button for each row and removes none, so a second call would double the bar.
    /// </summary>
    public void FillListPowerUp()
    {
        if (_itemTemplate is null || _itemParent is null) return;
        foreach (var row in BoosterManager.GetPowerUpData())
        {
            var button = _itemTemplate(_itemParent);
            button.InitData(row);
            Buttons.Add(button);
        }
    }

    public bool IsPopupShowing => _purchasePopup is not null && _purchasePopup.activeSelf;

    /// <summary>Shows the popup for a power-up (a booster's popup belongs to the booster screen).</summary>
    public void Show()
    {
        // The booster screen listens to the same event. The stored row's type decides which of the
        // two opens its popup.
        if (BoosterManager.GetBoosterPurchase().itemType != EnumBase.ItemTypes.PowerUp) return;
        if (_backButtonImg is not null)
        {
            // A fade from the last Hide may still be running. It is stopped and the opacity
            // restored, or the backdrop would stay clear.
            Tweens.Kill(_backButtonImg);
            Ui.SetAlpha(_backButtonImg, Ui.DimAlpha);
            _backButtonImg.gameObject.SetActive(true);
        }
        if (_purchasePopup is not null)
        {
            _purchasePopup.transform.DOKill();
            // Hide leaves the popup at scale 0, so the scale is put back before it shows.
            _purchasePopup.transform.localScale = Vector3.One;
            _purchasePopup.SetActive(true);
        }
    }

    public void Hide()
    {
        // The hide event is also emitted for the booster screen's popup. Returning here keeps such
        // an event from touching this bar's hold on the battle.
        if (!IsPopupShowing) return;
        float d = GameSystems.AnimationDurationUI;
        if (_backButtonImg is not null) Ui.Fade(_backButtonImg, 0, d);
        _purchasePopup!.transform.DOKill();
        Ui.Scale(_purchasePopup.transform, 0, d).OnComplete(() =>
        {
            _backButtonImg?.gameObject.SetActive(false);
            _purchasePopup?.SetActive(false);
            // Runs only after the popup has shrunk, so the battle stays stopped until then. None
            // is accepted beside PowerUp because a bought button has already cleared the stored
            // purchase; a booster's purchase is left alone.
            var type = BoosterManager.GetBoosterPurchase().itemType;
            if (type is EnumBase.ItemTypes.PowerUp or EnumBase.ItemTypes.None)
            {
                BoosterManager.ClearBoosterPurchase();
                BattlePause.Release(PauseHold.PowerUpPurchase);
            }
        });
    }
}

/// <summary>One power-up button: held count, buy mark, and the lock after a use.</summary>
public class PowerUpItemController : Component
{
    public Image? _iconImg;
    public Label? _quantityText;
    public GameObject? _iconAdd;
    public Image? _blockDelayTime;
    public Button? _thisButton;
    public BoosterDataModel _thisData;
    public long _thisItemQuantity;
    /// <summary>
    /// Time run and length of the lock after a use. Both start at 0, and since 0 &lt; 0 is false a
    /// new button is unlocked.
    /// </summary>
    private float _delayElapsed, _delayTotal;

    public bool IsLocked => _delayElapsed < _delayTotal;

    protected override void Awake()
    {
        _blockDelayTime?.gameObject.SetActive(false);
        _thisButton?.onClick.AddListener(OnClick);
        // InitData soon compares the row with the stored purchase. One left over with the same
        // item id would be taken for a fresh purchase and use the item at once.
        BoosterManager.ClearBoosterPurchase();
        EventBus.AddListener(BoosterManager.PurchaseSuccessEvent, FillDataToView, this);
    }

    public void InitData(BoosterDataModel row)
    {
        _thisData = row;
        FillDataToView();
        transform.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// Redraws the button, except when its own item is the stored purchase: then it uses the item.
    /// As the handler of the purchase event it runs on each button, and the item id picks out the
    /// right one.
    /// </summary>
    public void FillDataToView()
    {
        if (_thisData.itemType == EnumBase.ItemTypes.None) return;
        if (_thisData.itemId == BoosterManager.GetBoosterPurchase().itemId)
        {
            // Just bought: used at once, while the battle is still stopped.
            BoosterManager.ClearBoosterPurchase();
            _thisItemQuantity = InventoryManager.GetItemQuantity(_thisData.itemId);
            // OnClick calls this method again after the use. The purchase was cleared above, so
            // that second pass goes on to the normal redraw and does not come back here.
            if (_thisItemQuantity >= 1) OnClick();
            return;
        }
        if (_iconImg is not null) _iconImg.sprite = TextFormatting.GetImageIconItem<Sprite>(_thisData.itemType, _thisData.itemId);
        _thisItemQuantity = InventoryManager.GetItemQuantity(_thisData.itemId);
        // A count of 2 shows as "x2"; at 0 the text is empty and the buy mark takes its place.
        if (_quantityText is not null) _quantityText.text = _thisItemQuantity > 0 ? "x" + _thisItemQuantity.ToString(CultureInfo.InvariantCulture) : "";
        _iconAdd?.SetActive(_thisItemQuantity <= 0);
    }

    public void OnClick()
    {
        // A power-up that is not valid now is refused before the count is looked at, so it cannot
        // open the purchase popup either.
        if (IsLocked || !PowerUpManager.ValidPowerUp(_thisData.id)) return;
        if (_thisItemQuantity <= 0)
        {
            // The battle is held before the popup opens, and Hide releases the same hold. The row
            // is stored before the event because Show reads its type.
            BattlePause.Hold(PauseHold.PowerUpPurchase);
            BoosterManager.SetBoosterToPurchase(_thisData);
            EventBus.Emit(BoosterManager.ShowPurchasePopupEvent);
            return;
        }
        if (_thisButton is not null) _thisButton.interactable = false;
        _blockDelayTime?.gameObject.SetActive(true);
        PowerUpManager.ActivePowerUp(_thisData.id);
        // Comes after the use, so that the label and cached count are read afterwards.
        FillDataToView();
        _delayElapsed = 0f;
        // The floor of 0.01 matters when the setting is 0: IsLocked would be false at once, Update
        // would return at its first line, and the button would stay disabled.
        _delayTotal = MathF.Max(0.01f, GameSettings.Data.battleUsePowerUpDelayTime);
        if (_blockDelayTime is not null) _blockDelayTime.fillAmount = 1f;
    }

    // The lock runs on battle time: it waits while the battle is stopped.
    protected override void Update()
    {
        if (!IsLocked) return;
        _delayElapsed = Time.Accumulate(_delayElapsed);
        // The cover shrinks with the time left: 1.5 of 2 seconds gives 0.25. The last step may
        // overshoot the total, so the value is kept from going below 0.
        if (_blockDelayTime is not null) _blockDelayTime.fillAmount = MathF.Max(0f, 1f - _delayElapsed / _delayTotal);
        // Checked again after time has moved on. Only the frame that ends the lock gets past this
        // line, so the button is enabled once per use.
        if (IsLocked) return;
        if (_thisButton is not null) _thisButton.interactable = true;
        _blockDelayTime?.gameObject.SetActive(false);
    }
}

/// <summary>The boosters this battle applied, as small icons on the HUD.</summary>
public class BoosterMiniIconController : Component
{
    public Func<Transform, Image>? _boosterMiniIconTemplate;
    /// <summary>
    /// The ActiveVersion the icons were last built for, so Update does nothing until the number
    /// changes.
    /// </summary>
    private int _shown = -1;
    public readonly List<Image> Icons = new();

    protected override void Update()
    {
        if (_shown == BoosterManager.ActiveVersion) return;
        _shown = BoosterManager.ActiveVersion;
        // The icons are rebuilt from nothing and not matched one by one, so the old objects go
        // first and the list is emptied with them.
        foreach (var icon in Icons) Destroy(icon.gameObject);
        Icons.Clear();
        if (_boosterMiniIconTemplate is null) return;
        foreach (var id in BoosterManager.GetActiveBoosters())
        {
            // An id that the configuration does not hold, or a missing configuration, gives a
            // default row and still gets an icon.
            var row = DataManager.BoosterConfig?.GetById(id) ?? default;
            var icon = _boosterMiniIconTemplate(transform);
            icon.sprite = TextFormatting.GetImageIconItem<Sprite>(row.itemType, row.itemId);
            Icons.Add(icon);
        }
    }
}

/// <summary>The power-up bar and the booster icons on their own canvas over the HUD, with the purchase popup above them.</summary>
public static class PowerUpBarBuilder
{
    public const int SortingOrder = BattleHudScreen.SortingOrder + 5;
    public const float ButtonSize = 132f;

    public static PowerUpController Build()
    {
        var root = Canvas.Create("PowerUpBar", SortingOrder).gameObject;
        // Kept inactive while the parts are assembled, because the bar's Awake hides the popup and
        // binds the backdrop, and needs both fields set.
        root.SetActive(false);
        var bar = root.AddComponent<PowerUpController>();

        // The height is room for three buttons and two gaps: 3 * 132 + 2 * 24 = 444. Fewer buttons
        // gather at the lower end.
        var column = Ui.Rect(root.transform, "Buttons", new Vector2(1, 0), new(-40, 560), new(ButtonSize, 3 * ButtonSize + 2 * 24), new Vector2(1, 0));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.LowerCenter;
        bar._itemParent = column.transform;
        bar._itemTemplate = BuildButton;

        var icons = Ui.Rect(root.transform, "Boosters", Ui.TopRight, new(-30, -236), new(300, 60), new Vector2(1, 1));
        var row = icons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleRight;
        icons.gameObject.AddComponent<BoosterMiniIconController>()._boosterMiniIconTemplate = parent =>
        {
            var img = Ui.Image(Ui.Rect(parent, "Booster", Ui.Center, Vector2.Zero, new(60, 60)), null);
            img.preserveAspect = true;
            return img;
        };

        var back = Ui.Fill(root.transform, "BackButton");
        // Covers the whole canvas and catches taps, so the buttons beneath cannot be pressed while
        // the popup is open. It is made after them and before the popup, which therefore lies on
        // top.
        var backImg = Ui.Image(back, null, Palette.Dim.WithAlpha(Ui.DimAlpha), raycast: true);
        var backButton = back.gameObject.AddComponent<Button>();
        backButton.targetGraphic = backImg;
        backButton.transition = SelectableTransition.None;
        bar._backButtonImg = backImg;
        bar._purchasePopup = BoosterScreenBuilder.BuildPurchasePopup(root.transform).gameObject;
        root.SetActive(true);
        return bar;
    }

    private static PowerUpItemController BuildButton(Transform parent)
    {
        var rt = Ui.Rect(parent, "PowerUp", Ui.Center, Vector2.Zero, new(ButtonSize, ButtonSize));
        // Buttons are made in the bar's Start, when the root is already active, so each needs its
        // own inactive spell for Awake to find its fields.
        rt.gameObject.SetActive(false);
        var button = Ui.Button(rt, UiArt.RoundButton);
        var c = rt.gameObject.AddComponent<PowerUpItemController>();
        c._thisButton = button;
        c._iconImg = Ui.Icon(rt.transform, "Icon", BoosterScreenBuilder.GiftIcon, Ui.Center, new(0, 4), 96);
        c._quantityText = Ui.ShadowText(rt.transform, "Count", "", 34, new Vector2(1, 0), new(-26, 20), new(90, 44), Palette.Accent);
        c._iconAdd = Ui.Icon(rt.transform, "Add", UiArt.Plus, new Vector2(1, 0), new(-22, 22), 54).gameObject;
        var block = Ui.Image(Ui.Fill(rt.transform, "Delay", 6), UiArt.Dot, Palette.Dim.WithAlpha(0.7f));
        // A filled image is needed for the lock display: Update lowers fillAmount, and the cover
        // sweeps away in a circle from 1 to 0.
        block.type = ImageType.Filled;
        block.fillMethod = FillMethod.Radial360;
        block.fillAmount = 1f;
        c._blockDelayTime = block;
        rt.gameObject.SetActive(true);
        return c;
    }
}
