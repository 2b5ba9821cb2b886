using Engine;

namespace Game.Core;

/// <summary>
/// An owner's stats, at most one per kind. Operations addressed by kind log an informational line and do
/// nothing when the kind is absent or its stat does not support them.
/// </summary>
public class RPGStatCollection : ICloneable
{
    private Dictionary<RPGStatType, RPGStat>? _statDict;
    private int _version;
    private bool _untracked;

    /// <summary>
    /// The table itself, which its holder may edit at any time: from then on <see cref="Version"/> no longer counts
    /// every change.
    /// </summary>
    public Dictionary<RPGStatType, RPGStat> StatDict
    {
        get
        {
            _untracked = true;
            return Entries;
        }
    }

    /// <summary>The stats by kind, for this library's own walks (which edit them through the stats only).</summary>
    internal Dictionary<RPGStatType, RPGStat> Entries => _statDict ??= new Dictionary<RPGStatType, RPGStat>();

    public void SetDict(Dictionary<RPGStatType, RPGStat> dict)
    {
        _statDict = dict;
        _untracked = true;
        _version++;
    }

    /// <summary>
    /// Moves on at every change of a stat made here (its base, kind, modifiers, linkers, level or current value): a
    /// pooled fighter shown again whose collection is at the version its last reset left skips the next one.
    /// </summary>
    public int Version => _version;

    /// <summary>
    /// Whether <see cref="Version"/> counts every change: false once the table was handed out or replaced, or a
    /// listener was put on a stat (a reset raises each of its steps to it).
    /// </summary>
    public bool TracksChanges => !_untracked;

    internal void Touch() => _version++;

    internal void Heard()
    {
        _untracked = true;
        _version++;
    }

    public virtual void ConfigureStats() { }

    public bool ContainStat(RPGStatType type) => Entries.ContainsKey(type);

    public RPGStat? GetStat(RPGStatType type) => Entries.TryGetValue(type, out var stat) ? stat : null;

    public T? GetStat<T>(RPGStatType type) where T : RPGStat => GetStat(type) as T;

    /// <summary>Adds a new stat under the kind; a kind already present is an error.</summary>
    public T CreateStat<T>(RPGStatType type) where T : RPGStat, new()
    {
        var stat = new T();
        Entries.Add(type, stat);
        stat.Owner = this;
        _version++;
        return stat;
    }

    public T CreateOrGetStat<T>(RPGStatType type) where T : RPGStat, new() => GetStat<T>(type) ?? CreateStat<T>(type);

    public void AddStatModifier(RPGStatType type, RPGStatModifier modifier) => AddStatModifier(type, modifier, false);

    public void AddStatModifier(RPGStatType type, RPGStatModifier modifier, bool update)
    {
        if (!TryGetModifiable(type, "[RPGStats] Trying to add Stat Modifier to", ", but RPGStats does not contain that stat",
                "[RPGStats] Trying to add Stat Modifier to non modifiable stat", out var stat)) return;
        stat.AddModifier(modifier);
        if (update) stat.UpdateModifiers();
    }

    public void AddStatModifier(RPGStatType type, List<RPGStatModifier> modifiers, bool update)
    {
        foreach (var modifier in modifiers) AddStatModifier(type, modifier, update);
    }

    public void RemoveStatModifier(RPGStatType type, RPGStatModifier modifier) => RemoveStatModifier(type, modifier, false);

    public void RemoveStatModifier(RPGStatType type, RPGStatModifier modifier, bool update)
    {
        if (!TryGetModifiable(type, "[RPGStats] Trying to remove Stat Modifier from", ", but RPGStatCollection does not contain that stat",
                "[RPGStats] Trying to remove Stat Modifier from non modifiable stat", out var stat)) return;
        stat.RemoveModifier(modifier);
        if (update) stat.UpdateModifiers();
    }

    /// <summary>The stat's live modifier list; an absent or unmodifiable kind is an error.</summary>
    public List<RPGStatModifier> GetStatModifiers(RPGStatType type) => RequireModifiable(type).GetStatModifiers();

    public List<T> GetStatModifiers<T>(RPGStatType type) where T : RPGStatModifier => RequireModifiable(type).GetStatModifiers<T>();

    public void ClearStatModifier(RPGStatType type) => ClearStatModifier(type, false);

    public void ClearStatModifier(RPGStatType type, bool update)
    {
        if (!TryGetModifiable(type, "[RPGStats] Trying to clear Stat Modifiers from", ", but RPGStatCollection does not contain that stat",
                "[RPGStats] Trying to clear Stat Modifiers from non modifiable stat", out var stat)) return;
        stat.ClearModifiers();
        if (update) stat.UpdateModifiers();
    }

    public void ClearStatModifiers() => ClearStatModifiers(false);

    public void ClearStatModifiers(bool update)
    {
        foreach (var type in Entries.Keys) ClearStatModifier(type, update);
    }

    public void UpdateStatModifer(RPGStatType type)
    {
        if (!TryGetModifiable(type, "[RPGStats] Trying to Update Stat Modifiers for", ", but RPGStatCollection does not contain that stat",
                "[RPGStats] Trying to Update Stat Modifiers for a non modifiable stat", out var stat)) return;
        stat.UpdateModifiers();
    }

    public void UpdateStatModifiers()
    {
        foreach (var type in Entries.Keys) UpdateStatModifer(type);
    }

    public void ScaleStat(RPGStatType type, int level)
    {
        var stat = GetStat(type);
        if (stat is null)
        {
            Log.Info($"[RPGStats] Trying to Scale Stat for \"{type}\", but RPGStatCollection does not contain that stat");
            return;
        }
        if (stat is not IStatScalable scalable)
        {
            Log.Info($"[RPGStats] Trying to Scale Stat with a non scalable stat \"{type}\"");
            return;
        }
        scalable.ScaleStat(level);
    }

    public void ScaleStatCollection(int level)
    {
        foreach (var type in Entries.Keys) ScaleStat(type, level);
    }

    /// <summary>
    /// A complete collection by value: every kind present here gets this collection's final value as its base,
    /// with no modifiers, linkers or level; Health is full.
    /// </summary>
    public virtual object Clone()
    {
        RPGStatCollection clone = null!;
        StatManager.InitNewStatCollection(ref clone);
        foreach (var (type, stat) in Entries)
        {
            if (type == RPGStatType.Health)
            {
                var vital = clone.CreateOrGetStat<RPGVital>(RPGStatType.Health);
                vital.StatType = RPGStatType.Health;
                vital.StatBaseValue = stat.StatValue;
                vital.SetCurrentValueToMax();
            }
            else
            {
                var attribute = clone.CreateOrGetStat<RPGAttribute>(type);
                attribute.StatType = type;
                attribute.StatBaseValue = stat.StatValue;
            }
        }
        return clone;
    }

    private bool TryGetModifiable(RPGStatType type, string beginning, string absentEnding, string unsuitableBeginning, out IStatModifiable stat)
    {
        var found = GetStat(type);
        if (found is IStatModifiable modifiable)
        {
            stat = modifiable;
            return true;
        }
        Log.Info(found is null ? $"{beginning} \"{type}\"{absentEnding}" : $"{unsuitableBeginning} \"{type}\"");
        stat = null!;
        return false;
    }

    private IStatModifiable RequireModifiable(RPGStatType type)
    {
        var found = GetStat(type) ?? throw new KeyNotFoundException($"The stat collection has no stat \"{type}\"");
        return found as IStatModifiable ?? throw new InvalidOperationException($"The stat \"{type}\" is not modifiable");
    }
}

/// <summary>A collection kind for owners with their own default configuration; configures nothing yet.</summary>
public class RPGDefaultStats : RPGStatCollection
{
    public override void ConfigureStats() { }
}
