using Engine;
using Game.Bus.Shell;

namespace Game.Bus.Cloud;

/// <summary>What the shell asks of the cloud backup: the push before a logout and the sign-out after it.</summary>
public static class CloudBackupWiring
{
    public static void Install()
    {
        // A logout's push is forced and names no device, so every device restores that copy.
        ShellHooks.PushBackup = static () => FirebaseStorageManager.PushData("", false, false, false, true, true);
        ShellHooks.SignOut = static () => GameCloud.Auth.SignOutAsync().Forget();
    }
}
