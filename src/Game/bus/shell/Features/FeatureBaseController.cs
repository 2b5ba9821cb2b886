using System.Numerics;
using Engine;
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
    public List<ShellButton> _closeButtons = new();
    public float _backgroundAlpha = 0.75f;
    public bool _closeRestoreTime = true;
    public ShowResourceType ResourceApperType = ShowResourceType.OnSetup;
    public bool CloseOnBackKey = true;

    public ShellImage? MainBackground;
    public Transform? MainUI;

    protected override void Awake() => SetupOnCreate();

    protected override void OnEnable() => OnShown();

    protected override void OnDisable() => OnHidden();

    protected override void Start() => SetupBeforeFirstFrame();

    protected override void Update()
    {
        if (CloseOnBackKey && ShellInput.BackKeyDown && !GameSystems.IsMessageBoxShowing() && GameSystems.GetLastestFeature() == FeatureType)
            CloseMe(false, null);
    }

    protected virtual void SetupOnCreate()
    {
        var children = transform.Children;
        MainBackground = children.Count > 0 ? children[0].gameObject.GetComponent<ShellImage>() : null;
        MainUI = children.Count > 1 ? children[1] : null;
        if (MainBackground != null)
        {
            MainBackground.alpha = 0;
            ShellMotion.Fade(MainBackground, _backgroundAlpha, GameSystems.AnimationDurationUI);
            if (ClickBackgroundToExit && MainBackground.gameObject.GetComponent<ShellButton>() is { } bg)
                bg.AddListener(() => CloseMe(false, null));
        }
        foreach (var b in _closeButtons) b.AddListener(() => CloseMe(_closeRestoreTime, null));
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
            if (_closeRestoreTime) Time.timeScale = 1;
            completeAction?.Invoke();
        }
        if (MainBackground != null) ShellMotion.Fade(MainBackground, 0, d, Done);
        else ShellMotion.Animate(this, d, _ => { }, Done).Forget(); // no background: close after the same time
        if (MainUI != null) ShellMotion.Scale(MainUI, 0, d);
    }
}

/// <summary>A button that opens a fixed feature.</summary>
public class ButtonOpenFeature : Component
{
    public EnumBase.Features _feature;

    protected override void Awake()
    {
        if (gameObject.GetComponent<ShellButton>() is { } button)
            button.AddListener(() => GameSystems.Instance.InitFeature(_feature));
    }
}
