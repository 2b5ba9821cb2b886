using System.Globalization;
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// The signed-in account's mail box: fetched from the document store, a page at a time, into <see cref="Mails"/>
/// (newest first), read marks, and claims. The service owns what grants: it writes the welcome mails into an empty box
/// at its first look, and a claim is decided by the store (it sets "claimed" only if it was not set); only its success
/// grants. Screens name mails by id, never by list position, so a refresh under an open detail cannot make it claim
/// another mail.
/// </summary>
public static class MailBoxManager
{
    public const string ChangedEvent = "MailBox";
    public const int GetMailCooldown = 5;

    /// <summary>Pages one fetch reads at most (the service sizes them; a box of more is shown up to here).</summary>
    public const int MaxPages = 10;

    private static long s_lastTimeGetMail;
    private static int s_fetch;
    private static string? s_account;

    /// <summary>The fetched box, newest first; none until a fetch has started.</summary>
    public static List<PlayerMailBox>? Mails { get; private set; }

    /// <summary>The account whose box <see cref="Mails"/> is: the signed-in one, none when signed out.</summary>
    public static string? AccountId
    {
        get
        {
            string? id = GameCloud.Auth.CurrentUser?.UserId;
            return CloudPaths.IsAccountKey(id) ? id : null;
        }
    }

    /// <summary>Starts a fetch; the task ends when its answer has been taken in (or nothing was sent).</summary>
    public static async Task GetMails(bool forceGet, bool showMess, bool showMessLogin)
    {
        if (AccountId is not { } account)
        {
            if (showMessLogin) GameSystems.ShowSimpleMessage("#email_login_required");
            return;
        }
        if (!ValidGetMail(showMess) && !forceGet) return;
        s_lastTimeGetMail = GameSystems.GetCurrentTime();
        FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Waiting;
        s_account = account;
        var mails = new List<PlayerMailBox>();
        Mails = mails;
        int fetch = ++s_fetch;
        var fetched = new List<PlayerMailBox>();
        string? page = null;
        for (int n = 0; n < MaxPages; n++)
        {
            var r = await GameCloud.Docs.QueryAsync(CloudPaths.Mails(account), page);
            // A later fetch (or another account) owns the list now; this answer is stale.
            if (fetch != s_fetch) return;
            if (!r.Ok || r.Value is null)
            {
                FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Faulted;
                return;
            }
            foreach (var doc in r.Value.Documents)
            {
                if (MailDocuments.ReadMail(doc.Json) is not { } mail)
                {
                    FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Faulted;
                    return;
                }
                mail.id = doc.Id;
                fetched.Add(mail);
            }
            if ((page = r.Value.Next) is null) break;
        }
        fetched.Sort(static (a, b) => b.createdTime.CompareTo(a.createdTime));
        mails.AddRange(fetched);
        FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Success;
        EventBus.Emit(ChangedEvent);
    }

    /// <summary>Whether the cool-down since the last fetch's start has passed; else, when asked, a toast with the seconds left.</summary>
    public static bool ValidGetMail(bool isShowMess)
    {
        long now = GameSystems.GetCurrentTime();
        if (now - s_lastTimeGetMail >= GetMailCooldown) return true;
        if (isShowMess)
            GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#mail_refresh_after"), s_lastTimeGetMail + GetMailCooldown - now));
        return false;
    }

    /// <summary>A new mail with a fresh id; <paramref name="lifeTime"/> seconds to its expiry (0: none).</summary>
    public static PlayerMailBox NewMail(EnumBase.MailBoxTypes type, string subject, string content, IReadOnlyList<ResourceBase>? rewards, int lifeTime, string? version)
    {
        long now = GameSystems.GetCurrentServerTime();
        var (types, ids, numbers) = MailDocuments.Columns(rewards);
        return new PlayerMailBox
        {
            id = NewId(),
            mailType = type,
            subject = subject,
            content = content,
            createdTime = now,
            expriedTime = lifeTime != 0 ? now + lifeTime : 0,
            resType = types,
            resId = ids,
            resNumber = numbers,
            versionRequired = version,
        };
    }

    // A GUID in its 36-character form, drawn through the engine's random so runs replay.
    private static string NewId()
    {
        Span<byte> b = stackalloc byte[16];
        for (int i = 0; i < 16; i++) b[i] = (byte)Engine.Random.Range(0, 256);
        b[7] = (byte)((b[7] & 0x0F) | 0x40);
        b[8] = (byte)((b[8] & 0x3F) | 0x80);
        return new Guid(b).ToString("D");
    }

    public static PlayerMailBox? Find(string? mailId) => mailId is null ? null : Mails?.Find(m => m.id == mailId);

    public static List<ResourceBase>? GetMailRewards(PlayerMailBox mail) => MailDocuments.Rewards(mail.resType, mail.resId, mail.resNumber);

    /// <summary>Whether the mail's version rule lets this application claim it.</summary>
    public static bool VersionMatches(PlayerMailBox mail) => mail.versionRequired is null || mail.versionRequired == GameSystems.ApplicationVersion;

    public static bool CanClaim(PlayerMailBox? mail) => mail is { claimed: false, HasResources: true } && VersionMatches(mail);

    public static bool CanClaim(string mailId) => CanClaim(Find(mailId));

    /// <summary>Unread, or claimable: the badge of one mail.</summary>
    public static bool HasNotif(PlayerMailBox mail) => !mail.readed || CanClaim(mail);

    public static bool HaveNotif() => Mails is { Count: > 0 } mails && mails.Exists(HasNotif);

    /// <summary>Marks the mail read here and in its document (the one field, so a claim made elsewhere stays).</summary>
    public static async Task MakeMailReaded(string mailId)
    {
        if (Find(mailId) is not { } mail || s_account is not { } account) return;
        mail.readed = true;
        await GameCloud.Docs.UpdateFieldAsync(CloudPaths.Mails(account), mailId, "readed", "true");
        EventBus.Emit(ChangedEvent);
    }

    /// <summary>
    /// Claims the mail's resources: the store sets "claimed" only when it was not set, and only then is anything
    /// granted. Claimed before (another device, a second tap) or a failed call: a toast, nothing granted.
    /// True when the resources were granted.
    /// </summary>
    public static async Task<bool> ClaimReward(string mailId)
    {
        if (Find(mailId) is not { } mail || !CanClaim(mail) || s_account is not { } account || AccountId != account) return false;
        var r = await GameCloud.Docs.ClaimMailAsync(mailId);
        var online = r.Value is { } doc ? MailDocuments.ReadMail(doc.Json) : null;
        if (online is not null) online.id = mailId;
        switch (r.Status)
        {
            case CloudStatus.Ok when online is not null:
                Replace(account, online);
                PlayerManager.AddResources(GetMailRewards(online), "", "", true, true);
                EventBus.Emit(ChangedEvent);
                return true;
            case CloudStatus.Conflict:
                if (online is not null) Replace(account, online);
                GameSystems.ShowSimpleMessage("#mail_already_claimed");
                EventBus.Emit(ChangedEvent);
                return false;
            default:
                GameSystems.ShowSimpleMessage("#mail_claim_failed");
                return false;
        }
    }

    private static void Replace(string account, PlayerMailBox online)
    {
        if (s_account != account || Mails is not { } mails) return;
        int i = mails.FindIndex(m => m.id == online.id);
        if (i >= 0) mails[i] = online;
    }

    /// <summary>
    /// Writes a new mail into an account's box (the developer command and the admin tools; another account needs the
    /// admin role). The local box is not touched.
    /// </summary>
    public static async Task<CloudResult<long>> CreateMail(string accountId, EnumBase.MailBoxTypes type, string subject, string content,
        IReadOnlyList<ResourceBase>? rewards, int lifeTime, string? version)
    {
        if (!CloudPaths.IsAccountKey(accountId)) return new CloudResult<long>(CloudStatus.Invalid, 0, "not an account id");
        var mail = NewMail(type, subject, content, rewards, lifeTime, version);
        return await GameCloud.Docs.SetAsync(CloudPaths.Mails(accountId), mail.id!, MailDocuments.ToJson(mail));
    }

    /// <summary>The subject as shown: localized when it is a key, the update format for an update mail.</summary>
    public static string ShownSubject(PlayerMailBox mail)
    {
        string subject = mail.subject ?? "";
        if (mail.mailType == EnumBase.MailBoxTypes.UpdateNewVersion)
            return string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#mail_update_subject"), subject);
        return Localized(subject);
    }

    public static string ShownContent(PlayerMailBox mail) => Localized(mail.content ?? "");

    private static string Localized(string text) => text.StartsWith('#') ? GameSystems.GetLocalize(text) : text;

    /// <summary>Back to a fresh run's state (tests, a restart).</summary>
    public static void ResetStatics()
    {
        Mails = null;
        s_account = null;
        s_lastTimeGetMail = 0;
        s_fetch++;
    }

    /// <summary>A sign-in to another account drops the box of the previous one.</summary>
    internal static void DropIfAccountChanged()
    {
        if (s_account is not null && s_account != AccountId) ResetStatics();
    }
}
