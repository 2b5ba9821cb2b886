namespace Services;

/// <summary>Who asks: an account (none before sign-in) and whether the admin role was shown.</summary>
public readonly record struct StoreCaller(string? AccountId, bool Admin)
{
    public static readonly StoreCaller Nobody = new(null, false);
}

/// <summary>
/// The store as one caller may use it: the access rules of <see cref="StoreAccess"/> first, then the store's own
/// rules (quotas on the account's own writes, paged queries, the welcome mails at a player's first look at its box).
/// The embedded game and the server both go through here, so a rule is written once and holds for both.
/// </summary>
public sealed class StoreGate(GameStore store)
{
    public GameStore Store => store;

    /// <summary>Why the caller may not use this file (none when it may): to refuse before a body is read.</summary>
    public StoreStatus? FileDenied(StoreCaller who, string path) => Denied(who, StoreAccess.CanUseFile(path, who.AccountId, who.Admin));

    /// <summary>Why the caller may not write this whole document (none when it may).</summary>
    public StoreStatus? WriteDenied(StoreCaller who, string collection, string id) =>
        Denied(who, StoreAccess.CanWriteDocuments(collection, id, who.AccountId, who.Admin));

    public FileRead GetFile(StoreCaller who, string path, int maxBytes)
    {
        if (Denied(who, StoreAccess.CanUseFile(path, who.AccountId, who.Admin)) is { } no) return new FileRead(no, null);
        return store.GetFile(path, Math.Clamp(maxBytes, 0, GameStore.MaxFileBytes));
    }

    public StoreStatus PutFile(StoreCaller who, string path, ReadOnlySpan<byte> data) =>
        FileDenied(who, path) ?? store.PutFile(path, data, enforceQuota: !who.Admin);

    public DocumentRead GetDocument(StoreCaller who, string collection, string id) =>
        Denied(who, StoreAccess.CanReadDocuments(collection, id, who.AccountId, who.Admin)) is { } no
            ? new DocumentRead(no, null)
            : store.GetDocument(collection, id);

    public DocumentWrite SetDocument(StoreCaller who, string collection, string id, string json, long? expectedVersion) =>
        WriteDenied(who, collection, id) is { } no
            ? new DocumentWrite(no, 0)
            : store.SetDocumentIf(collection, id, json, expectedVersion, enforceQuota: !who.Admin);

    public DocumentWrite UpdateField(StoreCaller who, string collection, string id, string field, string jsonValue)
    {
        // A caller who may read the document but not set this field is refused as forbidden, not as unknown.
        bool allowed = StoreAccess.CanUpdateField(collection, id, field, jsonValue, who.AccountId, who.Admin);
        return Denied(who, allowed) is { } no ? new DocumentWrite(no, 0) : store.UpdateField(collection, id, field, jsonValue, enforceQuota: !who.Admin);
    }

    public DocumentPage Query(StoreCaller who, string collection, string? after, int? limit)
    {
        if (Denied(who, StoreAccess.CanReadDocuments(collection, null, who.AccountId, who.Admin)) is { } no) return DocumentPage.Refused(no);
        // A player's first look at its own empty box finds the welcome pair in it.
        if (after is null && who.AccountId is { } me && StoreIds.IsId(me) && me != StoreAccess.FallbackAccountId && collection == GameStore.MailsCollection(me))
            store.EnsureWelcomeMails(me);
        return store.QueryPage(collection, after, limit);
    }

    /// <summary>A gift-code claim for the caller's account; none when nobody is signed in.</summary>
    public ClaimResult? ClaimGiftCode(StoreCaller who, string code) => who.AccountId is { } me ? store.ClaimGiftCode(code, me) : null;

    /// <summary>A claim of a mail in the caller's own box; none when nobody is signed in.</summary>
    public ClaimResult? ClaimMail(StoreCaller who, string mailId) => who.AccountId is { } me ? store.ClaimMail(me, mailId) : null;

    private static StoreStatus? Denied(StoreCaller who, bool allowed) =>
        allowed ? null : who.AccountId is null && !who.Admin ? StoreStatus.Unauthorized : StoreStatus.Forbidden;
}
