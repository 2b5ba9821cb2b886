using System.Data.Common;
using System.Text.Json.Nodes;

namespace Services;

/// <summary>
/// The claims that grant something: decided here, in one transaction, never by a client rewriting a shared
/// document. The field names are those of the gift-code and mail documents the game writes.
/// </summary>
public sealed partial class GameStore
{
    /// <summary>Collection of the gift codes; document id = the code.</summary>
    public const string GiftCodeCollection = "GiftCode";

    /// <summary>Root collection of the mail boxes: "MailBox"/account holds the account document, "MailBox/&lt;account&gt;/Mails" the mails.</summary>
    public const string MailBoxCollection = "MailBox";

    public static string MailsCollection(string accountId) => $"{MailBoxCollection}/{StoreIds.RequireId(accountId, "account id")}/Mails";

    /// <summary>
    /// Claims a gift code for one account: granted once per account while the code is active and, when limited,
    /// not used up; the document's "claimedTimes" goes up by one with the grant, in the same transaction.
    /// </summary>
    public ClaimResult ClaimGiftCode(string code, string accountId)
    {
        StoreIds.RequireId(code, "gift code");
        StoreIds.RequireId(accountId, "account id");
        return Write(c =>
        {
            var doc = Find(c, GiftCodeCollection, code);
            if (doc is null) return new ClaimResult(ClaimOutcome.NotFound, null);
            if (HasClaim(c, "gift", code, accountId)) return new ClaimResult(ClaimOutcome.AlreadyClaimed, doc);
            var obj = (JsonObject)JsonNode.Parse(doc.Json)!;
            bool active = Bool(obj, "isActive");
            bool limited = Bool(obj, "isLimit");
            long claimed = Long(obj, "claimedTimes");
            if (!active || (limited && claimed >= Long(obj, "limitTimes")) || !HasResources(obj))
                return new ClaimResult(ClaimOutcome.Refused, doc);
            obj["claimedTimes"] = claimed + 1;
            var after = new StoredDocument(GiftCodeCollection, code, obj.ToJsonString(), doc.Version + 1);
            Put(c, GiftCodeCollection, code, after.Json, after.Version, enforceQuota: false);
            AddClaim(c, "gift", code, accountId);
            return new ClaimResult(ClaimOutcome.Granted, after);
        });
    }

    /// <summary>Claims a mail's resources once: sets "claimed"; a mail claimed before (on any device) grants nothing.</summary>
    public ClaimResult ClaimMail(string accountId, string mailId)
    {
        string collection = MailsCollection(accountId);
        StoreIds.RequireId(mailId, "mail id");
        return Write(c =>
        {
            var doc = Find(c, collection, mailId);
            if (doc is null) return new ClaimResult(ClaimOutcome.NotFound, null);
            var obj = (JsonObject)JsonNode.Parse(doc.Json)!;
            if (Bool(obj, "claimed")) return new ClaimResult(ClaimOutcome.AlreadyClaimed, doc);
            if (!HasResources(obj)) return new ClaimResult(ClaimOutcome.Refused, doc);
            obj["claimed"] = true;
            var after = new StoredDocument(collection, mailId, obj.ToJsonString(), doc.Version + 1);
            Put(c, collection, mailId, after.Json, after.Version, enforceQuota: false);
            return new ClaimResult(ClaimOutcome.Granted, after);
        });
    }

    /// <summary>
    /// Writes the welcome pair into an account's empty box, once ever: the grant is a claim of its own, so a box
    /// emptied later or a second device never gets them again. True when they were written now.
    /// </summary>
    public bool EnsureWelcomeMails(string accountId)
    {
        string mails = MailsCollection(accountId);
        if (accountId == StoreAccess.FallbackAccountId || Read(c => HasClaim(c, "welcome", "mails", accountId) || HasDocuments(c, mails))) return false;
        return Write(c =>
        {
            if (HasClaim(c, "welcome", "mails", accountId) || HasDocuments(c, mails)) return false;
            AddClaim(c, "welcome", "mails", accountId);
            long now = Stamp();
            foreach (var mail in WelcomeMails(now))
                Put(c, mails, mail["id"]!.GetValue<string>(), mail.ToJsonString(), VersionOf(c, mails, mail["id"]!.GetValue<string>()) + 1, enforceQuota: false);
            // The box's own document carries the account's e-mail; this service knows none.
            if (VersionOf(c, MailBoxCollection, accountId) == 0) Put(c, MailBoxCollection, accountId, """{"email":""}""", 1, enforceQuota: false);
            return true;
        });
    }

    // The game's welcome pair in the mail document's twelve fields: the newbie mail with 10 magic stones, 100 gems and
    // 1,000 gold (money types 4, 2, 1; resource type 1 is money), then the plain welcome.
    private static JsonObject[] WelcomeMails(long now) =>
    [
        Mail("#mail_welcome_newbie", "#mail_welcome_newbie_content", now, [1, 1, 1], ["4", "2", "1"], [10, 100, 1000]),
        Mail("#mail_welcome_subject", "#mail_welcome_content", now, null, null, null),
    ];

    private static JsonObject Mail(string subject, string content, long created, int[]? types, string[]? ids, long[]? numbers) => new()
    {
        ["id"] = Guid.NewGuid().ToString("D"),
        ["mailType"] = 0,
        ["subject"] = subject,
        ["content"] = content,
        ["createdTime"] = created,
        ["expriedTime"] = 0,
        ["resType"] = types is null ? null : new JsonArray(types.Select(t => (JsonNode)t).ToArray()),
        ["resId"] = ids is null ? null : new JsonArray(ids.Select(i => (JsonNode)i).ToArray()),
        ["resNumber"] = numbers is null ? null : new JsonArray(numbers.Select(n => (JsonNode)n).ToArray()),
        ["readed"] = false,
        ["claimed"] = false,
        ["versionRequired"] = null,
    };

    private static bool HasDocuments(DbConnection c, string collection)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM documents WHERE collection = @c LIMIT 1";
        cmd.Add("@c", collection);
        return cmd.ExecuteScalar() is not null;
    }

    private static bool HasResources(JsonObject obj) => obj["resId"] is JsonArray { Count: > 0 };

    private static bool Bool(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.TryGetValue(out bool b) && b;

    private static long Long(JsonObject obj, string key) =>
        obj[key] is JsonValue v ? (v.TryGetValue(out long l) ? l : v.TryGetValue(out double d) ? (long)d : 0) : 0;

    private static bool HasClaim(DbConnection c, string kind, string item, string accountId)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM claims WHERE kind = @k AND item = @i AND account_id = @a";
        cmd.Add("@k", kind);
        cmd.Add("@i", item);
        cmd.Add("@a", accountId);
        return cmd.ExecuteScalar() is not null;
    }

    private void AddClaim(DbConnection c, string kind, string item, string accountId)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO claims(kind, item, account_id, at) VALUES(@k, @i, @a, @t)";
        cmd.Add("@k", kind);
        cmd.Add("@i", item);
        cmd.Add("@a", accountId);
        cmd.Add("@t", Stamp());
        cmd.ExecuteNonQuery();
    }
}
