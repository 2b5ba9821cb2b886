/*
 * Waits in the update loop until home stands, then runs one asynchronous sign-in and push or
 * restore. Start reads the options, hands them to a Sync component that survives scene loads, and
 * loads the splash scene. Sync.Update leaves the splash and starts Run once. Run and the timeout
 * both end in Finish, which stores the code in s_exitCode before it requests the quit; the host
 * reads it through the ExitCode delegate.
 */
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Desktop;

/// <summary>
/// "--cloud-sync push|restore --account NAME [--gold N]": the real game on this profile signs in to the game services
/// (the password from ROGUE_HORIZON_PASSWORD, never the command line) once home is reached, then pushes its backup
/// (after setting gold to N) or restores the cloud copy, prints one line and quits: 0 on success. Two profile folders
/// and one server make two devices sharing one account.
/// </summary>
public static class CloudSyncOption
{
    public const string PasswordVariable = "ROGUE_HORIZON_PASSWORD";

    /// <summary>
    /// Starts as failure, so a run that quits before Finish is reached does not report success.
    /// </summary>
    private static int s_exitCode = 1;

    public static void Start(HostOptions options)
    {
        string mode = options.Get(HostCommandLine.CloudSync) ?? "";
        string account = options.Get(HostCommandLine.Account) ?? "";
        string password = Environment.GetEnvironmentVariable(PasswordVariable) ?? "";
        long? gold = options.Get(HostCommandLine.Gold);
        var go = new GameObject("CloudSync");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Sync>().Set(mode, account, password, gold);
        DesktopHost.ExitCode = static () => s_exitCode;
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
    }

    private sealed class Sync : Component
    {
        private string _mode = "", _account = "", _password = "";
        private long? _gold;
        private bool _started;
        private float _waited;

        public void Set(string mode, string account, string password, long? gold) => (_mode, _account, _password, _gold) = (mode, account, password, gold);

        protected override void Update()
        {
            _waited += Time.unscaledDeltaTime;
            // Counted in unscaled time, so a time scale of 0 does not hold the limit back.
            if (_waited > 60f) Finish(2, "cloud-sync: the home screen never came");
            if (_started) return;
            var splash = FindObjectOfType<SplashScreneController>();
            if (splash?._tapButton is { } tap && tap.gameObject.activeInHierarchy)
            {
                // The visible tap button shows that the splash can be left. The scene change is
                // requested directly, and later frames look for home.
                GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
                return;
            }
            // The controller alone is not enough: waiting for the scene change to end keeps Run
            // out of the transition.
            if (FindObjectOfType<HomeBattleContentController>() is null || GameSystems.IsChangingScene) return;
            // Set before Run, whose awaits span many frames; otherwise the next Update would start
            // a second sync.
            _started = true;
            Run().Forget();
        }

        private async Task Run()
        {
            if (_mode is not ("push" or "restore") || _account.Length == 0 || _password.Length == 0)
            {
                Finish(2, $"cloud-sync: usage --cloud-sync push|restore --account NAME [--gold N], the password in {PasswordVariable}");
                return;
            }
            var auth = GameCloud.Auth;
            var signed = await auth.SignInAsync(_account, _password);
            // Only a push may create the account: after Unauthorized it signs up with the same
            // name and password, and that result replaces the first. A restore ends with code 1
            // instead.
            if (signed.Status == CloudStatus.Unauthorized && _mode == "push") signed = await auth.SignUpAsync(_account, _password);
            if (!signed.Ok)
            {
                Finish(1, $"cloud-sync: sign-in failed ({signed.Status})");
                return;
            }
            if (_mode == "push")
            {
                // Must come before the push, so that the backup carries the new amount. Without
                // --gold the profile's gold stays as it is.
                if (_gold is { } gold) MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, gold);
                bool pushed = await FirebaseStorageManager.PushData(FirebaseStorageManager.DeviceId(), false, false, false, true, true);
                Finish(pushed ? 0 : 1, pushed ? $"cloud-sync: pushed, gold {MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold)}" : "cloud-sync: the push failed");
                return;
            }
            await FirebaseStorageManager.GetDatas();
            bool restored = PlayerData.PlayerSaveLoadData.lastLoadTime > 0;
            Finish(restored ? 0 : 1, $"cloud-sync: {(restored ? "restored" : "nothing restored")}, gold {MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold)}");
        }

        private static void Finish(int code, string line)
        {
            Console.WriteLine(line);
            s_exitCode = code;
            Runtime.Current.RequestQuit();
        }
    }
}
