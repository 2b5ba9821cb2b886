namespace Services;

/// <summary>
/// Who may touch what. A player reaches only its own files ("PlayersData/&lt;id&gt;", "EmailData/&lt;id&gt;"), its own
/// mail box ("MailBox"/&lt;id&gt; and "MailBox/&lt;id&gt;/...") and may read gift codes; everything else, and every other
/// account, needs the admin role. The embedded game and the server apply the same rules.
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
        if (IsShared(collection)) return accountId is not null;
        return accountId is not null && DocumentOwner(collection, id) == accountId;
    }

    public static bool CanWriteDocuments(string collection, string? id, string? accountId, bool admin)
    {
        if (collection.Split('/') is [var root, ..] && root == GameStore.MailBoxCollection && DocumentOwner(collection, id) is null)
            return false; // never under the fallback id, not even for the admin
        if (admin) return StoreIds.IsPath(collection);
        return accountId is not null && DocumentOwner(collection, id) == accountId;
    }

    // Readable by every signed-in player, written only by the admin; claims go through the store's own operation.
    private static bool IsShared(string collection) => collection == GameStore.GiftCodeCollection;
}
