/*
 * Drives the login manager and its sign-in dialog through a headless shell, and checks the outcome
 * in the raised events, the toasts, the account record and the embedded store. Listeners go in
 * before Boot, because the splash scene it loads runs the start check that raises the first
 * events. Calls into game code go through AsGameCode, so what follows an await is queued on the
 * host's loop and moves on only while the host steps. GameCloud is static and shared by the tests,
 * so Dispose resets it. A second, smaller class steps frames by hand to check the Firestore
 * manager's waiting status and its random strings.
 */
using Engine;
using Engine.UI;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Shell;

namespace Game.Tests.Cloud;

/// <summary>The sign-in manager and its dialog over the embedded game services, on a booted shell.</summary>
public sealed class SignInTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log;
    private readonly IDisposable _sink;
    /// <summary>
    /// Event names in the order they were raised. Tests compare the whole list, so an extra or
    /// repeated event fails as surely as a missing one.
    /// </summary>
    private readonly List<string> _events = new();

    public SignInTests()
    {
        _host = ShellTestHost.Create();
        _log = ShellTestHost.CaptureLog(out _sink);
    }

    public void Dispose()
    {
        _sink.Dispose();
        GameCloud.Reset();
    }

    /// <summary>The account's cloud copy in the store, if any.</summary>
    private static byte[]? CloudCopy(string account) => ((EmbeddedGameServices)GameCloud.Client).Store.GetFile("PlayersData/" + account).Data;

    /// <summary>
    /// Evaluated anew at each use, so it covers what was logged since Boot last cleared the list.
    /// </summary>
    private IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Must be called before Boot for events of the start check; an event raised earlier is not
    /// recorded.
    /// </summary>
    private void Listen(params string[] names)
    {
        foreach (var n in names) EventBus.AddListener(n, () => _events.Add(n));
    }

    private void Boot()
    {
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
        // The load is not awaited: these three frames bring the scene up and let the start check
        // finish. The log is cleared only after them, or start-up complaints would count as errors
        // of the test.
        _host.Step(3);
        // The fixture's small tables draw configuration complaints at start-up; what follows is this test's.
        lock (_log) _log.Clear();
    }

    /// <summary>Runs as game code inside a frame, so awaits resume on the engine's loop.</summary>
    private T AsGameCode<T>(Func<T> action)
    {
        // Only the part of the action before its first unfinished await runs here. The rest is
        // posted to the main thread's queue and needs later host steps; the previous context comes
        // back even if the action throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.Runtime.MainThread);
        try { return action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>
    /// Throws when no dialog is open, so a helper used too early or after closing fails with a
    /// clear message.
    /// </summary>
    private static SignInDialog Dialog => SignInDialog.Current ?? throw new InvalidOperationException("no sign-in dialog");

    private void Fill(string name, string password)
    {
        Dialog._nameField!.text = name;
        Dialog._passwordField!.text = password;
    }

    private void Press(Button? button)
    {
        // The click handlers start inside the call, but a request they await finishes in later
        // frames, hence the steps before a test reads the result.
        AsGameCode(() => { button!.onClick.Invoke(); return 0; });
        _host.Step(3);
    }

    [Fact]
    public void A_new_player_creates_an_account_in_the_dialog_and_the_account_record_takes_its_id()
    {
        Listen(LoginManager.TurnOnLoginOptionsEvent, LoginManager.LoginSuccessEvent);
        Boot();
        // No kept sign-in: the start check only offers the sign-in.
        Assert.Equal([LoginManager.TurnOnLoginOptionsEvent], _events);
        Assert.Equal("test", PlayerData.AccountData.AccountId);

        // The account screen's sign-in opens the dialog.
        var signIn = AsGameCode(() => Singleton<LoginManager>.Instance.GoogleSignInClick(true));
        _host.Step(2);
        Assert.NotNull(SignInDialog.Current);

        // A name outside the rules is told in the dialog, before anything is sent.
        Fill("a", "long password");
        Press(Dialog._createButton);
        Assert.Equal(GameSystems.GetLocalize("#sign_in_name_rule"), Dialog._statusText!.text);

        // The password shows masked.
        Fill("NewPlayer", "long password");
        // "long password" has 13 characters with its space, so 13 stars are drawn. The check reads
        // the text component because the field's own text holds what was typed.
        Assert.Equal(new string('*', 13), Dialog._passwordField!.textComponent!.text);
        Press(Dialog._createButton);
        _host.Await(signIn);
        _host.RunFor(1); // the dialog fades out

        var user = GameCloud.Auth.CurrentUser!;
        Assert.Null(SignInDialog.Current);
        Assert.Equal((user.UserId, "NewPlayer"), (PlayerData.AccountData.AccountId, PlayerData.AccountData.AccountName));
        Assert.Contains(GameSystems.GetLocalize("#login_success"), GameSystems.ToastLog);
        Assert.Equal([LoginManager.TurnOnLoginOptionsEvent, LoginManager.LoginSuccessEvent], _events);
        Assert.NotNull(CloudCopy(user.UserId)); // the restore that asks first found no copy: this profile became it
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_wrong_password_stays_in_the_dialog_and_a_cancel_tells_the_player()
    {
        // The account is made and signed out before Boot, so the start check finds nobody signed
        // in while the name is already taken.
        _host.Await(GameCloud.Auth.SignUpAsync("Alice", "long password"));
        _host.Await(GameCloud.Auth.SignOutAsync());
        Boot();
        var signIn = AsGameCode(() => Singleton<LoginManager>.Instance.GoogleSignInClick(true));
        _host.Step(2);

        Fill("Alice", "wrong password");
        Press(Dialog._signInButton);
        Assert.Equal(GameSystems.GetLocalize("#sign_in_wrong"), Dialog._statusText!.text);
        Assert.Equal("", Dialog._passwordField!.text);
        // Lower case on purpose: "alice" must clash with the existing "Alice", so names differing
        // only in case count as the same.
        Fill("alice", "another password");
        Press(Dialog._createButton);
        Assert.Equal(GameSystems.GetLocalize("#sign_in_name_taken"), Dialog._statusText!.text);

        Press(Dialog._cancelButton);
        // The two refusals above left this task open; it completes only once the dialog is
        // cancelled.
        _host.Await(signIn);
        Assert.Null(GameCloud.Auth.CurrentUser);
        Assert.Contains(GameSystems.GetLocalize("login_cancle"), GameSystems.ToastLog);
        Assert.Equal("test", PlayerData.AccountData.AccountId);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_service_out_of_reach_ends_the_dialog_as_a_failed_sign_in()
    {
        Boot();
        var signIn = AsGameCode(() => Singleton<LoginManager>.Instance.GoogleSignInClick(true));
        _host.Step(2);
        // Set after the dialog is open, so that the sign-in request is the next call and takes the
        // failure.
        GameCloud.Faults.FailNext(CloudStatus.Unavailable);
        Fill("Alice", "long password");
        Press(Dialog._signInButton);
        // Unlike a wrong password, an unreachable service completes the task without another
        // button press.
        _host.Await(signIn);
        _host.RunFor(1);
        Assert.Null(SignInDialog.Current);
        Assert.Contains(GameSystems.GetLocalize("login_false"), GameSystems.ToastLog);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_back_key_cancels_the_dialog()
    {
        Boot();
        var signIn = AsGameCode(() => Singleton<LoginManager>.Instance.GoogleSignInClick(true));
        _host.Step(2);
        // The reader returns this captured variable, so the key is down for one frame only. Left
        // true, later frames would read it again after the dialog had gone.
        bool back = true;
        ShellInput.BackKeyReader = () => back;
        _host.Step();
        back = false;
        _host.Await(signIn);
        _host.RunFor(1);
        Assert.Null(SignInDialog.Current);
        Assert.Empty(GameSystems.FeaturesActiving);
        Assert.False(GameSystems.IsMessageBoxShowing()); // the back key closed the dialog only, not the game
        Assert.Contains(GameSystems.GetLocalize("login_cancle"), GameSystems.ToastLog);
    }

    [Fact]
    public void A_kept_sign_in_is_refreshed_at_start_pushed_and_signed_out_by_the_logout()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rh-signin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both paths are set before the services are installed, so the account and the session
            // land in files that a second install can read.
            GameCloud.DefaultStorePath = Path.Combine(folder, "services.db");
            GameCloud.DefaultSessionPath = Path.Combine(folder, "cloud_session.json");
            var user = _host.Await(GameCloud.InstallEmbedded().SignUpAsync("Alice", "long password")).Value!;
            // New services over the same files stand for a restart: Alice is signed in from the
            // kept session alone.
            GameCloud.InstallEmbedded(); // the next launch
            Listen(LoginManager.ShowTapToStartEvent, LoginManager.TurnOnLoginOptionsEvent);
            Boot();

            Assert.Equal([LoginManager.ShowTapToStartEvent], _events);
            Assert.Equal((user.UserId, "Alice"), (PlayerData.AccountData.AccountId, PlayerData.AccountData.AccountName));
            Assert.NotNull(CloudCopy(user.UserId)); // the start check pushed
        // The push made by the start check counts as the day's first save request.
        Assert.Equal(1, PlayerData.PlayerSaveLoadData.requestSaveCountInDay);

            // Signed in already: the account screen's sign-in restores instead of asking for a name.
            int calls = GameCloud.Faults.Calls;
            // If this opened the dialog, nobody would press a button and the wait could not end.
            _host.Await(AsGameCode(() => Singleton<LoginManager>.Instance.GoogleSignInClick(true)));
            Assert.True(GameCloud.Faults.Calls > calls); // the cloud copy was asked for
            Assert.Null(SignInDialog.Current);

            AsGameCode(() => { Singleton<LoginManager>.Instance.GoogleLogout(); return 0; });
            _host.Step(3);
            Assert.Null(Singleton<LoginManager>.Instance.firebaseUser);
            // A fresh install reads the session file again, so this shows the logout removed the
            // kept session and not just the user in memory.
            Assert.Null(GameCloud.InstallEmbedded().CurrentUser); // and at the next launch
            Assert.Empty(Errors);
        }
        finally
        {
            // The order matters: the services let go of the store first, then the pooled SQLite
            // connections are closed, since they can hold the database file open and make deleting
            // the folder fail.
            GameCloud.Reset();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_network_at_start_no_start_check_runs()
    {
        // Replaced before Boot, because the start check looks at the network while the scene
        // loads.
        Platform.Network = new SettingNetworkReachability { IsReachable = false };
        Listen(LoginManager.ShowTapToStartEvent, LoginManager.TurnOnLoginOptionsEvent);
        Boot();
        Assert.Empty(_events);
        // Still null, so the manager did not even take up its sign-in service.
        Assert.Null(Singleton<LoginManager>.Instance.firebaseAuth);
    }
}

/// <summary>
/// The waiting status is static, and the wait looks at it once per frame, so each check here
/// depends on how many steps come before it.
/// </summary>
public sealed class RequestStatusTests
{
    [Fact]
    public void A_wait_ends_one_frame_after_the_status_leaves_waiting_and_at_once_when_nothing_waits()
    {
        var host = ShellTestHost.Create();
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.None, FirebaseFirestoreManager.WaitingStatus);

        var idle = FirebaseFirestoreManager.WaitWhileWaiting();
        host.Step();
        Assert.True(idle.IsCompleted);

        FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Waiting;
        var waiting = FirebaseFirestoreManager.WaitWhileWaiting();
        // Five frames show that the wait is held by the status and does not run out by itself.
        host.Step(5);
        Assert.False(waiting.IsCompleted);
        // A failure ends the wait just as a success would, so a caller has to read the status
        // afterwards to tell them apart.
        FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Faulted;
        host.Step();
        Assert.True(waiting.IsCompleted);
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Faulted, FirebaseFirestoreManager.WaitingStatus); // kept until the next request
    }

    [Fact]
    public void Random_strings_draw_from_capitals_and_digits()
    {
        _ = ShellTestHost.Create();
        // With 200 draws, a character from outside the set would very likely show up.
        string s = FirebaseFirestoreManager.RandomString(200);
        Assert.Equal(200, s.Length);
        Assert.Matches("^[A-Z0-9]+$", s);
        Assert.Equal("", FirebaseFirestoreManager.RandomString(0));
    }
}
