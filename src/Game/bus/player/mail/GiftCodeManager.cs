using System.Text.RegularExpressions;
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// Gift codes: the typed text is trimmed and upper-cased and must be <c>[A-Z0-9]{6,32}</c> before it names a document;
/// the store's claim decides (once per account, active, within its limit) and only its success grants. The outcome
/// is also the shared request status, which the settings screen waits on.
/// </summary>
public static partial class GiftCodeManager
{
    /// <summary>Told when the player types a code while signed out: the store decides every claim, per account.</summary>
    public const string LoginRequiredKey = "#gift_code_login_required";

    [GeneratedRegex("^[A-Z0-9]{6,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex CodePattern();

    /// <summary>The code a typed text stands for, or none when it is not of the code form.</summary>
    public static string? Normalize(string? typed)
    {
        string text = (typed ?? "").Trim().ToUpperInvariant();
        return CodePattern().IsMatch(text) ? text : null;
    }

    public static bool IsClaimed(string code) => PlayerData.AccountData.GiftCodeClaimed.Contains(code);

    public static List<ResourceBase>? GetGiftCodeRewards(GiftCodeModel data) => MailDocuments.Rewards(data.resType, data.resId, data.resNumber);

    /// <summary>Claims a typed code for the signed-in account; ends when the outcome is shown (toast or reward popup).</summary>
    public static async Task ClaimGiftCode(string typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
        {
            GameSystems.ShowSimpleMessage("#gift_code_input_please");
            return;
        }
        if (Normalize(typed) is not { } code)
        {
            GameSystems.ShowSimpleMessage("#gift_code_wrong");
            return;
        }
        FirebaseFirestoreManager.WaitingStatus = FirebaseFirestoreManager.FirestoreStatus.Waiting;
        bool granted = false;
        ShowWaiting(true);
        try
        {
            if (IsClaimed(code)) { GameSystems.ShowSimpleMessage("#gift_code_used"); return; }
            if (MailBoxManager.AccountId is null) { GameSystems.ShowSimpleMessage(LoginRequiredKey); return; }
            var r = await GameCloud.Docs.ClaimGiftCodeAsync(code);
            switch (r.Status)
            {
                case CloudStatus.Ok when r.Value is { } doc && MailDocuments.ReadGiftCode(doc.Json) is { } model:
                    var account = PlayerData.AccountData;
                    account.GiftCodeClaimed.Add(code);
                    account.SaveData();
                    PlayerManager.AddResources(GetGiftCodeRewards(model), "", "", true, true);
                    granted = true;
                    break;
                case CloudStatus.Conflict:
                    // Claimed by this account on another device (or before a restore): remember it here too.
                    if (!IsClaimed(code)) { PlayerData.AccountData.GiftCodeClaimed.Add(code); PlayerData.AccountData.SaveData(); }
                    GameSystems.ShowSimpleMessage("#gift_code_used");
                    break;
                case CloudStatus.NotFound or CloudStatus.Refused:
                    GameSystems.ShowSimpleMessage("#gift_code_wrong");
                    break;
                default:
                    GameSystems.ShowSimpleMessage("#gift_code_failed");
                    break;
            }
        }
        finally
        {
            FirebaseFirestoreManager.WaitingStatus = granted ? FirebaseFirestoreManager.FirestoreStatus.Success : FirebaseFirestoreManager.FirestoreStatus.Faulted;
            ShowWaiting(false);
        }
    }

    private static void ShowWaiting(bool on)
    {
        if (EngineObject.FindObjectOfType<GameSystems>(true) is { } systems) systems.ShowWaitingGiftCode(on);
    }

    /// <summary>
    /// Writes a gift code (the developer command and the admin tools; needs the admin role). <paramref name="limit"/>
    /// 0 leaves it unlimited.
    /// </summary>
    public static async Task<CloudResult<long>> CreateGiftCode(string code, IReadOnlyList<ResourceBase> rewards, long limit, bool active = true)
    {
        if (Normalize(code) is not { } id || id != code) return new CloudResult<long>(CloudStatus.Invalid, 0, "not a gift code");
        var (types, ids, numbers) = MailDocuments.Columns(rewards);
        var model = new GiftCodeModel
        {
            id = id, resType = types, resId = ids, resNumber = numbers,
            limitTimes = limit, claimedTimes = 0, isActive = active, isLimit = limit > 0,
        };
        return await GameCloud.Docs.SetAsync(CloudPaths.GiftCode, id, MailDocuments.ToJson(model));
    }

    /// <summary>A new random six-character code (the tester's test code).</summary>
    public static string NewCode() => FirebaseFirestoreManager.RandomString(6);
}
