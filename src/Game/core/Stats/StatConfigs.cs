namespace Game.Core;

/// <summary>One row of the stat-limit table: the range a final stat value is clamped into.</summary>
[Serializable]
public struct StatLimitModel
{
    public RPGStatType type;
    public float minValue;
    public float maxValue;

    public StatLimitModel(RPGStatType type, float minValue, float maxValue)
    {
        this.type = type;
        this.minValue = minValue;
        this.maxValue = maxValue;
    }
}

/// <summary>Per-kind limits applied to every final stat value. Installed once at start-up, read by every stat read.</summary>
public static class StatConfigs
{
    private static bool _isForceLimitStat = true;

    public static Dictionary<RPGStatType, StatLimitModel>? StatLimitData { get; private set; }

    /// <summary>Moves on at every change of the limits (a stat's final value, and a vital filled to it, follow them).</summary>
    public static int Version { get; private set; }

    /// <summary>Replaces all limits. A second row for one kind is an error; the rows before it stay in force.</summary>
    public static void InitStatLimit(StatLimitModel[] data)
    {
        _isForceLimitStat = true;
        Version++;
        StatLimitData = new Dictionary<RPGStatType, StatLimitModel>();
        foreach (var row in data) StatLimitData.Add(row.type, row);
    }

    public static void EnableStatsLimit(bool state)
    {
        _isForceLimitStat = state;
        Version++;
    }

    /// <summary>No limits installed and limiting on, as in a fresh process (a new runtime, a test).</summary>
    public static void Reset()
    {
        _isForceLimitStat = true;
        StatLimitData = null;
        Version++;
    }

    /// <summary>The value clamped to the kind's limit; the minimum is tested first.</summary>
    public static float ValidStat(RPGStatType type, float value)
    {
        if (!_isForceLimitStat) return value;
        if (StatLimitData is null || !StatLimitData.TryGetValue(type, out var limit)) return value;
        if (value < limit.minValue) return limit.minValue;
        if (value > limit.maxValue) return limit.maxValue;
        return value;
    }
}
