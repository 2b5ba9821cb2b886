using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>Text rules of the battle HUD and the stat lists.</summary>
public static class HudRules
{
    /// <summary>The line key of each goal number; 0 has no line.</summary>
    public static readonly IReadOnlyDictionary<int, string> GoalKeys = new Dictionary<int, string>
    {
        [1] = "#clear_all_enemies",
        [2] = "#survivor",
        [3] = "#defense_tower",
        [4] = "#destroy_the_ruins",
    };

    /// <summary>The goal numbers that get a line, in order; unknown numbers are skipped with a warning.</summary>
    public static List<int> GoalLines(int[]? goals, string stageId)
    {
        var lines = new List<int>();
        foreach (int g in goals ?? [])
        {
            if (g == 0) continue;
            if (!GoalKeys.ContainsKey(g))
            {
                Log.Warning($"[BattleHud] stage '{stageId}' names unknown goal {g}; skipped");
                continue;
            }
            lines.Add(g);
        }
        return lines;
    }

    /// <summary>The four digits of a time limit in seconds: minute tens, minute units, second tens, second units.</summary>
    public static string[] TimeDigits(int totalSeconds)
    {
        int m = Math.Max(0, totalSeconds) / 60, s = Math.Max(0, totalSeconds) % 60;
        string mm = m.ToString("00", CultureInfo.InvariantCulture), ss = s.ToString("00", CultureInfo.InvariantCulture);
        return [mm[0].ToString(), mm[1].ToString(), ss[0].ToString(), ss[1].ToString()];
    }

    /// <summary>A counter in the device culture's "n0".</summary>
    public static string Counter(long value) => value.ToString("n0", CultureInfo.CurrentCulture);

    /// <summary>Shows <paramref name="value"/> on <paramref name="label"/> as <see cref="Counter"/> writes it, with no string made.</summary>
    public static void ShowCounter(Engine.UI.Label label, long value) => label.SetNumber(value, "n0", CultureInfo.CurrentCulture);

    /// <summary>Stat kinds never listed.</summary>
    public static bool IsHiddenStat(RPGStatType t) => t is RPGStatType.None or RPGStatType.EffectResistance or RPGStatType.DetectRange
        or RPGStatType.AttackRange or RPGStatType.HealthPerLevel or RPGStatType.DamagePerLevel;

    /// <summary>The name key of a stat row.</summary>
    public static string StatKey(RPGStatType t) => t == RPGStatType.ObjectiveSize ? "#projectilesize" : "#" + t.ToString().ToLowerInvariant();

    /// <summary>
    /// The coloured value text of a stat row: green above 0, red below, white at 0 (reversed for cooldown). The colour
    /// follows <paramref name="colourBy"/> when given (the regeneration row shows an amount but is coloured by the stat).
    /// </summary>
    public static string StatText(RPGStatType t, float value, float? colourBy = null)
    {
        // Damage and health are whole amounts: 14.64 damage reads 15.
        string number = t is RPGStatType.Damage or RPGStatType.Health
            ? Math.Round(value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture)
            : value.ToString("0.##", CultureInfo.InvariantCulture);
        string text = t switch
        {
            RPGStatType.Damage or RPGStatType.Health or RPGStatType.MoveSpeed or RPGStatType.SkillRange
                or RPGStatType.CollectRange or RPGStatType.SuperCollectionRange => number,
            RPGStatType.HealthRegen => number + "/5s",
            _ => number + "%",
        };
        float by = colourBy ?? value;
        float sign = t == RPGStatType.Cooldown ? -by : by;
        return text.SetColor(sign > 0 ? "00FF00" : sign < 0 ? "FF0000" : "FFFFFF");
    }
}
