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

    /// <summary>
    /// Brings a collection built here back to what <see cref="InitNewStatCollection(Dictionary{RPGStatType, float})"/>
    /// would build from <paramref name="bases"/>: no modifiers, linkers or level, the given bases, Health full. A pooled
    /// fighter shown again reuses its stats this way instead of building new ones. False when the collection is not
    /// of that shape (a kind missing or of another stat class); it is then left for the caller to replace.
    /// </summary>
    public static bool TryResetStatCollection(RPGStatCollection collection, Dictionary<RPGStatType, float> bases)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(bases);
        var values = t_byKind ??= new float[KindCount];
        foreach (var type in s_kinds) values[(int)type] = bases[type];
        return TryResetStatCollection(collection, values);
    }

    /// <summary>
    /// <see cref="TryResetStatCollection(RPGStatCollection, Dictionary{RPGStatType, float})"/> with the bases by kind
    /// number (<see cref="KindCount"/> of them), as a pooled enemy's spawn hands them: no key is hashed.
    /// </summary>
    public static bool TryResetStatCollection(RPGStatCollection collection, ReadOnlySpan<float> bases)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (bases.Length < KindCount) throw new ArgumentException($"Expected {KindCount} bases, got {bases.Length}", nameof(bases));
        var dict = collection.Entries;
        // Keys are distinct, so as many known kinds as there are kinds means every kind is there. Walking the entries
        // hashes nothing: a pooled enemy comes through here each time it is shown.
        if (dict.Count != s_kinds.Length) return false;
        foreach (var (type, stat) in dict)
        {
            if (!DefinedValues<RPGStatType>.IsNamed(type)) return false;
            // Each side against its own typeof: a choice of types between them makes the compiler call GetType.
            if (type == RPGStatType.Health ? stat.GetType() != typeof(RPGVital) : stat.GetType() != typeof(RPGAttribute)) return false;
        }
        foreach (var (type, stat) in dict)
        {
            var attribute = (RPGAttribute)stat;
            attribute.ResetTo(type, bases[(int)type]);
            if (attribute is RPGVital vital) vital.SetCurrentValueToMax();
        }
        return true;
    }

    /// <summary>The stat kinds, numbered 0 up without a gap: the length of a table of values by kind.</summary>
    public static int KindCount { get; } = CountKinds();

    private static int CountKinds()
    {
        var kinds = Enum.GetValues<RPGStatType>();
        for (int k = 0; k < kinds.Length; k++)
            if ((int)kinds[k] != k) throw new InvalidOperationException("Stat kinds must be numbered 0 up without a gap");
        return kinds.Length;
    }

    [ThreadStatic] private static float[]? t_byKind;

    private static readonly RPGStatType[] s_kinds = Enum.GetValues<RPGStatType>();

    [ThreadStatic] private static Dictionary<RPGStatType, float>? t_values;

    /// <summary>
    /// What <see cref="RPGStatCollection.Clone"/> gives, written into <paramref name="reuse"/> when that is a
    /// collection built here (else a new clone is stored there): an attack object firing again keeps one collection.
    /// </summary>
    public static RPGStatCollection CloneInto(RPGStatCollection source, ref RPGStatCollection? reuse)
    {
        ArgumentNullException.ThrowIfNull(source);
        var values = t_values ??= new Dictionary<RPGStatType, float>();
        foreach (var type in s_kinds) values[type] = 0f;
        foreach (var (type, stat) in source.Entries) values[type] = stat.StatValue;
        if (reuse is not null && reuse.GetType() == typeof(RPGStatCollection) && TryResetStatCollection(reuse, values)) return reuse;
        return reuse = Build(values);
    }

    // One stat per kind, None included: Health is a vital (filled to its final value), the rest attributes.
    private static RPGStatCollection Build(Dictionary<RPGStatType, float>? bases)
    {
        var collection = new RPGStatCollection();
        foreach (var type in s_kinds)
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
