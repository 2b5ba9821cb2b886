using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// Mails and gift codes as documents: every field under its property name, nulls included, enumerations as numbers.
/// A document that does not read as its model is refused (none), never half-read.
/// </summary>
public static class MailDocuments
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        IgnoreReadOnlyProperties = true,
    };

    public static string ToJson(PlayerMailBox mail) => JsonSerializer.Serialize(mail, s_options);

    public static string ToJson(GiftCodeModel code) => JsonSerializer.Serialize(code, s_options);

    public static PlayerMailBox? ReadMail(string json) => Read<PlayerMailBox>(json);

    public static GiftCodeModel? ReadGiftCode(string json) => Read<GiftCodeModel>(json);

    private static T? Read<T>(string json) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, s_options); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// The resources of three parallel columns, or none when there are none. Columns of unequal length (an outside
    /// writer's slip) count up to the shortest, so a bad document grants less, never throws.
    /// </summary>
    public static List<ResourceBase>? Rewards(EnumBase.ResourceTypes[]? types, string?[]? ids, long[]? numbers)
    {
        if (ids is not { Length: > 0 } || types is null || numbers is null) return null;
        int n = Math.Min(ids.Length, Math.Min(types.Length, numbers.Length));
        return GameSystems.GenerateRewards(types[..n], ids[..n], numbers[..n]);
    }

    /// <summary>The three columns of a reward list, in list order.</summary>
    public static (EnumBase.ResourceTypes[]? Types, string?[]? Ids, long[]? Numbers) Columns(IReadOnlyList<ResourceBase>? rewards)
    {
        if (rewards is null) return (null, null, null);
        return (rewards.Select(r => r.ResourceType).ToArray(),
            rewards.Select(r => r.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray<string?>(),
            rewards.Select(r => r.Quantity).ToArray());
    }
}
