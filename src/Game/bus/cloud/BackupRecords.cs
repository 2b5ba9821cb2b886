using System.Security.Cryptography;
using System.Text;
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;

namespace Game.Bus.Cloud;

/// <summary>
/// The records of a cloud backup as a whole: sealed with a checksum when pushed, and checked whole before a restore
/// applies any of them. A restore is all or nothing, so one damaged or forged record refuses the copy: applying the
/// rest would mix the cloud copy with this device's records, and the mix would then be pushed over the cloud copy.
/// </summary>
public static class BackupRecords
{
    private static readonly JsonSerializerSettings s_plain = new() { TypeNameHandling = TypeNameHandling.None, MaxDepth = 8 };

    /// <summary>Writes the checksum of the other records into the bookkeeping record's text.</summary>
    public static void Seal(Dictionary<EnumBase.PlayerDataTypes, string> records)
    {
        var bookkeeping = (PlayerSaveLoadData?)PlayerData.ParseRecord(EnumBase.PlayerDataTypes.SaveLoadData,
            records.GetValueOrDefault(EnumBase.PlayerDataTypes.SaveLoadData) ?? "") ?? new PlayerSaveLoadData();
        bookkeeping.recordsChecksum = Checksum(records);
        records[EnumBase.PlayerDataTypes.SaveLoadData] = bookkeeping.GetJsonData();
    }

    /// <summary>
    /// Null when every record may be applied: the checksum matches (a backup made before checksums has none), every
    /// record reads as its kind, and every value is within its record's range. Otherwise the first fault, named.
    /// </summary>
    public static string? Check(Dictionary<EnumBase.PlayerDataTypes, string> records)
    {
        if (!records.TryGetValue(EnumBase.PlayerDataTypes.SaveLoadData, out var text)) return "the backup has no bookkeeping record";
        string? sum;
        try { sum = JsonConvert.DeserializeObject<PlayerSaveLoadData>(text, s_plain)?.recordsChecksum; }
        catch (JsonException e) { return "the bookkeeping record does not read: " + e.Message; }
        if (sum is not null && !string.Equals(sum, Checksum(records), StringComparison.Ordinal))
            return "the backup's checksum does not match its records";
        foreach (var (kind, record) in records)
        {
            IPlayerData? parsed;
            try { parsed = PlayerData.ParseRecord(kind, record); }
            catch (Exception e) when (e is not OutOfMemoryException) { return $"the record {kind} does not read: {e.Message}"; }
            if (parsed is IRangeCheckedRecord { RangeFault: { } fault }) return $"the record {kind} is out of range: {fault}";
        }
        return null;
    }

    /// <summary>SHA-256, in hexadecimal, over every record but the bookkeeping one, in kind order, each as its name and text.</summary>
    public static string Checksum(Dictionary<EnumBase.PlayerDataTypes, string> records)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (kind, text) in records.OrderBy(r => r.Key))
        {
            if (kind == EnumBase.PlayerDataTypes.SaveLoadData) continue;
            sha.AppendData(Encoding.UTF8.GetBytes(kind.ToString()));
            sha.AppendData([0]);
            sha.AppendData(Encoding.UTF8.GetBytes(text));
            sha.AppendData([0]);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
