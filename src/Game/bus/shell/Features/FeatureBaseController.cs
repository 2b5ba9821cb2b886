using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>When a screen asks the resource bar for its default look.</summary>
public enum ShowResourceType { OnSetup = 0, OnShow = 1, Never = 2 }

/// <summary>
/// Base of every feature screen: the dimmed background (child 0), the panel (child 1), close buttons and the
/// animated close. The screen closes on the back key only while it is the top screen and no message box shows.
/// </summary>
public class FeatureBaseController : Component
{
    public EnumBase.Features FeatureType;
    public bool ClickBackgroundToExit;
    public List<Button> _closeButtons = new();
    public float _backgroundAlpha = 0.75f;
    public bool _closeRestoreTime = true;
    public ShowResourceType ResourceApperType = ShowResourceType.OnSetup;
    public bool CloseOnBackKey = true;

    /// <summary>The panel pops in when the screen is made (screens that animate their own panel leave it off).</summary>
    public bool PopIn;

    public Image? MainBackground;
    public Transform? MainUI;
    public Canvas? ThisCanvas;

    protected override void Awake() => SetupOnCreate();

    protected override void OnEnable() => OnShown();

    protected override void OnDisable() => OnHidden();

    protected override void Start() => SetupBeforeFirstFrame();

    protected override void Update()
    {
        if (CloseOnBackKey && ShellInput.BackKeyDown && !GameSystems.IsMessageBoxShowing() && GameSystems.GetLastestFeature() == FeatureType
            && !BackKeyPopup.Shows(this))
            CloseMe(false, null);
    }

    protected virtual void SetupOnCreate()
    {
        ThisCanvas = gameObject.GetComponent<Canvas>();
        var children = transform.Children;
        MainBackground = children.Count > 0 ? children[0].gameObject.GetComponent<Image>() : null;
        MainUI = children.Count > 1 ? children[1] : null;
        if (MainBackground != null)
        {
            Ui.SetAlpha(MainBackground, 0);
            Ui.Fade(MainBackground, _backgroundAlpha, GameSystems.AnimationDurationUI);
            if (ClickBackgroundToExit && MainBackground.gameObject.GetComponent<Button>() is { } bg)
                bg.onClick.AddListener(() => CloseMe(false, null));
        }
        foreach (var b in _closeButtons) b.onClick.AddListener(() => CloseMe(_closeRestoreTime, null));
        if (PopIn && MainUI != null)
        {
            MainUI.localScale = new Vector3(0.6f, 0.6f, 1f);
            Ui.Scale(MainUI, 1, GameSystems.AnimationDurationUI, Ease.OutBack);
        }
    }

    protected virtual void SetupBeforeFirstFrame()
    {
        if (ResourceApperType == ShowResourceType.OnSetup) EventBus.Emit("ResourceViewChanged", new[] { 0, 1, 2 });
    }

    protected virtual void OnShown()
    {
        if (ResourceApperType == ShowResourceType.OnShow) EventBus.Emit("ResourceViewChanged", new[] { 0, 1, 2 });
    }

    protected virtual void OnHidden() { }

    public virtual bool IsCanClose() => true;

    /// <summary>Fades out and closes; a request while the input latch is off (another close, a scene change) is dropped.</summary>
    public virtual void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!GameSystems.IsControl) return;
        GameSystems.IsControl = false;
        float d = GameSystems.AnimationDurationUI;
        void Done()
        {
            GameSystems.CloseFeature(FeatureType);
            // The battle's holds say whether time runs again (a shop over the revive offer leaves it stopped).
            if (_closeRestoreTime) Game.Bus.Battle.BattlePause.Apply();
            completeAction?.Invoke();
        }
        if (MainBackground != null)
        {
            Tweens.Kill(MainBackground);
            Ui.Fade(MainBackground, 0, d).OnComplete(Done);
        }
        else Tweens.DelayedCall(d, Done, ignoreTimeScale: true).SetTarget(this); // no background: close after the same time
        if (MainUI != null)
        {
            MainUI.DOKill();
            Ui.Scale(MainUI, 0, d, Ease.InBack);
        }
    }
}

/// <summary>A button that opens a fixed feature.</summary>
public class ButtonOpenFeature : Component
{
    public EnumBase.Features _feature;

    protected override void Awake()
    {
        if (gameObject.GetComponent<Button>() is { } button)
            button.onClick.AddListener(() =>
            {
                SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
                GameSystems.Instance.InitFeature(_feature);
            });
    }
}
