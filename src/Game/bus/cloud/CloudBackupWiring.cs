using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;

namespace Game.Bus.Cloud;

/// <summary>What the shell and the sign-in ask of the cloud backup, and the account screen's sign-in.</summary>
public static class CloudBackupWiring
{
    public static void Install()
    {
        // The start-of-game check: a manual push, so the push gate's limits decide; it waits for this launch's restore
        // and is skipped when the cloud copy could not be read (a newer copy may be there).
        CloudBackupHooks.StartCheckPush = static async () =>
        {
            if (await FirebaseStorageManager.LaunchRestore())
                await FirebaseStorageManager.PushData(FirebaseStorageManager.DeviceId(), false, true, false, false, true);
        };
        CloudBackupHooks.Restore = static () => FirebaseStorageManager.GetDatas();
        CloudBackupHooks.RestoreAskFirst = FirebaseStorageManager.GetDatasWarning;
        AccountLinkInfoController.SignInClick = static () => LoginManager.Instance.GoogleSignInClick(true);
    }

    /// <summary>The push queue, the device id and the hooks back to a fresh process's.</summary>
    public static void Reset()
    {
        FirebaseStorageManager.Reset();
        CloudBackupHooks.Reset();
    }
}
