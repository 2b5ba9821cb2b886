/*
 * Turns game values into screen text and resource paths: stat modifiers coloured by whether they
 * help, prices, countdowns, filled-in localized formats and icon paths with typed loads over them.
 * Words come from GetLocalize by key, and numbers shown to the player use the current culture,
 * while countdown digits and ids in paths use the invariant one. FormatString,
 * GetLocalizeWithParam and LocalizeStatsConfigDec answer a bad format with a fallback text instead
 * of an exception. Results depend on the loaded DataManager tables and, for colour-checked prices,
 * on what MoneyManager reports at the time of the call.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>
/// Texts, numbers, countdowns and icon paths for screens. Stateless; the shell forwards its formatting operations
/// here. Display numbers use the device's number format.
/// </summary>
public static class TextFormatting
{
    /// <summary>
    /// The hex colours carry no leading #, because SetColor adds it when it builds the tag.
    /// </summary>
    public const string Green = "00FF00";
    public const string Red = "FF0000";
    public const string White = "FFFFFF";
    /// <summary>
    /// A literal text, not a localization key: LocalizeStatsConfigDec returns it when the level's
    /// data is missing or does not fit the text.
    /// </summary>
    public const string ErrorLocalize = "Error localize";

    // A bad format is told in the shell's toast.
    private static void ShowToast(string text) => Shell.GameSystems.ShowSimpleMessage(text);

    /// <summary>
    /// Read anew at each use, so a culture changed while the game runs applies to the next text
    /// built.
    /// </summary>
    private static CultureInfo Display => CultureInfo.CurrentCulture;
    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    public static string SetColor(string text, string hex) => "<color=#" + hex + ">" + text + "</color>";

    /// <summary>
    /// The prefix joins the key only in the fallback, since + binds tighter than ??. A missing
    /// table and a null content both end there, so callers get a visible marker with the key and
    /// never null.
    /// </summary>
    public static string GetLocalize(string key) => DataManager.Localization?.GetContent(key) ?? Localizations.MissPrefix + key;

    /// <summary>A level in the short form of level badges ("Lv. 3").</summary>
    public static string LevelShort(int level) => string.Format(Display, GetLocalize("#level_short"), level);

    // ---- stats ----

    private static bool IsOutside(RPGStatType stat) => (int)stat < 1 || (int)stat > 25 || stat == RPGStatType.DetectRange;

    /// <summary>
    /// Decides the missing percent sign for GetStringSuffixStat only; GetFullStringSuffixStat goes
    /// by its isFlat argument instead.
    /// </summary>
    private static bool IsFlatStat(RPGStatType s) => s is RPGStatType.Damage or RPGStatType.Health or RPGStatType.MoveSpeed
        or RPGStatType.SkillRange or RPGStatType.CollectRange or RPGStatType.SuperCollectionRange or RPGStatType.AttackRange
        or RPGStatType.HealthPerLevel or RPGStatType.DamagePerLevel;

    /// <summary>
    /// Zero is neutral. Otherwise the colour tells gain from loss, not plus from minus: a cooldown
    /// of -10 with lowerIsBetter gives false != true, so green, and +10 gives red.
    /// </summary>
    private static string SignColor(float v, bool lowerIsBetter) =>
        v == 0 ? White : (v > 0) != lowerIsBetter ? Green : Red;

    private static string StatKey(RPGStatType stat) =>
        stat == RPGStatType.ObjectiveSize ? "#projectilesize" : "#" + stat.ToString().ToLowerInvariant();

    public static string GetLocalizeByStat(RPGStatType stat) => GetLocalize(StatKey(stat));

    public static string GetStringSuffixStat(RPGStatType stat, float value)
    {
        // Damage and health are whole amounts: 12.2 damage reads 12.
        string v = stat is RPGStatType.Damage or RPGStatType.Health
            ? Math.Round(value, MidpointRounding.AwayFromZero).ToString("0", Display)
            : value.ToString("0.##", Display);
        // Must come before the suffix rules: a stat numbered below 1 or above 25, and DetectRange,
        // gets the bare number without colour or percent sign.
        if (IsOutside(stat)) return v;
        if (IsFlatStat(stat)) return SetColor(v, SignColor(value, false));
        // Cooldown is the one stat here where a drop is the gain, so its colour test is reversed.
        if (stat == RPGStatType.Cooldown) return SetColor(v + "%", SignColor(value, true));
        if (stat == RPGStatType.HealthRegen) return SetColor(v + "%/5s", SignColor(value, false));
        return SetColor(v + "%", SignColor(value, false));
    }

    /// <summary>
    /// The coloured value of a modifier. <paramref name="isFlat"/> is true for base-add and total-add modifiers.
    /// </summary>
    public static string GetFullStringSuffixStat(RPGStatType stat, float value, bool isFlat, bool includeName)
    {
        // Leaves early with the plain number: no plus sign, no colour, and no name even when
        // includeName is true.
        if (IsOutside(stat)) return value.ToString("0.##", Display);
        // Only positive values need an explicit plus, as negative ones bring their own minus: 7.5
        // reads +7.5, -7.5 stays -7.5 and zero reads 0.
        string n = value > 0 ? value.ToString("+0.##", Display) : value.ToString("0.##", Display);
        // Only Damage, Health and Cooldown heed isFlat. The other stats take the percent form
        // whatever the flag says, so a flat 5 on Damage reads +5 and on MoveSpeed +5%.
        string text = stat switch
        {
            RPGStatType.Damage or RPGStatType.Health => SetColor(isFlat ? n : n + "%", SignColor(value, false)),
            RPGStatType.Cooldown => SetColor(isFlat ? n : n + "%", SignColor(value, true)),
            RPGStatType.HealthRegen => SetColor(n + "%/5s", SignColor(value, false)),
            _ => SetColor(n + "%", SignColor(value, false)),
        };
        // The separating space stays when the name is left out, so the result then ends in a
        // space.
        return text + " " + (includeName ? GetLocalizeByStat(stat) : "");
    }

    // ---- composite formats ----

    public static string FormatString(string text, float[]? values)
    {
        if (values is null) { ShowToast(text); return text; }
        // One to five values are formatted; with none or more than five the text comes back with
        // its placeholders still in it.
        if (values.Length is < 1 or > 5) return text;
        // A placeholder beyond the values, such as {2} with two values, or an unbalanced brace
        // throws FormatException; the player then sees the raw text.
        try { return string.Format(Display, text, Box(values)); }
        catch (FormatException) { ShowToast(text); return text; }
    }

    /// <summary>
    /// Unlike FormatString, null values are normal here and return the text without a toast, a
    /// wrong count of values returns an empty string, and a bad format returns the key rather than
    /// the text.
    /// </summary>
    public static string GetLocalizeWithParam(string key, float[]? values)
    {
        string text = GetLocalize(key);
        if (values is null) return text;
        if (text.Length == 0) return "";
        if (values.Length is < 1 or > 5) return "";
        try { return string.Format(Display, text, Box(values)); }
        catch (FormatException) { ShowToast(key); return key; }
    }

    /// <summary>
    /// string.Format would take a float[] as one single argument, so each value is boxed into an
    /// object[] to get its own placeholder.
    /// </summary>
    private static object[] Box(float[] values) => Array.ConvertAll(values, v => (object)v);

    /// <summary>
    /// Seven digits hide the binary noise of a float, so 0.1f reads 0.1. The overload for double
    /// does the same with fifteen digits and serves the rounded differences.
    /// </summary>
    private static string Plain(float v) => v.ToString("G7", Display);

    private static string Plain(double v) => v.ToString("G15", Display);

    /// <summary>The localized text of a weapon level with its values, or the change from the level below.</summary>
    public static string LocalizeStatsConfigDec(WeaponStatsModel row, int level)
    {
        var levels = row.dataLevel ?? [];
        // Levels are matched by their level field, not by position, so the entries may stand in
        // any order.
        int at = Array.FindIndex(levels, l => l.level == level);
        if (at < 0) return ErrorLocalize;
        var current = levels[at].levelDetail ?? [];
        var previous = current;
        if (level > 1)
        {
            // Above level 1 the text shows changes, so the entry one level down must exist: level
            // 3 needs an entry for level 2.
            int below = Array.FindIndex(levels, l => l.level + 1 == level);
            if (below < 0) return ErrorLocalize;
            previous = levels[below].levelDetail ?? [];
        }
        try
        {
            var texts = new List<string>();
            // An index of -1 keeps a modifier out of the text. The others fill placeholders by
            // their rank, not by the index itself: indices 2 and 5 become {0} and {1}.
            foreach (var m in current.Where(m => m.localizeIndex != -1).OrderBy(m => m.localizeIndex))
            {
                // Picks which of the mechanic's values is shown. A mechanic not listed is skipped
                // and uses up no placeholder, so those after it move down by one.
                int slot = m.types switch
                {
                    EnumBase.MechanicTypes.range or EnumBase.MechanicTypes.number_objective or EnumBase.MechanicTypes.objective_speed => 0,
                    EnumBase.MechanicTypes.attack_speed or EnumBase.MechanicTypes.cooldown => 0,
                    EnumBase.MechanicTypes.damage_value or EnumBase.MechanicTypes.duration => 1,
                    _ => -1,
                };
                if (slot < 0) continue;
                float now = m.values![slot];
                if (level <= 1) { texts.Add(Plain(now)); continue; }
                // First throws when the level below lacks this mechanic; the catch then replaces
                // the whole text with ErrorLocalize, as it does for a values array that is null or
                // too short.
                var p = previous.First(x => x.types == m.types);
                float before = p.values![slot];
                // For these two a smaller number is the improvement, so the difference is turned
                // round: a cooldown going from 2 to 1.5 is shown as 0.5.
                bool falling = m.types is EnumBase.MechanicTypes.attack_speed or EnumBase.MechanicTypes.cooldown;
                float diff = falling ? before - now : now - before;
                // Exact halves go to the even digit, so a difference of 0.125 shows 0.12.
                texts.Add(Plain(Math.Round((double)diff, 2, MidpointRounding.ToEven)));
            }
            string text = GetLocalize(levels[at].description ?? "");
            return texts.Count is >= 1 and <= 5 ? string.Format(Display, text, texts.ToArray<object>()) : text;
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            return ErrorLocalize;
        }
    }

    // ---- money ----

    private static readonly Dictionary<EnumBase.MoneyTypes, (string Many, string One)> AmountKeys = new()
    {
        [EnumBase.MoneyTypes.Gold] = ("#money_gold_amount", "#money_gold_amount_one"),
        [EnumBase.MoneyTypes.Gem] = ("#money_gem_amount", "#money_gem_amount_one"),
        [EnumBase.MoneyTypes.Energy] = ("#money_energy_amount", "#money_energy_amount_one"),
        [EnumBase.MoneyTypes.Magicstone] = ("#money_magicstone_amount", "#money_magicstone_amount_one"),
        [EnumBase.MoneyTypes.Revive] = ("#money_revive_amount", "#money_revive_amount_one"),
        [EnumBase.MoneyTypes.Reroll] = ("#money_reroll_amount", "#money_reroll_amount_one"),
        [EnumBase.MoneyTypes.SpinKey] = ("#money_spinkey_amount", "#money_spinkey_amount_one"),
        [EnumBase.MoneyTypes.Exp] = ("#money_exp_amount", "#money_exp_amount_one"),
    };

    /// <summary>
    /// A price in words: "1,500 gold", "4 gems", "1 gem", from the money type's amount texts (one form for one, one for
    /// any other amount); a type without them reads its member name after the amount.
    /// </summary>
    public static string GetMoneyString(EnumBase.MoneyTypes type, long amount, bool colorCheck)
    {
        string number = amount.ToString("n0", Display);
        // Only an amount of exactly 1 takes the singular key; 0 and negative amounts take the
        // plural. The number is passed as finished text, so the localized format cannot restyle
        // it.
        string text = AmountKeys.TryGetValue(type, out var keys)
            ? string.Format(Display, GetLocalize(amount == 1 ? keys.One : keys.Many), number)
            : number + " " + type;
        if (!colorCheck) return text;
        return SetColor(text, Player.MoneyManager.ValidMoney(type, amount) ? White : Red);
    }

    /// <summary>
    /// Pairs the arrays by index, so amounts must be at least as long as types or the loop throws;
    /// surplus amounts are ignored. Entries follow each other with no separator.
    /// </summary>
    public static string GetMoneyString(EnumBase.MoneyTypes[] types, long[] amounts)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < types.Length; i++)
            sb.Append(string.Format(Display, "<sprite={0}> {1}", (int)types[i], amounts[i].ToString("n0", Display)));
        return sb.ToString();
    }

    /// <summary>
    /// One line per entry, with the float amount rounded to a whole number. The enum's number
    /// selects the sprite, so renumbering a money type changes its icon in the text.
    /// </summary>
    public static string GetMoneyString(IEnumerable<KeyValuePair<EnumBase.MoneyTypes, float>> amounts) =>
        string.Join("\n", amounts.Select(kv => string.Format(Display, "<sprite={0}> {1}", (int)kv.Key, kv.Value.ToString("n0", Display))));

    /// <summary>
    /// A countdown: "mm:ss" under an hour, else "hh:mm:ss" where the hours are the total hours, so a span of a day
    /// or more keeps its days (90000 s reads 25:00:00).
    /// </summary>
    public static string GetRemainingTimeToString(long seconds)
    {
        if (seconds < 0) seconds = 0;
        // Minutes wrap at 60 but hours do not: 3725 gives 1, 2 and 5, read as 01:02:05.
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return seconds >= 3600
            ? h.ToString("00", Inv) + ":" + m.ToString("00", Inv) + ":" + s.ToString("00", Inv)
            : m.ToString("00", Inv) + ":" + s.ToString("00", Inv);
    }

    // ---- icons: the paths, and the typed loads over them ----

    public static string MoneyTypeImagePath(EnumBase.MoneyTypes type) => ResourcesManager.MoneyTypeImgPath + ((int)type).ToString(Inv);

    public static string LabCardImagePath(string icon) => ResourcesManager.LabCardIcon + icon;

    public static string FeatureImagePath(EnumBase.Features feature) => ResourcesManager.FeatureImgPath + feature;

    public static string PetImagePath(int petId) => ResourcesManager.PetImgPath + petId.ToString(Inv);

    /// <summary>
    /// The path ends in the member's name, as it does for features, so renaming an enum member
    /// moves the image it looks for.
    /// </summary>
    public static string StatIconPath(RPGStatType stat) => ResourcesManager.StatsIconsImgPath + stat;

    /// <summary>A skill item's icon is its weapon's: the id without its two-digit kind prefix (1507 gives 7).</summary>
    public static string ItemIconPath(EnumBase.ItemTypes type, int id)
    {
        if (type == EnumBase.ItemTypes.Skill)
        {
            string digits = id.ToString(Inv);
            // Parsing drops leading zeros, so "07" becomes 7. An id of one or two digits has
            // nothing after the prefix and gives weapon 0.
            int weapon = digits.Length > 2 ? int.Parse(digits.AsSpan(2), NumberStyles.None, Inv) : 0;
            return ResourcesManager.WeaponImagePath + weapon.ToString(Inv);
        }
        return ResourcesManager.ItemIconImagePath + type + "/" + id.ToString(Inv);
    }

    /// <summary>The icon of a skill by its id prefix: a passive's or weapon's configured image, else the risky-card icon.</summary>
    public static string SkillImagePath(string skillId)
    {
        // The prefix test is case-sensitive. A table that is not loaded or an entry without an
        // image gives an empty path, not the risky-card icon.
        if (skillId.StartsWith("Passive", StringComparison.Ordinal)) return DataManager.PassiveDetails?.GetById(skillId).image ?? "";
        if (skillId.StartsWith("Weapon", StringComparison.Ordinal)) return DataManager.WeaponDetails?.GetById(skillId).image ?? "";
        return "Images/RiskyCard/0";
    }

    public static T? GetImageByMoneyType<T>(EnumBase.MoneyTypes type) where T : class => ResourcesManager.Load<T>(MoneyTypeImagePath(type));
    public static T? GetImageByLabCard<T>(string icon) where T : class => ResourcesManager.Load<T>(LabCardImagePath(icon));
    public static T? GetImageByFeature<T>(EnumBase.Features feature) where T : class => ResourcesManager.Load<T>(FeatureImagePath(feature));
    public static T? GetImageByPet<T>(int petId) where T : class => ResourcesManager.Load<T>(PetImagePath(petId));
    public static T? GetImageIconByStats<T>(RPGStatType stat) where T : class => ResourcesManager.Load<T>(StatIconPath(stat));
    public static T? GetImageIconItem<T>(EnumBase.ItemTypes type, int id) where T : class => ResourcesManager.Load<T>(ItemIconPath(type, id));
    public static T? GetImageSkill<T>(string skillId) where T : class => ResourcesManager.Load<T>(SkillImagePath(skillId));
}
