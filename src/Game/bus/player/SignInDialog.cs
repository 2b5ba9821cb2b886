using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Player;

/// <summary>How the sign-in dialog ended.</summary>
public enum SignInOutcome { SignedIn, Cancelled, Failed }

/// <summary>
/// The desktop's sign-in: a small dialog with the account name, the password (masked), and three choices: sign in,
/// create account, cancel. A wrong password or a taken name is told in the dialog, which stays open for another
/// try; a service that cannot be reached ends it as a failure. The password lives only in the field and is cleared
/// when the dialog closes.
/// </summary>
public sealed class SignInDialog : FeatureBaseController
{
    public static string Path => GameSystems.FeatureTemplatePath(EnumBase.Features.SignIn);

    // Over the feature screens (20..40), under the message box and the toasts.
    public const int SortingOrder = ShellTemplates.MessageBoxSortingOrder - 50;

    public InputField? _nameField;
    public InputField? _passwordField;
    public Label? _statusText;
    public Button? _signInButton;
    public Button? _createButton;
    public Button? _cancelButton;

    private readonly TaskCompletionSource<SignInOutcome> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource? _request;

    /// <summary>The outcome, once the dialog has closed.</summary>
    public Task<SignInOutcome> Result => _done.Task;

    /// <summary>A request is on its way (the buttons wait for it).</summary>
    public bool IsBusy => _request is not null;

    /// <summary>The dialog on screen, if any.</summary>
    public static SignInDialog? Current => FindObjectOfType<SignInDialog>();

    /// <summary>Opens the dialog as the top screen (or returns the one already open).</summary>
    public static SignInDialog Open()
    {
        Register();
        return GameSystems.Instance.InitFeature<SignInDialog>(EnumBase.Features.SignIn)
            ?? throw new InvalidOperationException("The sign-in dialog has no template");
    }

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _signInButton?.onClick.AddListener(OnSignInClick);
        _createButton?.onClick.AddListener(OnCreateAccountClick);
        _cancelButton?.onClick.AddListener(Cancel);
        _nameField?.onSubmit.AddListener(_ => _passwordField?.ActivateInputField());
        _passwordField?.onSubmit.AddListener(_ => OnSignInClick());
        SetStatus("", Palette.Muted);
    }

    public void OnSignInClick() => _ = Submit(create: false);

    public void OnCreateAccountClick() => _ = Submit(create: true);

    /// <summary>Closes the dialog as cancelled; a request on its way is cancelled with it.</summary>
    public void Cancel() => CloseMe(false, null);

    /// <summary>Every way out that is not a sign-in (the back key, cancel) is a cancel.</summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        _request?.Cancel();
        Finish(SignInOutcome.Cancelled);
        base.CloseMe(isRestoreScaleTime, completeAction);
    }

    private async Task Submit(bool create)
    {
        if (IsBusy || _done.Task.IsCompleted) return;
        string name = _nameField?.text.Trim() ?? "";
        string password = _passwordField?.text ?? "";
        if (!CloudPaths.IsAccountName(name)) { SetStatus(Ui.L("#sign_in_name_rule"), Palette.Negative); return; }
        if (!CloudPaths.IsPasswordShape(password)) { SetStatus(Ui.L("#sign_in_password_rule"), Palette.Negative); return; }

        using var request = _request = new CancellationTokenSource();
        SetBusy(true);
        SetStatus(Ui.L("#signing_in"), Palette.Muted);
        CloudResult<CloudUser> r;
        try
        {
            var auth = GameCloud.Auth;
            r = await (create ? auth.SignUpAsync(name, password, request.Token) : auth.SignInAsync(name, password, request.Token));
        }
        catch (OperationCanceledException) { return; }
        finally
        {
            _request = null;
            SetBusy(false);
        }
        if (!EngineObject.IsAlive(this)) return;
        switch (r.Status)
        {
            case CloudStatus.Ok: Finish(SignInOutcome.SignedIn); break;
            case CloudStatus.Unauthorized: SetStatus(Ui.L("#sign_in_wrong"), Palette.Negative); ClearPassword(); break;
            case CloudStatus.Conflict: SetStatus(Ui.L("#sign_in_name_taken"), Palette.Negative); break;
            case CloudStatus.Invalid: SetStatus(Ui.L("#sign_in_name_rule"), Palette.Negative); break;
            case CloudStatus.RateLimited: SetStatus(Ui.L("#sign_in_busy"), Palette.Negative); break;
            default: Finish(SignInOutcome.Failed); break;
        }
    }

    private void Finish(SignInOutcome outcome)
    {
        if (!_done.TrySetResult(outcome)) return;
        ClearPassword();
        SetBusy(true); // closing: nothing more to press
        if (outcome != SignInOutcome.Cancelled) base.CloseMe(false, null);
    }

    protected override void OnDestroy()
    {
        _request?.Cancel();
        _done.TrySetResult(SignInOutcome.Cancelled);
    }

    private void ClearPassword() => _passwordField?.SetTextWithoutNotify("");

    private void SetStatus(string text, Color color)
    {
        if (_statusText is null) return;
        _statusText.text = text;
        _statusText.color = color;
    }

    private void SetBusy(bool busy)
    {
        Ui.SetUsable(_signInButton, !busy);
        Ui.SetUsable(_createButton, !busy);
    }

    // ---- template ----

    private static readonly Vector2 PanelSize = new(900, 1140);
    private static readonly Vector2 FieldSize = new(760, 110);

    /// <summary>Registers the dialog's template in the current runtime (once).</summary>
    public static void Register()
    {
        if (!TemplateRegistry.Exists(Path)) TemplateRegistry.Register(Path, Build);
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("SignInDialog", SortingOrder, PanelSize);
        var c = root.AddComponent<SignInDialog>();
        c.FeatureType = EnumBase.Features.SignIn;
        c.ResourceApperType = ShowResourceType.Never;
        c.PopIn = true;

        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new(0, 40), new(680, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        Ui.ShadowText(ribbon.transform, "Text", Ui.L("#sign_in_title"), 52, Ui.Center, new(0, 8), new(600, 96));

        Ui.Text(Ui.Rect(panel.transform, "Hint", Ui.Top, new(0, -120), new(780, 110)), Ui.L("#sign_in_hint"), 34, Palette.Muted, bold: false);

        c._nameField = Field(panel.transform, "Name", Ui.L("#sign_in_name"), -250, InputField.ContentType.Standard);
        c._nameField.characterLimit = 32;
        c._passwordField = Field(panel.transform, "Password", Ui.L("#sign_in_password"), -440, InputField.ContentType.Password);
        c._passwordField.characterLimit = 128;

        c._statusText = Ui.Text(Ui.Rect(panel.transform, "Status", Ui.Top, new(0, -640), new(780, 80)), "", 34, Palette.Negative, bold: false);

        c._signInButton = Ui.Button(Ui.Rect(panel.transform, "SignIn", Ui.Top, new(0, -740), new(620, 130)), UiArt.PrimaryButton, Ui.L("#sign_in_button"), 48).Button;
        c._createButton = Ui.Button(Ui.Rect(panel.transform, "CreateAccount", Ui.Top, new(0, -885), new(620, 110)), UiArt.GreenButton, Ui.L("#create_account"), 42).Button;
        c._cancelButton = Ui.Button(Ui.Rect(panel.transform, "Cancel", Ui.Top, new(0, -1015), new(400, 100)), UiArt.SecondaryButton, Ui.L("#cancel"), 40).Button;
        return root;
    }

    private static InputField Field(Transform panel, string name, string caption, float top, InputField.ContentType type)
    {
        Ui.Text(Ui.Rect(panel, name + "Caption", Ui.Top, new(0, top), new(760, 60)), caption, 36, Palette.Text, TextAnchor.MiddleLeft);
        var box = Ui.Rect(panel, name + "Field", Ui.Top, new(0, top - 66), FieldSize);
        var face = Ui.Image(box, UiArt.Field, raycast: true);
        var text = Ui.Text(Ui.Fill(box.transform, "Text", 24), "", 40, Palette.Ink, TextAnchor.MiddleLeft, bold: false, wrap: false, fit: false);
        var hint = Ui.Text(Ui.Fill(box.transform, "Placeholder", 24), caption, 40, Palette.Muted, TextAnchor.MiddleLeft, bold: false, wrap: false, fit: false);
        var input = box.gameObject.AddComponent<InputField>();
        input.targetGraphic = face;
        input.textComponent = text;
        input.placeholder = hint;
        input.contentType = type;
        return input;
    }
}
