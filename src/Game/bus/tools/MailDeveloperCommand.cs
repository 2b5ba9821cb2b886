using System.Globalization;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Tools;

/// <summary>
/// The developer command that writes mails and gift codes, usable only with the developer setting on:
/// <code>
/// mail &lt;account|me&gt; "&lt;subject&gt;" "&lt;content&gt;" [gold=N gem=N stone=N energy=N hero=ID pet=ID item=ID:N] [life=SECONDS] [version=TEXT] [update]
/// giftcode &lt;CODE|random&gt; [limit=N] [inactive] [gold=N ...]
/// </code>
/// Another account's box and the gift codes need the admin role: the command takes it with <see cref="AdminKey"/>
/// for its own calls and drops it afterwards.
/// </summary>
public static class MailDeveloperCommand
{
    /// <summary>The game services' admin key (the host's setting); the embedded store takes any.</summary>
    public static string? AdminKey { get; set; }

    /// <summary>Runs one command line; the answer says what was written or why nothing was.</summary>
    public static async Task<string> Run(string line)
    {
        if (!DeveloperSettings.Enabled) return "The developer setting is off";
        var words = Split(line);
        if (words.Count == 0) return "No command";
        // Quoted words are texts, whatever they hold; unquoted NAME=VALUE words are options.
        var plain = words.Where(w => w.Quoted || !w.Text.Contains('=', StringComparison.Ordinal)).Select(w => w.Text).ToList();
        var options = Options(words.Where(w => !w.Quoted).Select(w => w.Text));
        List<ResourceBase> rewards;
        try { rewards = Rewards(options); }
        catch (FormatException e) { return e.Message; }
        string? key = AdminKey ?? (GameCloud.Client is EmbeddedGameServices ? "embedded" : null);
        GameCloud.Auth.UseAdminKey(key);
        try
        {
            switch (plain[0])
            {
                case "mail" when plain.Count >= 4:
                    string account = plain[1] == "me" ? MailBoxManager.AccountId ?? "" : plain[1];
                    int life = options.TryGetValue("life", out var l) && int.TryParse(l, CultureInfo.InvariantCulture, out int s) ? s : 0;
                    var type = plain.Contains("update") ? EnumBase.MailBoxTypes.UpdateNewVersion : EnumBase.MailBoxTypes.Normal;
                    var m = await MailBoxManager.CreateMail(account, type, plain[2], plain[3], rewards.Count > 0 ? rewards : null, life, options.GetValueOrDefault("version"));
                    return m.Ok ? $"Mail written to {account}" : $"Mail not written: {m.Status}";
                case "giftcode" when plain.Count >= 2:
                    string code = plain[1] == "random" ? GiftCodeManager.NewCode() : plain[1];
                    long limit = options.TryGetValue("limit", out var n) && long.TryParse(n, CultureInfo.InvariantCulture, out long v) ? v : 0;
                    if (rewards.Count == 0) return "A gift code needs at least one reward";
                    var g = await GiftCodeManager.CreateGiftCode(code, rewards, limit, !plain.Contains("inactive"));
                    return g.Ok ? $"Gift code {code} written ({(limit > 0 ? $"{limit} claims" : "unlimited")})" : $"Gift code not written: {g.Status}";
                default:
                    return "Usage: mail <account|me> \"subject\" \"content\" [gold=N ...] [life=S] [version=V] [update] | giftcode <CODE|random> [limit=N] [inactive] gold=N ...";
            }
        }
        finally
        {
            GameCloud.Auth.UseAdminKey(null);
        }
    }

    private static Dictionary<string, string> Options(IEnumerable<string> words)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var w in words)
            if (w.IndexOf('=', StringComparison.Ordinal) is int i and > 0) d[w[..i]] = w[(i + 1)..];
        return d;
    }

    private static List<ResourceBase> Rewards(Dictionary<string, string> options)
    {
        var list = new List<ResourceBase>();
        foreach (var (name, value) in options)
        {
            (EnumBase.ResourceTypes type, string id, string count) = name switch
            {
                "gold" => (EnumBase.ResourceTypes.Money, ((int)EnumBase.MoneyTypes.Gold).ToString(CultureInfo.InvariantCulture), value),
                "gem" => (EnumBase.ResourceTypes.Money, ((int)EnumBase.MoneyTypes.Gem).ToString(CultureInfo.InvariantCulture), value),
                "stone" => (EnumBase.ResourceTypes.Money, ((int)EnumBase.MoneyTypes.Magicstone).ToString(CultureInfo.InvariantCulture), value),
                "energy" => (EnumBase.ResourceTypes.Money, ((int)EnumBase.MoneyTypes.Energy).ToString(CultureInfo.InvariantCulture), value),
                "hero" => (EnumBase.ResourceTypes.Hero, value, "1"),
                "pet" => (EnumBase.ResourceTypes.Pet, value, "1"),
                "item" => (EnumBase.ResourceTypes.Items, value.Split(':')[0], value.Contains(':', StringComparison.Ordinal) ? value.Split(':')[1] : "1"),
                _ => (EnumBase.ResourceTypes.None, "", ""),
            };
            if (type == EnumBase.ResourceTypes.None) continue;
            if (!long.TryParse(count, CultureInfo.InvariantCulture, out long qty) || qty <= 0 || !int.TryParse(id, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"Not a reward: {name}={value}");
            if (GameSystems.GenerateReward(type, id, qty) is { } r) list.Add(r);
        }
        return list;
    }

    // Words split on spaces; a double-quoted part is one word.
    private static List<(string Text, bool Quoted)> Split(string line)
    {
        var words = new List<(string, bool)>();
        bool wasQuoted = false;
        var current = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in line)
        {
            if (c == '"') { quoted = !quoted; any = wasQuoted = true; continue; }
            if (c == ' ' && !quoted)
            {
                if (any) words.Add((current.ToString(), wasQuoted));
                current.Clear();
                any = wasQuoted = false;
                continue;
            }
            current.Append(c);
            any = true;
        }
        if (any) words.Add((current.ToString(), wasQuoted));
        return words;
    }
}
