using Engine;

namespace Game.Core;

// The hero's stat layers and their composition. The lab's stat view composes into a collection of its own,
// so looking at it never changes the stats the hero fights with.
public static partial class StatManager
{
    private static RPGStatCollection? _statsBaseConfig;
    private static RPGStatCollection? _playerBattleStats;
    private static RPGStatCollection? _playerViewStats;
    private static RPGStatCollection? _upgradeStats;
    private static RPGStatCollection? _searchingStats;
    private static RPGStatCollection? _relicStats;
    private static RPGStatCollection? _miscStats;

    /// <summary>The selected hero's base values; no modifiers.</summary>
    public static RPGStatCollection StatsBaseConfig { get => _statsBaseConfig ??= NewLayer(); set => _statsBaseConfig = value; }

    /// <summary>The composed set the hero fights with.</summary>
    public static RPGStatCollection PlayerBattleStats { get => _playerBattleStats ??= NewLayer(); set => _playerBattleStats = value; }

    /// <summary>The composed set of the lab's stat view (base, upgrades, relics and lab cards).</summary>
    public static RPGStatCollection PlayerViewStats { get => _playerViewStats ??= NewLayer(); set => _playerViewStats = value; }

    public static RPGStatCollection UpgradeStats { get => _upgradeStats ??= NewLayer(); set => _upgradeStats = value; }
    public static RPGStatCollection SearchingStats { get => _searchingStats ??= NewLayer(); set => _searchingStats = value; }
    public static RPGStatCollection RelicStats { get => _relicStats ??= NewLayer(); set => _relicStats = value; }
    public static RPGStatCollection MiscStats { get => _miscStats ??= NewLayer(); set => _miscStats = value; }

    /// <summary>A new base layer from the hero's values; every stat kind must be present.</summary>
    public static void SetPlayerStatBase(Dictionary<RPGStatType, float> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var type in Enum.GetValues<RPGStatType>())
            if (!stats.ContainsKey(type))
                throw new ArgumentException($"The hero's base stats have no value for \"{type}\"", nameof(stats));
        _statsBaseConfig = InitNewStatCollection(stats);
    }

    /// <summary>Composes the battle stats (third layer: misc) and fills health.</summary>
    public static void InitBattleStat()
    {
        _playerBattleStats = Compose(MiscStats);
        if (_playerBattleStats.GetStat(RPGStatType.Health) is RPGVital health) health.SetCurrentValueToMax();
    }

    /// <summary>Composes the lab view's stats (third layer: lab cards); the battle stats are left alone.</summary>
    public static void InitViewStats() => _playerViewStats = Compose(SearchingStats);

    /// <summary>A new upgrade layer: per entry [kind, value], kind 1 a flat base-add, any other a total percent.</summary>
    public static void InitUpgradeStat(Dictionary<RPGStatType, float[]>? entries) => _upgradeStats = LayerOf(entries);

    public static void InitRelicStat(Dictionary<RPGStatType, float[]>? entries) => _relicStats = LayerOf(entries);

    /// <summary>A new lab layer holding every modifier of every card's table.</summary>
    public static void InitSearchingLabStat(List<Dictionary<RPGStatType, RPGStatModifier>>? cards)
    {
        var layer = NewLayer();
        if (cards is not null)
            foreach (var card in cards)
                foreach (var (type, mod) in card)
                    layer.AddStatModifier(type, mod, true);
        _searchingStats = layer;
    }

    /// <summary>
    /// The lab layer's own bonus of a kind: its base and modifiers, with no stat limit (the limits bound a final stat;
    /// a layer of bonuses starts at 0, so a limit would show a bonus nobody owns or hide a negative one).
    /// </summary>
    public static float GetSearchingLabStat(RPGStatType type) => SearchingStats.GetStat(type) switch
    {
        RPGStatModifiable m => m.StatBaseValue + m.StatModifierValue,
        { } stat => stat.StatValue,
        null => 0f,
    };

    public static float GetBattleStat(RPGStatType type) => PlayerBattleStats.GetStat(type)?.StatValue ?? 0f;

    public static float GetViewStat(RPGStatType type) => PlayerViewStats.GetStat(type)?.StatValue ?? 0f;

    /// <summary>Forgets every layer (a data wipe or a test).</summary>
    public static void ResetLayers()
    {
        _statsBaseConfig = _playerBattleStats = _playerViewStats = null;
        _upgradeStats = _searchingStats = _relicStats = _miscStats = null;
    }

    private static RPGStatCollection NewLayer()
    {
        RPGStatCollection layer = null!;
        InitNewStatCollection(ref layer);
        return layer;
    }

    private static RPGStatCollection LayerOf(Dictionary<RPGStatType, float[]>? entries)
    {
        var layer = NewLayer();
        if (entries is null) return layer;
        foreach (var (type, pair) in entries)
        {
            if (pair is null || pair.Length < 2)
            {
                Log.Warning($"[StatManager] stat layer entry for \"{type}\" needs [kind, value]; skipped");
                continue;
            }
            RPGStatModifier mod = pair[0] == 1f ? new RPGStatModBaseAdd(pair[1]) : new RPGStatModTotalPercent(pair[1]);
            layer.AddStatModifier(type, mod, false);
        }
        return layer;
    }

    // Base values (limits applied once, by the clone), then each layer's bases and modifiers stat by stat.
    private static RPGStatCollection Compose(RPGStatCollection third)
    {
        var copy = (RPGStatCollection)StatsBaseConfig.Clone();
        var upgrade = UpgradeStats;
        var relic = RelicStats;
        foreach (var (type, stat) in copy.StatDict)
        {
            stat.StatBaseValue += BaseOf(upgrade, type) + BaseOf(relic, type) + BaseOf(third, type);
            if (stat is not IStatModifiable modifiable) continue;
            AddModsOf(upgrade, type, modifiable);
            AddModsOf(relic, type, modifiable);
            AddModsOf(third, type, modifiable);
            modifiable.UpdateModifiers();
        }
        return copy;
    }

    private static float BaseOf(RPGStatCollection layer, RPGStatType type) => layer.GetStat(type)?.StatBaseValue ?? 0f;

    private static void AddModsOf(RPGStatCollection layer, RPGStatType type, IStatModifiable into)
    {
        if (layer.GetStat(type) is not IStatModifiable source) return;
        foreach (var mod in source.GetStatModifiers()) into.AddModifier(mod);
    }
}
