using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat.Passives;

/// <summary>
/// A non-firing skill that changes the hero for the rest of a battle. A level row holds the full amounts of its
/// level, so every activation takes the previous modifiers off the hero before giving the new ones: a passive
/// contributes exactly one modifier per stat kind at any time.
/// </summary>
public class PassiveBaseController : IPassiveBase
{
    public virtual string? Id { get; set; }
    public virtual int Level { get; set; }
    public int LevelMax { get; set; }
    public virtual int StatType { get; set; }
    public virtual float[]? StatValue { get; set; }
    public PassiveDetailModel PassiveDetail { get; set; }
    public float[] CustomValues = [];
    public PassiveDataModel ThisData;
    public PassiveDataLevel? PrevDataLevel;
    public PassiveDataLevel CurrentDataLevel;
    public Dictionary<RPGStatType, RPGStatModifier> StatMods { get; } = new();

    /// <summary>Kept for the passive's life: the battle manager holds this very table.</summary>
    public Dictionary<EnumBase.EffectTypes, List<float>> EffectsBonus { get; } = new();

    Dictionary<EnumBase.EffectTypes, List<float>>? IPassiveBase.EffectsBonus => EffectsBonus;

    /// <summary>The current level's entries by type.</summary>
    protected Dictionary<M, float[]> Row { get; private set; } = new();

    /// <summary>The hero the passive works on (none when it only makes a text).</summary>
    protected static PlayerController? Hero => BattleBaseController.PlayerController;

    public float[] MainParams => GetMainParams(Id, Level);

    float[]? IPassiveBase.MainParams => MainParams;

    public virtual void InitData(string id, int level, bool isActive)
    {
        LoadData(id);
        LoadDataLevel(level);
        if (isActive) Active();
    }

    public virtual void LoadData(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        Id = id;
        PassiveDetail = DataManager.PassiveDetails?.GetById(id) ?? default;
        ThisData = DataManager.PassiveData.FirstOrDefault(d => d.id == id);
        LevelMax = ThisData.dataLevel?.Length ?? 0;
    }

    public virtual void LoadDataLevel(int level)
    {
        Level = level;
        var rows = ThisData.dataLevel ?? [];
        int i = Array.FindIndex(rows, r => r.level == level);
        if (i < 0)
        {
            Log.Error($"[PassiveData] row \"{Id}\" has no level {level}");
            CurrentDataLevel = default;
            Row = new();
        }
        else
        {
            CurrentDataLevel = rows[i];
            Row = MechanicRow.Map(CurrentDataLevel.levelDetail);
        }
        if (level >= 2)
        {
            int p = Array.FindIndex(rows, r => r.level == level - 1);
            PrevDataLevel = p < 0 ? null : rows[p];
        }
    }

    /// <summary>The description numbers of an id at a level: the amounts of its stat lines, in order.</summary>
    public virtual float[] GetMainParams(string? id, int level)
    {
        InitData(id ?? "", level, false);
        var numbers = new List<float>();
        foreach (var (type, values) in MechanicRow.StatLines(Row))
        {
            StatType = (int)type;
            StatValue = values;
            numbers.Add(MechanicRow.At(values, 1));
        }
        return numbers.ToArray();
    }

    public virtual void InitCustomValue() => CustomValues = MechanicRow.Require(Row, M.custom_values_1, "PassiveData", $"{Id} level {Level}");

    /// <summary>Rebuilds the effect table in place from the current level; the first entry of a kind counts.</summary>
    public virtual void InitEffects()
    {
        EffectsBonus.Clear();
        var types = MechanicRow.Require(Row, M.effect_types, "PassiveData", $"{Id} level {Level}");
        for (int i = 0; i < types.Length; i++)
        {
            var kind = (EnumBase.EffectTypes)(int)types[i];
            var values = Row.TryGetValue(MechanicRow.EffectValues(i), out var v) ? v : [];
            EffectsBonus.TryAdd(kind, new List<float>(values));
        }
    }

    /// <summary>Turns the level's stat lines into modifiers, records them and gives them to the hero.</summary>
    public virtual void InitStats()
    {
        if (!Row.ContainsKey(M.stats))
        {
            Log.Error($"[PassiveData] row \"{Id}\" level {Level} has no \"stats\" entry");
            return;
        }
        foreach (var (type, values) in MechanicRow.StatLines(Row))
        {
            StatType = (int)type;
            StatValue = values;
            if (!StatMods.TryAdd(type, MechanicRow.Modifier(type, MechanicRow.At(values, 0), MechanicRow.At(values, 1))))
                Log.Error($"[PassiveData] row \"{Id}\" level {Level} repeats the stat {type}; the first line counts");
        }
        var hero = Hero;
        if (hero is null) return;
        foreach (var (type, mod) in StatMods) hero.BonusStats(type, mod, 0f, true);
    }

    public virtual void Active()
    {
        RemovePassive();
        StatMods.Clear();
        InitStats();
    }

    public virtual void RemovePassive()
    {
        var hero = Hero;
        if (hero is null) return;
        foreach (var (type, mod) in StatMods) hero.RemoveStat(type, mod, true);
    }

    /// <summary>Custom value i of the current level (0 when the row is short).</summary>
    protected float C(int i) => MechanicRow.At(CustomValues, i);
}
