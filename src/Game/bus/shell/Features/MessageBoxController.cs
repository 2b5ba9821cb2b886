using Engine;

namespace Game.Bus.Shell;

/// <summary>
/// The one modal message box: yes/no, single button (confirm-only with the accept button forced) or information
/// (no buttons, a background tap closes it without an answer).
/// </summary>
public class MessageBoxController : FeatureBaseController
{
    public ShellButton? AcceptButton;
    public ShellButton? CancelButton;
    public GameObject? GroupButton;
    public GameObject? ItemContentGroup;
    public string TitleText = "";
    public string MessageText = "";
    public string MessageItemText = "";
    public string AcceptLabel = "";
    public string CancelLabel = "";
    public bool IsOnlyConfirm;
    public bool ForceShowButton;
    public ShellButton? _backgroundButton;

    /// <summary>Bumped by every show, so a close that finishes after a newer show leaves the new box up.</summary>
    internal int ShowGeneration;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        AcceptButton?.AddListener(Accept);
        CancelButton?.AddListener(Cancel);
        _backgroundButton = MainBackground?.gameObject.GetComponent<ShellButton>();
    }

    protected override void SetupBeforeFirstFrame() { }

    protected override void Update()
    {
        // The keys answer only a yes/no box: both buttons set visible (or both hidden).
        if (AcceptButton is null || CancelButton is null) return;
        if (AcceptButton.gameObject.activeSelf != CancelButton.gameObject.activeSelf) return;
        if (ShellInput.EnterKeyDown) Accept();
        else if (ShellInput.BackKeyDown) Cancel();
    }

    protected override void OnShown()
    {
        CancelButton?.gameObject.SetActive(!IsOnlyConfirm);
        GroupButton?.SetActive(!IsOnlyConfirm);
        float d = GameSystems.AnimationDurationUI;
        if (MainUI != null)
        {
            MainUI.localScale = System.Numerics.Vector3.Zero;
            var panel = MainUI;
            ShellMotion.Animate(this, d, p => panel.localScale = System.Numerics.Vector3.One * ShellMotion.OutBack(p)).Forget();
        }
        if (MainBackground != null) ShellMotion.Fade(MainBackground, _backgroundAlpha, d);
        _backgroundButton?.RemoveAllListeners();
        if (IsOnlyConfirm)
        {
            if (!ForceShowButton)
                _backgroundButton?.AddListener(() => CloseMe(false, null));
            else
            {
                AcceptButton?.gameObject.SetActive(true);
                GroupButton?.SetActive(true);
            }
        }
    }

    protected override void OnHidden()
    {
        AcceptButton?.gameObject.SetActive(true);
        CancelButton?.gameObject.SetActive(true);
        ForceShowButton = false;
        IsOnlyConfirm = false;
    }

    public void SetButtonAcceptMoney()
    {
        AcceptLabel = GameSystems.GetLocalize("#yes");
        CancelLabel = GameSystems.GetLocalize("#no");
    }

    public void SetButtonAcceptMoney(Game.Core.EnumBase.MoneyTypes moneyType, long moneyValue) =>
        AcceptLabel = moneyType + " " + moneyValue.ToString(System.Globalization.CultureInfo.CurrentCulture);

    public void SetConfirmOnly()
    {
        AcceptButton?.gameObject.SetActive(false);
        CancelButton?.gameObject.SetActive(false);
    }

    public void Accept()
    {
        GameSystems.AnswerMessageBox(true);
        CloseMe();
    }

    public void Cancel()
    {
        GameSystems.AnswerMessageBox(false);
        CloseMe();
    }

    /// <summary>Closes even while the latch is off; touches no screen table and leaves the time scale alone.</summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!gameObject.activeSelf) return;
        GameSystems.DismissMessageBox();
        GameSystems.IsControl = false;
        int generation = ShowGeneration;
        float d = GameSystems.AnimationDurationUI;
        void Done()
        {
            if (generation == ShowGeneration) gameObject.SetActive(false);
            GameSystems.IsControl = true;
        }
        if (MainBackground != null) ShellMotion.Fade(MainBackground, 0, d, Done);
        else Done();
        if (MainUI != null) ShellMotion.Scale(MainUI, 0, d);
    }
}
