/*
 * Runs the home scene's tab bar. A button click or a HomeSceneOpen event calls an Open method,
 * which switches the panel through ChangeFeature, reports the click and plays a sound.
 * ChangeFeature finds the template, updates the look of the buttons, hides the old panel and shows
 * or creates the new one. The tab index ties everything together: features, buttons, handlers,
 * templates and panels must keep the same order. Each button element handles its own click set-up,
 * lab lock and selection animation.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Bus.Shell;

/// <summary>
/// The home scene's bottom bar: five tabs, one panel shown at a time, each panel made from its template the first
/// time its tab is chosen. A tab whose template does not exist yet answers "coming soon".
/// </summary>
public class BotHomeButtonGrpController : Component
{
    public const int BattleTab = 2;

    /// <summary>
    /// The position is the tab index, so reordering this list also means reordering the buttons,
    /// the handlers in Awake and the numbers in the Open methods.
    /// </summary>
    public static readonly EnumBase.Features[] TabFeatures =
    [
        EnumBase.Features.Shop, EnumBase.Features.Character, EnumBase.Features.MainHome, EnumBase.Features.Upgrade, EnumBase.Features.SearchingLab,
    ];

    public Transform? _parentTransform;
    /// <summary>Template per tab; an empty entry is looked up again by its feature path at the next choice.</summary>
    public List<GameObject?> _featurePopupTemplate = new() { null, null, null, null, null };
    public List<HomeFeatureButtonElement> _btnList = new();
    /// <summary>
    /// The first colour is for the selected button, the second for the others; SetSelected needs
    /// both.
    /// </summary>
    public List<string> _colorsHex = new() { "#ffffff", "#aab0d8" };
    /// <summary>
    /// Minus one means that no panel has been shown yet, so ChangeFeature has nothing to hide.
    /// </summary>
    public int _tabIndexSelected = -1;
    public List<GameObject?> _featurePopups = new();

    protected override void Awake()
    {
        _featurePopups = new() { null, null, null, null, null };
        Action[] handlers = [OpenShop, OpenCharacter, OpenBattle, OpenUpgrade, OpenSearchingLab];
        for (int i = 0; i < _btnList.Count && i < 5; i++) _btnList[i].InitData(handlers[i], TabFeatures[i]);
        // Marks the battle button even if its template is missing, since ChangeFeature then
        // returns before it touches the buttons. Otherwise the repeated selection there has no
        // effect.
        if (_btnList.Count > BattleTab) _btnList[BattleTab].SetSelected(true, _colorsHex);
        ChangeFeature(BattleTab);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
        // These events run the same methods as the clicks, so opening a tab this way also reports
        // a button_click and plays the sound.
        EventBus.AddListener("HomeSceneOpenUpgrade", OpenUpgrade, gameObject);
        EventBus.AddListener("HomeSceneOpenShop", OpenShop, gameObject);
        EventBus.AddListener("HomeSceneOpenSearchingLab", OpenSearchingLab, gameObject);
        EventBus.AddListener("HomeSceneOpenCharacter", OpenCharacter, gameObject);
    }

    private GameObject? TemplateAt(int index)
    {
        if (_featurePopupTemplate[index] is { } t) return t;
        // The result is stored, so a found template is loaded once, while a failed load leaves
        // null and is tried again at the next choice.
        return _featurePopupTemplate[index] = Resources.Load<GameObject>(GameSystems.FeatureTemplatePath(TabFeatures[index]));
    }

    public void ChangeFeature(int index)
    {
        // The template is checked before anything changes, so an unavailable tab shows its message
        // and leaves the current tab and panel in place.
        var template = TemplateAt(index);
        if (template is null)
        {
            GameSystems.ShowSimpleMessage("#comming_soon");
            return;
        }
        if (index == _tabIndexSelected) return;
        // Passing the state to all buttons is cheap: SetSelected ignores an unchanged state, so
        // only the old and the new tab animate.
        for (int i = 0; i < _btnList.Count; i++) _btnList[i].SetSelected(i == index, _colorsHex);
        // The old panel is hidden and not destroyed, so returning to its tab reuses it with its
        // state.
        if (_tabIndexSelected != -1) _featurePopups[_tabIndexSelected]?.SetActive(false);
        if (_featurePopups[index] is { } panel) panel.SetActive(true);
        else _featurePopups[index] = Instantiate(template, _parentTransform);
        _tabIndexSelected = index;
        // Moves the bar behind its siblings in order, after a new panel may have been added, so
        // that it is drawn last among them.
        transform.SetAsLastSibling();
    }

    /// <summary>
    /// The click and sound follow even when ChangeFeature kept the current tab. Null analytics, as
    /// for the battle tab, skips only the report.
    /// </summary>
    private void Open(int index, string? analytics, int id)
    {
        ChangeFeature(index);
        if (analytics is not null) TrackingUtils.FirebaseButtonClick(TrackingCategory.main_menu, analytics, id);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void OpenShop() => Open(0, "shop", 8);
    public void OpenCharacter() => Open(1, "hero", 2);
    public void OpenBattle() => Open(2, null, 0);
    public void OpenUpgrade() => Open(3, "upgrade", 10);
    public void OpenSearchingLab() => Open(4, "lab", 9);
}

/// <summary>One bottom-bar button: its click, its selected look and, for the lab, its campaign lock.</summary>
public class HomeFeatureButtonElement : Component
{
    public Image? _buttonImage;
    public GameObject? _lockImage;
    public GameObject? _buttonText;
    public RectTransform? _thisRect;
    public Image? _thisImage;
    /// <summary>
    /// Starts false, so a first SetSelected(false) changes nothing and the button keeps the look it
    /// was built with.
    /// </summary>
    public bool _isSelected;
    public Vector2 _selectedSize = new(330, 200);
    public Vector2 _unSelectedSize = new(180, 180);
    public Button? _thisButton;
    public Sprite? _selectedSprite, _normalSprite;

    /// <summary>Number of look changes that animated (a repeated state does not animate).</summary>
    public int AnimationCount { get; private set; }

    protected override void Awake() => FindParts();

    // The bar may set a button up before the button's own Awake has run.
    private void FindParts()
    {
        // Only empty fields are filled, so parts assigned beforehand are kept and repeated calls
        // do no harm.
        _thisRect ??= transform as RectTransform;
        _thisImage ??= gameObject.GetComponent<Image>();
    }

    /// <summary>
    /// Decides once, at set-up, what a click does. Listeners are added and not replaced, so call it
    /// once per button.
    /// </summary>
    public void InitData(Action onClick, EnumBase.Features feature)
    {
        _thisButton = gameObject.GetComponent<Button>();
        if (_thisButton is null) return;
        if (feature == EnumBase.Features.SearchingLab)
        {
            float stage = GameSettings.Data.labUnlockStage;
            // One text serves both the unlock check and the message, so the player reads the very
            // stage that was tested; 5 becomes "5".
            string stageText = stage.ToString(CultureInfo.InvariantCulture);
            if (!PlayerManager.IsFeatureUnlockValid(EnumBase.TriggerUnlockTypes.Campaign, stageText))
            {
                // A locked lab button gets only this message as its click, because the return
                // below skips the tab handler.
                _thisButton.onClick.AddListener(() =>
                    GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#unlock_feature_campaign_require"), stageText)));
                _lockImage?.SetActive(true);
                return;
            }
        }
        _thisButton.onClick.AddListener(onClick);
        _lockImage?.SetActive(false);
    }

    public void SetSelected(bool isSelected, List<string> colors)
    {
        if (isSelected == _isSelected) return;
        // The bar's Awake can select this button before its own Awake has found the parts.
        FindParts();
        _isSelected = isSelected;
        AnimationCount++;
        // Stops a running animation first; otherwise two coroutines would write the size and scale
        // in the same frames.
        StopAllCoroutines();
        StartCoroutine(Animate(isSelected));
        if (_thisImage is not null)
        {
            _thisImage.color = ColorSystem.GetColor(isSelected ? colors[0] : colors[1]);
            // Sprites swap only when both are set; with just one, the button could not change
            // back.
            if (_selectedSprite is not null && _normalSprite is not null) _thisImage.sprite = isSelected ? _selectedSprite : _normalSprite;
        }
        _buttonText?.SetActive(isSelected);
    }

    private IEnumerator Animate(bool selected)
    {
        float d = GameSystems.ShowUIItemInListDuration;
        // Starts from the current size, scale and height, so an animation interrupted halfway
        // continues from there without a jump.
        var fromSize = _thisRect?.sizeDelta ?? Vector2.Zero;
        var toSize = selected ? _selectedSize : _unSelectedSize;
        var icon = _buttonImage?.rectTransform;
        float fromScale = icon?.localScale.X ?? 1, toScale = selected ? 1.2f : 1f;
        float fromY = icon?.anchoredPosition.Y ?? 0, toY = selected ? 30 : 0;
        // Has no end condition because the frame with p = 1 must still be applied before the break
        // below. Unscaled time keeps the bar moving while the game's time scale is zero.
        for (float t = 0; ; t += Time.unscaledDeltaTime)
        {
            float p = Math.Min(1, t / d), e = ShellMotion.OutBack(p);
            if (_thisRect is not null) _thisRect.sizeDelta = Vector2.Lerp(fromSize, toSize, e);
            if (icon is not null)
            {
                // Scale and height follow the same eased value as the size: going from 1 to 1.2, e
                // = 0.5 gives 1.1.
                float s = fromScale + (toScale - fromScale) * e;
                icon.localScale = new Vector3(s, s, 1);
                icon.anchoredPosition = new Vector2(icon.anchoredPosition.X, fromY + (toY - fromY) * e);
            }
            if (p >= 1) yield break;
            yield return null;
        }
    }
}
