using Engine;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>The sign-in configuration kept by the sign-in manager (what the desktop's dialog is asked for).</summary>
public sealed record SignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestEmail, bool UseGameSignIn);

/// <summary>
/// Connects the player to the game services' accounts: holds the service and its current user, copies the user's
/// identity into the account record, runs the check when the cloud services have started, the sign-in from the
/// account screen (the sign-in dialog) and sign-out. The signed-in user is what the cloud backup needs before it
/// pushes; its id names the backup object.
/// </summary>
public class LoginManager : Singleton<LoginManager>
{
    public const string TurnOnLoginOptionsEvent = nameof(EventId.TurnOnLoginOptions);
    public const string ShowTapToStartEvent = nameof(EventId.ShowTapToStart);
    public const string LoginSuccessEvent = nameof(EventId.LoginSuccess);
    private const string InitFinishedEvent = nameof(EventId.OnInitFirebaseFinished);

    /// <summary>The web client id of a platform sign-in; a setting, unused by the desktop's own dialog.</summary>
    public string GoogleWebApi = "";

    public IAuthService? firebaseAuth;
    public CloudUser? firebaseUser;
    public SignInConfiguration? config;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        // Without network at creation nothing is set up: no start check runs and no push is made.
        if (!GameSystems.HaveInternet()) return;
        EventBus.AddListener(InitFinishedEvent, OnInitFirebaseFinished, this);
        firebaseAuth = GameCloud.Auth;
        firebaseUser = firebaseAuth.CurrentUser;
        config = new SignInConfiguration(GoogleWebApi, RequestIdToken: true, RequestEmail: true, UseGameSignIn: false);
    }

    /// <summary>The start check, once, when the cloud services' check has ended.</summary>
    public void OnInitFirebaseFinished()
    {
        EventBus.RemoveListener(InitFinishedEvent, OnInitFirebaseFinished);
        if (firebaseAuth?.CurrentUser is null)
        {
            EventBus.Emit(TurnOnLoginOptionsEvent);
            return;
        }
        try
        {
            // The service's accounts have no e-mail: the record's e-mail stays as it is.
            var user = firebaseUser ?? firebaseAuth.CurrentUser;
            var account = PlayerData.AccountData;
            account.AccountId = user.UserId;
            account.AccountName = user.DisplayName;
            AccountManager.Login();
            FirebaseStorageManager.StartCheckPush().Forget();
            EventBus.Emit(ShowTapToStartEvent);
        }
        catch (Exception e)
        {
            Log.Exception(e, "sign-in start check");
            GameSystems.FirstConfigData();
            EventBus.Emit(ShowTapToStartEvent);
        }
    }

    /// <summary>
    /// The account screen's sign-in: a signed-in player gets a restore; anyone else the sign-in dialog, then the
    /// identity in the account record, "LoginSuccess" and the restore that asks before replacing the local profile.
    /// </summary>
    public async Task GoogleSignInClick(bool isWaring)
    {
        // A start without network left the manager unconfigured; a later sign-in takes the service now.
        firebaseAuth ??= GameCloud.Auth;
        if (firebaseAuth.CurrentUser is not null)
        {
            await FirebaseStorageManager.GetDatas();
            return;
        }
        var outcome = await SignInDialog.Open().Result;
        switch (outcome)
        {
            case SignInOutcome.Cancelled:
                GameSystems.ShowSimpleMessage(GameSystems.GetLocalize("login_cancle"));
                return;
            case SignInOutcome.Failed:
                GameSystems.ShowSimpleMessage(GameSystems.GetLocalize("login_false"));
                return;
        }
        GameSystems.ShowSimpleMessage("#login_success");
        firebaseUser = firebaseAuth.CurrentUser;
        if (firebaseUser is null) return;
        var account = PlayerData.AccountData;
        account.AccountId = firebaseUser.UserId;
        account.AccountName = firebaseUser.DisplayName;
        EventBus.Emit(LoginSuccessEvent);
        if (isWaring) FirebaseStorageManager.GetDatasWarning().Forget();
    }

    /// <summary>Signs out of the service here and there; the logout then wipes the preferences and restarts.</summary>
    public void GoogleLogout()
    {
        var auth = firebaseAuth ?? GameCloud.Auth;
        auth.SignOutAsync().Forget();
        firebaseAuth = GameCloud.Auth;
        firebaseUser = firebaseAuth.CurrentUser;
    }
}
