namespace Services;

/// <summary>
/// Who may touch what. A player reaches only its own files ("PlayersData/&lt;id&gt;", "EmailData/&lt;id&gt;") and reads only
/// its own mail box ("MailBox"/&lt;id&gt; and "MailBox/&lt;id&gt;/..."); of its mails it may set one field, the read mark,
/// and only to true. What the game's rules own (a mail's rewards and its claimed flag, the welcome mails, gift codes)
/// is written by the store's own operations or the admin role; gift codes are never listed or read by players (a
/// claim names its code). The embedded game and the server apply the same rules (<see cref="StoreGate"/>).
/// </summary>
public static class StoreAccess
{
    /// <summary>The folders of per-account files.</summary>
    public static readonly IReadOnlyList<string> FileFolders = ["PlayersData", "EmailData"];

    /// <summary>
    /// The shared fallback id of a device that never signed in. It is never a storage key, for anyone: data kept
    /// under it would be shared by every such device.
    /// </summary>
    public const string FallbackAccountId = "test";

    /// <summary>The account that owns a file path, or none when the path is not a per-account file.</summary>
    public static string? FileOwner(string path)
    {
        if (!StoreIds.IsPath(path)) return null;
        var s = path.Split('/');
        if (s.Length != 2 || !FileFolders.Contains(s[0]) || s[1] == FallbackAccountId) return null;
        return s[1];
    }

    public static bool CanUseFile(string path, string? accountId, bool admin)
    {
        string? owner = FileOwner(path);
        return owner is not null && (admin || owner == accountId);
    }

    /// <summary>The account that owns a document (or a collection when <paramref name="id"/> is none), or none.</summary>
    public static string? DocumentOwner(string collection, string? id)
    {
        if (!StoreIds.IsPath(collection)) return null;
        var s = collection.Split('/');
        if (s[0] != GameStore.MailBoxCollection) return null;
        string? owner = s.Length == 1 ? id : s[1];
        return owner is null || owner == FallbackAccountId || !StoreIds.IsId(owner) ? null : owner;
    }

    public static bool CanReadDocuments(string collection, string? id, string? accountId, bool admin)
    {
        if (admin) return StoreIds.IsPath(collection);
        return accountId is not null && DocumentOwner(collection, id) == accountId;
    }

    /// <summary>Whole-document writes: the admin role only (never under the fallback id, not even for the admin).</summary>
    public static bool CanWriteDocuments(string collection, string? id, string? accountId, bool admin)
    {
        _ = accountId;
        if (collection.Split('/') is [var root, ..] && root == GameStore.MailBoxCollection && DocumentOwner(collection, id) is null)
            return false;
        return admin && StoreIds.IsPath(collection);
    }

    /// <summary>The one field a player writes: the read mark of a mail in its own box.</summary>
    public const string ReadMarkField = "readed";

    /// <summary>One field of one document: the admin as for whole documents; a player only its own mail's read mark, to true.</summary>
    public static bool CanUpdateField(string collection, string id, string field, string jsonValue, string? accountId, bool admin)
    {
        if (admin) return CanWriteDocuments(collection, id, accountId, admin);
        return accountId is not null && IsId(accountId) && collection == GameStore.MailsCollection(accountId)
               && field == ReadMarkField && jsonValue.Trim() == "true";
    }

    private static bool IsId(string value) => StoreIds.IsId(value) && value != FallbackAccountId;
}
