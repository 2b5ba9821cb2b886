using System.Diagnostics.CodeAnalysis;
using Game.Core;

namespace Game.Bus.Cloud;

/// <summary>
/// The sign-in's calls into the cloud backup: the backup feature installs them through the composition root; until
/// then they wait quietly under its name.
/// </summary>
[HookHolder]
public static class CloudBackupHooks
{
    static CloudBackupHooks() => Reset();

    /// <summary>The start-of-game push: this device's id, manual, messages on; the push gate decides.</summary>
    public static Func<Task> StartCheckPush;

    /// <summary>The restore of a signed-in account (the cloud copy applied when it came from another device).</summary>
    public static Func<Task> Restore;

    /// <summary>The restore after a new sign-in: asks before the cloud copy replaces the local profile.</summary>
    public static Func<Task> RestoreAskFirst;

    [MemberNotNull(nameof(StartCheckPush), nameof(Restore), nameof(RestoreAskFirst))]
    public static void Reset()
    {
        StartCheckPush = Seam.Pending<Func<Task>>("cloud account", static () => Task.CompletedTask);
        Restore = Seam.Pending<Func<Task>>("cloud account", static () => Task.CompletedTask);
        RestoreAskFirst = Seam.Pending<Func<Task>>("cloud account", static () => Task.CompletedTask);
    }
}
