using Engine;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// The signed-in account's e-mail list: one file in the file store, downloaded into <see cref="EmailData"/> (the
/// entry stored last first); a first download that finds no file uploads the cache (or an empty list) so the file
/// exists. The cache belongs to one account and is dropped when another signs in.
/// </summary>
public static class EmailManager
{
    public const string LoadedEvent = "EmailGetAllSuccess";
    public const int MaxAllowedSize = CloudPaths.MaxFileBytes;

    private static string? s_account;

    public static EmailModel? EmailData { get; set; }

    /// <summary>Downloads the list (nothing without a network or a sign-in); ends once the answer is taken in.</summary>
    public static async Task GetAllEmail()
    {
        DropIfAccountChanged();
        if (!GameSystems.HaveInternet() || MailBoxManager.AccountId is not { } account) return;
        s_account = account;
        var r = await GameCloud.Files.GetAsync(CloudPaths.EmailList(account), MaxAllowedSize);
        if (s_account != account) return;
        switch (r.Status)
        {
            case CloudStatus.NotFound:
                PushData().Forget();
                break;
            case CloudStatus.Ok when r.Value is { } bytes:
                if (EmailListFormat.Read(bytes) is not { } model)
                {
                    Log.Warning("E-mail list: the stored file is not an e-mail list; the cache is kept");
                    return;
                }
                model.AllEmails.Reverse();
                EmailData = model;
                EventBus.Emit(LoadedEvent);
                break;
        }
    }

    /// <summary>Uploads the cache (made empty when missing) over the stored file.</summary>
    public static async Task<CloudResult> PushData()
    {
        if (MailBoxManager.AccountId is not { } account) return new CloudResult(CloudStatus.Unauthorized);
        s_account ??= account;
        EmailData ??= new EmailModel();
        byte[] bytes;
        try { bytes = EmailListFormat.Write(EmailData); }
        catch (NotSupportedException e) { Log.Warning("E-mail list: " + e.Message); return new CloudResult(CloudStatus.Invalid, e.Message); }
        var r = await GameCloud.Files.PutAsync(CloudPaths.EmailList(account), bytes);
        if (r.Ok) Log.Info("Finished uploading the e-mail list");
        return r;
    }

    /// <summary>The local day of the month of the entry's expiry.</summary>
    public static int ExpiryDay(EmailDetailModel entry) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(entry.ExpiredTime, -62135596800L, 253402300799L)).ToOffset(Time.Now.Offset).Day;

    /// <summary>A sign-in to another account drops the previous account's list.</summary>
    public static void DropIfAccountChanged()
    {
        if (s_account is not null && s_account != MailBoxManager.AccountId)
        {
            EmailData = null;
            s_account = null;
        }
    }

    public static void ResetStatics()
    {
        EmailData = null;
        s_account = null;
    }
}
