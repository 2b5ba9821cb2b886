namespace Game.Core;

/// <summary>Builders of complete stat collections (the battle adds its player layers to this class elsewhere).</summary>
public static partial class StatManager
{
    /// <summary>Stores a new complete collection with every base 0 in the slot.</summary>
    public static void InitNewStatCollection(ref RPGStatCollection result) => result = Build(null);

    /// <summary>A new complete collection whose bases come from the dictionary, which must hold every kind.</summary>
    public static RPGStatCollection InitNewStatCollection(Dictionary<RPGStatType, float> defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        return Build(defaultData);
    }

    // One stat per kind, None included: Health is a vital (filled to its final value), the rest attributes.
    private static RPGStatCollection Build(Dictionary<RPGStatType, float>? bases)
    {
        var collection = new RPGStatCollection();
        foreach (var type in Enum.GetValues<RPGStatType>())
        {
            float baseValue = bases is null ? 0f : bases[type];
            if (type == RPGStatType.Health)
            {
                var vital = collection.CreateOrGetStat<RPGVital>(type);
                vital.StatType = type;
                vital.StatBaseValue = baseValue;
                vital.SetCurrentValueToMax();
            }
            else
            {
                var attribute = collection.CreateOrGetStat<RPGAttribute>(type);
                attribute.StatType = type;
                attribute.StatBaseValue = baseValue;
            }
        }
        return collection;
    }
}
