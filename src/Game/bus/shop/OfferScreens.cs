/*
 * Builds and drives two offer popups, the starter pack and the first-purchase bonus.
 * OfferScreens.Register ties a builder to the template path of both features; a builder lays out
 * the panel, adds the controller and assigns the controls it made to the controller's public
 * fields. The controller then asks StarterPackManager or FirstPurchaseManager what to show, fills
 * in texts and reward cells, and passes taps back to that manager. Whether a pack is on offer or a
 * bonus is armed is asked of the managers and not stored here, so builders leave those choices to
 * the controllers.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>The starter pack's screen: its rewards, its profit and the real-money take button.</summary>
public class StarterPackController : FeatureBaseController
{
    /// <summary>
    /// BuildStarterPack assigns these controls. Each may be null, and the setup then skips the part
    /// that is absent instead of failing.
    /// </summary>
    public Label? _profitText, _priceText;
    public GameObject? _itemElementTemplate;
    public RectTransform? _itemParentTransform;
    public Button? _purchaseButton;
    /// <summary>
    /// Set in SetupOnCreate after the availability test, so it keeps its default value on a screen
    /// that is about to close itself.
    /// </summary>
    public StarterPackModel _thisData;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _purchaseButton?.onClick.AddListener(OnPurchase);
        // A pack taken in the version on offer has nothing to show (its button is hidden by the same test).
        if (!StarterPackManager.IsAvailableStarterPack())
        {
            // The close goes through a zero-delay call so that it is not nested in the creation
            // step still running. The screen may be destroyed before the call comes, hence the
            // null test on this; the tween also has the screen as its target.
            Tweens.DelayedCall(0f, () => { if (this != null) CloseMe(false, null); }, true).SetTarget(this);
            return;
        }
        _thisData = StarterPackManager.Row;
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(_thisData.profit);
        if (_priceText is not null) _priceText.text = CashStore.FormatPrice(_thisData.priceValue);
        OfferScreens.FillCells(_itemParentTransform, _itemElementTemplate, StarterPackManager.RewardsList);
    }

    /// <summary>
    /// The purchase task is not awaited, so the tap returns at once. The screen closes when the
    /// manager runs the callback, not when the button is pressed.
    /// </summary>
    public void OnPurchase() => StarterPackManager.PurchaseStarterPack(() => CloseMe(false, null)).Forget();
}

/// <summary>
/// The first-purchase bonus: its rewards, a claim button while it is armed, and otherwise a way to the starter pack
/// or the shop. A claimable bonus is not dismissed by a tap beside it.
/// </summary>
public class FirstPurchaseController : FeatureBaseController
{
    public Button? _goToButton, _claimButton, _buttonClose;
    public Label? _titleText, _contentText;
    public RectTransform? _rewardAnchor;
    public GameObject? _itemElementTemplate;
    public Transform? imgBackgroundMainReward;
    public Vector2 _rewardNormalSize = new(170, 170), _rewardBigSize = new(210, 210);

    protected override void SetupOnCreate()
    {
        // Set before the base setup so the value is in place when that runs. It is read once here
        // and does not follow a later change of CanClaim.
        ClickBackgroundToExit = !FirstPurchaseManager.CanClaim;
        base.SetupOnCreate();
    }

    /// <summary>
    /// Refills the screen on each showing: texts, cells and button states are read again from
    /// FirstPurchaseManager, so a change made while it was hidden shows up.
    /// </summary>
    protected override void OnShown()
    {
        base.OnShown();
        // Added without clearing earlier listeners, unlike the two buttons below. OnHidden takes
        // it off again, and that pairing keeps one tap from claiming twice after a second showing.
        _claimButton?.onClick.AddListener(OnClaim);
        _goToButton?.onClick.RemoveAllListeners();
        _goToButton?.onClick.AddListener(OnGoTo);
        _buttonClose?.onClick.RemoveAllListeners();
        _buttonClose?.onClick.AddListener(() => CloseMe(false, null));
        var row = FirstPurchaseManager.GetConfig();
        if (_titleText is not null) _titleText.text = row.name is null ? "" : GameSystems.GetLocalize(row.name);
        if (_contentText is not null) _contentText.text = row.description is null ? "" : GameSystems.GetLocalize(row.description);
        // ToList takes a snapshot, so destroying children cannot disturb the collection being
        // walked.
        if (_rewardAnchor is not null)
            foreach (var child in _rewardAnchor.Children.ToList()) Destroy(child.gameObject);
        foreach (var r in FirstPurchaseManager.ClaimableRewards())
        {
            if (r.Quantity == 0 || _rewardAnchor is null || _itemElementTemplate is null) continue;
            var cell = Instantiate(_itemElementTemplate, _rewardAnchor);
            cell.GetComponent<ItemElementController>()?.InitData(r, false);
            if (cell.transform is RectTransform crt) crt.sizeDelta = r.ResourceType == EnumBase.ResourceTypes.Skill ? _rewardBigSize : _rewardNormalSize;
        }
        // The two buttons exclude each other. Armed: claim shows and go-to hides. Available but
        // not armed: go-to shows. Neither: both are hidden.
        Ui.SetActive(_goToButton, FirstPurchaseManager.IsAvailableFirstPurchase() && !FirstPurchaseManager.CanClaim);
        Ui.SetActive(_claimButton, FirstPurchaseManager.CanClaim);
    }

    protected override void OnHidden()
    {
        _claimButton?.onClick.RemoveAllListeners();
        base.OnHidden();
    }

    protected override void Update()
    {
        base.Update();
        // Scaling by deltaTime makes the turn independent of the frame rate: 30 a second is 0.5
        // per frame at 60 frames a second.
        if (imgBackgroundMainReward is not null) imgBackgroundMainReward.localAngle += 30f * Time.deltaTime;
    }

    public void OnClaim()
    {
        // A claim that returns false leaves the screen open.
        if (FirstPurchaseManager.ClaimReward()) CloseMe(false, null);
    }

    public void OnGoTo()
    {
        // The next screen is queued before this one closes, so the sequence already holds it when
        // the close runs.
        GameSystems.AddFeatureSequence(StarterPackManager.IsAvailableStarterPack() ? EnumBase.Features.StarterPack : EnumBase.Features.Shop);
        CloseMe(false, null);
    }
}

/// <summary>Layouts of the offer screens and what they share.</summary>
public static partial class OfferScreens
{
    public static readonly Vector2 PanelSize = new(940, 1180);

    public static void Register()
    {
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.StarterPack), BuildStarterPack);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.FirstPurchase), BuildFirstPurchase);
        RegisterMore();
    }

    /// <summary>
    /// Register calls this last, as a hook for further templates; a partial method without a body
    /// simply drops out of the call.
    /// </summary>
    static partial void RegisterMore();

    private static string L(string key) => GameSystems.GetLocalize(key);

    /// <summary>One item cell per reward, under <paramref name="parent"/> (its layout places them).</summary>
    public static void FillCells(RectTransform? parent, GameObject? template, IEnumerable<ResourceBase>? rewards)
    {
        if (parent is null || template is null) return;
        foreach (var child in parent.Children.ToList()) EngineObject.Destroy(child.gameObject);
        // Detaching empties the parent at once, so its layout counts the new cells alone even if
        // the destroyed ones linger for a moment.
        parent.DetachChildren();
        // A null list leaves the parent empty, and a reward of quantity 0 gets no cell.
        foreach (var r in rewards ?? [])
            if (r.Quantity != 0) EngineObject.Instantiate(template, parent).GetComponent<ItemElementController>()?.InitData(r, false);
    }

    /// <summary>A screen with a ribbon title, a close button and a panel; the controller is added by the caller.</summary>
    public static (GameObject Root, RectTransform Panel, Label Title, Button Close) Frame(string name, string titleKey, Vector2? size = null, bool tapOutside = true)
    {
        var (root, _, panel) = Ui.ScreenRoot(name, 26, size ?? PanelSize, tapOutsideCloses: tapOutside);
        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 44), new(700, 130), Ui.Top);
        Ui.Image(ribbon, UiArt.Ribbon);
        var title = Ui.ShadowText(ribbon.transform, "Text", L(titleKey), 54, Ui.Center, new(0, 6), new(600, 90));
        var closeRt = Ui.Rect(panel.transform, "Close", Ui.TopRight, new(-12, -12), new(96, 96));
        var close = Ui.Button(closeRt, UiArt.Close);
        return (root, panel, title, close);
    }

    public static RectTransform CellRow(RectTransform panel, string name, Vector2 pos, float width, int columns = 4)
    {
        var grid = Ui.Rect(panel.transform, name, Ui.Center, pos, new(width, 400));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = RewardPopupBuilder.CellSize;
        layout.spacing = new(22, 22);
        // The column count is fixed and rows grow as needed: with 4 columns, five rewards lay out
        // as four and one.
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return grid;
    }

    public static Label ProfitBadge(RectTransform panel, Vector2 pos)
    {
        var rt = Ui.Rect(panel.transform, "Profit", Ui.Center, pos, new(300, 80));
        Ui.Image(rt, UiArt.Pill, Palette.Negative);
        return Ui.Text(Ui.Fill(rt.transform, "Text", 6), "", 40);
    }

    /// <summary>
    /// Returns the caption with the button because the starter pack writes its price there later;
    /// the first-purchase screen passes a finished caption and keeps just the button.
    /// </summary>
    public static (Button Button, Label Caption) TakeButton(RectTransform panel, string caption, float y = 60)
    {
        var rt = Ui.Rect(panel.transform, "Take", Ui.Bottom, new(0, y), new(460, 130), Ui.Bottom);
        return Ui.Button(rt, UiArt.PrimaryButton, caption, 52);
    }

    private static GameObject BuildStarterPack()
    {
        var (root, panel, _, close) = Frame("StarterPack", "#starter_name");
        var c = root.AddComponent<StarterPackController>();
        c.FeatureType = EnumBase.Features.StarterPack;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        Ui.Icon(panel.transform, "Art", "Images/Shop/starter", Ui.Center, new(0, 300), 300);
        Ui.Text(Ui.Rect(panel.transform, "Description", Ui.Center, new(0, 110), new(820, 110)), L("#starter_desc"), 36, Palette.Text, bold: false);
        c._profitText = ProfitBadge(panel, new(0, 10));
        c._itemParentTransform = CellRow(panel, "Rewards", new(0, -200), 820);
        c._itemElementTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        var (take, caption) = TakeButton(panel, "");
        c._purchaseButton = take;
        c._priceText = caption;
        return root;
    }

    private static GameObject BuildFirstPurchase()
    {
        var (root, panel, title, close) = Frame("FirstPurchase", "#first_purchase_name");
        var c = root.AddComponent<FirstPurchaseController>();
        c.FeatureType = EnumBase.Features.FirstPurchase;
        c.PopIn = true;
        c._titleText = title;
        c._buttonClose = close;
        // The glow shares its centre (0, 250) with the reward row and is created first, so as the
        // earlier sibling it lies behind the cells.
        var glow = Ui.Icon(panel.transform, "Glow", "Images/Shop/burst", Ui.Center, new(0, 250), 520);
        c.imgBackgroundMainReward = glow.transform;
        c._rewardAnchor = CellRow(panel, "Rewards", new(0, 250), 820);
        c._itemElementTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        c._contentText = Ui.Text(Ui.Rect(panel.transform, "Description", Ui.Center, new(0, -60), new(820, 200)), "", 38, Palette.Text, bold: false);
        c._claimButton = TakeButton(panel, L("#claim")).Button;
        // Same place and size as the claim button from TakeButton. That works because OnShown
        // shows at most one of the two.
        var goTo = Ui.Rect(panel.transform, "GoTo", Ui.Bottom, new(0, 60), new(460, 130), Ui.Bottom);
        c._goToButton = Ui.Button(goTo, UiArt.GreenButton, L("#go_to_shop"), 48).Button;
        return root;
    }
}
