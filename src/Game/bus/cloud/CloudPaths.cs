using Services;

namespace Game.Bus.Cloud;

/// <summary>
/// The storage keys of the game's cloud data, built only from checked ids (<c>^[A-Za-z0-9_-]{1,64}$</c>); a key is never
/// taken whole from input. The fallback account "test" of a device that never signed in has no key at all.
/// </summary>
public static class CloudPaths
{
    /// <summary>Largest file the game reads (the backup and the e-mail list).</summary>
    public const int MaxFileBytes = GameStore.MaxFileBytes;

    public const string PlayersData = "PlayersData";
    public const string EmailData = "EmailData";
    public const string MailBox = GameStore.MailBoxCollection;
    public const string GiftCode = GameStore.GiftCodeCollection;

    /// <summary>Whether an account id may form a storage key: the strict id form and not the fallback "test".</summary>
    public static bool IsAccountKey(string? accountId) => StoreIds.IsId(accountId) && accountId != StoreAccess.FallbackAccountId;

    /// <summary>A sign-in name: 3 to 32 of letters, digits, "_", "-" and ".".</summary>
    public static bool IsAccountName(string? name) => StoreIds.IsAccountName(name);

    /// <summary>A password of an allowed length (8 to 128 characters).</summary>
    public static bool IsPasswordShape(string? password) =>
        password is not null && password.Length >= GameStore.MinPasswordLength && password.Length <= GameStore.MaxPasswordLength;

    /// <summary>Whether a text has the strict id form (document ids, gift codes).</summary>
    public static bool IsId(string? value) => StoreIds.IsId(value);

    /// <summary>"PlayersData/&lt;account&gt;": the cloud backup. Throws <see cref="ArgumentException"/> for an id that may not form a key.</summary>
    public static string PlayerBackup(string accountId) => $"{PlayersData}/{Account(accountId)}";

    /// <summary>"EmailData/&lt;account&gt;": the e-mail list file.</summary>
    public static string EmailList(string accountId) => $"{EmailData}/{Account(accountId)}";

    /// <summary>"MailBox/&lt;account&gt;/Mails": the account's mails.</summary>
    public static string Mails(string accountId) => $"{MailBox}/{Account(accountId)}/Mails";

    private static string Account(string accountId) =>
        IsAccountKey(accountId) ? accountId : throw new ArgumentException("Not an account id that may form a storage key");
}
